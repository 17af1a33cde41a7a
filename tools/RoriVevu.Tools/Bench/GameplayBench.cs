using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Tools.Bench;

/// <summary>The game's own cost per headless frame on a level raced against two opponents, and the level's build time in a warm process.</summary>
public sealed class GameplayBench : IBenchmark
{
    /// <summary>A level raced against two opponents.</summary>
    public const int Mode = 0, Level = 3;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string root = GameOptions.DefaultContentRoot();
        (Runtime rt, GameOptions options) = Make(root);
        using (rt)
        {
            void Racing()
            {
                List<Engine.Vehicles.VehicleController> cars = rt.Scenes.FindObjectsOfType<Engine.Vehicles.VehicleController>();
                // Every car still simulated (a car that falls off is switched off).
                int live = cars.Count(c => c.IsLive && c.Enabled);
                if (cars.Count != 3 || live != 3) throw new BenchFailureException($"the level runs {cars.Count} cars, {live} of them live, not 3");
            }
            // Each block is the same stretch of the race: the level afresh, through the countdown and off the line,
            // then the frames measured; so an opponent knocked off later never thins the field being measured.
            void Restart()
            {
                rt.Scenes.LoadNow(SceneNames.Gameplay);
                GameBootstrap.Started(rt, options);
                rt.Advance(330);
                Racing();
            }
            const int Frames = 120;
            double frameMs = Stable.Measure(() =>
            {
                Restart();
                return Stable.TimeUs(() => rt.Advance(Frames)) / Frames / 1000.0;
            }, tolerance: 0.08, maxSeconds: 15, minSeconds: 3, check: Racing);
            Restart();
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            rt.Advance(Frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            yield return new BenchResult("gameplay_frame_ms_headless", frameMs, "ms");
            yield return new BenchResult("gameplay_alloc_bytes_per_frame", bytes / (double)Frames, "bytes");

            // Building the level again in a warm process (the build the switch waits for).
            double buildMs = Stable.Measure(() =>
            {
                rt.Scenes.LoadNow(SceneNames.Main);
                rt.Advance(2);
                double us = Stable.TimeUs(() => rt.Scenes.Build(SceneNames.Gameplay));
                return us / 1000.0;
            }, tolerance: 0.1, maxSeconds: 10);
            yield return new BenchResult("level_build_ms_warm", buildMs, "ms");
        }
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
}
