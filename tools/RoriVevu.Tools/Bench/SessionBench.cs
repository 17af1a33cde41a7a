namespace RoriVevu.Tools.Bench;

/// <summary>
/// A session at real time, frames unpaced: the main menu, a level raced against two opponents, home, the next level,
/// home again, three times over. Reports the process's peak memory over the whole session and the time from the home
/// button's press to the first frame of the menu.
/// </summary>
public sealed class SessionBench : IBenchmark
{
    private const int Cycles = 3;

    private static string Script()
    {
        var s = new System.Text.StringBuilder("12.5 expect-scene Main\n");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double t = 13.0;
        for (int c = 0; c < Cycles; c++)
        {
            foreach (int level in new[] { GameplayBench.Level, GameplayBench.Level + 1 })
            {
                s.Append(inv, $"{t:0.0} press OnPlay\n{t + 0.5:0.0} press modeSelected(0)\n{t + 1.0:0.0} press LevelSelection({level})\n");
                s.Append(inv, $"{t + 3.0:0.0} expect-scene RoriVevuGameplay\n{t + 7.0:0.0} press OnPause\n{t + 7.5:0.0} press OnHome\n");
                s.Append(inv, $"{t + 9.5:0.0} expect-scene Main\n");
                t += 10.0;
            }
        }
        s.Append(inv, $"{t:0.0} quit\n");
        return s.ToString();
    }

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string data = WindowRun.DataDir("session", 0, GameplayBench.Level);
        List<string> lines;
        try
        {
            // Levels up to 5 are open and the profile was filled in on an earlier start.
            string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
            prefs = prefs.Replace("}}}", "},\"compare\":{\"t\":\"int\",\"v\":6},\"muser\":{\"t\":\"int\",\"v\":3},\"First\":{\"t\":\"int\",\"v\":1},\"f\":{\"t\":\"int\",\"v\":1},\"GameStart\":{\"t\":\"int\",\"v\":1}}}", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            string play = Path.Combine(data, "session.play");
            File.WriteAllText(play, Script());
            lines = WindowRun.Run(new[] { "--data-dir", data, "--no-ads", "--autopilot", "--play", play },
                new Dictionary<string, string> { ["RORIVEVU_HITCH_STATS"] = "1", ["RORIVEVU_UNPACED"] = "1" }, timeoutSeconds: 240);
        }
        finally
        {
            WindowRun.Remove(data);
        }
        List<(double Ms, string Scene)> switches = WindowRun.Figures(lines, "scene_switch_ms");
        var toMenu = switches.Where(s => s.Scene == "Main").Select(s => s.Ms).OrderBy(x => x).ToList();
        var toLevel = switches.Where(s => s.Scene == "RoriVevuGameplay").Select(s => s.Ms).OrderBy(x => x).ToList();
        if (toMenu.Count < 2 * Cycles) throw new BenchFailureException($"{toMenu.Count} switches to the menu were seen, not {2 * Cycles}");
        if (toLevel.Count < 2 * Cycles) throw new BenchFailureException($"{toLevel.Count} switches to a level were seen, not {2 * Cycles}");
        // Where the memory went: at the peak, and at the end of each stretch (resident, anonymous, mapped files, managed heap).
        foreach (string l in lines.Where(l => l.StartsWith("mem_", StringComparison.Ordinal))) Console.WriteLine($"  {l}");
        yield return new BenchResult("peak_rss_mb_session", WindowRun.Figure(lines, "peak_rss_mb"), "MB");
        yield return new BenchResult("scene_switch_ms_to_menu", toMenu[toMenu.Count / 2], "ms");
        yield return new BenchResult("scene_switch_ms_to_menu_max", toMenu[^1], "ms");
        yield return new BenchResult("scene_switch_ms_to_level", toLevel[toLevel.Count / 2], "ms");
        yield return new BenchResult("scene_switch_ms_to_level_max", toLevel[^1], "ms");
    }
}
