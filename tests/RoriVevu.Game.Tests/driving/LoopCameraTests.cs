using System.Globalization;
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>
/// The chase camera through every loop of every level: the car is carried round each loop at the loop's speed, a frame
/// of 1/60 s at a time, and in every frame the camera must be clear of the road (its surface, its thickness, its
/// walls), out of the car, see the car with no road between them, and have the car and the road just ahead of it on screen.
/// </summary>
public class LoopCameraTests
{
    private const float Dt = 1f / 60f;

    // What the near plane needs between the camera and any surface, in metres.
    private const float Clearance = 0.25f;

    // The narrowest view the display page allows (62 degrees less 10) in the narrowest window shape offered (4:3).
    private const float NarrowFov = 52f;
    private const float NarrowAspect = 4f / 3f;

    // How far along the road ahead of the car the view must still reach, in metres (in a small loop, a fifth of the way round).
    private const float RoadAhead = 8f;

    // The surface a road sample stands for: its thickness below, its walls above (the builder's own sizes).
    private const float RoadThickness = 0.7f;

    private static readonly Lazy<GameOptions> Options = new(() => new GameOptions());

    /// <summary>Every level with a loop, by mode and number.</summary>
    public static TheoryData<int, int> LevelsWithLoops()
    {
        var data = new TheoryData<int, int>();
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
                if (Options.Value.Content.Level(mode, n).Segments.Any(s => s.Kind == SegmentKind.Loop)) data.Add(mode, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithLoops))]
    public void Through_every_loop_the_chase_camera_stays_clear_of_road_and_car_and_keeps_the_car_and_the_road_ahead_on_screen(int mode, int number)
    {
        TrackDefinition def = Options.Value.Content.Level(mode, number);
        var problems = new List<(string Choice, string What)>();
        int frames = 0;
        // Far is the choice that reaches furthest from the car; near and normal fit inside it.
        for (int choice = 0; choice < ChaseDistance.Names.Length; choice++)
            frames += DriveLoops(def, choice, problems);
        Assert.True(frames > 100, $"only {frames} frames were checked");
        string byChoice = string.Join(", ", problems.GroupBy(p => p.Choice).Select(g => $"{g.Key} {g.Count()}"));
        Assert.True(problems.Count == 0, $"{problems.Count} of {frames} frames went wrong ({byChoice}):\n" + string.Join("\n", problems.Take(15).Select(p => p.What)));
    }

    private static int DriveLoops(TrackDefinition def, int choice, List<(string, string)> problems)
    {
        using Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Loops", -1);
        rt.Scenes.Run(scene);
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(true);
        CarEntry entry = Options.Value.Content.Cars[0];
        SceneNode car = CarBuilder.Build(entry, scene, track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y);
        PhysicsBody body = car.GetComponent<PhysicsBody>()!;
        body.IsKinematic = true;
        SceneNode camNode = scene.CreateNode("Player Camera");
        camNode.AddComponent(new Camera { FieldOfView = 62f });
        CarCamera chase = camNode.AddComponent(new CarCamera { playerCar = car });
        ChaseDistance.Apply(chase, choice);

        IReadOnlyList<TrackFrame> path = track.Path.Frames;
        float halfWidth = def.Width / 2f, rideHeight = entry.Look.Height * 0.5f + 0.2f;
        int checkedFrames = 0;
        for (int seg = 0; seg < def.Segments.Count; seg++)
        {
            TrackSegment loop = def.Segments[seg];
            if (loop.Kind != SegmentKind.Loop) continue;
            int first = Enumerable.Range(0, path.Count).First(i => path[i].Segment == seg);
            int last = Enumerable.Range(0, path.Count).Last(i => path[i].Segment == seg);
            float from = path[first].Distance - 20f, to = path[last].Distance + 25f;
            float speed = TrackPath.LoopSpeed(loop.Radius) / 3.6f;
            List<(TrackFrame A, TrackFrame B)> near = RoadNear(path, first, last, 60f);

            bool placed = false;
            for (float d = from; d <= to; d += speed * Dt)
            {
                TrackFrame f = At(path, d);
                car.SetWorldPose(f.Position + f.Up * rideHeight, MathUtil.LookRotation(f.Forward, f.Up));
                body.Velocity = f.Forward * speed;
                if (!placed) { chase.Snap(); placed = true; }
                rt.Advance(1, Dt);
                checkedFrames++;
                string? wrong = Check(camNode, car, entry.Look, near, halfWidth, At(path, d + RoadAhead).Position);
                if (wrong != null)
                    problems.Add((ChaseDistance.Names[choice], string.Create(CultureInfo.InvariantCulture, $"{def.Mode}/{def.Number} {ChaseDistance.Names[choice]}, loop of radius {loop.Radius} at segment {seg}, {d - path[first].Distance:0.0} m in: {wrong}")));
            }
        }
        return checkedFrames;
    }

    private static string? Check(SceneNode cam, SceneNode car, CarLook look, List<(TrackFrame A, TrackFrame B)> road, float halfWidth, Vector3 ahead)
    {
        Vector3 eye = cam.Position;
        // Out of the car's body and cabin, with room for the near plane.
        Vector3 local = Vector3.Transform(eye - car.Position, Quaternion.Inverse(car.Rotation));
        float top = look.Height * 0.5f + look.CabinHeight;
        if (MathF.Abs(local.X) < look.Width / 2f + Clearance && local.Y > -look.Height / 2f - Clearance && local.Y < top + Clearance && MathF.Abs(local.Z) < look.Length / 2f + Clearance)
            return $"inside the car at {Fmt(local)}";
        if (InRoad(eye, road, halfWidth, Clearance) is string hit) return $"camera in the road ({hit})";
        // Nothing of the road between the camera and the car's roof.
        Vector3 roof = car.Position + car.Up * (look.Height * 0.5f);
        float length = Vector3.Distance(eye, roof);
        for (float s = 0.2f; s < length - 0.3f; s += 0.2f)
            if (InRoad(Vector3.Lerp(eye, roof, s / length), road, halfWidth, 0f) is string between) return $"road between the camera and the car ({between})";
        if (!OnScreen(cam, car.Position, NarrowFov, NarrowAspect)) return "the car is off screen";
        if (!OnScreen(cam, ahead, NarrowFov, NarrowAspect)) return "the road ahead is off screen";
        return null;
    }

    /// <summary>The road sample pair whose slab (or wall) a point lies in, grown by a margin, or null.</summary>
    private static string? InRoad(Vector3 p, List<(TrackFrame A, TrackFrame B)> road, float w, float margin)
    {
        foreach ((TrackFrame a, TrackFrame b) in road)
        {
            Vector3 ab = b.Position - a.Position;
            float len2 = ab.LengthSquared();
            if (len2 < 1e-8f) continue;
            float t = Vector3.Dot(p - a.Position, ab) / len2;
            if (t < 0f || t > 1f) continue;
            Vector3 o = Vector3.Lerp(a.Position, b.Position, t);
            Vector3 up = Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, t)), right = Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t));
            float u = Vector3.Dot(p - o, right), v = Vector3.Dot(p - o, up);
            bool slab = MathF.Abs(u) <= w + margin && v >= -RoadThickness - margin && v <= margin;
            bool wall = a.Walls && b.Walls && MathF.Abs(MathF.Abs(u) - w) <= margin && v >= -margin && v <= TrackMeshes.WallHeight + margin;
            if (slab || wall) return string.Create(CultureInfo.InvariantCulture, $"{(slab ? "surface" : "wall")} at {a.Distance:0.0} m, {v:0.00} m off it");
        }
        return null;
    }

    /// <summary>Whether a point lies within a margin of any solid box of the car (its body, its cabin).</summary>
    internal static bool InsideCar(Vector3 p, SceneNode car, float margin)
    {
        foreach (SceneNode n in car.SelfAndDescendants())
            foreach (BoxCollider box in n.GetComponents<BoxCollider>())
            {
                if (box.IsTrigger) continue;
                Vector3 local = Vector3.Transform(p - n.Position, Quaternion.Inverse(n.Rotation)) - box.Center;
                Vector3 half = box.Size / 2f + new Vector3(margin);
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return true;
            }
        return false;
    }

    /// <summary>Whether a point lies inside the camera's view (vertical field of view in degrees, width over height).</summary>
    internal static bool OnScreen(SceneNode cam, Vector3 point, float fov, float aspect)
    {
        Vector3 d = point - cam.Position;
        float z = Vector3.Dot(d, cam.Forward);
        if (z < 0.3f) return false;
        float tan = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        return MathF.Abs(Vector3.Dot(d, cam.Up) / z) <= tan && MathF.Abs(Vector3.Dot(d, cam.Right) / z) <= tan * aspect;
    }

    /// <summary>Pairs of neighbouring road samples within a reach of the loop (the loop, its run-in and run-out, and any road passing by).</summary>
    private static List<(TrackFrame, TrackFrame)> RoadNear(IReadOnlyList<TrackFrame> path, int first, int last, float reach)
    {
        var list = new List<(TrackFrame, TrackFrame)>();
        for (int i = 0; i + 1 < path.Count; i++)
        {
            TrackFrame a = path[i], b = path[i + 1];
            if (!a.Road || !b.Road || a.Water || b.Water) continue;
            bool close = false;
            for (int k = first; k <= last && !close; k += 4) close = Vector3.Distance(a.Position, path[k].Position) < reach;
            if (close) list.Add((a, b));
        }
        return list;
    }

    /// <summary>The road sample at a distance along the road, between the two stored ones.</summary>
    private static TrackFrame At(IReadOnlyList<TrackFrame> path, float d)
    {
        int i = 0;
        while (i + 2 < path.Count && path[i + 1].Distance < d) i++;
        TrackFrame a = path[i], b = path[i + 1];
        float t = Math.Clamp((d - a.Distance) / MathF.Max(1e-4f, b.Distance - a.Distance), 0f, 1f);
        Vector3 fwd = Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t));
        Vector3 up = Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, t));
        return a with { Position = Vector3.Lerp(a.Position, b.Position, t), Forward = fwd, Up = up, Right = Vector3.Cross(up, fwd), Distance = d };
    }

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
