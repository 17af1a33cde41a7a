using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.rewards;

/// <summary>A level played the deadly way: keeps its finish as the level's deadly best and says so on the completion panel.</summary>
public sealed class DeadlyRun : Script
{
    /// <summary>The level's run clock.</summary>
    public RunClock? clock;

    /// <summary>The level.</summary>
    public int mode, number;

    /// <summary>The completion panel's deadly line.</summary>
    public UiText? bestText;

    /// <summary>True once this run beat the deadly best.</summary>
    public bool NewBest { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (clock != null) clock.RunFinished += Finished;
        int best = DeadlyMode.Best(Prefs, mode, number);
        if (bestText != null) bestText.Text = best > 0 ? "Deadly best " + RunTime.Format(best) : "";
    }

    private void Finished(RunTime run, bool _)
    {
        int before = DeadlyMode.Best(Prefs, mode, number);
        NewBest = DeadlyMode.Offer(Prefs, mode, number, run.Steps);
        if (bestText == null) return;
        bestText.Text = NewBest
            ? before > 0 ? "New deadly best! (" + RunTime.FormatDelta(run.Steps - before) + ")" : "First deadly finish: double coins!"
            : "Deadly best " + RunTime.Format(before);
        bestText.Color = NewBest ? Engine.Core.Color.FromHex("#ff7a82") : scenes.Theme.TextDim;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (clock != null) clock.RunFinished -= Finished;
    }
}
