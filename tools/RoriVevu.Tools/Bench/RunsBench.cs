/*
 * Times two things on one level, headless: restarting it in place with the R key, and driving a
 * recorded run again from its replay. Run yields the restart figure first, then the replay
 * figures. Either half writes a note to the error stream and yields nothing when its precondition
 * is missing, while a restart or replay that goes wrong throws.
 */
using System.Diagnostics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Tools.Bench;

/// <summary>The restart key on a level raced against two opponents: from the frame the key is pressed to the end of the
/// first frame of the new run, in a warm process, headless.</summary>
public sealed class RunsBench : IBenchmark
{
    private const int Mode = 0, Level = 3;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        foreach (BenchResult r in Restart()) yield return r;
        foreach (BenchResult r in Replays()) yield return r;
    }

    /// <summary>
    /// Fills the prefs with the mode and level before the scene loads, and calls Started only once
    /// it is loaded. The caller owns the returned runtime and must dispose it.
    /// </summary>
    private static Runtime Make(bool autopilot, string? data)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, Mode);
        prefs.SetInt(Keys.level_number, Level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = autopilot, DataFolder = data };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        GameBootstrap.Started(rt, options);
        return rt;
    }

    /// <summary>A whole run of the level by the test driver, then the same run driven again from its replay in a fresh
    /// engine, headless: game seconds per second of wall time, and the replay file's size.</summary>
    private static IEnumerable<BenchResult> Replays()
    {
        // The process id keeps benchmarks running at the same time out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), $"rorivevu-bench-replay-{Environment.ProcessId}");
        try
        {
            Replay? replay = null;
            using (Runtime rt = Make(autopilot: true, data))
            {
                RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
                // Subscribed before the run advances. The captured variable is also the stop
                // condition below, so if the limit of 18,000 is reached first it stays null and
                // the figures are skipped.
                recorder.Recorded += (r, _) => replay = r;
                rt.AdvanceUntil(() => replay != null, 60 * 300);
            }
            if (replay == null)
            {
                Console.Error.WriteLine("replay_x: the test driver did not finish the level; skipped");
                yield break;
            }
            // Sums the recorded frame times instead of assuming a fixed rate, in double to limit
            // rounding over a long run.
            double gameSeconds = replay.FrameTimes.Sum(f => (double)f);
            var best = double.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                using Runtime rt = Make(autopilot: false, null);
                // The level is loaded and the driver attached before the stopwatch starts, so only
                // the driving is timed.
                ReplayDriver driver = ReplayDriver.Attach(rt, replay)!;
                var sw = Stopwatch.StartNew();
                driver.RunToEnd();
                sw.Stop();
                // An exact comparison with no tolerance: a replay that drifts by any amount
                // throws, so no speed is reported for a different run.
                if (driver.Controller.SelectedCar!.Position != replay.Final.Position) throw new InvalidOperationException("the replay did not end where the run did");
                best = Math.Min(best, sw.Elapsed.TotalSeconds);
            }
            // Uses the fastest of the three replays: 60 game seconds driven in 0.5 s give 120.
            yield return new BenchResult("replay_x", gameSeconds / best, "x");
            yield return new BenchResult("replay_bytes", replay.ToBytes().Length, "bytes");
        }
        finally
        {
            // Also reached by the early yield break. A folder that was never created raises a
            // subclass of IOException, so it is ignored too.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static IEnumerable<BenchResult> Restart()
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, Mode);
        prefs.SetInt(Keys.level_number, Level);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        GameBootstrap.Started(rt, options);
        QuickRestart? quick = rt.Scenes.FindObjectOfType<QuickRestart>();
        if (quick == null)
        {
            Console.Error.WriteLine("restart_ms: the level has no in-place restart; skipped");
            yield break;
        }
        var times = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            rt.Advance(400); // off the line and down the road
            int before = quick.Restarts;
            // Both frames are timed, the one with the key down and the one with it up. The release
            // is needed so that the next round is a new press.
            var sw = Stopwatch.StartNew();
            rt.Input.BeginFrame();
            rt.Input.SetKey(Key.R, true);
            rt.Frame(1f / 60f);
            rt.Input.BeginFrame();
            rt.Input.SetKey(Key.R, false);
            rt.Frame(1f / 60f);
            sw.Stop();
            // Exactly one restart must have been counted; none, or a second one on the release
            // frame, throws.
            if (quick.Restarts != before + 1) throw new InvalidOperationException("the restart key did not restart the level");
            // Round 0 is left out as warm-up. Of the eight times kept, index 4 after sorting is
            // the upper of the two middle ones.
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        yield return new BenchResult("restart_ms", times[times.Count / 2], "ms");
    }
}
