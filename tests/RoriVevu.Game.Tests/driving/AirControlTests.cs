using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.Tests.runs;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>In the air a person's throttle and brake tip the car's nose and the steering rolls it, a little and no
/// further; on the ground they do not, and no other driver's inputs ever do.</summary>
public class AirControlTests
{
    /// <summary>Who drives the car in a test: the player's keys, a script's override or another driver (as the AI is).</summary>
    public enum Who { Keys, Override, OtherDriver }

    /// <summary>A driver that is not a person: gives what it is told, in the drivers' slot, as the AI driver does.</summary>
    private sealed class OtherDriver : Script, IVehicleInputSource
    {
        public InputFrame Frame;

        public InputPriority Slot => InputPriority.Driver;

        public InputFrame? Give(VehicleController car) => Frame;
    }

    private sealed class Rig : IDisposable
    {
        public required CarRulesFixture F { get; init; }
        public required Who Who { get; init; }
        public OtherDriver? Other { get; init; }

        public void Hold(float gas, float brake, float steer)
        {
            switch (Who)
            {
                case Who.Keys:
                    InputState input = F.Rt.Input;
                    input.SetKey(Key.Up, gas > 0f);
                    input.SetKey(Key.Down, brake > 0f);
                    input.SetKey(Key.Left, steer < 0f);
                    input.SetKey(Key.Right, steer > 0f);
                    break;
                case Who.Override:
                    F.Car.ReleaseOverride();
                    F.Car.Override(new InputFrame(gas, brake, 0f, steer), hold: true);
                    break;
                default:
                    Other!.Frame = InputFrame.Drive(gas, brake, 0f, steer);
                    break;
            }
        }

        public void Dispose() => F.Dispose();
    }

    private static Rig Make(Who who)
    {
        var f = CarRulesFixture.Create();
        // The player's controls are on the car in every case, as in a level; only with the keys do they drive it.
        f.CarNode.AddComponent(new VehiclePlayerInput());
        OtherDriver? other = who == Who.OtherDriver ? f.CarNode.AddComponent(new OtherDriver()) : null;
        if (other != null) f.CarNode.GetComponent<VehiclePlayerInput>()!.Enabled = false;
        var rig = new Rig { F = f, Who = who, Other = other };
        rig.Hold(0f, 0f, 0f);
        f.Frames(2);
        return rig;
    }

    /// <summary>Throws the standing car straight up and, once all its wheels are off the ground, holds the given inputs.</summary>
    private static Rig Thrown(Who who, float gas, float brake, float steer, float up = 9f)
    {
        Rig rig = Make(who);
        CarRulesFixture f = rig.F;
        f.Body.Velocity = new Vector3(0f, up, 0f);
        for (int i = 0; i < 20 && f.Car.Wheels.Any(w => w.IsGrounded); i++) f.Frames(1);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        rig.Hold(gas, brake, steer);
        return rig;
    }

    private static (float NoseUp, float RightUp) Attitude(CarRulesFixture f)
    {
        Quaternion q = f.Body.Rotation;
        return (Vector3.Transform(Vector3.UnitZ, q).Y, Vector3.Transform(Vector3.UnitX, q).Y);
    }

    [Theory]
    [InlineData(Who.Keys, 0f, 0f, 0f, 0, 0)]
    [InlineData(Who.Keys, 1f, 0f, 0f, -1, 0)] // throttle: nose down
    [InlineData(Who.Keys, 0f, 1f, 0f, 1, 0)] // brake: nose up
    [InlineData(Who.Keys, 0f, 0f, 1f, 0, -1)] // steer right: right side down
    [InlineData(Who.Keys, 0f, 0f, -1f, 0, 1)] // steer left: left side down
    [InlineData(Who.Keys, 1f, 0f, -1f, -1, 1)]
    [InlineData(Who.Override, 1f, 0f, 1f, 0, 0)] // a script's inputs are not a person's
    [InlineData(Who.Override, 0f, 1f, -1f, 0, 0)]
    [InlineData(Who.OtherDriver, 1f, 0f, 1f, 0, 0)] // nor are the AI driver's
    [InlineData(Who.OtherDriver, 0f, 1f, -1f, 0, 0)]
    public void Only_a_persons_inputs_turn_the_car_in_the_air(Who who, float gas, float brake, float steer, int nose, int right)
    {
        using Rig rig = Thrown(who, gas, brake, steer);
        rig.F.Frames(30);
        Assert.DoesNotContain(rig.F.Car.Wheels, w => w.IsGrounded);
        Assert.Equal(who == Who.Keys, AirControl.Heeds(rig.F.Car));
        (float noseUp, float rightUp) = Attitude(rig.F);
        Check(noseUp, nose, "nose");
        Check(rightUp, right, "right side");
    }

    private static void Check(float height, int sign, string what)
    {
        if (sign == 0) Assert.True(MathF.Abs(height) < 0.02f, $"the {what} stays level: {height:0.000}");
        else Assert.True(height * sign > 0.05f, $"the {what} moves {(sign > 0 ? "up" : "down")}: {height:0.000}");
    }

    [Fact]
    public void A_held_key_tilts_the_car_only_a_little_way_in_a_long_flight_and_letting_go_brings_it_back()
    {
        using Rig rig = Thrown(Who.Keys, 1f, 0f, 1f, up: 20f);
        CarRulesFixture f = rig.F;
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
        rig.Hold(0f, 0f, 0f);
        f.Frames(60);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        (float noseUp, float rightUp) = Attitude(f);
        Assert.True(MathF.Abs(noseUp) < 0.5f * MathF.Abs(noseHeld) && MathF.Abs(rightUp) < 0.5f * MathF.Abs(rightHeld),
            $"levelling again: nose {noseHeld:0.000} to {noseUp:0.000}, right side {rightHeld:0.000} to {rightUp:0.000}");
    }

    [Fact]
    public void A_throttle_held_over_the_take_off_does_not_tip_the_nose_until_it_is_pressed_again_in_the_air()
    {
        using Rig rig = Make(Who.Keys);
        CarRulesFixture f = rig.F;
        rig.Hold(1f, 0f, 0f);
        f.Frames(1);
        f.Body.Velocity = new Vector3(0f, 12f, 0f) + f.Body.Velocity;
        for (int i = 0; i < 20 && f.Car.Wheels.Any(w => w.IsGrounded); i++) f.Frames(1);
        f.Frames(30);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        Assert.True(MathF.Abs(Attitude(f).NoseUp) < 0.02f, $"held from the ground: level, {Attitude(f).NoseUp:0.000}");
        rig.Hold(0f, 0f, 0f);
        f.Frames(2);
        rig.Hold(1f, 0f, 0f);
        f.Frames(25);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        Assert.True(Attitude(f).NoseUp < -0.08f, $"pressed again: nose down, {Attitude(f).NoseUp:0.000}");
    }

    [Fact]
    public void On_the_ground_and_in_the_first_moment_of_a_jump_the_keys_do_not_turn_the_car()
    {
        using Rig rig = Make(Who.Keys);
        CarRulesFixture f = rig.F;
        rig.Hold(1f, 0f, 1f);
        f.Frames(10);
        Assert.Contains(f.Car.Wheels, w => w.IsGrounded);
        var air = new AirControl();
        Vector3 spin = f.Body.AngularVelocity;
        for (int i = 0; i < 50; i++) air.Step(f.Body, f.Car, inAir: false, person: true, 0.02f);
        Assert.Equal(spin, f.Body.AngularVelocity);
        Assert.Equal(0f, air.Airborne);
        // Off the ground, keys let go and pressed again, but not yet for long enough to be a jump.
        rig.Hold(0f, 0f, 0f);
        f.Frames(1);
        air.Step(f.Body, f.Car, inAir: true, person: true, 0.02f);
        rig.Hold(1f, 0f, 1f);
        f.Frames(1);
        spin = f.Body.AngularVelocity;
        for (int i = 0; i < 4; i++) air.Step(f.Body, f.Car, inAir: true, person: true, 0.02f);
        Assert.Equal(spin, f.Body.AngularVelocity);
        for (int i = 0; i < 4; i++) air.Step(f.Body, f.Car, inAir: true, person: false, 0.02f);
        Assert.Equal(spin, f.Body.AngularVelocity);
        air.Step(f.Body, f.Car, inAir: true, person: true, 0.02f);
        Assert.NotEqual(spin, f.Body.AngularVelocity);
    }
}

/// <summary>A run a person drove with the air control comes out again bit for bit from its file; the test driver's
/// runs never have it and keep the first file format.</summary>
public sealed class AirControlReplayTests
{
    private const float Dt = 1f / 60f;

    // The frame a test throws the car up from the road, in the recorded run and in its replay alike.
    private const int ThrowAfter = 60;

    /// <summary>The player's keys for a frame counted from the moment the controls show: throttle away, thrown into
    /// the air, the throttle let go and pressed again with the brake off and steering right, then a landing.</summary>
    private static void Keys(InputState input, int frame)
    {
        bool air = frame is > ThrowAfter + 20 and < ThrowAfter + 70;
        input.SetKey(Key.Up, frame < ThrowAfter + 15 || air || frame > ThrowAfter + 120);
        input.SetKey(Key.Right, air);
    }

    private static void Throw()
    {
        VehicleController car = GameSceneController.Instance!.player!;
        car.Body.Velocity += new Vector3(0f, 11f, 0f);
    }

    [Fact]
    public void A_players_run_with_air_control_replays_bit_for_bit_and_without_the_flag_ends_elsewhere()
    {
        Replay recorded;
        CarPose final;
        int frames;
        bool turned = false;
        using (Runtime rt = ReplayTests.Level(0, 0, null, autopilot: false))
        {
            GameSceneController gsc = GameSceneController.Instance!;
            int driving = -1, i = 0;
            for (; i < 60 * 40 && (driving < 0 || i - driving < ThrowAfter + 160); i++)
            {
                if (driving < 0 && gsc.playerControls is { ActiveInHierarchy: true }) driving = i;
                if (driving >= 0) Keys(rt.Input, i - driving);
                rt.Input.BeginFrame();
                rt.Frame(Dt);
                if (driving >= 0 && i - driving == ThrowAfter) Throw();
                if (driving >= 0 && i - driving == ThrowAfter + 65)
                {
                    // By now the right key pressed in the air has rolled the car.
                    Vector3 right = Vector3.Transform(Vector3.UnitX, gsc.player!.Body.Rotation);
                    turned = right.Y < -0.05f;
                }
            }
            Assert.True(driving >= 0, "the controls never showed");
            Assert.True(turned, "the key in the air rolled the car");
            RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
            recorder.Run!.Final = new CarPose(gsc.player!.Node.Position, gsc.player.Node.Rotation);
            final = recorder.Run.Final;
            frames = recorder.Run.FrameTimes.Count;
            Assert.Equal(i, frames);
            byte[] bytes = recorder.Run.ToBytes();
            Assert.Equal(Replay.Version, bytes[4]);
            recorded = Replay.Parse(bytes, out string reason) ?? throw new InvalidOperationException(reason);
        }
        Assert.Contains(recorded.Inputs, s => s.AirControl);
        Assert.Contains(recorded.Inputs, s => !s.AirControl); // the countdown, before the controls show

        Assert.Equal(final, Replayed(recorded, frames));

        // The same inputs without the air control: the car flies otherwise.
        var plain = new Replay { Level = recorded.Level, LevelHash = recorded.LevelHash, Car = recorded.Car };
        plain.FrameTimes.AddRange(recorded.FrameTimes);
        plain.FrameNitro.AddRange(recorded.FrameNitro);
        plain.Inputs.AddRange(recorded.Inputs.Select(s => s with { AirControl = false }));
        Assert.NotEqual(final, Replayed(plain, frames));
    }

    private static CarPose Replayed(Replay replay, int frames)
    {
        using Runtime rt = ReplayTests.Level(0, 0, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(rt, replay)!;
        GameSceneController gsc = driver.Controller;
        int driving = -1;
        for (int i = 0; i < frames; i++)
        {
            if (driving < 0 && gsc.playerControls is { ActiveInHierarchy: true }) driving = i;
            Assert.True(driver.Next());
            if (driving >= 0 && i - driving == ThrowAfter) Throw();
        }
        return new CarPose(gsc.player!.Node.Position, gsc.player.Node.Rotation);
    }

    [Fact]
    public void The_test_drivers_run_has_no_air_control_and_is_written_in_the_first_format()
    {
        using Runtime rt = ReplayTests.Level(0, 0, null, autopilot: true);
        RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
        bool person = false, flew = false;
        VehicleController car = GameSceneController.Instance!.player!;
        for (int i = 0; i < 60 * 30; i++)
        {
            rt.Input.BeginFrame();
            rt.Frame(Dt);
            person |= AirControl.Heeds(car);
            flew |= car.AirTime > 0.3f;
        }
        Assert.True(flew, "the run has a jump");
        Assert.False(person);
        Assert.DoesNotContain(recorder.Run!.Inputs, s => s.AirControl);
        Assert.Equal(Replay.FirstVersion, recorder.Run.ToBytes()[4]);
    }

    public static TheoryData<string, int, bool> Formats => new()
    {
        { "no air control: the first format, read as off", Replay.FirstVersion, false },
        { "air control: the second format, kept per step", Replay.Version, true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Both_formats_read_back_step_for_step(string what, int version, bool air)
    {
        var run = new Replay { Level = "stunt/02", LevelHash = 42, Car = 1, RunSteps = 3 };
        for (int i = 0; i < 8; i++)
        {
            run.FrameTimes.Add(1f / 60f);
            run.FrameNitro.Add(0);
            run.Inputs.Add(new StepInput(1f, 0f, 0f, i * 0.1f, air && i % 3 == 1));
        }
        byte[] bytes = run.ToBytes();
        Assert.True(bytes[4] == version, what);
        Replay back = Replay.Parse(bytes, out string reason) ?? throw new InvalidOperationException(reason);
        Assert.Equal(run.Inputs, back.Inputs);
        Assert.True(Replay.ReadHead(new BinaryReader(new MemoryStream(bytes)), out string level, out _) && level == "stunt/02", what);
    }

    [Fact]
    public void A_format_newer_than_the_game_is_refused()
    {
        var run = new Replay { Level = "stunt/02" };
        byte[] bytes = run.ToBytes();
        bytes[4] = Replay.Version + 1;
        Assert.Null(Replay.Parse(bytes, out string reason));
        Assert.Contains("another version", reason, StringComparison.Ordinal);
        Assert.False(Replay.ReadHead(new BinaryReader(new MemoryStream(bytes)), out _, out _));
    }
}
