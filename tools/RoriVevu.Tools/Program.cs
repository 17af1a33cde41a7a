/*
 * The first argument picks a developer command, and the command's return value becomes the process
 * exit code. Benchmarks, image checks and level generation are done here; the remaining commands
 * pass their arguments on to other classes. A benchmark run starts this same tool again once per
 * chosen name with `bench-one`, then relays the child's output and reads its exit code. Level
 * generation writes each candidate layout to a scratch content folder, has the test driver play it
 * there, and copies only the chosen text to the real content. The methods here return 0 for
 * success, 1 for a failed check or run and 2 for misuse.
 */
using RoriVevu.Game;
using RoriVevu.Tools.Bench;

namespace RoriVevu.Tools;

/// <summary>Developer tools: benchmarks and the level checker.</summary>
public static class Program
{
    /// <summary>Every benchmark by name, in the order they print; each runs in a process of its own.</summary>
    private static readonly (string Name, Func<IBenchmark> Make)[] Benchmarks =
    {
        ("engine", () => new EngineFrameBench()),
        ("physics", () => new PhysicsBench()),
        ("physics9", () => new PhysicsBench(9)),
        ("physics17", () => new PhysicsBench(17)),
        ("gameplay", () => new GameplayBench()),
        ("render", RenderBench.TwoOpponents),
        ("render8", RenderBench.EightOpponents),
        ("render-msaa", RenderBench.Multisampled),
        ("render-water", RenderBench.Water),
        ("first-frame", () => new FirstFrameBench()),
        ("hitch", () => new HitchBench()),
        ("session", () => new SessionBench()),
        ("audio", () => new AudioBench()),
        ("latency", () => new LatencyBench()),
        ("runs", () => new RunsBench()),
        ("restart", () => new RestartBench()),
    };

    /// <summary>Runs the benchmarks (all, or those whose name contains the filter), each in a fresh process.</summary>
    private static int Bench(string? only)
    {
        // Failures are gathered rather than ending the loop, so one broken benchmark does not keep
        // the later ones from running.
        var failed = new List<string>();
        int ran = 0;
        foreach ((string name, _) in Benchmarks)
        {
            // A match anywhere in the name counts, ignoring case: "PHYSICS" selects physics,
            // physics9 and physics17, and a null filter selects the whole table.
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            ran++;
            var psi = new System.Diagnostics.ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
            // The child is this tool's own assembly run through `dotnet`, so `dotnet` must be on
            // the path and the dll must lie beside the running program.
            string self = Path.Combine(AppContext.BaseDirectory, "RoriVevu.Tools.dll");
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("bench-one");
            psi.ArgumentList.Add(name);
            // Only standard output is redirected. The child's errors go straight to this process's
            // error stream, so there is no second pipe that could fill up unread.
            using var p = System.Diagnostics.Process.Start(psi)!;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) Console.WriteLine(line);
            // The output is read to its end before this wait; waiting first could deadlock once
            // the child filled the pipe. ExitCode is valid only after the exit.
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                // Named on the figures' stream too, so a figure missing from the list is never mistaken for a pass.
                Console.WriteLine($"{name} FAILED (exit code {p.ExitCode})");
                failed.Add(name);
            }
        }
        // Reached with zero only when the filter matched no name. That is reported as misuse (2),
        // so a mistyped filter does not pass as a successful run.
        if (ran == 0)
        {
            Console.Error.WriteLine($"no benchmark is named like '{only}' (benchmarks: {string.Join(", ", Benchmarks.Select(b => b.Name))})");
            return 2;
        }
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine($"benchmarks failed: {string.Join(", ", failed)}");
        return 1;
    }

    /// <summary>Runs one benchmark in this process; a scene that is not what it claims fails loudly.</summary>
    private static int BenchOne(string name)
    {
        // Here the name must match exactly, case included, unlike the filter in Bench. With no
        // match FirstOrDefault gives a default tuple, whose Make is null, and that is what the
        // next test looks for.
        Func<IBenchmark>? make = Benchmarks.FirstOrDefault(b => b.Name == name).Make;
        if (make == null)
        {
            Console.Error.WriteLine($"no benchmark named '{name}'");
            return 2;
        }
        try
        {
            // The benchmark is created inside the try, so an exception of a caught type from its
            // constructor is reported like one from its run.
            foreach (BenchResult r in make().Run()) Console.WriteLine(r);
            return 0;
        }
        catch (BenchFailureException e)
        {
            // Standard output is the stream Bench relays, so the reason appears among the figures;
            // the copy below goes to the error stream.
            Console.WriteLine($"{name} FAILED: {e.Message}");
            Console.Error.WriteLine($"benchmark {name} failed: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or NullReferenceException or KeyNotFoundException)
        {
            // The whole exception with its stack is printed, as these types point to a broken
            // benchmark rather than a failed expectation. Types not listed go uncaught and end the
            // process with a non-zero code, which Bench also counts as a failure.
            Console.Error.WriteLine($"benchmark {name} failed: {e}");
            return 1;
        }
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
                // Either limit alone is enough: 500 colours with a spread of 3.2 is blank, while
                // exactly 24 colours with a spread of 4.0 passes.
                bool blank = colors < 24 || spread < 4.0;
                Console.WriteLine($"{f}: {img.Width}x{img.Height}, {colors} colours, brightness spread {spread:0.0}{(blank ? " -- BLANK" : "")}");
                if (blank) bad++;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A missing file lands here too, since FileNotFoundException is an IOException. It
                // counts as bad and the remaining files are still checked.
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
        // Without a folder the repository's own content is written, not the copy beside the built tool (a rebuild overwrites that).
        string root = contentRoot ?? RepoContent() ?? RoriVevu.Game.GameOptions.DefaultContentRoot();
        // The process id in the name keeps two generators running at once from overwriting each
        // other's trial files.
        string scratch = Path.Combine(Path.GetTempPath(), $"rorivevu-gen-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        // The test driver is given the scratch folder as its content root, so the car data has to
        // be there beside the trial levels.
        File.Copy(Path.Combine(root, "cars.json"), Path.Combine(scratch, "cars.json"), true);
        int weak = 0;
        string? only = Environment.GetEnvironmentVariable("RORIVEVU_GEN_ONLY");
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 4; n < Levels.PerMode; n++)
            {
                // The variable is compared as plain text with unpadded numbers: "1/7" selects
                // level 7 of mode 1, while "1/07" matches nothing.
                if (only != null && only != $"{mode}/{n}") continue;
                string path = RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(root, mode, n);
                string trial = RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(scratch, mode, n);
                Directory.CreateDirectory(Path.GetDirectoryName(trial)!);
                string? chosen = null, fallback = null;
                int tries = 0;
                // Asked to, a level made again keeps every kind of piece its file has now.
                HashSet<string>? kinds = Environment.GetEnvironmentVariable("RORIVEVU_GEN_KEEP_KINDS") == "1" && File.Exists(path) ? PieceKinds(File.ReadAllText(path)) : null;
                foreach (string text in RoriVevu.Game.scenes.tracks.LevelGenerator.Candidates(mode, n))
                {
                    tries++;
                    // Extra kinds are allowed but none may be lost: a file made of straight and
                    // loop rejects a layout with only straight. Skipped layouts still raise the
                    // try count.
                    if (kinds != null && !kinds.IsSubsetOf(PieceKinds(text))) continue;
                    // Each candidate overwrites the last at the same path, so it must be written
                    // before the driver is run on it.
                    File.WriteAllText(trial, text);
                    // The dump folder must already exist, because WriteAllText does not create
                    // folders.
                    if (Environment.GetEnvironmentVariable("RORIVEVU_GEN_DUMP") is { Length: > 0 } dump) File.WriteAllText(Path.Combine(dump, $"{mode}-{n}-{tries}.json"), text);
                    var o = VerifyLevels.Run(scratch, mode, n);
                    if (Environment.GetEnvironmentVariable("RORIVEVU_GEN_WHY") == "1" && !(o.Finished && o.Falls == 0 && o.Resets == 0))
                        Console.WriteLine($"  layout {tries}: {(o.Finished ? "finished" : "not finished")}, falls {o.Falls}, resets {o.Resets}{(o.Why != null ? ", " + o.Why : "")}");
                    // The first layout that finishes at all is remembered, falls or not, and is
                    // used only if no clean run turns up.
                    if (o.Finished && fallback == null) fallback = text;
                    if (o.Finished && o.Falls == 0 && o.Resets == 0) { chosen = text; break; }
                    // This bounds the time spent on one level. It is tested only after a layout
                    // has been played, so a skipped 60th candidate does not end the search.
                    if (tries >= 60) break;
                }
                chosen ??= fallback;
                // The real file has not been touched at this point, so skipping the write keeps
                // the old level. The count makes the exit code 1 at the end.
                if (chosen == null) { weak++; Console.WriteLine($"level {mode}/{n}: no layout finished; keeping the file as it is"); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, chosen);
                Console.WriteLine($"level {mode}/{n}: layout {tries}");
            }
        // A scratch folder that cannot be removed because of an I/O error is left in the temp
        // folder without failing a finished generation.
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        Console.WriteLine($"wrote levels 04-{Levels.Last:00} of {Levels.Modes} modes under {root}");
        return weak == 0 ? 0 : 1;
    }

    /// <summary>The kinds of piece ("straight", "loop", ...) a level file's road is made of.</summary>
    private static HashSet<string> PieceKinds(string json)
    {
        // ToHashSet gathers the strings before the document is disposed; returning the lazy query
        // instead would read it afterwards. A file without "segments", or a segment without
        // "type", throws.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("segments").EnumerateArray().Select(e => e.GetProperty("type").GetString() ?? "").ToHashSet();
    }

    /// <summary>
    /// Climbs from the tool's own folder until a parent holds the solution file, and returns the
    /// content path beside it without checking that it exists. Outside a checkout it returns null,
    /// and callers fall back to the default content root.
    /// </summary>
    private static string? RepoContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "";
        switch (cmd)
        {
            case "bench":
                return Bench(args.Length > 1 ? args[1] : null);
            // With the name missing the guard fails and the command falls through to the usage
            // text, so args[1] is never read out of range.
            case "bench-one" when args.Length > 1:
                return BenchOne(args[1]);
            case "check-replays" when args.Length > 1:
                return CheckReplays.Run(args[1], Console.Out);
            case "verify-levels":
                return VerifyLevels.RunAll(args.Skip(1).ToArray(), Console.Out);
            // All four numbers are required; any other count shows the usage text, while a value
            // that is not an integer throws from int.Parse.
            case "human-keys" when args.Length == 5:
                // MODE NUMBER SEED SCENE_FRAME: the human model's key holds on one level, as play-script lines.
                return HumanLevels.KeyScript(GameOptions.DefaultContentRoot(), int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture), Console.Out) ? 0 : 1;
            case "gen-levels":
                return GenerateLevels(args.Length > 1 ? args[1] : null);
            case "check-content":
                // The repository's content by default: the copy beside the tool keeps files deleted from the repository.
                return RoriVevu.Game.content.ContentCheck.Run(args.Length > 1 ? args[1] : RepoContent() ?? GameOptions.DefaultContentRoot(), Console.Out);
            case "certify-track":
                return CertifyTrack.Run(args.Skip(1).ToArray(), Console.Out);
            case "check-image":
                return CheckImage(args.Skip(1).ToArray());
            case "package":
                return Package.PackageCommand.Run(args.Skip(1).ToArray(), Console.Out);
            case "listen":
                return Listen.Run(args.Skip(1).ToArray(), Console.Out);
            case "render-sound":
                return RenderSound.Run(args.Skip(1).ToArray());
            case "light-series":
                return ImageMeasures.LightSeries(args.Skip(1).ToArray(), Console.Out);
            case "frame-distance":
                return ImageMeasures.FrameDistance(args.Skip(1).ToArray(), Console.Out);
            case "look":
                return LevelLooks.Run(args.Skip(1).ToArray(), Console.Out);
            default:
                // Reached with no command, an unknown one, or a known one whose guard on the
                // argument count failed.
                Console.Error.WriteLine("usage: RoriVevu.Tools bench [NAME] | check-content [CONTENT] | check-image FILE... | light-series MIN FILE... | frame-distance MIN FILE... | look loops|starts|qualities [--out DIR] [--jobs N] [MODE[/N]] | listen WAV FROM DUR [LO-HI] | render-sound menu|level SECONDS OUT.wav [MUSIC] | gen-levels [CONTENT] | verify-levels | certify-track FILE | check-replays DATA_DIR | package RID");
                return 2;
        }
    }
}
