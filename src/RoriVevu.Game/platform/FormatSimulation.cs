namespace RoriVevu.Game.platform;

/// <summary>How one ad format of a simulated network behaves: how often a load fills, how long it takes, how it fails.</summary>
public sealed class FormatSimulation
{
    /// <summary>Chance that a load succeeds, 0..1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Shortest load time in real seconds.</summary>
    public double LatencyMin { get; set; } = 0.5;

    /// <summary>Longest load time in real seconds.</summary>
    public double LatencyMax { get; set; } = 1.5;

    /// <summary>Fill rates of single ad units or placements that differ from the format's (price floors fill less often).</summary>
    public Dictionary<string, double> UnitFillRates { get; } = new(StringComparer.Ordinal);

    /// <summary>The failures a load picks from when it does not fill; a plain "no fill" when empty.</summary>
    public List<SimulatedFailure> Failures { get; } = new();

    /// <summary>The fill rate of one ad unit.</summary>
    public double FillRateFor(string unitId) => UnitFillRates.TryGetValue(unitId, out double r) ? r : FillRate;

    /// <summary>A format that always fills after a fixed time (tests).</summary>
    public static FormatSimulation Always(double latency) => new() { FillRate = 1, LatencyMin = latency, LatencyMax = latency };

    /// <summary>A format that never fills, failing after a fixed time (tests).</summary>
    public static FormatSimulation Never(double latency) => new() { FillRate = 0, LatencyMin = latency, LatencyMax = latency };
}
