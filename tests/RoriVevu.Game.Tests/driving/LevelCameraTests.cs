/*
 * Checks the cameras and the direction pointer of a level: the intro fly-by, the checkpoint
 * pointer, the switch that allows dragging, and the orbiting parking camera. Each test builds a
 * small scene from PlayFixture.EmptyScene, wires the components by hand, and steps the runtime so
 * that they start and update. Input is set on the runtime before the frame that should read it.
 * The runtime is disposed by the test that created it, also where the FlyBy helper built the
 * scene.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.parking;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class LevelCameraTests
{
    private const float Dt = PlayFixture.Dt;

    /// <summary>
    /// Builds a chase camera and three views under one root, with only the first view active. The
    /// caller owns the returned runtime and must dispose it.
    /// </summary>
    private static (Runtime Rt, trackcamani FlyBy, SceneNode[] Cams, SceneNode Chase) FlyBy()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        SceneNode chase = scene.CreateNode("Player Camera");
        chase.AddComponent(new Camera());
        SceneNode root = scene.CreateNode("Intro FlyBy");
        var cams = new SceneNode[3];
        for (int i = 0; i < 3; i++)
        {
            cams[i] = root.AddChild($"View {i + 1}");
            cams[i].AddComponent(new Camera { Depth = 5 });
            cams[i].SetActive(i == 0);
        }
        // The fields run against the order of showing: cam3 is the first view and cam1 the last.
        // Swapping them would reverse the fly-by.
        var fly = root.AddComponent(new trackcamani { cam3 = cams[0], cam2 = cams[1], cam1 = cams[2], rccam = chase });
        return (rt, fly, cams, chase);
    }

    private static bool[] Shown(SceneNode[] cams) => cams.Select(c => c.ActiveSelf).ToArray();

    [Fact]
    public void The_fly_by_shows_three_viewpoints_a_second_each_and_then_hands_over_to_the_chase_camera()
    {
        (Runtime rt, trackcamani fly, SceneNode[] cams, SceneNode chase) = FlyBy();
        using var _ = rt;
        rt.Advance(1, Dt);
        // The setup leaves the chase camera's node alone, so it is the script that hides it on its
        // first frame.
        Assert.False(chase.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, Shown(cams));
        (double At, bool[] Views, bool Chase)[] steps =
        {
            (0.95, new[] { true, false, false }, false),
            (1.05, new[] { false, true, false }, false),
            (2.05, new[] { false, false, true }, false),
            (3.05, new[] { false, false, false }, true),
        };
        foreach ((double at, bool[] views, bool chaseOn) in steps)
        {
            // Frames are counted from the clock's current time, not from the previous step, so
            // rounding errors do not add up over the four steps.
            rt.Advance((int)Math.Round((at - rt.Clock.Time) / Dt), Dt);
            Assert.Equal(views, Shown(cams));
            Assert.Equal(chaseOn, chase.ActiveSelf);
        }
        // The root ends up inactive along with its views, and the chase camera must then be the
        // one the graphics use.
        Assert.False(fly.Node.ActiveSelf);
        Assert.Equal(3, fly.i);
        Assert.Same(chase.GetComponent<Camera>(), rt.Graphics.MainCamera);
    }

    [Fact]
    public void Any_key_skips_the_rest_of_the_fly_by()
    {
        (Runtime rt, trackcamani fly, SceneNode[] cams, SceneNode chase) = FlyBy();
        using var _ = rt;
        rt.Advance(80, Dt);
        // The key is set between frames, so the single frame after it has to do the whole
        // hand-over.
        rt.Input.SetKey(Key.Space, true);
        rt.Frame(Dt);
        Assert.Equal(new[] { false, false, false }, Shown(cams));
        Assert.True(chase.ActiveSelf);
        Assert.False(fly.Node.ActiveSelf);
    }

    [Fact]
    public void The_pointer_turns_to_the_checkpoint_to_drive_to_after_each_one_passed()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        var points = new[] { new Vector3(0f, 1f, 20f), new Vector3(20f, 1f, 20f), new Vector3(20f, 1f, -10f) };
        var rings = new List<SceneNode>();
        // Built from last to first because a ring needs its successor to exist: ring 3 gets no
        // successor, ring 2 gets ring 3 and ring 1 gets ring 2. Only ring 1 starts active.
        for (int k = points.Length - 1; k >= 0; k--)
        {
            SceneNode n = scene.CreateNode($"Guide {k + 1}");
            n.SetActive(k == 0);
            n.Position = points[k];
            n.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 4f, 2f) });
            n.AddComponent(new checpoint { nxt = rings.Count > 0 ? rings[^1] : null });
            rings.Add(n);
        }
        // Puts the rings back in driving order, so that rings[k] stands at points[k].
        rings.Reverse();
        SceneNode pointer = scene.CreateNode("Pointer");
        var look = pointer.AddComponent(new TrucklookAt());
        SceneNode car = scene.CreateNode("Car");
        car.Tag = "Player";
        // Parked 50 units or more from the rings, with gravity off so that it stays where it is
        // put.
        car.Position = new Vector3(-50f, 1f, 0f);
        car.AddComponent(new PhysicsBody { UseGravity = false });
        car.AddComponent(new BoxCollider());
        rt.Advance(2, Dt);
        for (int k = 0; k < points.Length; k++)
        {
            Assert.Same(rings[k], look.Target);
            // A dot product above 0.999 allows an error of about 2.6 degrees.
            Assert.True(Vector3.Dot(pointer.Forward, Vector3.Normalize(points[k] - pointer.Position)) > 0.999f, $"pointer after {k} checkpoints");
            car.Position = points[k];
            rt.Advance(3, Dt);
            // Driving out again makes the next ring a separate entry; the pointer is checked at
            // the start of the next round.
            car.Position = new Vector3(-50f, 1f, 0f);
            rt.Advance(2, Dt);
        }
        // All passed: it keeps the last one.
        Assert.Same(rings[^1], look.Target);
    }

    [Fact]
    public void Without_a_registered_checkpoint_the_pointer_keeps_its_target()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode target = scene.CreateNode("Target");
        target.Position = new Vector3(10f, 0f, 0f);
        var look = scene.CreateNode("Pointer").AddComponent(new TrucklookAt { Target = target });
        // The scene has no checkpoint, so the target set by hand must survive the update and still
        // be what the pointer turns to, here along +X.
        rt.Advance(2, Dt);
        Assert.Same(target, look.Target);
        Assert.True(look.Node.Forward.X > 0.999f);
    }

    [Fact]
    public void The_drag_switch_finds_the_orbit_camera_by_name_or_switches_itself_off()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        // No orbit camera exists yet, so the lookup finds nothing and the component disables
        // itself.
        var lonely = scene.CreateNode("Controls").AddComponent(new DragCamera());
        rt.Advance(2, Dt);
        Assert.False(lonely.Enabled);
        // Must not throw although there is no camera to switch.
        lonely.EnableDrag(true);

        SceneNode cam = scene.CreateNode(DragCamera.OrbitCameraNode);
        cam.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        var move = cam.AddComponent(new CameraMove { canDrag = true });
        // A second switch is needed because the first has already looked and given up. This one is
        // created after the camera, so its lookup succeeds.
        var drag = scene.CreateNode("Controls 2").AddComponent(new DragCamera());
        rt.Advance(2, Dt);
        Assert.Same(move, drag.cm);
        // Dragging starts allowed, so the toggle turns it off; EnableDrag then sets it outright.
        drag.ToggleDrag();
        Assert.False(move.canDrag);
        drag.EnableDrag(true);
        Assert.True(move.canDrag);
    }

    [Fact]
    public void The_parking_camera_clamps_distance_and_elevation_and_holds_still_without_drag()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode target = scene.CreateNode("Target");
        SceneNode cam = scene.CreateNode("Orbit");
        cam.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        var move = cam.AddComponent(new CameraMove { target = target, isGarage = true, canDrag = true, distance = 6f });
        rt.Advance(2, Dt);
        // The default limits hold it at 1.5 until the scene data raises them; the elevation is held to 10..80.
        Assert.Equal(1.5f, move.distance);
        Assert.Equal(10f, move.y);
        Assert.Equal(1.5f, Vector3.Distance(cam.Position, target.Position), 3);
        // Above the upper limit, to test the other end: 95 comes back as 80 after one frame.
        move.y = 95f;
        rt.Advance(1, Dt);
        Assert.Equal(80f, move.y);

        move.canDrag = false;
        Vector3 at = cam.Position;
        // Moving the target 30 units away would drag a following camera along; without drag it
        // stays exactly where it was.
        target.Position = new Vector3(30f, 0f, 0f);
        rt.Advance(5, Dt);
        Assert.Equal(at, cam.Position);
    }

    [Fact]
    public void One_finger_turns_the_parking_view_two_fingers_spreading_pull_it_back_and_the_wheel_zooms()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode target = scene.CreateNode("Target");
        SceneNode cam = scene.CreateNode("Orbit");
        cam.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        // The maximum is raised to 30 so that the starting distance of 6 and the later zooms are
        // not cut to the default 1.5.
        var move = cam.AddComponent(new CameraMove { target = target, isGarage = true, canDrag = true, distance = 6f, maxDistance = 30f, pinchSpeed = 1f });
        rt.Advance(2, Dt);
        float x = move.x;
        rt.Input.SetTouches(new[] { new Touch(0, new Vector2(100f, 100f), new Vector2(10f, 0f), TouchPhase.Moved) });
        rt.Frame(Dt);
        // 10 pixels sideways add 35, or 3.5 for each pixel.
        Assert.Equal(x + 35f, move.x, 3);

        // Two fingers moving apart by 20 pixels between them: 2 further out.
        rt.Input.SetTouches(new[]
        {
            new Touch(0, new Vector2(100f, 100f), new Vector2(-10f, 0f), TouchPhase.Moved),
            new Touch(1, new Vector2(300f, 100f), new Vector2(10f, 0f), TouchPhase.Moved),
        });
        rt.Frame(Dt);
        // The gap grows by 20 pixels, which at a pinch speed of 1 takes the distance from 6 to 8,
        // or 0.1 for each pixel.
        Assert.Equal(8f, move.distance, 3);
        // Lifts the fingers and lets a frame pass, so that the pinch adds nothing to the wheel
        // step.
        rt.Input.SetTouches(Array.Empty<Touch>());
        rt.Advance(1, Dt);
        rt.Input.AddWheel(0.5f);
        rt.Frame(Dt);
        // Half a wheel unit upwards moves the camera out from 8 to 12, well inside the limit of
        // 30.
        Assert.Equal(12f, move.distance, 3);
        Assert.Equal(12f, Vector3.Distance(cam.Position, target.Position), 2);
    }
}
