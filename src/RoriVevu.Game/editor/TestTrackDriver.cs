using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Game.editor;

/// <summary>
/// The test driver, as the level checker drives every built-in level: the AI driver at the wheel of the player's car
/// in the real level scene, headless, taking every revive. Its finished run is the track's reference. Made with
/// <c>human: true</c> it is the human model instead: the keyboard's keys pressed as a person would, seeing only
/// what the chase camera shows.
/// </summary>
public sealed class TestTrackDriver : ITrackDriver
{
    /// <summary>Longest run before the track counts as not finished, in game seconds.</summary>
    public const double MaxSeconds = 240;

    /// <summary>Falls after which the track counts as not finished.</summary>
    public const int MaxFalls = 8;

    private readonly string _contentRoot;
    private readonly bool _human;

    /// <summary>A driver using the game's content (cars) from <paramref name="contentRoot"/>.</summary>
    public TestTrackDriver(string contentRoot, bool human = false)
    {
        _contentRoot = contentRoot;
        _human = human;
    }

    /// <inheritdoc/>
    public string Name => _human ? "human model" : "test driver";

    /// <inheritdoc/>
    public IDriveRun Start(TrackDefinition track, int seed) => new Run(_contentRoot, track, seed, _human);

    private sealed class Run : IDriveRun
    {
        private const float Dt = 0.02f;
        private readonly Runtime _rt;
        private readonly TrackDefinition _track;
        private readonly GameSceneController? _gsc;
        private Replay? _reference;
        private int _steps, _falls;
        private bool _reviving;
        private double _started = -1;
        private readonly int? _humanSeed;
        private readonly TrackPath? _path;
        private HumanAtKeyboard? _humanKeys;

        public Run(string contentRoot, TrackDefinition track, int seed, bool human)
        {
            _track = track with { Mode = 0, Number = 0 };
            // Nothing a run before this one shared may reach it.
            SharedGameState.Reset();
            PrefsStore prefs = PrefsStore.InMemory();
            new SavedState(prefs).ChooseLevel(0, 0);
            _rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), seed));
            var options = new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = !human };
            if (human)
            {
                _humanSeed = seed;
                _path = TrackPath.Build(_track);
            }
            GameScenes.RegisterAll(_rt, options);
            _rt.Scenes.Register(TrackRaceScene.Definition(options, () => _track));
            _rt.Scenes.LoadNow(TrackRaceScene.Name);
            GameBootstrap.Started(_rt, options);
            _gsc = GameSceneController.Instance;
            if (_gsc == null)
            {
                Result = new DriveResult(false, 0, 0, "the track did not build: " + string.Join(" / ", _rt.Services.DeviceLog.Recent.TakeLast(2)));
                return;
            }
            if (_rt.Scenes.FindObjectOfType<RunRecorder>() is { } recorder) recorder.Recorded += (r, _) => _reference = r;
        }

        public float Progress => Result != null ? 1f : (float)Math.Min(1.0, _steps * Dt / MaxSeconds);

        public DriveResult? Result { get; private set; }

        public bool Step(int steps)
        {
            for (int i = 0; i < steps && Result == null; i++) Once();
            return Result != null;
        }

        private double Elapsed => _rt.Clock.Time - Math.Max(0, _started);

        private void Once()
        {
            GameSceneController gsc = _gsc!;
            if (_humanSeed is { } hs && _humanKeys == null && gsc.SelectedCar is { } car) _humanKeys = new HumanAtKeyboard(_rt, car, gsc.playerControls, _path!, hs);
            _humanKeys?.BeforeFrame();
            _rt.Advance(1, Dt);
            _steps++;
            if (_started < 0 && gsc.playerControls is { ActiveInHierarchy: true }) _started = _rt.Clock.Time;
            bool offer = _rt.Scenes.Find("RevivePanel") != null;
            if (offer && !_reviving)
            {
                // Take the revive, as a player who watches the video would.
                _falls++;
                gsc.WatchRewardedAd();
            }
            _reviving = offer;
            if (gsc.FailPanel is { ActiveInHierarchy: true }) Result = new DriveResult(false, Elapsed, _falls, "the level failed");
            else if (gsc.isGameCompleted)
            {
                double seconds = Elapsed;
                // The run timer takes the finish on its next physics step.
                _rt.AdvanceUntil(() => _reference != null, 10, Dt);
                Result = new DriveResult(true, seconds, _falls, null) { Run = _reference is { } r ? TrackRuns.Stamp(r, _track) : null };
            }
            else if (_falls > MaxFalls) Result = new DriveResult(false, Elapsed, _falls, "too many falls");
            else if (_steps * Dt >= MaxSeconds) Result = new DriveResult(false, MaxSeconds, _falls, "out of time");
        }

        public void Dispose()
        {
            _rt.Dispose();
            SharedGameState.Reset();
        }
    }
}
