using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;

namespace RoriVevu.Game.runs;

/// <summary>
/// Records the run from the level's start (a load or a restart): every frame's length and nitro controls, the player
/// car's inputs in every physics step as the car reads them, and its pose every other step. When the run finishes
/// as the level's best it is kept as the level's replay. A run driven by a replay is not recorded.
/// </summary>
public sealed class RunRecorder : Script
{
    /// <summary>The level play controller (its player car is recorded).</summary>
    public GameSceneController? controller;

    /// <summary>The run timer, which says when the run finishes and whether it is the best.</summary>
    public RunClock? clock;

    /// <summary>The level's mode and number.</summary>
    public int mode, number;

    /// <summary>The hash of the level's file.</summary>
    public ulong levelHash;

    /// <summary>Where the replay is kept; null keeps nothing.</summary>
    public string? dataFolder;

    /// <summary>The game's viewer request, for the watch button.</summary>
    public ViewerRequest? viewer;

    /// <summary>The player's track raced, whose best run is kept in a file of its own; null in a built-in level.</summary>
    public editor.RacedTrack? raced;

    /// <summary>Set while a replay drives the car.</summary>
    public bool replaying;

    private Replay? _run;
    private VehicleController? _car;
    private nos? _boost;
    private NitroControl? _button;
    private bool _done;
    private GCFailScript? _fail;
    private int _checkpoints, _revives, _skips;
    private waterstunts1? _ride;

    /// <summary>The run being recorded (or finished); null before the first frame.</summary>
    public Replay? Run => _run;

    /// <summary>Raised when a finished run has been recorded, with the replay and whether it was kept as the best.</summary>
    public event Action<Replay, bool>? Recorded;

    /// <inheritdoc />
    protected override void Start()
    {
        _car = controller?.player;
        if (_car == null || replaying) return;
        _boost = _car.Node.GetComponent<nos>();
        _button = _car.Node.GetComponent<NitroControl>();
        _fail = FindObjectOfType<GCFailScript>();
        _ride = _car.Node.GetComponent<waterstunts1>();
        _run = new Replay { Level = raced?.Key ?? Levels.Key(mode, number), LevelHash = raced?.Hash ?? levelHash, Car = controller!.curSelectedCar };
        _car.InputSampled += OnStep;
        if (clock != null) clock.RunFinished += OnFinished;
    }

    private void OnStep(VehicleController car)
    {
        // Every step up to the end of the frame the run finished in: scripts run in an order of their own, and the
        // step the finish was seen in may come before or after the car's.
        if (_closed || _run == null) return;
        if (_run.Inputs.Count % Replay.PoseEvery == 0) _run.Poses.Add(new CarPose(car.Node.Position, car.Node.Rotation));
        _run.Inputs.Add(new StepInput(car.gasInput, car.brakeInput, car.handbrakeInput, car.steerInput, AirControl.Heeds(car)));
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_run == null || _car == null || _closed) return;
        _run.FrameTimes.Add(Time.UnscaledDeltaTime);
        int checkpoints = controller?.CheckpointRestarts ?? 0, revives = _fail?.Revives ?? 0, skips = _ride?.Skips ?? 0;
        _run.FrameNitro.Add((byte)((_boost is { ControlHeld: true } ? Replay.NitroKey : 0)
            | (_button is { Held: true } ? Replay.NitroButton : 0)
            | (controller?.PausePanel is { ActiveInHierarchy: true } ? Replay.Paused : 0)
            | (checkpoints != _checkpoints ? Replay.Checkpoint : 0)
            | (revives != _revives ? Replay.Revive : 0)
            | (skips != _skips ? Replay.RideSkipped : 0)));
        _checkpoints = checkpoints;
        _revives = revives;
        _skips = skips;
        if (!_done) return;
        _closed = true;
        // The finish came in this frame's physics: the run ends with it.
        _run.Final = new CarPose(_car.Node.Position, _car.Node.Rotation);
        bool kept = _keep && dataFolder != null && (raced != null
            ? ReplayStore.SaveAt(dataFolder, raced.ReplayPath(dataFolder), _run, App.Log)
            : ReplayStore.Save(dataFolder, mode, number, _run, App.Log));
        Recorded?.Invoke(_run, kept);
    }

    private bool _keep;
    private bool _closed;

    /// <summary>The completion panel's watch button: this run in the replay viewer.</summary>
    public void WatchThisRun()
    {
        if (_run == null || !_closed) return;
        viewer?.Ask(_run);
        if (raced != null)
        {
            // The viewer shows the track in its own level scene.
            Scenes.LoadScene(editor.TrackRaceScene.Name);
            return;
        }
        // The completion moved the level number on; the viewer shows the level played.
        new state.SavedState(Prefs).LevelNumber = number;
        Scenes.LoadScene(SceneNames.Gameplay);
    }

    private void OnFinished(RunTime run, bool best)
    {
        if (_run == null || _done) return;
        _done = true;
        _keep = best;
        _run.RunSteps = run.Steps;
    }
}
