using System.Numerics;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>In the air the throttle and brake tip the car's nose, the steering rolls it, a little and no further; on the ground they do not.</summary>
public class AirControlTests
{
    /// <summary>Throws the standing car straight up and, once all its wheels are off the ground, holds the given keys.</summary>
    private static CarRulesFixture Thrown(float gas, float brake, float steer, float up = 9f)
    {
        var f = CarRulesFixture.Create();
        f.Car.Override(new InputFrame(0f, 0f, 0f, 0f), hold: true);
        f.Body.Velocity = new Vector3(0f, up, 0f);
        for (int i = 0; i < 20 && f.Car.Wheels.Any(w => w.IsGrounded); i++) f.Frames(1);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        // The keys go down in the air.
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(gas, brake, 0f, steer), hold: true);
        return f;
    }

    private static (float NoseUp, float RightUp) Attitude(CarRulesFixture f)
    {
        Quaternion q = f.Body.Rotation;
        return (Vector3.Transform(Vector3.UnitZ, q).Y, Vector3.Transform(Vector3.UnitX, q).Y);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0, 0)]
    [InlineData(1f, 0f, 0f, -1, 0)] // throttle: nose down
    [InlineData(0f, 1f, 0f, 1, 0)] // brake: nose up
    [InlineData(0f, 0f, 1f, 0, -1)] // steer right: right side down
    [InlineData(0f, 0f, -1f, 0, 1)] // steer left: left side down
    [InlineData(1f, 0f, -1f, -1, 1)]
    public void Held_keys_turn_the_car_in_the_air(float gas, float brake, float steer, int nose, int right)
    {
        using CarRulesFixture f = Thrown(gas, brake, steer);
        f.Frames(30);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        (float noseUp, float rightUp) = Attitude(f);
        Check(noseUp, nose, "nose");
        Check(rightUp, right, "right side");
    }

    private static void Check(float height, int sign, string what)
    {
        if (sign == 0) Assert.True(MathF.Abs(height) < 0.02f, $"the {what} stays level: {height:0.000}");
        else Assert.True(height * sign > 0.08f, $"the {what} moves {(sign > 0 ? "up" : "down")}: {height:0.000}");
    }

    [Fact]
    public void A_held_key_tilts_the_car_only_a_little_way_in_a_long_flight_and_letting_go_brings_it_back()
    {
        using CarRulesFixture f = Thrown(1f, 0f, 1f, up: 20f);
        float steepest = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.Frames(1);
            steepest = MathF.Max(steepest, MathF.Max(MathF.Abs(Attitude(f).NoseUp), MathF.Abs(Attitude(f).RightUp)));
            Vector3 local = Vector3.Transform(f.Body.AngularVelocity, Quaternion.Inverse(f.Body.Rotation));
            Assert.True(MathF.Abs(local.X) <= AirControl.MaxSpin + 0.01f && MathF.Abs(local.Z) <= AirControl.MaxSpin + 0.01f, $"bounded spin: {local}");
        }
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        Assert.InRange(steepest, 0.15f, 0.6f); // tilted, by at most about 35 degrees
        (float noseHeld, float rightHeld) = Attitude(f);
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(0f, 0f, 0f, 0f), hold: true);
        f.Frames(60);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        (float noseUp, float rightUp) = Attitude(f);
        Assert.True(MathF.Abs(noseUp) < 0.5f * MathF.Abs(noseHeld) && MathF.Abs(rightUp) < 0.5f * MathF.Abs(rightHeld),
            $"levelling again: nose {noseHeld:0.000} to {noseUp:0.000}, right side {rightHeld:0.000} to {rightUp:0.000}");
    }

    [Fact]
    public void A_throttle_held_over_the_take_off_does_not_tip_the_nose_until_it_is_pressed_again_in_the_air()
    {
        using var f = CarRulesFixture.Create();
        f.Car.Override(new InputFrame(1f, 0f, 0f, 0f), hold: true);
        f.Body.Velocity = new Vector3(0f, 12f, 0f);
        for (int i = 0; i < 20 && f.Car.Wheels.Any(w => w.IsGrounded); i++) f.Frames(1);
        f.Frames(30);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        Assert.True(MathF.Abs(Attitude(f).NoseUp) < 0.02f, $"held from the ground: level, {Attitude(f).NoseUp:0.000}");
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(0f, 0f, 0f, 0f), hold: true);
        f.Frames(2);
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(1f, 0f, 0f, 0f), hold: true);
        f.Frames(25);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        Assert.True(Attitude(f).NoseUp < -0.08f, $"pressed again: nose down, {Attitude(f).NoseUp:0.000}");
    }

    [Fact]
    public void On_the_ground_and_in_the_first_moment_of_a_jump_the_keys_do_not_turn_the_car()
    {
        using var f = CarRulesFixture.Create();
        f.Car.Override(new InputFrame(1f, 0f, 0f, 1f), hold: true);
        f.Frames(10);
        Assert.Contains(f.Car.Wheels, w => w.IsGrounded);
        var air = new AirControl();
        Vector3 spin = f.Body.AngularVelocity;
        for (int i = 0; i < 50; i++) air.Step(f.Body, f.Car, inAir: false, 0.02f);
        Assert.Equal(spin, f.Body.AngularVelocity);
        Assert.Equal(0f, air.Airborne);
        // Off the ground, keys let go and pressed again, but not yet for long enough to be a jump.
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(0f, 0f, 0f, 0f), hold: true);
        f.Frames(1);
        air.Step(f.Body, f.Car, inAir: true, 0.02f);
        f.Car.ReleaseOverride();
        f.Car.Override(new InputFrame(1f, 0f, 0f, 1f), hold: true);
        f.Frames(1);
        spin = f.Body.AngularVelocity;
        for (int i = 0; i < 4; i++) air.Step(f.Body, f.Car, inAir: true, 0.02f);
        Assert.Equal(spin, f.Body.AngularVelocity);
        for (int i = 0; i < 3; i++) air.Step(f.Body, f.Car, inAir: true, 0.02f);
        Assert.NotEqual(spin, f.Body.AngularVelocity);
    }
}
