namespace RoriVevu.Tools.Bench;

/// <summary>
/// A returning player's first minute at real time, frames unpaced: splash, main menu, a level raced against two
/// opponents, the first contact between cars, home, and the next level. Reports the longest frame from the menu on (per
/// stretch, and the worst) and the time from each level button's press to the first frame of the level.
/// </summary>
public sealed class HitchBench : IBenchmark
{
    private const string Script = """
        # Splash (consent given before), then the menu.
        12.5 expect-scene Main
        13.0 press OnPlay
        13.5 press modeSelected(0)
        14.0 press LevelSelection(3)
        16.0 expect-scene RoriVevuGameplay
        # After the countdown: the first opponent is thrown into the player's car.
        21.0 collide enemyCar Player
        23.0 press OnPause
        23.5 press OnHome
        27.0 expect-scene Main
        27.5 press OnPlay
        28.0 press modeSelected(0)
        28.5 press LevelSelection(4)
        30.5 expect-scene RoriVevuGameplay
        32.0 quit
        """;

    /// <summary>Runs of the whole minute; each figure is the median over them, so one busy moment of the machine does not decide it.</summary>
    private const int Runs = 3;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        var stretches = new Dictionary<string, List<double>>();
        var worst = new List<double>();
        var first = new List<double>();
        var switches = new List<double>();
        var rss = new List<double>();
        var p50 = new List<double>();
        var p99 = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            List<string> lines = OneRun();
            List<(double Ms, string Stretch)> hitches = WindowRun.Figures(lines, "hitch_ms");
            List<(double Ms, string Scene)> levels = WindowRun.Figures(lines, "scene_switch_ms").Where(s => s.Label == "RoriVevuGameplay").ToList();
            if (!hitches.Any(h => h.Stretch == "first contact")) throw new BenchFailureException("no frames of the first contact were seen");
            if (levels.Count < 2) throw new BenchFailureException($"{levels.Count} level switches were seen, not 2");
            foreach ((double ms, string stretch) in hitches)
            {
                string key = stretch.Replace(' ', '_').ToLowerInvariant();
                if (!stretches.TryGetValue(key, out List<double>? list)) stretches[key] = list = new List<double>();
                list.Add(ms);
            }
            worst.Add(hitches.Max(h => h.Ms));
            first.Add(levels[0].Ms);
            switches.Add(levels.Max(l => l.Ms));
            rss.Add(WindowRun.Figure(lines, "peak_rss_mb"));
            // Builds from before these figures existed report none; the baseline is then left out.
            if (WindowRun.Figures(lines, "hitch_frame_ms_p50") is { Count: > 0 } a) p50.Add(a[0].Value);
            if (WindowRun.Figures(lines, "hitch_frame_ms_p99") is { Count: > 0 } b) p99.Add(b[0].Value);
        }
        foreach ((string key, List<double> values) in stretches) yield return new BenchResult("hitch_ms_" + key, Median(values), "ms");
        yield return new BenchResult("hitch_ms_max", Median(worst), "ms");
        yield return new BenchResult("hitch_ms_max_worst_run", worst.Max(), "ms");
        if (p50.Count > 0) yield return new BenchResult("hitch_frame_ms_p50", Median(p50), "ms");
        if (p99.Count > 0) yield return new BenchResult("hitch_frame_ms_p99", Median(p99), "ms");
        yield return new BenchResult("scene_switch_ms_first", Median(first), "ms");
        yield return new BenchResult("scene_switch_ms", Median(switches), "ms");
        yield return new BenchResult("peak_rss_mb_hitch_run", Median(rss), "MB");
    }

    private static double Median(List<double> v)
    {
        double[] s = v.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static List<string> OneRun()
    {
        string data = WindowRun.DataDir("hitch", 0, 3);
        // Levels up to 5 are open and the profile was filled in on an earlier start.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        prefs = prefs.Replace("}}}", "},\"compare\":{\"t\":\"int\",\"v\":6},\"muser\":{\"t\":\"int\",\"v\":3},\"First\":{\"t\":\"int\",\"v\":1},\"f\":{\"t\":\"int\",\"v\":1},\"GameStart\":{\"t\":\"int\",\"v\":1}}}", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        string play = Path.Combine(data, "hitch.play");
        File.WriteAllText(play, Script);
        try
        {
            return WindowRun.Run(new[] { "--data-dir", data, "--no-ads", "--autopilot", "--play", play },
                new Dictionary<string, string> { ["RORIVEVU_HITCH_STATS"] = "1", ["RORIVEVU_UNPACED"] = "1" });
        }
        finally
        {
            WindowRun.Remove(data);
        }
    }
}
