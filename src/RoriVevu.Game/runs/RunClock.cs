using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;

namespace RoriVevu.Game.runs;

/// <summary>
/// The run timer: counts physics steps while the player drives (from the end of the countdown; not while paused,
/// reviving or after a failure), takes a split at each checkpoint and shows it for two seconds with the difference to
/// the best run's split, and at the finish keeps the run when it is the level's best and shows both on the
/// completion panel.
/// </summary>
public sealed class RunClock : Script
{
    /// <summary>How long a split stays on the screen, in real seconds.</summary>
    public const float SplitShownFor = 2f;

    /// <summary>The level play controller.</summary>
    public GameSceneController? controller;

    /// <summary>The checkpoint volumes in the order the road passes them; the reset marker moving onto one is a pass.</summary>
    public List<SceneNode> checkpoints = new();

    /// <summary>The level's mode and number, for the kept times.</summary>
    public int mode, number;

    /// <summary>The data folder the best times are kept in; null keeps nothing.</summary>
    public string? dataFolder;

    /// <summary>The running time on the head-up display.</summary>
    public UiText? timeText;

    /// <summary>The best time under it.</summary>
    public UiText? bestText;

    /// <summary>Holds the split shown after a checkpoint.</summary>
    public SceneNode? splitBox;

    /// <summary>The split's time.</summary>
    public UiText? splitText;

    /// <summary>The split's difference to the best run.</summary>
    public UiText? splitDelta;

    /// <summary>The completion panel's line with this run's time.</summary>
    public UiText? completeTime;

    /// <summary>The completion panel's line with the best time.</summary>
    public UiText? completeBest;

    /// <summary>The level's reference time in steps (0: none, no medals).</summary>
    public int referenceSteps;

    /// <summary>The completion panel's medal badge and its text.</summary>
    public SceneNode? medalBox;

    /// <summary>The medal's name on the badge.</summary>
    public UiText? medalText;

    /// <summary>What the next medal needs.</summary>
    public UiText? nextMedalText;

    /// <summary>The player's track raced, whose best time the saved state keeps; null in a built-in level.</summary>
    public editor.RacedTrack? raced;

    private int _steps;
    private bool _finished;
    private readonly List<int> _splits = new();
    private float _splitLeft;
    private LevelTimes? _times;
    private RunTime? _best;

    /// <summary>Steps driven so far.</summary>
    public int Steps => _steps;

    /// <summary>Splits taken so far, in steps.</summary>
    public IReadOnlyList<int> Splits => _splits;

    /// <summary>The best run kept when this run started (null: none yet).</summary>
    public RunTime? Best => _best;

    /// <summary>This run, once finished.</summary>
    public RunTime? Finished { get; private set; }

    /// <summary>Whether the finished run became the level's best.</summary>
    public bool NewBest { get; private set; }

    /// <summary>Raised once when the run finishes, with the run and whether it is the new best.</summary>
    public event Action<RunTime, bool>? RunFinished;

    /// <inheritdoc />
    protected override void Start()
    {
        if (raced != null)
        {
            _best = editor.TrackBest.Load(Prefs, raced.Track);
        }
        else
        {
            _times = LevelTimes.Open(dataFolder, App.Log);
            _best = _times.Best(mode, number);
        }
        splitBox?.SetActive(false);
        if (timeText != null) timeText.Text = RunTime.Format(0);
        if (bestText != null) bestText.Text = _best == null ? "" : "Best " + RunTime.Format(_best.Steps);
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_finished || controller == null) return;
        if (controller.isGameCompleted)
        {
            Finish();
            return;
        }
        if (controller.isGameFailed || controller.playerControls is not { ActiveInHierarchy: true }) return;
        _steps++;
        if (controller.dummy is { } marker)
            for (int k = _splits.Count; k < checkpoints.Count; k++)
            {
                if (Vector3.DistanceSquared(marker.Position, checkpoints[k].Position) > 0.01f) continue;
                // A checkpoint missed on the way counts as passed with the one after it.
                while (_splits.Count <= k) _splits.Add(_steps);
                ShowSplit(k);
                break;
            }
    }

    private void ShowSplit(int k)
    {
        _splitLeft = SplitShownFor;
        splitBox?.SetActive(true);
        if (splitText != null) splitText.Text = $"Checkpoint {k + 1}  {RunTime.Format(_splits[k])}";
        if (splitDelta != null)
        {
            if (_best != null && k < _best.Splits.Count)
            {
                int d = _splits[k] - _best.Splits[k];
                splitDelta.Text = RunTime.FormatDelta(d);
                splitDelta.Color = d <= 0 ? scenes.Theme.Good : scenes.Theme.Bad;
            }
            else
            {
                splitDelta.Text = "";
            }
        }
    }

    private void Finish()
    {
        _finished = true;
        var run = new RunTime(_steps, _splits.ToArray());
        Finished = run;
        NewBest = raced != null ? editor.TrackBest.Offer(Prefs, raced.Track, run) : _times?.Offer(mode, number, run) ?? false;
        if (completeTime != null) completeTime.Text = "Time " + RunTime.Format(run.Steps);
        if (completeBest != null)
        {
            completeBest.Text = NewBest ? _best == null ? "First time on the board!" : "New best! (" + RunTime.FormatDelta(run.Steps - _best.Steps) + ")"
                : "Best " + RunTime.Format(_best!.Steps);
            completeBest.Color = NewBest ? scenes.Theme.Gold : scenes.Theme.TextDim;
        }
        ShowMedal(run.Steps);
        RunFinished?.Invoke(run, NewBest);
    }

    /// <summary>The medal this run won and the time the next one up needs.</summary>
    public Medal Medal => Finished == null ? Medal.None : Medals.For(Finished.Steps, referenceSteps);

    private void ShowMedal(int steps)
    {
        if (referenceSteps <= 0) return;
        Medal won = Medals.For(steps, referenceSteps);
        medalBox?.SetActive(won != Medal.None);
        if (medalBox?.GetComponent<UiImage>() is { } badge) badge.Color = Medals.ColorOf(won);
        if (medalText != null) medalText.Text = Medals.Name(won);
        if (nextMedalText == null) return;
        nextMedalText.Text = "";
        // The thresholds run from the best medal down: the last one above the medal won is the next to aim for.
        for (int i = Medals.Ratios.Length - 1; i >= 0; i--)
        {
            (Medal m, double ratio) = Medals.Ratios[i];
            if (m <= won) continue;
            nextMedalText.Text = $"{Medals.Name(m)}\n{RunTime.Format(Medals.Limit(referenceSteps, ratio))}";
            break;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (timeText != null && !_finished) timeText.Text = RunTime.Format(_steps);
        if (_splitLeft > 0f)
        {
            _splitLeft -= Time.UnscaledDeltaTime;
            if (_splitLeft <= 0f) splitBox?.SetActive(false);
        }
    }
}
