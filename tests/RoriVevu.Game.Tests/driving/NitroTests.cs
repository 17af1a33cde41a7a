/*
 * Checks the player's boost by driving the real car rules frame by frame and reading back the
 * camera distance, flame, motion blur, gas and body speed. Each test calls Boost to get a fixture
 * with the component attached, then triggers it directly through nitroOn and NOSDESTROY or by
 * input. Key and Pointer each set the input and run exactly one frame, so their order in a test is
 * the order of presses and releases. The test disposes the fixture through its using variable.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class NitroTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Hands back the car with its boost off and the flame hidden, after one frame has run with the
    /// component in place. The caller must dispose the fixture.
    /// </summary>
    private static (CarRulesFixture f, nos boost, SceneNode flame) Boost()
    {
        var f = CarRulesFixture.Create();
        SceneNode flame = f.CarNode.AddChild("Nitro Flame");
        flame.SetActive(false);
        nos boost = f.CarNode.AddComponent(new nos { boostspeed = 2000, cam = f.Chase, nitroeffect = flame, rcccam = f.CameraNode });
        f.Frames(1);
        return (f, boost, flame);
    }

    /// <summary>
    /// BeginFrame comes first, so the key state set here belongs to the frame run after it; two
    /// calls with true therefore make one press that is held.
    /// </summary>
    private static void Key(CarRulesFixture f, bool down)
    {
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(RoriVevu.Engine.Input.Key.F, down);
        f.Rt.Frame(Frame);
    }

    [Fact]
    public void Holding_the_boost_draws_the_camera_back_to_8_in_a_second_and_releasing_brings_it_back()
    {
        (CarRulesFixture f, nos boost, _) = Boost();
        using var _f = f;
        Assert.Equal(6f, f.Chase.distance);

        boost.nitroOn();
        // 30 frames are half a second, so going from 6 to 7 means 2 units a second; the 40 more
        // frames below pass the full second and show that the growth stops.
        f.Rt.Advance(30, Frame);
        Assert.Equal(7f, f.Chase.distance, 2);
        f.Rt.Advance(40, Frame);
        // Tested before it grows, so it may end a frame's worth past 8.
        Assert.InRange(f.Chase.distance, 8f, 8f + 2f * Frame + 1e-4f);

        boost.NOSDESTROY();
        f.Rt.Advance(70, Frame);
        // The way back mirrors the way out: the last step may end up to one frame's worth, 2 / 60,
        // below 6.
        Assert.InRange(f.Chase.distance, 6f - 2f * Frame - 1e-4f, 6f);
    }

    [Fact]
    public void The_F_key_starts_and_ends_the_boost_with_its_flame_and_motion_blur()
    {
        (CarRulesFixture f, nos boost, SceneNode flame) = Boost();
        using var _f = f;
        Camera camera = f.CameraNode.GetComponent<Camera>()!;

        Key(f, true);
        Assert.True(boost.NOS);
        Assert.True(flame.ActiveSelf);
        Assert.True(camera.MotionBlur);
        // The boost's kick of gas drives the next physics step.
        Assert.True(f.Rt.AdvanceUntil(() => f.Car.GasSource == InputPriority.Override, 3, Frame));
        Assert.Equal(1f, f.Car.gasInput);

        Key(f, true); // held: nothing new
        Key(f, false);
        Assert.False(boost.NOS);
        Assert.False(flame.ActiveSelf);
        Assert.False(camera.MotionBlur);
        // One "running" line for the whole press, hold and release shows that the held frame did
        // not trigger the boost again.
        Assert.Single(f.Log, l => l == "running");
    }

    [Fact]
    public void Releasing_the_boost_while_it_is_off_changes_nothing()
    {
        (CarRulesFixture f, nos boost, SceneNode flame) = Boost();
        using var _f = f;
        // The flame is lit by hand, so a release that wrongly acted would be seen putting it out.
        flame.SetActive(true);
        boost.NOSDESTROY();
        Assert.True(flame.ActiveSelf);
        Assert.DoesNotContain("running", f.Log);
    }

    [Fact]
    public void The_boost_pushes_the_car_on_every_frame_while_on()
    {
        (CarRulesFixture f, nos boost, _) = Boost();
        using var _f = f;
        f.Car.AirLeveling = 0f;
        f.CarNode.Position += new Vector3(0f, 80f, 0f); // in the air, away from tyre and ground forces
        f.Frames(1);
        float before = Vector3.Dot(f.Body.Velocity, f.CarNode.Forward);
        boost.nitroOn();
        f.Rt.Advance(30, Frame);
        float after = Vector3.Dot(f.Body.Velocity, f.CarNode.Forward);
        // Each frame's push is applied over the next physics step (0.02 s): the start kick of 500 x frame time, then
        // 2000 x frame time on each of 30 frames.
        Assert.Equal(before + (500f + 2000f * 30f) * Frame * 0.02f, after, 0);
    }

    [Fact]
    public void The_gamepad_West_button_and_the_on_screen_button_hold_the_boost()
    {
        (CarRulesFixture f, nos boost, _) = Boost();
        using var _f = f;
        // This screen size puts the centred button under (960, 540), the point that Pointer
        // presses.
        f.Rt.Graphics.ScreenWidth = 1920;
        f.Rt.Graphics.ScreenHeight = 1080;
        SceneNode canvas = f.Scene.CreateNode("Canvas");
        canvas.AddComponent(new Canvas());
        SceneNode buttonNode = canvas.AddChild("NitroButton");
        buttonNode.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        UiButton button = buttonNode.AddComponent(new UiButton());
        f.Scene.CreateNode("NitroControl").AddComponent(new NitroControl { nitroButton = button });

        f.Rt.Input.SetButton(GamepadButton.West, true);
        f.Rt.Advance(3, Frame);
        Assert.True(boost.NOS);
        f.Rt.Input.SetButton(GamepadButton.West, false);
        f.Rt.Advance(1, Frame);
        Assert.False(boost.NOS);

        Pointer(f, true);
        // The second call keeps the mouse button down for another frame, and the boost must be on
        // by the end of it.
        Pointer(f, true);
        Assert.True(boost.NOS);
        Pointer(f, false);
        Assert.False(boost.NOS);
    }

    private static void Pointer(CarRulesFixture f, bool down)
    {
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetPointer(new Vector2(960f, 540f));
        f.Rt.Input.SetMouseButton(0, down);
        f.Rt.Frame(Frame);
    }
}
