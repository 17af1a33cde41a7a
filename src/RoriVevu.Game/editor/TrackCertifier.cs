using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// Certifies a track: the test driver once, then the human model over its seeds; a track is certified when the test
/// driver finishes it and the human model finishes it in at least <see cref="HumanPassesNeeded"/> of
/// <see cref="HumanSeeds"/> runs. Advanced a few physics steps at a time, so an editor can run it beside its frames.
/// </summary>
public sealed class TrackCertifier : IDisposable
{
    /// <summary>Seeds of the human model's runs.</summary>
    public static readonly IReadOnlyList<int> HumanSeeds = new[] { 1, 2, 3 };

    /// <summary>Human-model runs that must finish.</summary>
    public const int HumanPassesNeeded = 2;

    private readonly TrackDefinition _track;
    private readonly ITrackDriver _test;
    private readonly ITrackDriver? _human;
    private readonly List<DriveResult> _humanRuns = new();
    private DriveResult? _testRun;
    private IDriveRun? _current;
    private int _stage;

    /// <summary>Certifies <paramref name="track"/>; without a human model its verdict is "unavailable" and the track cannot be certified.</summary>
    public TrackCertifier(TrackDefinition track, ITrackDriver test, ITrackDriver? human)
    {
        _track = track;
        _test = test;
        _human = human;
    }

    /// <summary>The drivers this game has.</summary>
    public static TrackCertifier For(TrackDefinition track, string contentRoot) => new(track, new TestTrackDriver(contentRoot), HumanModel(contentRoot));

    /// <summary>The human-model driver: the keyboard alone, a quarter second late, seeing what the camera shows.</summary>
    public static ITrackDriver? HumanModel(string contentRoot) => new TestTrackDriver(contentRoot, human: true);

    /// <summary>Runs the certifier counts, so the progress bar moves evenly.</summary>
    private int Stages => 1 + (_human != null ? HumanSeeds.Count : 0);

    /// <summary>How far certification has got, 0 to 1.</summary>
    public float Progress => Result != null ? 1f : (_stage + (_current?.Progress ?? 0f)) / Stages;

    /// <summary>What the driver under way is doing, for the progress bar.</summary>
    public string Doing => Result != null ? Result.Summary : _stage == 0 ? _test.Name : $"{_human?.Name} run {_stage} of {HumanSeeds.Count}";

    /// <summary>The verdict once both drivers are done.</summary>
    public Certification? Result { get; private set; }

    /// <summary>Advances up to <paramref name="steps"/> physics steps of the run under way; true once certification is over.</summary>
    public bool Step(int steps)
    {
        if (Result != null) return true;
        if (_current == null)
        {
            ITrackDriver driver = _stage == 0 ? _test : _human!;
            _current = driver.Start(_track, _stage == 0 ? 0 : HumanSeeds[_stage - 1]);
        }
        if (!_current.Step(steps)) return false;
        DriveResult r = _current.Result!;
        _current.Dispose();
        _current = null;
        if (_stage == 0) _testRun = r;
        else _humanRuns.Add(r);
        _stage++;
        // A track the test driver cannot finish is not certified, whatever the human model would make of it.
        bool more = _stage < Stages && _testRun!.Finished;
        if (!more) Result = Verdict();
        return Result != null;
    }

    /// <summary>Runs certification to the end.</summary>
    public Certification Run()
    {
        while (!Step(500)) { }
        return Result!;
    }

    private Certification Verdict()
    {
        DriverVerdict test = _testRun!.Finished ? DriverVerdict.Passed : DriverVerdict.Failed;
        DriverVerdict human = _human == null ? DriverVerdict.Unavailable
            : _humanRuns.Count < HumanSeeds.Count ? DriverVerdict.Pending
            : _humanRuns.Count(h => h.Finished) >= HumanPassesNeeded ? DriverVerdict.Passed : DriverVerdict.Failed;
        return new Certification(test, _testRun, human, _humanRuns.ToList());
    }

    /// <summary>Ends a run under way.</summary>
    public void Dispose()
    {
        _current?.Dispose();
        _current = null;
    }
}
