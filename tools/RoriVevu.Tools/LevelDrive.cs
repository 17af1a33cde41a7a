/*
 * Simulates an AI-driven car on one track without a window and reports how the attempt went. Drive
 * builds the track and car in a scene of their own, then advances the runtime in steps of 0.02 s
 * until the finish trigger fires, the falls exceed their limit or the time is used up. After a
 * fall, or a long spell upside down or nearly still, ResetAtCheckpoint puts the car back and
 * HoldSteps keeps it frozen for a few steps. Nearest, Side and Progress locate a point by its
 * closest track frame.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Tools;

/// <summary>Drives one level's track with the AI driver on a bare scene: road, car, volumes; counts falls and the finish.</summary>
public static class LevelDrive
{
    /// <summary>What happened on one drive.</summary>
    public sealed record Result(bool Finished, float Seconds, int Falls, float Distance, float TrackLength, string? Note, int Recoveries = 0);

    /// <summary>
    /// Sits on the finish node and latches: once Crossed is true it stays true, so the loop can
    /// look at it after a step has ended.
    /// </summary>
    private sealed class FinishWatch : Script
    {
        public bool Crossed;

        protected override void OnTriggerEnter(Collider other)
        {
            // Only a collider tagged Player counts, which is why Drive tags the car node before
            // the scene runs.
            if (other.Tag == "Player") Crossed = true;
        }
    }

    /// <summary>Drives a level with a car of the catalogue, for at most a number of seconds of game time.</summary>
    public static Result Drive(TrackDefinition def, CarEntry car, float maxSeconds = 180f)
    {
        using Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Verify", -1);
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(true);
        var watch = track.Finish.AddComponent(new FinishWatch());
        SceneNode node = CarBuilder.Build(car, scene, track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y);
        node.Tag = "Player";
        VehicleController vc = node.GetComponent<VehicleController>()!;
        // The level's top speed replaces whatever the car was built with.
        vc.maxspeed = def.TopSpeed;
        var ai = node.AddComponent(new AiDriver { Loop = false });
        ai.Path.AddRange(track.Line);
        PhysicsWorld.Of(rt);
        rt.Scenes.Run(scene);

        int falls = 0;
        // Top face of the fail box: centre height plus half its size. A centre at -10 with a
        // height of 4 gives -8.
        float failTop = track.FailVolume.Position.Y + track.FailVolume.GetComponent<BoxCollider>()!.Size.Y / 2f;
        // Game time becomes a count of fixed steps; the default 180 s gives 9000.
        int steps = (int)(maxSeconds / 0.02f);
        float best = 0f, lastSpeed = 0f, stuck = 0f;
        int recoveries = 0;
        Vector3 lastGood = node.Position;
        for (int i = 0; i < steps; i++)
        {
            rt.Advance(1, 0.02f);
            // Counts down after a step has been simulated, so a reset that sets 10 leaves the car
            // kinematic for the next ten steps, 0.2 s, before the body is released.
            if (HoldSteps > 0 && --HoldSteps == 0) node.GetComponent<PhysicsBody>()!.IsKinematic = false;
            if (watch.Crossed)
                return new Result(true, i * 0.02f, falls, Progress(track, node.Position), track.Path.Frames[track.Path.FinishFrame].Distance, null, recoveries);
            // The furthest point reached, kept as a maximum because a reset moves the car
            // backwards. It is the distance reported when the drive does not finish.
            best = MathF.Max(best, Progress(track, node.Position));
            if (Trace && i % 10 == 0) Console.WriteLine($"t {i * 0.02f:0.0} pos {node.Position.X:0.0} {node.Position.Y:0.0} {node.Position.Z:0.0} v {vc.speed:0} target {ai.TargetIndex} want {ai.Path[Math.Min(ai.TargetIndex, ai.Path.Count - 1)].SpeedKmh:0} gas {vc.gasInput:0.00} brake {vc.brakeInput:0.00} steer {vc.steerInput:0.00} up {node.Up.Y:0.00} grounded {vc.Wheels.Count(w => w.IsGrounded)}");
            // Updated only while a wheel touches something, so during a fall these still hold the
            // place and speed at which the car left the road.
            if (vc.Wheels.Any(w => w.IsGrounded)) { lastGood = node.Position; lastSpeed = vc.speed; }
            // A car on its roof or stuck for a while is put back, as the game's recovery does.
            stuck = node.Up.Y < 0.3f || vc.speed < 3f ? stuck + 0.02f : 0f;
            // The count returns to zero as soon as the car is upright and moving, so this needs
            // about 200 bad steps in a row.
            if (stuck > 4f)
            {
                stuck = 0f;
                recoveries++;
                ResetAtCheckpoint(track, node, ai, lastGood);
                continue;
            }
            // Triggers 2 units above the box, before the car's position reaches it: with a top at
            // -8, a fall is counted below -6.
            if (node.Position.Y < failTop + 2f)
            {
                falls++;
                // The segment can be -1 or lie past the definition's list, as frames before and
                // after the defined segments may do; the log then says start/run-out.
                int seg = Nearest(track, lastGood);
                FallLog.Add($"{def.Source} fell near {(seg >= 0 && seg < def.Segments.Count ? def.Segments[seg].Kind.ToString() : "start/run-out")} #{seg} at {lastSpeed:0} km/h, side {Side(track, lastGood):0.0} m, target {ai.Path[Math.Min(ai.Path.Count - 1, ai.TargetIndex)].SpeedKmh:0}");
                // Six falls are tolerated; the seventh ends the drive with its own note.
                if (falls > 6) break;
                ResetAtCheckpoint(track, node, ai, lastGood);
            }
        }
        return new Result(false, maxSeconds, falls, best, track.Path.Frames[track.Path.FinishFrame].Distance, falls > 6 ? "too many falls" : "out of time", recoveries);
    }

    /// <summary>Puts the car back at the last checkpoint it passed (or the start), as the game's revive does.</summary>
    private static void ResetAtCheckpoint(BuiltTrack t, SceneNode car, AiDriver ai, Vector3 lastGood)
    {
        // Measured from the last grounded position, not the current one, since a falling car may
        // be nearest to a different stretch of track.
        float reached = Progress(t, lastGood);
        SceneNode mark = t.PlayerStart;
        // The last match in list order wins, so this relies on checkpoints being listed along the
        // track. With marks at 100, 250 and 400 and 300 reached, the car returns to 250.
        foreach (SceneNode cp in t.Checkpoints)
            if (Progress(t, cp.Position) < reached) mark = cp;
        Vector3 fw = Vector3.Transform(Vector3.UnitZ, mark.Rotation);
        car.Position = mark.Position + Vector3.UnitY * 1f;
        // The height part of the direction is dropped, so the car is set down level even if the
        // mark is tilted.
        car.Rotation = RoriVevu.Engine.Core.MathUtil.LookRotation(new Vector3(fw.X, 0, fw.Z), Vector3.UnitY);
        var body = car.GetComponent<PhysicsBody>()!;
        // Without clearing both velocities the car would carry the motion of its fall into the new
        // start.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        ai.ResetToPath();
        car.Position = mark.Position + Vector3.UnitY * 1f;
        // As the game does: the car hangs still for a moment, then physics takes over.
        body.IsKinematic = true;
        HoldSteps = 10;
    }

    /// <summary>
    /// Steps left until the car is released; zero means it is not being held. The field is static
    /// and shared between drives, so they must run one after another.
    /// </summary>
    private static int HoldSteps;

    /// <summary>Prints the car's state every 0.2 s.</summary>
    public static bool Trace { get; set; } = System.Environment.GetEnvironmentVariable("RORIVEVU_TRACE") == "1";

    /// <summary>Where the last drives fell, for tuning.</summary>
    public static List<string> FallLog { get; } = new();

    /// <summary>
    /// Segment number of the frame closest to the point, or -1 when the path has no frames. Squared
    /// distances are enough, since only their order matters.
    /// </summary>
    private static int Nearest(BuiltTrack t, Vector3 p)
    {
        float bestD = float.MaxValue;
        int seg = -1;
        foreach (TrackFrame f in t.Path.Frames)
        {
            float d = Vector3.DistanceSquared(f.Position, p + new Vector3(0, 0, 0));
            if (d < bestD) { bestD = d; seg = f.Segment; }
        }
        return seg;
    }

    /// <summary>
    /// Signed offset from the closest frame along its Right vector: positive to the right of the
    /// centre line, negative to the left.
    /// </summary>
    private static float Side(BuiltTrack t, Vector3 p)
    {
        float bestD = float.MaxValue, side = 0f;
        foreach (TrackFrame f in t.Path.Frames)
        {
            float d = Vector3.DistanceSquared(f.Position, p);
            if (d < bestD) { bestD = d; side = Vector3.Dot(p - f.Position, f.Right); }
        }
        return side;
    }

    /// <summary>
    /// Distance along the track of the closest frame. It is not interpolated, so it moves in jumps
    /// the size of the frame spacing.
    /// </summary>
    private static float Progress(BuiltTrack t, Vector3 p)
    {
        float bestD = float.MaxValue, dist = 0f;
        foreach (TrackFrame f in t.Path.Frames)
        {
            float d = Vector3.DistanceSquared(f.Position, p);
            if (d < bestD) { bestD = d; dist = f.Distance; }
        }
        return dist;
    }
}
