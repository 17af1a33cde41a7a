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

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string data = WindowRun.DataDir("hitch", 0, 3);
        // Levels up to 5 are open and the profile was filled in on an earlier start.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        prefs = prefs.Replace("}}}", "},\"compare\":{\"t\":\"int\",\"v\":6},\"muser\":{\"t\":\"int\",\"v\":3},\"First\":{\"t\":\"int\",\"v\":1},\"f\":{\"t\":\"int\",\"v\":1},\"GameStart\":{\"t\":\"int\",\"v\":1}}}", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        string play = Path.Combine(data, "hitch.play");
        File.WriteAllText(play, Script);
        List<string> lines;
        try
        {
            lines = WindowRun.Run(new[] { "--data-dir", data, "--no-ads", "--autopilot", "--play", play },
                new Dictionary<string, string> { ["RORIVEVU_HITCH_STATS"] = "1", ["RORIVEVU_UNPACED"] = "1" });
        }
        finally
        {
            WindowRun.Remove(data);
        }
        List<(double Ms, string Stretch)> hitches = WindowRun.Figures(lines, "hitch_ms");
        List<(double Ms, string Scene)> switches = WindowRun.Figures(lines, "scene_switch_ms");
        if (!hitches.Any(h => h.Stretch == "first contact")) throw new BenchFailure("no frames of the first contact were seen");
        List<(double Ms, string Scene)> levels = switches.Where(s => s.Scene == "RoriVevuGameplay").ToList();
        if (levels.Count < 2) throw new BenchFailure($"{levels.Count} level switches were seen, not 2");
        foreach ((double ms, string stretch) in hitches)
            yield return new BenchResult("hitch_ms_" + stretch.Replace(' ', '_').ToLowerInvariant(), ms, "ms");
        yield return new BenchResult("hitch_ms_max", hitches.Max(h => h.Ms), "ms");
        yield return new BenchResult("scene_switch_ms_first", levels[0].Ms, "ms");
        yield return new BenchResult("scene_switch_ms", levels.Max(l => l.Ms), "ms");
        yield return new BenchResult("peak_rss_mb_hitch_run", WindowRun.Figure(lines, "peak_rss_mb"), "MB");
    }
}
