using System.Diagnostics;
using System.Globalization;
using System.Text;
using RoriVevu.Game;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Tools;

/// <summary>
/// `look qualities [--out DIR] [--jobs N] [WHAT]`: the game shot at Low, Medium and High, put together into contact
/// sheets in DIR/sheets (a PNG and a legend a sheet), the frames beside them in DIR/frames.
/// - every level of the three modes at the countdown's "2" and half way through the test driver's run (one sheet a
///   mode and quality, each cell a level: its start above, its mid-run below, at most 12 s in);
/// - the parking levels at their start and ten seconds in;
/// - the showroom of the main menu;
/// - the first water level every two seconds from the water lane through the helicopter's lift and carry to the drop;
/// - the main menu and the first stunt level's HUD (driving, paused under an ad, paused) at four window sizes with the ads on.
/// WHAT is a mode (stunt, water, career), a level (stunt/04 or 0/4), or parking, showroom, setpieces or sizes, or a
/// list of those with commas between;
/// everything when left out. `--sheets-only` makes the sheets again from the frames already in DIR. A run that fails is named in its sheet's legend and drawn as a red tile; the sheets are
/// made all the same, and the exit code is 1.
/// </summary>
public static class QualityLooks
{
    /// <summary>The names the quality levels are shown by, in the order of the game's quality setting.</summary>
    public static readonly IReadOnlyList<string> Qualities = ["low", "medium", "high"];

    /// <summary>The window sizes the menu and the HUD are shot at.</summary>
    public static readonly IReadOnlyList<(int W, int H)> Sizes = [(1280, 720), (1920, 1080), (1024, 768), (800, 600)];

    private const int TileW = 320, TileH = 180, LabelH = 14, Columns = 5;

    // One run of the game: a scene started with some saved keys, shot at the given game times.
    private sealed record Shot(string Sheet, string Name, string Caption, int Quality, string Scene, string Prefs, double[] Times,
        bool Ads = false, int W = LevelLooks.Width, int H = LevelLooks.Height, string[]? Steps = null)
    {
        public string Dir(string root) => Path.Combine(root, "frames", Sheet, Name);

        public List<string> Files(string root) => Times.Select((t, i) => Path.Combine(Dir(root), $"{i:000}-{t:00}s.png")).ToList();

        // High draws several times the pixels of Low on a software OpenGL: the order the runs are started in.
        public double Cost => Times.Max() * (Sheet.EndsWith("-high", StringComparison.Ordinal) ? 3 : Sheet.EndsWith("-medium", StringComparison.Ordinal) ? 1.5 : 1);
    }

    private sealed record Result(List<string?> Frames, string? Fault);

    /// <summary>Entry point of `look qualities`.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        string outDir = Path.Combine(Path.GetTempPath(), "rorivevu-look-qualities");
        int jobs = Math.Max(1, Environment.ProcessorCount / 3);
        string? only = null;
        bool shoot = true;
        var qualities = new HashSet<int>(Enumerable.Range(0, Qualities.Count));
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--sheets-only") shoot = false;
            else if (args[i] == "--quality" && i + 1 < args.Length)
            {
                // Some of the qualities (low,high): two looks at once on one machine can share the work this way.
                qualities = args[++i].Split(',').Select(q => Qualities.ToList().IndexOf(q)).ToHashSet();
                if (qualities.Contains(-1))
                {
                    Console.Error.WriteLine($"--quality takes {string.Join(", ", Qualities)}, comma separated");
                    return 2;
                }
            }
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (only == null && !args[i].StartsWith("--", StringComparison.Ordinal)) only = args[i];
            else
            {
                Console.Error.WriteLine("usage: RoriVevu.Tools look qualities [--out DIR] [--jobs N] [--quality Q,Q] [--sheets-only] [MODE[/NN]|parking|showroom|setpieces|sizes]");
                return 2;
            }
        }
        string? root = LevelLooks.RepoRoot();
        string game = Environment.GetEnvironmentVariable("RORIVEVU_GAME") ?? (root == null ? "" : Path.Combine(root, "src", "RoriVevu.Desktop", "bin", "Release", "net10.0", "RoriVevu.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game at '{game}': build src/RoriVevu.Desktop in Release first (or name one with RORIVEVU_GAME)");
            return 2;
        }
        string content = root != null ? Path.Combine(root, "content") : GameOptions.DefaultContentRoot();
        List<Shot> runs;
        try
        {
            // A list (career/00,career/12) takes each of its items.
            runs = (only == null ? Plan(content, null) : only.Split(',').SelectMany(o => Plan(content, o)))
                .Where(r => qualities.Contains(r.Quality)).DistinctBy(r => (r.Sheet, r.Name)).ToList();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            Console.Error.WriteLine($"cannot read the levels: {e.Message}");
            return 2;
        }
        if (runs.Count == 0)
        {
            Console.Error.WriteLine($"nothing to look at for '{only}'");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        var results = new Dictionary<Shot, Result>();
        int display = 400 + Environment.ProcessId % 200;
        // The longest runs first, so that the last worker does not start one when the others are done.
        Shot[] order = runs.OrderByDescending(r => r.Cost).ToArray();
        int next = 0;
        var lockObj = new object();
        Task[] workers = Enumerable.Range(0, jobs).Select(w => Task.Run(() =>
        {
            while (true)
            {
                int k;
                lock (lockObj) k = next++;
                if (k >= order.Length) return;
                Result r = shoot ? Shoot(game, order[k], outDir, display + w * 7) : Found(order[k], outDir);
                lock (lockObj)
                {
                    results[order[k]] = r;
                    if (r.Fault != null) Console.Error.WriteLine($"{order[k].Sheet}/{order[k].Name}: {r.Fault}");
                }
            }
        })).ToArray();
        Task.WaitAll(workers);

        string sheets = Path.Combine(outDir, "sheets");
        Directory.CreateDirectory(sheets);
        int failed = 0;
        foreach (IGrouping<string, Shot> sheet in runs.GroupBy(r => r.Sheet))
        {
            var legend = new StringBuilder();
            failed += MakeSheet(sheet.Key, sheet.ToList(), results, Path.Combine(sheets, sheet.Key), legend);
            File.WriteAllText(Path.Combine(sheets, sheet.Key + ".txt"), legend.ToString());
            output.WriteLine($"{Path.Combine(sheets, sheet.Key)}.png: {sheet.Count()} runs");
        }
        output.WriteLine($"{runs.Count - failed}/{runs.Count} runs shot whole");
        return failed == 0 ? 0 : 1;
    }

    // Every run WHAT asks for, in the order the sheets show them.
    private static List<Shot> Plan(string content, string? only)
    {
        var runs = new List<Shot>();
        bool all = only == null;
        bool levels = all || only is "stunt" or "water" or "career" || (only != null && only.Contains('/', StringComparison.Ordinal)) || int.TryParse(only, out _);
        if (levels)
            foreach (LevelLooks.Level l in LevelLooks.Levels(content, only, false))
            {
                double mid = l.RunSeconds > 0 ? Math.Clamp(l.RunSeconds / 2, 8, 12) : 12;
                for (int q = 0; q < Qualities.Count; q++)
                    runs.Add(new Shot($"{TrackLoader.ModeFolders[l.Mode]}-{Qualities[q]}", $"{l.Number:00}", $"{l.Number:00} {l.Def.Theme}  {l.Def.Name}", q,
                        SceneNames.Gameplay, Prefs(q, ("env", l.Mode), ("level_number", l.Number)), [2.0, Math.Round(mid)]));
            }
        if (all || only == "parking")
            for (int q = 0; q < Qualities.Count; q++)
                for (int n = 1; n <= 10; n++)
                    runs.Add(new Shot($"parking-{Qualities[q]}", $"L{n:00}", $"L{n}", q, SceneNames.ParkingGameplay, Prefs(q, ("parkinglevel", n - 1)), [3.0, 10.0]));
        if (all || only == "showroom")
            for (int q = 0; q < Qualities.Count; q++)
                runs.Add(new Shot("showroom", Qualities[q], Qualities[q], q, SceneNames.Main, Prefs(q, ("First", 1), ("GameStart", 1), ("f", 1)), [3.0, 8.0]));
        if (all || only == "setpieces")
            for (int q = 0; q < Qualities.Count; q++)
                runs.Add(new Shot($"setpieces-{Qualities[q]}", "water-00", "water 00", q, SceneNames.Gameplay, Prefs(q, ("env", 1), ("level_number", 0)),
                    Enumerable.Range(0, 24).Select(i => 4.0 + 2 * i).ToArray()));
        if (all || only == "sizes")
            foreach ((int w, int h) in Sizes)
            {
                // The menu a while after it opens (any app-open ad has had its chance; the profile already filled in, so the
                // showroom car is in sight), then a level driving, paused under the pause's interstitial, and paused once it is closed.
                runs.Add(new Shot("sizes", $"menu-{w}x{h}", $"menu {w}x{h}", 1, SceneNames.Main, Prefs(1, ("First", 1), ("GameStart", 1), ("f", 1)), [3.0, 8.0], Ads: true, W: w, H: h));
                runs.Add(new Shot("sizes", $"level-{w}x{h}", $"level {w}x{h}", 1, SceneNames.Gameplay, Prefs(1, ("env", 0), ("level_number", 0)), [10.0, 16.0, 18.0],
                    Ads: true, W: w, H: h, Steps: ["15.0 key Escape", "16.5 key Escape"]));
            }
        return runs;
    }

    private static string Prefs(int quality, params (string Key, int Value)[] ints)
    {
        var values = new List<string> { $"\"Quality\": {{\"t\":\"float\",\"v\":{quality}}}", "\"uname\": {\"t\":\"text\",\"v\":\"Looker\"}" };
        values.AddRange(ints.Select(kv => string.Create(CultureInfo.InvariantCulture, $"\"{kv.Key}\": {{\"t\":\"int\",\"v\":{kv.Value}}}")));
        return $$"""{ "version": 1, "values": { {{string.Join(", ", values)}} } }""";
    }

    // Plays one run and returns its frames (null where one was not written) and what went wrong, if anything.
    private static Result Shoot(string game, Shot run, string outDir, int display)
    {
        string dir = run.Dir(outDir);
        List<string> files = run.Files(outDir);
        // A run shot whole before (a look that was stopped and started again) is kept.
        if (files.All(File.Exists) && !File.Exists(Path.Combine(dir, "fault.txt"))) return new Result(files.ToList<string?>(), null);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), run.Prefs);
        var lines = run.Times.Select((t, i) => (t, string.Create(CultureInfo.InvariantCulture, $"{t:0.00} screenshot {files[i]}")))
            .Concat((run.Steps ?? []).Select(s => (double.Parse(s.Split(' ')[0], CultureInfo.InvariantCulture), s)))
            .OrderBy(x => x.Item1).Select(x => x.Item2).ToList();
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{run.Times.Max() + 0.1:0.00} quit"));
        string play = Path.Combine(dir, "look.play");
        File.WriteAllLines(play, lines);
        string? fault = null;
        for (int attempt = 0; ; attempt++)
        {
            (int code, string log) = Launch(game, run, dir, data, play, display + attempt * 37);
            File.WriteAllText(Path.Combine(dir, "stderr.txt"), log);
            if (code != 0 && attempt < 4 && log.Contains("Xvfb failed to start", StringComparison.Ordinal)) continue;
            if (code != 0) fault = $"the game exited {code} (see {Path.Combine(dir, "stderr.txt")})";
            break;
        }
        List<string?> frames = files.Select(f => File.Exists(f) ? f : null).ToList();
        if (fault == null && frames.Any(f => f == null)) fault = "frames missing";
        if (fault != null) File.WriteAllText(Path.Combine(dir, "fault.txt"), fault);
        return new Result(frames, fault);
    }

    // The frames a run left in DIR, for sheets made again without playing anything.
    private static Result Found(Shot run, string outDir)
    {
        List<string?> frames = run.Files(outDir).Select(f => File.Exists(f) ? f : null).ToList<string?>();
        string fault = Path.Combine(run.Dir(outDir), "fault.txt");
        return new Result(frames, File.Exists(fault) ? File.ReadAllText(fault) : frames.Any(f => f == null) ? "not shot" : null);
    }

    private static (int Code, string Log) Launch(string game, Shot run, string dir, string data, string play, int display)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        var a = new List<string> { "-n", display.ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {run.W}x{run.H}x24", "dotnet", game,
            "--data-dir", data, "--fixed-step", "--autopilot", "--scene", run.Scene,
            "--width", run.W.ToString(CultureInfo.InvariantCulture), "--height", run.H.ToString(CultureInfo.InvariantCulture), "--play", play };
        if (!run.Ads) a.Add("--no-ads");
        foreach (string s in a) psi.ArgumentList.Add(s);
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> outText = p.StandardOutput.ReadToEndAsync();
        // A game that hangs must not hold the whole sheet up: it is given far more than its game time, then ended.
        int limitMs = (int)(Math.Max(900, 60 * run.Times.Max()) * 1000);
        if (!p.WaitForExit(limitMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, err.Result + $"\nended after {limitMs / 1000} s without quitting");
        }
        p.WaitForExit();
        _ = outText.Result;
        return (p.ExitCode, err.Result);
    }

    // Draws one sheet and its legend; returns how many of its runs failed.
    private static int MakeSheet(string name, List<Shot> runs, Dictionary<Shot, Result> results, string path, StringBuilder legend)
    {
        // A set piece is one run seen frame by frame; every other sheet has a cell a run.
        bool series = name.StartsWith("setpieces", StringComparison.Ordinal);
        int frames = runs.Max(r => r.Times.Length);
        int cellW = TileW, cellH = series ? TileH + LabelH : frames * (TileH + LabelH);
        int cells = series ? frames : runs.Count;
        int cols = series ? 6 : Math.Min(Columns, cells);
        int rows = (cells + cols - 1) / cols;
        var sheet = new ContactSheet(cols * cellW + (cols + 1) * 4, rows * cellH + (rows + 1) * 4);
        int failed = 0;
        legend.AppendLine(CultureInfo.InvariantCulture, $"{name}: {(series ? $"one run, {frames} frames left to right, top to bottom" : $"{runs.Count} runs, each cell's frames top to bottom")}");
        for (int c = 0; c < cells; c++)
        {
            Shot run = series ? runs[0] : runs[c];
            int x = 4 + c % cols * (cellW + 4), y = 4 + c / cols * (cellH + 4);
            Result res = results[run];
            int[] which = series ? [c] : Enumerable.Range(0, run.Times.Length).ToArray();
            for (int k = 0; k < which.Length; k++)
            {
                int f = which[k];
                int ty = y + k * (TileH + LabelH);
                string time = run.Times[f].ToString("0", CultureInfo.InvariantCulture) + "S";
                sheet.Label(series ? time : $"{run.Caption.Split("  ")[0]} {time}", x, ty);
                string? file = res.Frames[f];
                if (file == null) sheet.Fill(x, ty + LabelH, TileW, TileH, 120, 16, 16);
                else
                {
                    try
                    {
                        sheet.Draw(PngImage.Load(file), x, ty + LabelH, TileW, TileH);
                    }
                    catch (InvalidDataException)
                    {
                        sheet.Fill(x, ty + LabelH, TileW, TileH, 120, 16, 16);
                    }
                }
            }
            if (series && c > 0) continue;
            legend.AppendLine(CultureInfo.InvariantCulture, $"  cell {c + 1,2} (row {c / cols + 1}, column {c % cols + 1}): {run.Caption}{(res.Fault != null ? $"  -- FAILED: {res.Fault}" : "")}");
            if (res.Fault != null) failed++;
        }
        sheet.Save(path + ".png");
        return failed;
    }
}
