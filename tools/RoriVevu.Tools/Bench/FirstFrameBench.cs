namespace RoriVevu.Tools.Bench;

/// <summary>
/// A returning player's start: process start to the first presented frame of the game as the README runs it, beside a
/// bare raylib window started the same way, alternating, after one run of each that warms the disk cache.
/// </summary>
public sealed class FirstFrameBench : IBenchmark
{
    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string data = WindowRun.DataDir("first", 0, 0);
        var game = new List<double>();
        var bare = new List<double>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                double g = WindowRun.Figure(WindowRun.Run(new[] { "--frames", "2", "--data-dir", data },
                    new Dictionary<string, string> { ["RORIVEVU_REPORT_FIRST_FRAME"] = "1" }), "first_frame_ms");
                double b = WindowRun.Figure(WindowRun.Run(Array.Empty<string>(),
                    new Dictionary<string, string> { ["RORIVEVU_REPORT_FIRST_FRAME"] = "1", ["RORIVEVU_BARE_WINDOW"] = "1" }), "first_frame_ms");
                if (i == 0) continue;
                game.Add(g);
                bare.Add(b);
            }
        }
        finally
        {
            WindowRun.Remove(data);
        }
        double gm = Median(game), bm = Median(bare);
        yield return new BenchResult("first_frame_ms", gm, "ms");
        yield return new BenchResult("first_frame_ms_bare", bm, "ms");
        yield return new BenchResult("first_frame_ratio_bare", gm / bm, "x");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
