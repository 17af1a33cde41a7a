namespace RoriVevu.Game.editor;

/// <summary>Both drivers' verdicts on a track and the runs behind them.</summary>
public sealed record Certification(DriverVerdict TestDriver, DriveResult? TestRun, DriverVerdict HumanModel, IReadOnlyList<DriveResult> HumanRuns)
{
    /// <summary>A track may be shared only when the test driver finished it and the human model passed it.</summary>
    public bool Shareable => TestDriver == DriverVerdict.Passed && HumanModel == DriverVerdict.Passed && TestRun?.Run != null;

    /// <summary>The test driver's line of the verdict.</summary>
    public string TestLine => TestDriver switch
    {
        DriverVerdict.Passed => $"test driver: finished in {TestRun!.Seconds:0.00} s" + (TestRun.Falls > 0 ? $" ({TestRun.Falls} falls)" : ""),
        DriverVerdict.Failed => $"test driver: NOT finished ({TestRun?.Why ?? "no reason given"})",
        _ => "test driver: not driven",
    };

    /// <summary>The human model's line of the verdict.</summary>
    public string HumanLine => HumanModel switch
    {
        DriverVerdict.Unavailable => "human model: not available in this build",
        DriverVerdict.Pending => "human model: not driven",
        _ => $"human model: {(HumanModel == DriverVerdict.Passed ? "passed" : "NOT passed")}, {HumanRuns.Count(r => r.Finished)} of {HumanRuns.Count} runs finished"
            + string.Concat(HumanRuns.Where(r => !r.Finished).Select(r => $"; {r.Why}")),
    };

    /// <summary>The verdict in one word.</summary>
    public string Summary => Shareable ? "certified" : "not certified";

    /// <summary>The culture-invariant form of the numbers above.</summary>
    public override string ToString() => FormattableString.Invariant($"{TestLine}\n{HumanLine}\n{Summary}");
}
