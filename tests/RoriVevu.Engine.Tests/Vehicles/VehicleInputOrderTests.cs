/*
 * Checks which source sets a car's gas, steering, brake and handbrake in a physics step, and from
 * which step on. Sources compete channel by channel: a replay comes before an override, and an
 * override before the driver, be it the player or the AI. A channel that a source leaves out falls
 * through to the next one. Frames are run in whole multiples of Clock.FixedStep, so a test knows
 * exactly how many steps have passed when it reads the controller.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Tests.Physics;
using RoriVevu.Engine.Timing;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Vehicles;

public class VehicleInputOrderTests
{
    /// <summary>
    /// Gives the same frame at each step, which stands for a replay without needing a recording.
    /// </summary>
    private sealed class Recorded(InputFrame frame) : IVehicleInputSource
    {
        public InputPriority Slot => InputPriority.Replay;

        public InputFrame? Give(VehicleController car) => frame;
    }

    private static (PhysicsScene, VehicleController) Car()
    {
        var s = PhysicsScene.Create();
        var body = s.Body("Car", new Vector3(0f, 1f, 0f), 1000f);
        VehicleController vc = body.Node.AddComponent(new VehicleController());
        // Reads the keys as the driver's input: in these tests Up is the gas and Down the brake.
        body.Node.AddComponent(new VehiclePlayerInput());
        return (s, vc);
    }

    [Fact]
    public void A_key_pressed_in_a_frame_drives_the_steps_of_that_same_frame()
    {
        (PhysicsScene s, VehicleController vc) = Car();
        using (s)
        {
            var seen = new List<float>();
            // Called once per step, after the input is settled, so the list shows the gas that
            // each step used.
            vc.InputSampled = c => seen.Add(c.gasInput);
            s.Rt.Frame(Clock.FixedStep);
            s.Rt.Input.SetKey(Key.Up, true);
            // Two steps long, and both must see the key that went down just before the frame.
            s.Rt.Frame(Clock.FixedStep * 2);
            s.Rt.Input.SetKey(Key.Up, false);
            s.Rt.Frame(Clock.FixedStep);
            // One step without the key, two with it and one after its release: a frame of delay
            // would give 0, 0, 0, 1.
            Assert.Equal(new[] { 0f, 1f, 1f, 0f }, seen);
        }
    }

    /// <summary>
    /// The Up key is held in each row, so the player offers gas 1 and steering 0. In the second row
    /// the override sets gas but no steering, so the gas comes from it and the steering still from
    /// the driver.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, InputPriority, InputPriority> Orders => new()
    {
        // what drives, then the gas and steering the step uses and where each came from
        { "the player alone", false, false, 1f, 0f, InputPriority.Driver, InputPriority.Driver },
        { "a held override beats the player on its channels only", true, false, 0f, 0f, InputPriority.Override, InputPriority.Driver },
        { "a replay beats the player", false, true, 0.25f, 0.5f, InputPriority.Replay, InputPriority.Replay },
        { "a replay beats the override and the player", true, true, 0.25f, 0.5f, InputPriority.Replay, InputPriority.Replay },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_channel_comes_from_the_first_source_in_the_declared_order(string what, bool overridden, bool replayed,
        float gas, float steer, InputPriority gasFrom, InputPriority steerFrom)
    {
        (PhysicsScene s, VehicleController vc) = Car();
        using (s)
        {
            // Held, so that it would outlast the step; the channels not named here are left to the
            // sources after it.
            if (overridden) vc.Override(new InputFrame(Gas: 0f, Handbrake: 1f, CutGas: true), hold: true);
            if (replayed) vc.AddSource(new Recorded(InputFrame.Drive(0.25f, 0f, 0f, 0.5f)));
            s.Rt.Input.SetKey(Key.Up, true);
            s.Rt.Frame(Clock.FixedStep);
            Assert.True((gas, steer, gasFrom, steerFrom) == (vc.gasInput, vc.steerInput, vc.GasSource!.Value, vc.SteerSource!.Value), what);
            // The override's channels that no replay gives still hold under a replay.
            Assert.Equal(overridden, vc.cutGas);
            // The replay does give the handbrake, as 0, so it beats the override's 1. cutGas is
            // different: the replay leaves it out.
            Assert.Equal(overridden && !replayed ? 1f : 0f, vc.handbrakeInput);
        }
    }

    [Fact]
    public void A_kick_lasts_one_step_and_a_held_override_until_released()
    {
        (PhysicsScene s, VehicleController vc) = Car();
        using (s)
        {
            // Stays down through the whole test, so the player is always there to take over when
            // an override ends.
            s.Rt.Input.SetKey(Key.Down, true);
            // Without hold the override is used up by one step: gas is 1 in the first and back to
            // the driver's 0 in the second.
            vc.Override(new InputFrame(Gas: 1f));
            s.Rt.Frame(Clock.FixedStep);
            Assert.Equal((1f, InputPriority.Override), (vc.gasInput, vc.GasSource!.Value));
            s.Rt.Frame(Clock.FixedStep);
            Assert.Equal((0f, InputPriority.Driver), (vc.gasInput, vc.GasSource!.Value));

            // An override of 0 is still a value: it keeps the brake off against the held key for
            // five steps, until it is released and the key brings the brake back to 1.
            vc.Override(new InputFrame(Brake: 0f), hold: true);
            for (int i = 0; i < 5; i++) s.Rt.Frame(Clock.FixedStep);
            Assert.Equal(0f, vc.brakeInput);
            vc.ReleaseOverride();
            s.Rt.Frame(Clock.FixedStep);
            Assert.Equal(1f, vc.brakeInput);
        }
    }

    [Fact]
    public void The_ai_driver_drives_from_the_next_step_on_and_an_override_beats_it()
    {
        var s = PhysicsScene.Create();
        using (s)
        {
            var body = s.Body("Ai", new Vector3(0f, 1f, 0f), 1000f);
            VehicleController vc = body.Node.AddComponent(new VehicleController());
            var ai = body.Node.AddComponent(new AiDriver { allowed = false });
            ai.Path.Add(new AiWaypoint(new Vector3(0f, 0f, 50f), 60f));
            ai.Path.Add(new AiWaypoint(new Vector3(0f, 0f, 100f), 60f));
            // Two steps, because what the AI decides in one step reaches the car in the next.
            // While not allowed to drive, it holds the car on the handbrake.
            s.Rt.Frame(Clock.FixedStep * 2);
            Assert.Equal((0f, 1f), (vc.gasInput, vc.handbrakeInput));
            ai.allowed = true;
            // It looks at the road in a step and the car drives with that in the next.
            s.Rt.Frame(Clock.FixedStep * 2);
            Assert.True(vc.gasInput > 0f);
            Assert.Equal(0f, vc.handbrakeInput);
            vc.Override(new InputFrame(Gas: 0f, Handbrake: 1f), hold: true);
            s.Rt.Frame(Clock.FixedStep);
            // The AI still wants to go, so the gas of 0 and the handbrake of 1 can come from
            // nowhere but the override.
            Assert.Equal((0f, 1f, InputPriority.Override), (vc.gasInput, vc.handbrakeInput, vc.GasSource!.Value));
        }
    }
}
