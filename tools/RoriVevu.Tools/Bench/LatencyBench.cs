using System.Globalization;

namespace RoriVevu.Tools.Bench;

/// <summary>
/// Input-to-frame latency at a 60 frames-a-second cap: key presses arriving at random moments, from their arrival to
/// the frame that answers them, in a level with two opponents, beside a bare window replaying a frame of that run at
/// the same pace.
/// </summary>
public sealed class LatencyBench : IBenchmark
{
    private const int Frames = 900;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        var env = new Dictionary<string, string> { ["RORIVEVU_LATENCY_PROBE"] = "1", ["RORIVEVU_UNPACED"] = "1", ["RORIVEVU_FRAME_STATS"] = "1" };
        string data = WindowRun.DataDir("latency", GameplayBench.Mode, GameplayBench.Level);
        string frame = Path.Combine(Path.GetTempPath(), $"rorivevu-bench-latency-frame-{Environment.ProcessId}.bin");
        List<string> game, bare;
        try
        {
            game = WindowRun.Run(new[] { "--data-dir", data, "--scene", "RoriVevuGameplay", "--autopilot", "--no-ads", "--frames", Frames.ToString(CultureInfo.InvariantCulture) },
                new Dictionary<string, string>(env) { ["RORIVEVU_RECORD_FRAME"] = frame });
            if (WindowRun.Figure(game, "render_cars_max") != 3) throw new BenchFailureException($"the level ran {WindowRun.Figure(game, "render_cars_max")} cars, not 3");
            // The bare window replays a frame of that run at the same pace.
            bare = WindowRun.Run(Array.Empty<string>(), new Dictionary<string, string>(env)
            {
                ["RORIVEVU_BARE_SCENE"] = string.Create(CultureInfo.InvariantCulture, $"{frame},{Frames}"),
            });
        }
        finally
        {
            WindowRun.Remove(data);
            for (int k = 0; k < 8; k++)
                try { File.Delete($"{frame}.{k}"); } catch (IOException) { }
        }
        if (WindowRun.Figure(game, "input_latency_presses") < 100) throw new BenchFailureException("too few presses were measured");
        double mean = WindowRun.Figure(game, "input_latency_ms_mean"), p99 = WindowRun.Figure(game, "input_latency_ms_p99");
        double bareMean = WindowRun.Figure(bare, "input_latency_ms_mean");
        yield return new BenchResult("input_latency_ms", mean, "ms");
        yield return new BenchResult("input_latency_ms_p99", p99, "ms");
        yield return new BenchResult("input_latency_ms_bare", bareMean, "ms");
        yield return new BenchResult("input_latency_ratio_bare", mean / bareMean, "x");
    }
}
