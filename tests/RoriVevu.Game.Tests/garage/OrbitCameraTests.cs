/*
 * Tests the orbiting camera, the garage camera with its touch input, and the angle clamp they
 * depend on for a sensible pitch. Bench builds a small scene with a target and a camera node, and
 * Hangar adds the touch controller and garage camera to it. Tests set angles or feed pointer
 * input, step frames and read the resulting fields and positions. A step without an explicit
 * length is a sixtieth of a second, so 60 frames make one second.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public class OrbitCameraTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A scene with a target at (0, 1, 0) and a camera node carrying the given scripts.</summary>
    private static (Runtime Rt, SceneNode Target, SceneNode Cam) Bench(Action<SceneNode, SceneNode> add, bool withTarget = true)
    {
        Runtime rt = Runtime.CreateHeadless();
        SceneNode? target = null, cam = null;
        rt.Scenes.Register(new SceneDefinition("Orbit", -1, s =>
        {
            target = s.CreateNode("Target");
            target.Position = new Vector3(0, 1, 0);
            cam = s.CreateNode("Camera");
            cam.Position = new Vector3(7, 7, 7);
            // The target node exists in both cases; without a target the scripts are handed null
            // instead of the node.
            add(cam, withTarget ? target : null!);
        }));
        // The load runs the builder above at once, which fills the two captured variables before
        // they are returned.
        rt.Scenes.LoadNow("Orbit");
        return (rt, target!, cam!);
    }

    /// <summary>
    /// The distance grows evenly with the pitch, from 1 at 10 degrees to 5 at 45. Halfway, at 27.5
    /// degrees, it is 3.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(27.5f, 3f)]
    [InlineData(45f, 5f)]
    public void The_distance_follows_the_pitch_between_nearest_and_farthest(float pitch, float distance)
    {
        Orbitable? orbit = null;
        var (rt, target, cam) = Bench((c, t) => orbit = c.AddComponent(new Orbitable { _target = t }));
        rt.Advance(1);
        // The current and the requested pitch are set together, so no easing is left to blur the
        // distance.
        orbit!._targetRotationX = orbit._currentRotationX = pitch;
        rt.Advance(1);
        Assert.Equal(distance, orbit._distance, 4);
        Assert.Equal(distance, Vector3.Distance(cam.Position, target.Position), 3);
        // Looking down at the target from above it.
        Assert.Equal(target.Position.Y + distance * MathF.Sin(pitch * MathF.PI / 180f), cam.Position.Y, 3);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var (rt, _, cam) = Bench((c, _) => c.AddComponent(new Orbitable { _targetRotationX = 40f, _targetRotationY = 90f }), withTarget: false);
        rt.Advance(30);
        Assert.Equal(new Vector3(7, 7, 7), cam.Position);
    }

    /// <summary>
    /// The upper limit is min + 20. An angle of 370 first becomes 10 and then lies within 0 to 20;
    /// clamping it directly would have given 20.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 10f)]
    [InlineData(-370f, -20f, -10f)]
    [InlineData(8.6f, 10f, 10f)]
    [InlineData(90f, 10f, 30f)]
    public void Pitch_is_clamped_after_bringing_it_into_one_turn(float angle, float min, float expected)
    {
        Assert.Equal(expected, Orbitable.ClampAngle(angle, min, min + 20f), 4);
    }

    /// <summary>
    /// The touch controller is created first because the camera is given a reference to it. One
    /// frame is stepped so that the starting angles are set before a test reads them.
    /// </summary>
    private static (Runtime Rt, HangarCamera Cam, TouchController Touch) Hangar()
    {
        HangarCamera? hc = null;
        TouchController? tc = null;
        var (rt, _, _) = Bench((c, t) =>
        {
            tc = c.AddComponent(new TouchController { ignorePressesOnUi = false });
            hc = c.AddComponent(new HangarCamera { _cameraTarget = t, _touchController = tc });
        });
        rt.Advance(1);
        return (rt, hc!, tc!);
    }

    [Fact]
    public void The_garage_camera_starts_low_and_eases_towards_its_first_view()
    {
        var (rt, cam, _) = Hangar();
        Assert.Equal(10f, cam._camRotationY);
        Assert.Equal(10f, cam._targetRotationX);
        Assert.Equal(166f, cam._targetRotationY);
        Assert.True(cam._currentRotationY is > 0f and < 166f);
        rt.Advance(240);
        // After four more seconds the easing has to be within rounding of the goal, so the
        // comparison uses whole degrees.
        Assert.Equal(166f, cam._currentRotationY, 0);
    }

    [Fact]
    public void Drags_turn_and_tilt_the_request_and_the_pitch_never_drops_below_the_limit()
    {
        var (rt, cam, touch) = Hangar();
        rt.Input.SetPointer(new Vector2(400, 300));
        rt.Input.SetMouseButton(0, true);
        rt.Advance(1);
        rt.Input.SetPointer(new Vector2(450, 300));
        rt.Advance(1);
        // A drag of 50 pixels to the right adds 10 degrees to the starting 166, which is 0.2
        // degrees per pixel.
        Assert.Equal(176f, cam._targetRotationY, 3);
        // Dragging down raises the camera, dragging up lowers it: 50 pixels up are 5 degrees.
        rt.Input.SetPointer(new Vector2(450, 550));
        rt.Advance(1);
        // Pitch moves at 0.1 degrees per pixel: 250 pixels add 25 to the starting 10.
        Assert.Equal(35f, cam._targetRotationX, 3);
        rt.Input.SetPointer(new Vector2(450, 500));
        rt.Advance(1);
        Assert.Equal(30f, cam._targetRotationX, 3);
        rt.Input.SetPointer(new Vector2(450, 0));
        rt.Advance(1);
        // The 500 pixels would take the pitch from 30 to -20, so the lower limit of 10 holds it.
        Assert.Equal(10f, cam._targetRotationX, 3);
        Assert.Equal(0f, cam._idleTimer, 3);
    }

    [Fact]
    public void After_five_idle_seconds_the_camera_drifts_a_degree_a_second()
    {
        var (rt, cam, _) = Hangar();
        // With the frame already run in Hangar this makes 299 frames, just short of five seconds,
        // so the drift has not begun.
        rt.Advance(60 * 5 - 2);
        Assert.Equal(166f, cam._camRotationX);
        rt.Advance(2 + 60 * 3);
        // The drift has now run for about three seconds, which takes the angle from 166 to about
        // 169.
        Assert.InRange(cam._camRotationX, 168.9f, 169.1f);
        // Even a move of zero length counts as activity and restarts the idle time.
        cam.ToucheMoved(Vector2.Zero);
        Assert.Equal(0f, cam._idleTimer);
    }

    [Fact]
    public void A_press_held_still_raises_one_start_zero_moves_and_one_release()
    {
        var (rt, _, touch) = Hangar();
        int starts = 0, releases = 0;
        var moves = new List<Vector2>();
        touch.EventTouchStarted += _ => starts++;
        touch.EventTouchMoved += moves.Add;
        touch.EventTouchReleased += () => releases++;
        rt.Input.SetPointer(new Vector2(200, 200));
        rt.Input.SetMouseButton(0, true);
        rt.Advance(4);
        rt.Input.SetMouseButton(0, false);
        rt.Advance(2);
        Assert.Equal(1, starts);
        // Of the four frames with the button down, the first raises the start and the other three
        // raise a move each.
        Assert.Equal(3, moves.Count);
        Assert.All(moves, m => Assert.Equal(Vector2.Zero, m));
        Assert.Equal(1, releases);
        Assert.True(touch.FirstClick);
    }
}
