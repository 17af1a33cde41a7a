using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>
/// The level's own cameras and guides, placed from its file: the intro fly-by over the track, the chain of guide
/// rings through the checkpoints to the finish, and the pointer over the car that keeps turned to the next ring.
/// </summary>
public static class LevelCameras
{
    /// <summary>Height of the fly-by viewpoints over the road, clear of loops and ramps.</summary>
    public const float ViewHeight = 16f;

    /// <summary>Adds the fly-by (when the level has one), the guide rings and the pointer over <paramref name="car"/>.
    /// Call after the level play controller exists: the fly-by takes the chase camera away on its first frame.</summary>
    public static trackcamani? Add(Scene scene, BuiltTrack track, SceneNode chaseCamera, SceneNode? car)
    {
        Guides(scene, track);
        if (car != null) Pointer(car);
        return track.Definition.Intro.Length == 0 ? null : FlyBy(scene, track, chaseCamera);
    }

    /// <summary>The three intro viewpoints: over the start, over the middle of the run, the car on its mark (framed as
    /// the level's start framing on <paramref name="chaseCamera"/> has it, else from behind).</summary>
    public static trackcamani FlyBy(Scene scene, BuiltTrack track, SceneNode chaseCamera)
    {
        TrackPath path = track.Path;
        SceneNode root = scene.CreateNode("Intro FlyBy");
        Vector3 start = track.PlayerStart.Position;
        Vector3 fwd = track.PlayerStart.Forward;
        TrackFrame mid = path.Frames[Math.Clamp((path.StartFrame + path.FinishFrame) / 2, 0, path.Frames.Count - 1)];
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));

        SceneNode View(string name, Vector3 at, Vector3 look, bool active)
        {
            SceneNode n = root.AddChild(name);
            n.Position = at;
            n.LookAt(look);
            // Drawn over the chase camera while it is shown.
            n.AddComponent(new Camera { FieldOfView = 60f, Far = 1400f, Depth = 5 });
            n.SetActive(active);
            return n;
        }
        SceneNode cam3 = View("Intro View 1", start + side * 22f + Vector3.UnitY * ViewHeight - fwd * 10f, start, true);
        SceneNode cam2 = View("Intro View 2", mid.Position + mid.Up * ViewHeight - mid.Forward * 25f + mid.Right * 12f, mid.Position + mid.Forward * 20f, false);
        SceneNode cam1 = View("Intro View 3", start - fwd * 14f + Vector3.UnitY * 6f, start + fwd * 10f, false);
        // The last viewpoint, shown while the countdown says "2", is the level's own start framing of the car on its
        // mark: the chase camera that would show it is switched off until the fly-by ends, after "1".
        if (chaseCamera.GetComponent<StartFraming>() is { } framing)
        {
            cam1.Position = framing.view.Eye(start, fwd);
            cam1.LookAt(start + Vector3.UnitY * framing.view.Aim);
            root.AddComponent(new StartFraming { car = framing.car, until = framing.until, view = framing.view, camera = cam1 });
        }
        switch (track.Definition.Intro)
        {
            case "orbit":
                SceneNode centre = root.AddChild("Intro Orbit Centre");
                centre.Position = start;
                cam3.AddComponent(new camorbit { target = centre, cameraRotateSpeed = 60f });
                break;
            case "mover":
                cam3.AddComponent(new cammove { forward = true, speed = 6f });
                break;
        }
        return root.AddComponent(new trackcamani { cam3 = cam3, cam2 = cam2, cam1 = cam1, rccam = chaseCamera });
    }

    /// <summary>One glowing ring per checkpoint and one at the finish; passing a ring reveals the next.</summary>
    public static List<SceneNode> Guides(Scene scene, BuiltTrack track)
    {
        SceneNode root = track.Root.AddChild("Guides");
        var points = new List<SceneNode>(track.Checkpoints) { track.Finish };
        var rings = new List<SceneNode>();
        var glow = new Material(Color.FromHex("#35e0ff").WithAlpha(0.55f)) { Emission = Color.FromHex("#35e0ff"), Transparent = true, Unlit = true };
        for (int k = 0; k < points.Count; k++)
        {
            SceneNode ring = root.AddChild($"Guide {k + 1}");
            ring.Position = points[k].Position + points[k].Up * 2.5f;
            ring.Rotation = points[k].Rotation;
            // Hidden until the one before it is passed; the script registers the first time it shows.
            ring.SetActive(k == 0);
            ring.AddChild("Ring").AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(0.9f, 8, 12), Material = glow, CastShadows = false });
            ring.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(track.Definition.Width + 4f, 14f, 4f) });
            rings.Add(ring);
        }
        for (int k = 0; k < rings.Count; k++)
            rings[k].AddComponent(new checpoint { nxt = k + 1 < rings.Count ? rings[k + 1] : null });
        return rings;
    }

    /// <summary>The arrow that floats over the car and points at the next guide ring.</summary>
    public static SceneNode Pointer(SceneNode car)
    {
        SceneNode arrow = car.AddChild("Checkpoint Pointer");
        arrow.LocalPosition = new Vector3(0f, 1.9f, 0f);
        var mat = new Material(Color.FromHex("#ffd23f")) { Emission = Color.FromHex("#b88a00"), Unlit = true };
        SceneNode shaft = arrow.AddChild("Shaft");
        shaft.LocalPosition = new Vector3(0f, 0f, -0.2f);
        shaft.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.3f, 0.3f, 1.2f)), Material = mat, CastShadows = false });
        // The head: a chevron of two bars meeting at the tip.
        for (int side = -1; side <= 1; side += 2)
        {
            SceneNode bar = arrow.AddChild("Head");
            bar.LocalPosition = new Vector3(side * 0.3f, 0f, 0.3f);
            bar.LocalRotation = MathUtil.FromEuler(0f, -side * 40f, 0f);
            bar.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.3f, 0.3f, 0.95f)), Material = mat, CastShadows = false });
        }
        var look = arrow.AddComponent(new TrucklookAt());
        arrow.AddComponent(new PointerShow { pointer = look });
        return arrow;
    }
}
