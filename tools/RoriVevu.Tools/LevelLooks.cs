using System.Diagnostics;
using System.Globalization;
using RoriVevu.Game;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Tools;

/// <summary>
/// `look loops|starts [--out DIR] [--jobs N] [MODE[/NUMBER]]`: plays levels in the real game window (under
/// xvfb-run, fixed steps, the autopilot driving) and measures what they look like.
/// - `loops`: every level with a loop, a frame a second from the start until just before the test driver's
///   reference run ends (its time includes the slow finish, so a few seconds short of it); the darkest frame against the run's median brightness (at least 0.85 passes).
/// - `starts`: every level's start frame (the countdown's "2"); the RMSE of every two
///   levels of one theme (at least 0.2 passes).
/// - `qualities`: every level, the showroom, the water set pieces and the parking levels at every graphics quality,
///   put together into contact sheets (see <see cref="QualityLooks"/>).
/// The frames stay in DIR (one folder a level) to be looked at.
/// </summary>
public static class LevelLooks
{
    /// <summary>The least darkest-to-median brightness of a run through a loop.</summary>
    public const double LoopLightMin = 0.85;

    /// <summary>The least RMSE between the start frames of two levels of one theme.</summary>
    public const double StartDistanceMin = 0.2;

    internal const int Width = 640, Height = 360;

    internal sealed record Level(int Mode, int Number, TrackDefinition Def, double RunSeconds)
    {
        public string Name => $"{TrackLoader.ModeFolders[Mode]}-{Number:00}";
    }

    /// <summary>Entry point of `look`.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length > 0 && args[0] == "qualities") return QualityLooks.Run(args.Skip(1).ToArray(), output);
        if (args.Length == 0 || args[0] is not ("loops" or "starts"))
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools look loops|starts|qualities [--out DIR] [--jobs N] [MODE[/NUMBER]]");
            return 2;
        }
        string what = args[0];
        string outDir = Path.Combine(Path.GetTempPath(), $"rorivevu-look-{what}");
        int jobs = Math.Max(1, Environment.ProcessorCount / 3);
        string? only = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else only = args[i];
        }
        string? root = RepoRoot();
        string game = Environment.GetEnvironmentVariable("RORIVEVU_GAME") ?? (root == null ? "" : Path.Combine(root, "src", "RoriVevu.Desktop", "bin", "Release", "net10.0", "RoriVevu.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game at '{game}': build src/RoriVevu.Desktop in Release first (or name one with RORIVEVU_GAME)");
            return 2;
        }
        string content = root != null ? Path.Combine(root, "content") : GameOptions.DefaultContentRoot();
        List<Level> levels = Levels(content, only, what == "loops");
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("no level to look at");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        var shots = new Dictionary<Level, List<string>>();
        int display = 150 + Environment.ProcessId % 200;
        int next = 0, failed = 0;
        var lockObj = new object();
        var workers = Enumerable.Range(0, jobs).Select(w => Task.Run(() =>
        {
            while (true)
            {
                int k;
                lock (lockObj) k = next++;
                if (k >= levels.Count) return;
                Level l = levels[k];
                List<string>? files = Play(game, l, Path.Combine(outDir, l.Name), what, display + w);
                lock (lockObj)
                {
                    if (files == null) failed++;
                    else shots[l] = files;
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        return (what == "loops" ? LoopTable(levels, shots, output) : StartTable(levels, shots, output)) | (failed > 0 ? 1 : 0);
    }

    private static int LoopTable(List<Level> levels, Dictionary<Level, List<string>> shots, TextWriter output)
    {
        int bad = 0;
        output.WriteLine("level      theme    frames  median  darkest  at   ratio");
        foreach (Level l in levels)
        {
            if (!shots.TryGetValue(l, out List<string>? files) || files.Count == 0)
            {
                output.WriteLine($"{l.Name,-10} {l.Def.Theme,-8} no frames -- FAILED");
                bad++;
                continue;
            }
            var values = files.Select(f => ImageMeasures.Brightness(PngImage.Load(f))).ToList();
            (double darkest, double median, double ratio, int at) = ImageMeasures.DarkestToMedian(values);
            bool dark = ratio < LoopLightMin;
            if (dark) bad++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{l.Name,-10} {l.Def.Theme,-8} {values.Count,6}  {median:0.000}   {darkest:0.000}  {Path.GetFileNameWithoutExtension(files[at]),-4} {ratio:0.000}{(dark ? "  -- TOO DARK" : "")}"));
        }
        output.WriteLine($"{levels.Count - bad}/{levels.Count} loop levels at or above {LoopLightMin.ToString(CultureInfo.InvariantCulture)} of their median");
        return bad == 0 ? 0 : 1;
    }

    private static int StartTable(List<Level> levels, Dictionary<Level, List<string>> shots, TextWriter output)
    {
        int pairs = 0, close = 0;
        double least = double.MaxValue;
        var images = levels.Where(shots.ContainsKey).ToDictionary(l => l, l => PngImage.Load(shots[l][0]));
        foreach (IGrouping<(int, string), Level> theme in levels.Where(images.ContainsKey).GroupBy(l => (l.Mode, l.Def.Theme)))
        {
            Level[] of = theme.ToArray();
            double themeLeast = double.MaxValue;
            for (int i = 0; i < of.Length; i++)
                for (int j = i + 1; j < of.Length; j++)
                {
                    double d = ImageMeasures.Rmse(images[of[i]], images[of[j]]);
                    pairs++;
                    themeLeast = Math.Min(themeLeast, d);
                    if (d < StartDistanceMin)
                    {
                        close++;
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{of[i].Name} {of[j].Name} {d:0.000}  -- TOO CLOSE"));
                    }
                }
            least = Math.Min(least, themeLeast);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{TrackLoader.ModeFolders[theme.Key.Item1]}/{theme.Key.Item2}: {of.Length} levels, closest pair {themeLeast:0.000}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pairs} pairs, closest {least:0.000}, {close} under {StartDistanceMin:0.00}"));
        return close == 0 && images.Count == levels.Count ? 0 : 1;
    }

    internal static List<Level> Levels(string content, string? only, bool loopsOnly)
    {
        var list = new List<Level>();
        for (int m = 0; m < RoriVevu.Game.Levels.Modes; m++)
            for (int n = 0; n < RoriVevu.Game.Levels.PerMode; n++)
            {
                string name = $"{TrackLoader.ModeFolders[m]}/{n:00}";
                if (only != null && !(only == TrackLoader.ModeFolders[m] || only == name || only == $"{m}/{n}" || only == m.ToString(CultureInfo.InvariantCulture))) continue;
                TrackDefinition def = TrackLoader.LoadFile(TrackLoader.PathOf(content, m, n), m, n);
                if (loopsOnly && !def.Segments.Any(s => s.Kind == SegmentKind.Loop)) continue;
                list.Add(new Level(m, n, def, ReferenceSeconds(content, m, n)));
            }
        return list;
    }

    // The length of the test driver's run, start to finish, in game seconds (0 when it has none).
    private static double ReferenceSeconds(string content, int mode, int number)
    {
        string file = Path.Combine(content, "reference", TrackLoader.ModeFolders[mode], $"{number:00}.rvr");
        if (!File.Exists(file)) return 0;
        Replay? r = Replay.Parse(File.ReadAllBytes(file), out _);
        return r == null ? 0 : r.FrameTimes.Sum(t => (double)t);
    }

    // Plays one level in the window and returns its frames in order (null when the game failed).
    private static List<string>? Play(string game, Level l, string dir, string what, int display)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
            { "version": 1, "values": { "env": {"t":"int","v":{{l.Mode}}}, "level_number": {"t":"int","v":{{l.Number}}} } }
            """);
        var times = new List<double>();
        // The countdown's "2" (a level with an intro shows its fly-by then).
        if (what == "starts") times.Add(2.0);
        else
        {
            // The run ends at the finish; the last frame is taken a few seconds before it (a window run may finish a little sooner), ahead of the completion panel.
            double end = l.RunSeconds > 0 ? l.RunSeconds - 6.0 : 60;
            for (double t = 2; t <= end; t += 1) times.Add(t);
        }
        var script = new System.Text.StringBuilder();
        var files = new List<string>();
        foreach (double t in times)
        {
            string f = Path.Combine(dir, $"{files.Count:000}.png");
            files.Add(f);
            script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} screenshot {f}"));
        }
        script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{times[^1] + 0.1:0.00} quit"));
        string play = Path.Combine(dir, "look.play");
        File.WriteAllText(play, script.ToString());
        // Other windows on the machine may hold the display number: then the next free-looking one is tried.
        for (int attempt = 0; ; attempt++)
        {
            (int code, string log) = Launch(game, dir, data, play, display + attempt * 37);
            File.WriteAllText(Path.Combine(dir, "stderr.txt"), log);
            if (code != 0 && attempt < 4 && log.Contains("Xvfb failed to start", StringComparison.Ordinal)) continue;
            if (code != 0 || files.Any(f => !File.Exists(f)))
            {
                Console.Error.WriteLine($"{l.Name}: the game exited {code} (see {Path.Combine(dir, "stderr.txt")})");
                return null;
            }
            return files;
        }
    }

    private static (int Code, string Log) Launch(string game, string dir, string data, string play, int display)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (string a in new[] { "-n", display.ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", game,
                     "--data-dir", data, "--fixed-step", "--autopilot", "--no-ads", "--scene", SceneNames.Gameplay,
                     "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--play", play })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    internal static string? RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return d.FullName;
        return null;
    }
}
