using System.Diagnostics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.play;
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
            var sw = Stopwatch.StartNew();
            rt.Input.BeginFrame();
            rt.Input.SetKey(Key.R, true);
            rt.Frame(1f / 60f);
            rt.Input.BeginFrame();
            rt.Input.SetKey(Key.R, false);
            rt.Frame(1f / 60f);
            sw.Stop();
            if (quick.Restarts != before + 1) throw new InvalidOperationException("the restart key did not restart the level");
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        yield return new BenchResult("restart_ms", times[times.Count / 2], "ms");
    }
}
