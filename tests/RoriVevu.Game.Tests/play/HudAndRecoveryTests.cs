/*
 * Checks the speed readout, the rescue of a stuck car and the on-screen pedals in a level that is
 * already being driven. Each test first runs LevelStateFixture until the state is Driving, since
 * the car is not under the player's control before that. Then it sets velocity, position or input
 * by hand, advances frame by frame and reads what the HUD shows or how often the car was reset.
 * Speeds are set in metres per second and read in km/h, a factor of 3.6.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.play;

// One collection with the state table: both use the shared vehicle settings, which the fixture resets.
[Collection("level states")]
public class HudAndRecoveryTests
{
    /// <summary>
    /// Takes the heading from the reset marker and drops its vertical part. The result is not of
    /// unit length, so callers normalise it.
    /// </summary>
    private static Vector3 RoadAhead(LevelStateFixture f) => f.Controller.dummy!.Forward with { Y = 0f };

    [Fact]
    public void The_speed_shown_is_along_the_road_so_a_falling_car_does_not_speed_up_on_it()
    {
        using var f = new LevelStateFixture();
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6));
        GameHud hud = f.Rt.Scenes.FindObjectOfType<GameHud>()!;
        VehicleController car = f.Controller.player!;
        PhysicsBody body = car.Node.GetComponent<PhysicsBody>()!;

        body.Velocity = Vector3.Normalize(RoadAhead(f)) * 20f;
        // 20 m/s times 3.6 is 72 km/h.
        Assert.InRange(hud.RoadSpeed(car), 71f, 73f);
        body.Velocity = new Vector3(0f, -60f, 0f) + Vector3.Normalize(RoadAhead(f)) * 5f;
        // Only the 5 m/s along the road count, which is 18 km/h. The length of the whole velocity
        // would read about 217.
        Assert.InRange(hud.RoadSpeed(car), 17f, 19f);
    }

    [Fact]
    public void A_one_frame_jolt_never_shows_on_the_speedometer_but_a_real_change_does()
    {
        using var f = new LevelStateFixture();
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6));
        GameHud hud = f.Rt.Scenes.FindObjectOfType<GameHud>()!;
        PhysicsBody body = f.Car.GetComponent<PhysicsBody>()!;
        Vector3 ahead = Vector3.Normalize(RoadAhead(f));
        var shown = new List<float>();
        // 72 km/h, one frame at 300 km/h (a boost ring's kick), then 72 again, then a lasting 108.
        float[] metresPerSecond = { 20, 20, 20, 83.3f, 20, 20, 30, 30, 30 };
        foreach (float v in metresPerSecond)
        {
            body.Velocity = ahead * v;
            f.Rt.Advance(1, LevelStateFixture.Dt);
            shown.Add(hud.ShownSpeed);
        }
        // The fourth sample is set at 83.3 m/s, about 300 km/h, and must be held back along with
        // the two frames after it.
        Assert.All(shown.Take(6), s => Assert.InRange(s, 0f, 90f));
        // Three frames at 30 m/s, or 108 km/h, are enough for the reading to follow.
        Assert.InRange(shown[^1], 95f, 115f);
    }

    [Fact]
    public void A_car_rocking_on_a_kerb_with_the_throttle_held_is_put_back_at_the_checkpoint()
    {
        using var f = new LevelStateFixture();
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6));
        PhysicsBody body = f.Car.GetComponent<PhysicsBody>()!;
        Vector3 kerb = f.Car.Position + Vector3.Normalize(RoadAhead(f)) * 30f;
        int resets = f.CarResets;
        f.Rt.Input.SetKey(Key.Up, true);
        // Rocking half a metre each way: its speed reads up to 5 km/h, but it gets nowhere.
        bool recovered = false;
        // Gives up after 480 frames. Position and velocity are both written each frame, so the
        // physics cannot carry the car off and its mean position stays at the kerb.
        for (int i = 0; i < 8 * 60 && !recovered; i++)
        {
            float phase = i * 0.2f;
            f.Car.Position = kerb + new Vector3(0.5f * MathF.Sin(phase), 0f, 0f);
            body.Velocity = new Vector3(1.5f * MathF.Cos(phase), 0f, 0f);
            f.Rt.Advance(1, LevelStateFixture.Dt);
            recovered = f.CarResets > resets;
        }
        f.Rt.Input.SetKey(Key.Up, false);
        Assert.True(recovered, "the car was never put back");
        // The rescue puts the car back without ending or restarting the level.
        Assert.Equal(LevelState.Driving, f.State);
    }

    [Fact]
    public void A_car_driven_slowly_forward_is_left_alone()
    {
        using var f = new LevelStateFixture();
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6));
        int resets = f.CarResets;
        f.Rt.Input.SetKey(Key.Up, true);
        Vector3 ahead = Vector3.Normalize(RoadAhead(f));
        Vector3 start = f.Car.Position;
        // The throttle is held as in the rocking test, but the car covers about 9 metres in 360
        // frames. Progress, not a low speed, has to decide whether it is stuck.
        for (int i = 0; i < 6 * 60; i++)
        {
            // 1.5 m/s: slow, but getting somewhere.
            f.Car.Position = start + ahead * (1.5f * i / 60f);
            f.Rt.Advance(1, LevelStateFixture.Dt);
        }
        f.Rt.Input.SetKey(Key.Up, false);
        Assert.Equal(resets, f.CarResets);
    }

    [Fact]
    public void The_on_screen_pedals_follow_the_device_the_player_drives_with()
    {
        using var f = new LevelStateFixture();
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6));
        // The search includes inactive nodes because hidden pedals must still be found.
        // ActiveInHierarchy then also counts a hidden parent as hidden.
        bool Pedals() => f.Rt.Scenes.Find("TouchPedals", includeInactive: true)!.Find("Gas")!.ActiveInHierarchy;
        Assert.False(Pedals());

        // A press where the gas pedal is (bottom right) shows them, and drives.
        Vector2 gas = new(1750f * 1280f / 1920f, 830f * 720f / 1080f);
        // The point (1750, 830) of a 1920 by 1080 layout becomes about (1167, 553) at 1280 by 720.
        // The touch lasts two frames under one id, so it can bring the pedals up first and then be
        // held on the gas.
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetTouches(new[] { new Touch(0, gas, Vector2.Zero, TouchPhase.Began) });
        f.Rt.Frame(LevelStateFixture.Dt);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetTouches(new[] { new Touch(0, gas, Vector2.Zero, TouchPhase.Stationary) });
        f.Rt.Frame(LevelStateFixture.Dt);
        Assert.True(Pedals());
        Assert.Equal(1f, f.Controller.player!.gasInput);
        // The finger is lifted first, so the key below is the only device in use.
        f.Rt.Input.SetTouches(Array.Empty<Touch>());

        // The keyboard takes over: they go again.
        f.Tap(Key.Up);
        Assert.False(Pedals());

        // Chosen in the settings, they stay whatever drives.
        f.Rt.Prefs.SetInt(Keys.pedals, 1);
        f.Tap(Key.Up);
        Assert.True(Pedals());
    }
}
