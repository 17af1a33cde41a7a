/*
 * Feeds keys, gamepad axes, buttons and touches into a headless runtime, runs frames of one fixed
 * step, and reads what the player input wrote to the vehicle controller or did to the chase
 * camera. Most tests start from the same small scene built by Car, which they own and dispose
 * through a using block. The active state of the controls node decides whether player input
 * reaches the car, so hiding it is how the tests check that input is ignored. The touch test also
 * changes a setting shared by the whole process and has to put it back.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Tests.Physics;
using RoriVevu.Engine.Timing;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Vehicles;

public class VehiclePlayerInputTests
{
    /// <summary>
    /// Hands back the controls node because its active state switches the player input on and off.
    /// The scene is still open on return, so the caller must dispose it.
    /// </summary>
    private static (PhysicsScene, VehicleController, SceneNode) Car()
    {
        var s = PhysicsScene.Create();
        var body = s.Body("Car", new Vector3(0f, 1f, 0f), 1000f);
        VehicleController vc = body.Node.AddComponent(new VehicleController());
        SceneNode controls = s.Scene.CreateNode("Controls");
        body.Node.AddComponent(new VehiclePlayerInput { DrivingControls = controls });
        return (s, vc, controls);
    }

    [Theory]
    [InlineData(Key.Up, 1f, 0f, 0f)]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Down, 0f, 1f, 0f)]
    [InlineData(Key.S, 0f, 1f, 0f)]
    [InlineData(Key.Space, 0f, 0f, 1f)]
    public void Keys_drive_the_car_while_the_controls_are_shown(Key key, float gas, float brake, float handbrake)
    {
        (PhysicsScene s, VehicleController vc, _) = Car();
        using (s)
        {
            s.Rt.Input.SetKey(key, true);
            s.Rt.Frame(Clock.FixedStep);
            // Comparing all three pedals at once also proves that a key moves no other pedal: Down
            // must give (0, 1, 0), not just a brake of 1.
            Assert.Equal((gas, brake, handbrake), (vc.gasInput, vc.brakeInput, vc.handbrakeInput));
        }
    }

    [Fact]
    public void Steering_keys_ease_to_full_lock_at_a_standstill_and_the_stick_is_taken_past_its_dead_zone()
    {
        (PhysicsScene s, VehicleController vc, _) = Car();
        using (s)
        {
            s.Rt.Input.SetKey(Key.Left, true);
            s.Rt.Frame(Clock.FixedStep);
            // One step must turn the wheel left by at most a fifth of full lock, so both a key
            // that does nothing (0) and one that jumps to the lock (-1) fail.
            Assert.InRange(vc.steerInput, -0.2f, -0.01f);
            for (int i = 0; i < 30; i++) s.Rt.Frame(Clock.FixedStep);
            // The exact comparison holds only if the easing ends on the lock itself instead of
            // creeping towards it.
            Assert.Equal(-1f, vc.steerInput);
            s.Rt.Input.SetKey(Key.Left, false);
            // The key is let go first so that the stick alone steers. Only one frame follows, so
            // the stick's value must be taken at once, not eased from -1. With a dead zone of 0.2,
            // for example, 0.5 would read as 0.3 / 0.8 = 0.375.
            s.Rt.Input.SetAxis(GamepadAxis.LeftX, 0.5f);
            s.Rt.Input.SetAxis(GamepadAxis.RightTrigger, 0.7f);
            s.Rt.Frame(Clock.FixedStep);
            // The stick's dead zone is cut away and the rest rescaled; triggers are read as they are.
            Assert.Equal((0.5f - InputBindings.DefaultDeadZone) / (1f - InputBindings.DefaultDeadZone), vc.steerInput, 4);
            Assert.Equal(0.7f, vc.gasInput);
        }
    }

    [Fact]
    public void With_the_controls_hidden_inputs_written_by_game_scripts_stay_as_written()
    {
        (PhysicsScene s, VehicleController vc, SceneNode controls) = Car();
        using (s)
        {
            controls.SetActive(false);
            vc.handbrakeInput = 1f;
            vc.steerInput = -1f;
            // Up would raise the gas from 0 and Right would pull the steering away from the
            // written -1, so a single write by the player input in these ten frames would show.
            s.Rt.Input.SetKey(Key.Up, true);
            s.Rt.Input.SetKey(Key.Right, true);
            for (int i = 0; i < 10; i++) s.Rt.Frame(Clock.FixedStep);
            Assert.Equal((0f, 1f, -1f), (vc.gasInput, vc.handbrakeInput, vc.steerInput));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_look_back_turns_the_chase_camera_round_and_letting_go_turns_it_to_the_front(bool gamepad)
    {
        (PhysicsScene s, _, SceneNode controls) = Car();
        using (s)
        {
            SceneNode car = s.Rt.Scenes.Find("Car")!;
            CarCamera cam = s.Scene.CreateNode("Camera").AddComponent(new CarCamera { playerCar = car });
            // The camera follows the car through playerCar, but the look-back control reaches it
            // only through this reference.
            car.GetComponent<VehiclePlayerInput>()!.Camera = cam;
            // Sets the control on the device under test and runs one frame, so the checks after a
            // call see the camera as it stands one frame later.
            void Hold(bool down)
            {
                if (gamepad) s.Rt.Input.SetButton(GamepadButton.RightBumper, down);
                else s.Rt.Input.SetKey(Key.B, down);
                s.Rt.Frame(Clock.FixedStep);
            }
            // Signed distance from car to camera along the car's forward direction: a camera 6 m
            // behind gives -6, one 6 m ahead gives 6.
            float Along() => Vector3.Dot(cam.Node.Position - car.Position, car.Forward);

            Hold(false);
            Assert.True(Along() < -5f, $"camera {Along()} m along the car");
            // The very frame it is held the camera is ahead of the car looking back over it, not easing round through it.
            Hold(true);
            Assert.True(Along() > 5f, $"camera {Along()} m along the car");
            // The dot product of two unit directions is -1 when they are opposite, so this accepts
            // a view within about 37 degrees of straight back.
            Assert.True(Vector3.Dot(cam.Node.Forward, car.Forward) < -0.8f);
            // A second held frame must keep the view turned, which a control that toggled every
            // frame would not.
            Hold(true);
            Assert.True(Along() > 5f);
            Hold(false);
            Assert.True(Along() < -5f, $"camera {Along()} m along the car");
            Assert.True(Vector3.Dot(cam.Node.Forward, car.Forward) > 0.8f);

            // With the driving controls hidden (a panel, the countdown) the control does nothing.
            controls.SetActive(false);
            Hold(true);
            Assert.True(Along() < -5f);
        }
    }

    [Fact]
    public void The_chase_camera_cycles_its_modes_and_comes_back()
    {
        var cam = new CarCamera();
        var seen = new HashSet<CarCameraMode>();
        // The mode is noted before the change, so the starting mode is counted too, and ModeCount
        // changes make one full round back to it.
        for (int i = 0; i < CarCamera.ModeCount; i++) { seen.Add(cam.Mode); cam.ChangeCamera(); }
        Assert.True(seen.Count >= 3);
        Assert.Equal(CarCameraMode.Chase, cam.Mode);
        Assert.Equal(6f, cam.distance);
    }

    [Fact]
    public void On_screen_pedals_answer_where_they_are_drawn_whatever_the_hud_scale()
    {
        // The settings instance outlives this test, so the old scheme is kept and restored in the
        // finally block even when an assertion throws.
        int scheme = VehicleSettings.Instance.controllerType;
        VehicleSettings.Instance.controllerType = VehicleSettings.Mobile;
        try
        {
            (PhysicsScene s, VehicleController vc, SceneNode controls) = Car();
            using (s)
            {
                s.Rt.Graphics.ScreenWidth = 1024;
                s.Rt.Graphics.ScreenHeight = 768;
                SceneNode canvas = s.Scene.CreateNode("Canvas");
                canvas.AddComponent(new Canvas { FollowsHudScale = true });
                SceneNode gas = canvas.AddChild("Gas");
                UiRect pad = gas.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
                vc.Node.GetComponent<VehiclePlayerInput>()!.GasPad = pad;
                // A canvas that does not follow the HUD scale serves as the measure: dividing the
                // two scales cancels what the window size contributes and leaves 1.15.
                Canvas menu = s.Scene.CreateNode("Menu").AddComponent(new Canvas());
                s.Rt.Display.HudScale = 1.15f;
                s.Rt.Frame(Clock.FixedStep);
                Assert.Equal(1.15f, canvas.GetComponent<Canvas>()!.Scale / menu.Scale, 3);

                // The pad sits in the middle of the window; the reference area (bottom right) is not a pedal any more.
                Touch(s, pad.ScreenRect.X + pad.ScreenRect.Width / 2, pad.ScreenRect.Y + pad.ScreenRect.Height / 2);
                Assert.Equal(1f, vc.gasInput);
                // This point is near the bottom right corner of the 1024 by 768 window, well off
                // the centred pad. The gas must also fall from 1 back to 0, so a pedal that stayed
                // pressed would fail.
                Touch(s, 1000f, 700f);
                Assert.Equal(0f, vc.gasInput);
            }
        }
        finally
        {
            VehicleSettings.Instance.controllerType = scheme;
        }
    }

    /// <summary>
    /// Supplies a single resting touch in window coordinates as the frame's touch list, then runs
    /// one frame so the player input reads it.
    /// </summary>
    private static void Touch(PhysicsScene s, float x, float y)
    {
        s.Rt.Input.BeginFrame();
        s.Rt.Input.SetTouches(new[] { new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Stationary) });
        s.Rt.Frame(Clock.FixedStep);
    }
}
