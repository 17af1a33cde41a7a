using System.Globalization;

namespace RoriVevu.Tools.Bench;

/// <summary>
/// Input-to-frame latency at a 60 frames-a-second cap: key presses arriving at random moments, from their arrival to
/// the frame that answers them, in a level with two opponents, beside the bare probe drawing the same triangles at
/// the same pace.
/// </summary>
public sealed class LatencyBench : IBenchmark
{
    private const int Frames = 900;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        var env = new Dictionary<string, string> { ["RORIVEVU_LATENCY_PROBE"] = "1", ["RORIVEVU_UNPACED"] = "1", ["RORIVEVU_FRAME_STATS"] = "1" };
        string data = WindowRun.DataDir("latency", 0, 0);
        List<string> game;
        try
        {
            game = WindowRun.Run(new[] { "--data-dir", data, "--scene", "RoriVevuGameplay", "--autopilot", "--no-ads", "--frames", Frames.ToString(CultureInfo.InvariantCulture) }, env);
        }
        finally
        {
            WindowRun.Remove(data);
        }
        int tris = (int)WindowRun.Figure(game, "render_triangles");
        List<string> bare = WindowRun.Run(Array.Empty<string>(), new Dictionary<string, string>(env)
        {
            ["RORIVEVU_BARE_PROBE"] = string.Create(CultureInfo.InvariantCulture, $"{tris},{RenderBench.DrawCallBudget},{Frames}"),
        });
        if (WindowRun.Figure(game, "input_latency_presses") < 100) throw new BenchFailureException("too few presses were measured");
        double mean = WindowRun.Figure(game, "input_latency_ms_mean"), p99 = WindowRun.Figure(game, "input_latency_ms_p99");
        double bareMean = WindowRun.Figure(bare, "input_latency_ms_mean");
        yield return new BenchResult("input_latency_ms", mean, "ms");
        yield return new BenchResult("input_latency_ms_p99", p99, "ms");
        yield return new BenchResult("input_latency_ms_bare", bareMean, "ms");
        yield return new BenchResult("input_latency_ratio_bare", mean / bareMean, "x");
    }
}
