using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Tools;

/// <summary>Drives every kept replay of a data folder again in a fresh engine, headless, and checks that each ends where
/// its run ended, bit for bit, with the same time.</summary>
public static class CheckReplays
{
    /// <summary>0 when every replay repeats exactly (and there is at least one), else 1.</summary>
    public static int Run(string dataFolder, TextWriter output)
    {
        string folder = Path.Combine(dataFolder, ReplayStore.FolderName);
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.rvr") : Array.Empty<string>();
        int good = 0;
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            // Read as the game reads a saved file (size limit, no link followed), but only to look: nothing is moved.
            if (AtomicFile.ReadBytes(file, ReplayStore.MaxFileBytes, out byte[] bytes, out string why) != AtomicFile.Outcome.Read)
            {
                output.WriteLine($"{name}: {(why.Length > 0 ? why : "missing")}");
                continue;
            }
            Replay? replay = Replay.Parse(bytes, out string reason);
            if (replay == null)
            {
                output.WriteLine($"{name}: {reason}");
                continue;
            }
            (int mode, int number) = LevelOf(replay.Level);
            if (mode < 0)
            {
                output.WriteLine($"{name}: names no level ({replay.Level})");
                continue;
            }
            PrefsStore prefs = PrefsStore.InMemory();
            prefs.SetInt(Keys.env, mode);
            prefs.SetInt(Keys.level_number, number);
            prefs.SetInt(Keys.MNum, replay.Car);
            using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 1));
            var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true };
            GameScenes.RegisterAll(rt, options);
            rt.Scenes.LoadNow(SceneNames.Gameplay);
            ReplayDriver? driver = ReplayDriver.Attach(rt, replay);
            if (driver == null)
            {
                output.WriteLine($"{name}: the level did not build");
                continue;
            }
            driver.RunToEnd();
            var car = driver.Controller.SelectedCar!;
            int? steps = rt.Scenes.FindObjectOfType<RunClock>()?.Finished?.Steps;
            bool same = car.Position == replay.Final.Position && car.Rotation == replay.Final.Rotation && steps == replay.RunSteps;
            output.WriteLine($"{name}: {replay.Level} {RunTime.Format(replay.RunSteps)} {(same ? "repeats bit for bit" : $"DIFFERS: ended at {car.Position} in {steps} steps, the run at {replay.Final.Position} in {replay.RunSteps}")}");
            if (same) good++;
        }
        output.WriteLine($"{good}/{files.Length} replays repeat");
        return good == files.Length && good > 0 ? 0 : 1;
    }

    /// <summary>
    /// Reverses Levels.Key by trying each mode and number until the key matches; (-1, -1) means no
    /// level has that key.
    /// </summary>
    private static (int, int) LevelOf(string key)
    {
        for (int m = 0; m < Levels.Modes; m++)
            for (int n = 0; n < Levels.PerMode; n++)
                if (Levels.Key(m, n) == key) return (m, n);
        return (-1, -1);
    }
}
