using System.Globalization;
using RoriVevu.Game;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Tools;

/// <summary>
/// Drives every level with the human model at the keyboard, three times with three seeds, and judges the levels by
/// what a person could do: a level passes when two of its three runs finish, and the first three levels of every mode
/// must be finished by all three without a fall. The test driver's runs stay the reference times.
/// </summary>
public static class HumanLevels
{
    /// <summary>The seeds of the three drivers.</summary>
    public static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>Levels numbered below this must be finished by every run with no fall.</summary>
    public const int Beginner = 3;

    /// <summary>What the three runs of one level gave.</summary>
    public sealed record LevelResult(int Mode, int Number, IReadOnlyList<VerifyLevels.Outcome> Runs, double? ReferenceSeconds)
    {
        /// <summary>Runs that reached the finish.</summary>
        public int Finishes => Runs.Count(r => r.Finished);

        /// <summary>Falls over all runs.</summary>
        public int Falls => Runs.Sum(r => r.Falls);

        /// <summary>Whether the level passes for its place in the mode.</summary>
        public bool Passes => Number < Beginner ? Finishes == Runs.Count && Falls == 0 : Finishes * 3 >= Runs.Count * 2;
    }

    /// <summary>Runs the three drivers on one level.</summary>
    public static LevelResult Run(string root, int mode, int number)
    {
        var runs = new List<VerifyLevels.Outcome>();
        foreach (int seed in Seeds) runs.Add(VerifyLevels.Run(root, mode, number, 0, 240, seed));
        return new LevelResult(mode, number, runs, ReferenceSeconds(root, mode, number));
    }

    private static double? ReferenceSeconds(string root, int mode, int number)
    {
        string path = ReplayStore.ReferencePath(root, mode, number);
        if (!File.Exists(path)) return null;
        Replay? r = Replay.Parse(File.ReadAllBytes(path), out _);
        return r == null ? null : r.RunSteps * 0.02;
    }

    /// <summary>Runs the levels (<c>MODE [NUMBER]</c> pick some), prints a line per level and the total; 0 only when every level passes.</summary>
    public static int RunAll(string[] args, TextWriter output, string root)
    {
        output.WriteLine($"{"level",-12} {"result",-6} {"finishes",8} {"falls",5} {"resets",6} {"time s",7} {"ref s",6} {"ratio",5}  runs");
        int total = 0, passed = 0;
        for (int mode = 0; mode < Levels.Modes; mode++)
        {
            if (args.Length > 0 && args[0] != mode.ToString(CultureInfo.InvariantCulture)) continue;
            for (int n = 0; n < Levels.PerMode; n++)
            {
                if (args.Length > 1 && args[1] != n.ToString(CultureInfo.InvariantCulture)) continue;
                LevelResult r = Run(root, mode, n);
                total++;
                if (r.Passes) passed++;
                output.WriteLine(Row(r));
                output.Flush();
            }
        }
        output.WriteLine($"{passed}/{total} levels pass the human driver");
        return passed == total && total > 0 ? 0 : 1;
    }

    /// <summary>
    /// Drives one level with the human model in frames of 1/60 s, as the window does under --fixed-step, and writes
    /// its key presses as play-script holds: the level's scene starts at window frame <paramref name="sceneFrame"/>.
    /// Returns false (and writes nothing) when the run did not finish without a fall.
    /// </summary>
    public static bool KeyScript(string root, int mode, int number, int seed, int sceneFrame, TextWriter output)
    {
        const float dt = 1f / 60f;
        SharedGameState.Reset();
        Engine.Persistence.PrefsStore prefs = Engine.Persistence.PrefsStore.InMemory();
        prefs.SetInt(Game.state.Keys.env, mode);
        prefs.SetInt(Game.state.Keys.level_number, number);
        using var rt = new Engine.Runtime(prefs, new Engine.Services.AppServices(new Engine.Services.DeviceLog(null, false), new Engine.Services.RecordingUrlOpener(), new Engine.Services.ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = root, NoAds = true };
        Game.scenes.GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        Game.play.GameSceneController gsc = Game.play.GameSceneController.Instance ?? throw new InvalidOperationException("the level did not build");
        TrackPath path = TrackPath.Build(TrackLoader.LoadFile(TrackLoader.PathOf(root, mode, number), mode, number));
        var human = new Game.driving.HumanAtKeyboard(rt, gsc.SelectedCar!, gsc.playerControls, path, seed);
        (Engine.Input.Key Key, string Name)[] keys = { (Engine.Input.Key.Up, "Up"), (Engine.Input.Key.Down, "Down"), (Engine.Input.Key.Left, "Left"), (Engine.Input.Key.Right, "Right") };
        var downAt = new int[keys.Length];
        Array.Fill(downAt, -1);
        var lines = new List<(int Frame, string Line)>();
        void Flush(int k, int frame)
        {
            // Between the frames, so the step runs before the frame it belongs to, whatever the rounding.
            double at = (sceneFrame + downAt[k] - 0.5) / 60.0, hold = (frame - downAt[k]) / 60.0;
            lines.Add((downAt[k], string.Create(CultureInfo.InvariantCulture, $"{at:0.0000} hold {keys[k].Name} {hold:0.0000}")));
            downAt[k] = -1;
        }
        for (int f = 0; f < 240 * 60; f++)
        {
            human.BeforeFrame();
            for (int k = 0; k < keys.Length; k++)
            {
                bool down = rt.Input.GetKey(keys[k].Key);
                if (down && downAt[k] < 0) downAt[k] = f;
                else if (!down && downAt[k] >= 0) Flush(k, f);
            }
            rt.Advance(1, dt);
            if (rt.Scenes.Find("RevivePanel") != null || gsc.FailPanel is { ActiveInHierarchy: true }) return false;
            if (gsc.isGameCompleted)
            {
                for (int k = 0; k < keys.Length; k++) if (downAt[k] >= 0) Flush(k, f + 1);
                foreach ((_, string line) in lines.OrderBy(l => l.Frame)) output.WriteLine(line);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# finished {(sceneFrame + f) / 60.0:0.00} s after the start"));
                return true;
            }
        }
        return false;
    }

    /// <summary>One line of the table: the best finished time against the reference, and each run's end.</summary>
    public static string Row(LevelResult r)
    {
        double? best = r.Runs.Where(o => o.Finished).Select(o => (double?)o.Seconds).Min();
        string time = best is { } b ? b.ToString("0.0", CultureInfo.InvariantCulture) : "-";
        string reference = r.ReferenceSeconds is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) : "-";
        string ratio = best is { } b2 && r.ReferenceSeconds is > 0 ? (b2 / r.ReferenceSeconds.Value).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        string runs = string.Join("; ", r.Runs.Select(o => o.Finished ? string.Create(CultureInfo.InvariantCulture, $"{o.Seconds:0.0}s") : o.Why ?? "not finished"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{TrackLoader.ModeFolders[r.Mode] + "/" + r.Number.ToString("00", CultureInfo.InvariantCulture),-12} {(r.Passes ? "pass" : "FAIL"),-6} {r.Finishes + "/" + r.Runs.Count,8} {r.Falls,5} {r.Runs.Sum(o => o.Resets),6} {time,7} {reference,6} {ratio,5}  {runs}");
    }
}
