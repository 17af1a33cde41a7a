using System.Diagnostics;
using System.Globalization;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Tools.Bench;

/// <summary>The game's cost per headless frame on a level with two opponents, the menu-to-level switch, and the window's frame times.</summary>
public sealed class GameplayBench : IBenchmark
{
    /// <summary>A level raced against two opponents.</summary>
    private const int Mode = 0, Level = 3;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string root = GameOptions.DefaultContentRoot();
        (Runtime rt, GameOptions options) = Make(root);
        using (rt)
        {
            rt.Scenes.LoadNow(SceneNames.Gameplay);
            GameBootstrap.Started(rt, options);
            rt.Advance(330); // through the countdown and off the line
            int steps = 0;
            rt.PhysicsStepped += n => steps += n;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            const int Frames = 1200;
            rt.Advance(Frames);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            yield return new BenchResult("gameplay_frame_ms_headless", sw.Elapsed.TotalMilliseconds / Frames, "ms");
            yield return new BenchResult("gameplay_alloc_bytes_per_frame", bytes / (double)Frames, "bytes");

            // Menu to a playable level in a warm process: the request, the build at frame end, and the first frame after it.
            var times = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                rt.Scenes.LoadNow(SceneNames.Main);
                rt.Advance(3);
                var s = Stopwatch.StartNew();
                rt.Scenes.LoadScene(SceneNames.Gameplay);
                rt.Advance(2);
                s.Stop();
                if (i > 0) times.Add(s.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            yield return new BenchResult("scene_switch_ms", times[times.Count / 2], "ms");
        }
        if (WindowFrames(root, Mode, Level, 900) is { } p99) yield return new BenchResult("render_frame_ms_p99", p99, "ms");
        // The busiest water level: waves, helicopters, yachts and two opponents, driven long enough to ride the helicopter.
        int water = BusiestWaterLevel(root);
        if (WindowFrames(root, 1, water, 2700) is { } w99) yield return new BenchResult($"render_frame_ms_p99_water{water:00}", w99, "ms");
    }

    /// <summary>The water level with the most to draw: opponents first, then helicopters and yachts.</summary>
    public static int BusiestWaterLevel(string root)
    {
        int best = 0, bestScore = -1;
        for (int n = 0; n < Levels.PerMode; n++)
        {
            try
            {
                TrackDefinition d = TrackLoader.LoadFile(TrackLoader.PathOf(root, 1, n), 1, n);
                int score = (d.Opponents ? 100 : 0) + d.Objects.Count(o => o.Kind == ObjectKind.Helicopter) * 10 + d.Objects.Count(o => o.Kind == ObjectKind.Yacht);
                if (score > bestScore) (best, bestScore) = (n, score);
            }
            catch (TrackFormatException)
            {
            }
        }
        return best;
    }

    private static (Runtime, GameOptions) Make(string root)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, Mode);
        prefs.SetInt(Keys.level_number, Level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { ContentRoot = root, NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        return (rt, options);
    }

    /// <summary>Runs the level in the window for 15 s and reads the 99th percentile frame time the game reports.</summary>
    private static double? WindowFrames(string root, int mode, int level, int frames)
    {
        string? repo = null;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) { repo = d.FullName; break; }
        string? dll = repo == null ? null : Path.Combine(repo, "src", "RoriVevu.Desktop", "bin", "Release", "net10.0", "RoriVevu.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (dll == null || !File.Exists(dll))
        {
            Console.Error.WriteLine("render_frame_ms_p99: build the game first (dotnet build -c Release src/RoriVevu.Desktop); skipped");
            return null;
        }
        string data = Path.Combine(Path.GetTempPath(), $"rorivevu-render-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        // The chosen level is read from the saved keys.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"version\":1,\"values\":{{\"env\":{{\"t\":\"int\",\"v\":{mode}}},\"level_number\":{{\"t\":\"int\",\"v\":{level}}}}}}}");
        var psi = new ProcessStartInfo { FileName = display ? "dotnet" : "xvfb-run", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        // --fixed-step runs frames back to back, so a frame's time is its own cost and not the wait for the 60 Hz pace.
        foreach (string a in new[] { dll, "--data-dir", data, "--scene", SceneNames.Gameplay, "--autopilot", "--no-ads", "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        psi.Environment["RORIVEVU_FRAME_STATS"] = "1";
        try
        {
            using Process p = Process.Start(psi)!;
            string outText = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit(240_000);
            foreach (string line in outText.Split('\n'))
                if (line.StartsWith("render_frame_ms_p99 ", StringComparison.Ordinal) &&
                    double.TryParse(line.AsSpan(20).Trim().ToString().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                    return v;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("render_frame_ms_p99: no display and no xvfb-run; skipped");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return null;
    }
}
