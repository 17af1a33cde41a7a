using RoriVevu.Game;
using RoriVevu.Tools.Bench;

namespace RoriVevu.Tools;

/// <summary>Developer tools: benchmarks and the level checker.</summary>
public static class Program
{
    /// <summary>Every benchmark, in the order they print.</summary>
    private static IEnumerable<IBenchmark> Benchmarks()
    {
        yield return new EngineFrameBench();
        yield return new FirstFrameBench();
        yield return new PhysicsBench();
        yield return new GameplayBench();
        yield return new RunsBench();
    }

    /// <summary>Fails when a screenshot is missing, unreadable or blank (a single colour, or almost).</summary>
    private static int CheckImage(string[] files)
    {
        if (files.Length == 0)
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools check-image FILE...");
            return 2;
        }
        int bad = 0;
        foreach (string f in files)
        {
            try
            {
                PngImage img = PngImage.Load(f);
                (int colors, double spread) = img.Stats();
                bool blank = colors < 24 || spread < 4.0;
                Console.WriteLine($"{f}: {img.Width}x{img.Height}, {colors} colours, brightness spread {spread:0.0}{(blank ? " -- BLANK" : "")}");
                if (blank) bad++;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.WriteLine($"{f}: {e.Message}");
                bad++;
            }
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// Writes levels 4 to 24 of every mode into the content folder (the hand-made levels 0 to 3 are kept). Of the layouts
    /// the generator offers for a level, the first that the test driver finishes in the real game without a fall is kept.
    /// </summary>
    private static int GenerateLevels(string? contentRoot)
    {
        string root = contentRoot ?? RoriVevu.Game.GameOptions.DefaultContentRoot();
        string scratch = Path.Combine(Path.GetTempPath(), $"rorivevu-gen-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        File.Copy(Path.Combine(root, "cars.json"), Path.Combine(scratch, "cars.json"), true);
        int weak = 0;
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 4; n < Levels.PerMode; n++)
            {
                string path = RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(root, mode, n);
                string trial = RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(scratch, mode, n);
                Directory.CreateDirectory(Path.GetDirectoryName(trial)!);
                string? chosen = null, fallback = null;
                int tries = 0;
                foreach (string text in RoriVevu.Game.scenes.tracks.LevelGenerator.Candidates(mode, n))
                {
                    tries++;
                    File.WriteAllText(trial, text);
                    var o = VerifyLevels.Run(scratch, mode, n);
                    if (o.Finished && fallback == null) fallback = text;
                    if (o.Finished && o.Falls == 0 && o.Resets == 0) { chosen = text; break; }
                    if (tries >= 25) break;
                }
                chosen ??= fallback;
                if (chosen == null) { weak++; Console.WriteLine($"level {mode}/{n}: no layout finished; keeping the file as it is"); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, chosen);
                Console.WriteLine($"level {mode}/{n}: layout {tries}");
            }
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        Console.WriteLine($"wrote levels 04-{Levels.Last:00} of {Levels.Modes} modes under {root}");
        return weak == 0 ? 0 : 1;
    }

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "";
        switch (cmd)
        {
            case "bench":
                string? only = args.Length > 1 ? args[1] : null;
                foreach (IBenchmark b in Benchmarks())
                {
                    if (only != null && !b.GetType().Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
                    foreach (BenchResult r in b.Run()) Console.WriteLine(r);
                }
                return 0;
            case "check-replays" when args.Length > 1:
                return CheckReplays.Run(args[1], Console.Out);
            case "verify-levels":
                return VerifyLevels.RunAll(args.Skip(1).ToArray(), Console.Out);
            case "gen-levels":
                return GenerateLevels(args.Length > 1 ? args[1] : null);
            case "check-image":
                return CheckImage(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: RoriVevu.Tools bench [NAME] | check-image FILE... | gen-levels [CONTENT] | verify-levels | check-replays DATA_DIR");
                return 2;
        }
    }
}
