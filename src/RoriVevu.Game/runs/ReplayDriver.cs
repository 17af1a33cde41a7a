using RoriVevu.Engine;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;

namespace RoriVevu.Game.runs;

/// <summary>
/// Drives a freshly loaded level with a replay: every frame runs with the recorded length, the nitro controls read
/// the recorded frame, and the car reads the recorded inputs in every physics step, so the run comes out again bit
/// for bit. Attach right after the level's scene is loaded, before its first frame.
/// </summary>
public sealed class ReplayDriver : IVehicleInputSource
{
    private readonly Runtime _rt;
    private readonly Replay _replay;
    private int _frame;
    private int _step;
    private GCFailScript? _fail;

    private ReplayDriver(Runtime rt, Replay replay)
    {
        _rt = rt;
        _replay = replay;
    }

    /// <summary>The level's controller the replay drives.</summary>
    public GameSceneController Controller { get; private init; } = null!;

    /// <summary>Frames run so far.</summary>
    public int Frame => _frame;

    /// <summary>True once every recorded frame has run.</summary>
    public bool Done => _frame >= _replay.FrameTimes.Count;

    /// <summary>Hooks the replay into the running level; null when the scene has no level with a car.</summary>
    public static ReplayDriver? Attach(Runtime rt, Replay replay)
    {
        GameSceneController? gsc = rt.Scenes.FindObjectOfType<GameSceneController>();
        VehicleController? car = gsc?.player;
        if (gsc == null || car == null) return null;
        var d = new ReplayDriver(rt, replay) { Controller = gsc, _fail = rt.Scenes.FindObjectOfType<GCFailScript>() };
        if (rt.Scenes.FindObjectOfType<RunRecorder>() is { } recorder) recorder.replaying = true;
        car.AddSource(d);
        if (car.Node.GetComponent<nos>() is { } boost) boost.heldSource = () => (d.NitroNow & Replay.NitroKey) != 0;
        if (car.Node.GetComponent<NitroControl>() is { } button) button.heldSource = () => (d.NitroNow & Replay.NitroButton) != 0;
        // The ride skipped in the frame the run skipped it, whatever keys are down now.
        if (car.Node.GetComponent<waterstunts1>() is { } ride) ride.skipSource = () => (d.NitroNow & Replay.RideSkipped) != 0;
        return d;
    }

    private byte NitroNow => _frame < _replay.FrameNitro.Count ? _replay.FrameNitro[_frame] : (byte)0;

    /// <summary>Whether the step last given had the air control on, as the run had it: a person drove it.</summary>
    public bool AirControlNow { get; private set; }

    /// <inheritdoc />
    public InputPriority Slot => InputPriority.Replay;

    /// <inheritdoc />
    public InputFrame? Give(VehicleController car)
    {
        StepInput s = _step < _replay.Inputs.Count ? _replay.Inputs[_step] : default;
        _step++;
        AirControlNow = s.AirControl;
        return InputFrame.Drive(s.Gas, s.Brake, s.Handbrake, s.Steer);
    }

    /// <summary>Runs the next recorded frame; false when there is none left.</summary>
    public bool Next()
    {
        if (Done) return false;
        _rt.Input.BeginFrame();
        _rt.Frame(_replay.FrameTimes[_frame]);
        // What the player did in the frame takes effect before the next one, as it did then.
        byte did = NitroNow;
        bool paused = Controller.PausePanel is { ActiveInHierarchy: true };
        if ((did & Replay.Paused) != 0 && !paused) Controller.OnPause();
        else if ((did & Replay.Paused) == 0 && paused) Controller.OnResume();
        if ((did & Replay.Checkpoint) != 0) Controller.RestartFromCheckpoint();
        if ((did & Replay.Revive) != 0) _fail?.rewardSuccessfull();
        _frame++;
        return true;
    }

    /// <summary>Runs every frame left.</summary>
    public void RunToEnd()
    {
        while (Next())
        {
        }
    }
}
