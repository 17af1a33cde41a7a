using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.content;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Tools;

/// <summary>Plays every level headless in the real gameplay scene with the AI driving the player's car, taking every revive.</summary>
public static class VerifyLevels
{
    /// <summary>What one level's run gave.</summary>
    public sealed record Outcome(string Level, bool Finished, double Seconds, int Falls, int Resets, string? Why)
    {
        /// <summary>The finished run as a replay: the level's reference run.</summary>
        public Replay? Reference { get; init; }

        /// <summary>The level's time limit in seconds, 0 for none.</summary>
        public int TimeLimit { get; init; }

        /// <summary>Seconds to spare under the time limit (negative: over it), or null without a limit.</summary>
        public double? Margin => TimeLimit > 0 ? TimeLimit - Seconds : null;
    }

    /// <summary>Runs one level; the time counts from the end of the countdown.</summary>
    private static readonly TextWriter output = Console.Out;

    private static bool Trace => System.Environment.GetEnvironmentVariable("RORIVEVU_TRACE") == "1";

    public static Outcome Run(string contentRoot, int mode, int number, int car = 0, double maxSeconds = 240) => Run(contentRoot, mode, number, car, maxSeconds, humanSeed: null);

    /// <summary>Runs one level driven by the test driver, or (with a seed) by the human model at the keyboard.</summary>
    public static Outcome Run(string contentRoot, int mode, int number, int car, double maxSeconds, int? humanSeed)
    {
        string name = $"{TrackLoader.ModeFolders[mode]}/{number:00}";
        // Nothing the previous level's scripts shared may reach this one.
        SharedGameState.Reset();
        TrackDefinition def;
        try
        {
            // Read first, so that a missing or broken file is reported with its field and reason.
            def = TrackLoader.LoadFile(TrackLoader.PathOf(contentRoot, mode, number), mode, number);
        }
        catch (ContentFileException e)
        {
            return new Outcome(name, false, 0, 0, 0, "the level cannot be read: " + e.Message);
        }
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, number);
        prefs.SetInt(Keys.MNum, car);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, Trace), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = humanSeed == null };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        GameBootstrap.Started(rt, options);
        GameSceneController? gsc = GameSceneController.Instance;
        if (gsc == null)
        {
            // The reason the player would read on the error panel, else the last lines of the log.
            string? shown = rt.Scenes.Find("ErrorPanel") != null ? rt.Scenes.Find("Message")?.GetComponent<RoriVevu.Engine.UI.UiText>()?.Text : null;
            string why = !string.IsNullOrWhiteSpace(shown) ? shown : string.Join(" / ", rt.Services.DeviceLog.Recent.TakeLast(2));
            return new Outcome(name, false, 0, 0, 0, "the level did not build: " + (string.IsNullOrWhiteSpace(why) ? "no reason given" : why));
        }

        return Drive(rt, gsc, def, name, maxSeconds, humanSeed) with { TimeLimit = def.TimeLimit };
    }

    private static Outcome Drive(Runtime rt, GameSceneController gsc, TrackDefinition def, string name, double maxSeconds, int? humanSeed)
    {
        HumanAtKeyboard? human = null;
        Replay? reference = null;
        if (rt.Scenes.FindObjectOfType<RunRecorder>() is { } recorder) recorder.Recorded += (r, _) => reference = r;

        int falls = 0;
        bool reviving = false;
        (System.Numerics.Vector3, float) lastGround = (System.Numerics.Vector3.Zero, 0f);
        TrackPath path = TrackPath.Build(def);
        double started = -1;
        int frames = (int)(maxSeconds / 0.02);
        for (int i = 0; i < frames; i++)
        {
            if (humanSeed is { } seed && human == null && gsc.SelectedCar is { } hc) human = new HumanAtKeyboard(rt, hc, gsc.playerControls, path, seed);
            human?.BeforeFrame();
            rt.Advance(1, 0.02f);
            if (started < 0 && gsc.playerControls is { ActiveInHierarchy: true }) started = rt.Clock.Time;
            if (Trace && i % 25 == 0 && gsc.SelectedCar is { } c && c.GetComponent<RoriVevu.Engine.Vehicles.VehicleController>() is { } v)
                output.WriteLine($"t {rt.Clock.Time:0.0} pos {c.Position.X:0.0} {c.Position.Y:0.0} {c.Position.Z:0.0} v {v.speed:0} fwd {v.ForwardSpeed * 3.6f:0} gas {v.gasInput:0.0} brake {v.brakeInput:0.0} hb {v.handbrakeInput:0.0} steer {v.steerInput:0.0} up {c.Up.Y:0.00} grounded {v.Wheels.Count(w => w.IsGrounded)} scale {rt.Clock.TimeScale:0.00} kin {c.GetComponent<RoriVevu.Engine.Physics.PhysicsBody>()!.IsKinematic} max {v.maxspeed:0}");
            bool offer = FindActive(rt, "RevivePanel");
            if (gsc.SelectedCar is { } pc && pc.GetComponent<RoriVevu.Engine.Vehicles.VehicleController>() is { } pv && pv.Wheels.Any(w => w.IsGrounded)) lastGround = (pc.Position, pv.speed);
            if (offer && !reviving)
            {
                if (Trace || System.Environment.GetEnvironmentVariable("RORIVEVU_FALLS") == "1") output.WriteLine($"  fell: {Where(path, def, lastGround.Item1)} at {lastGround.Item2:0} km/h");
                // Take the revive, as a player who watches the video would.
                falls++;
                gsc.WatchRewardedAd();
            }
            reviving = offer;
            if (gsc.FailPanel is { ActiveInHierarchy: true })
                return new Outcome(name, false, rt.Clock.Time - Math.Max(0, started), falls, Resets(gsc), "the level failed");
            if (gsc.isGameCompleted)
            {
                double seconds = rt.Clock.Time - Math.Max(0, started);
                // The run timer takes the finish on its next physics step.
                rt.AdvanceUntil(() => reference != null, 10, 0.02f);
                return new Outcome(name, true, seconds, falls, Resets(gsc), null) { Reference = reference };
            }
            if (falls > 8) return new Outcome(name, false, rt.Clock.Time - Math.Max(0, started), falls, Resets(gsc), "too many falls");
        }
        return new Outcome(name, false, maxSeconds, falls, Resets(gsc), "out of time");
    }

    private static string Where(TrackPath path, TrackDefinition def, System.Numerics.Vector3 p)
    {
        float best = float.MaxValue;
        TrackFrame at = path.Frames[0];
        foreach (TrackFrame f in path.Frames)
        {
            float d = System.Numerics.Vector3.DistanceSquared(f.Position, p);
            if (d < best) { best = d; at = f; }
        }
        string kind = at.Segment >= 0 && at.Segment < def.Segments.Count ? def.Segments[at.Segment].Kind.ToString() : "apron";
        return $"{kind} #{at.Segment} at {at.Distance:0} m, side {System.Numerics.Vector3.Dot(p - at.Position, at.Right):0.0}";
    }

    /// <summary>Keeps the test driver's run beside the level as its reference run (the medals' times and a ghost to
    /// race); written only when it changed, so a checked-in level stays as it is.</summary>
    private static string KeepReference(string root, int mode, int number, Outcome o)
    {
        if (o.Reference == null) return "";
        byte[] bytes = o.Reference.ToBytes();
        string time = $" reference {RunTime.Format(o.Reference.RunSteps)}";
        // Into the content the game runs with and, when this runs from the repository, into its content folder.
        foreach (string folder in new[] { root, RepositoryContent() }.OfType<string>().Distinct())
        {
            string path = ReplayStore.ReferencePath(folder, mode, number);
            try
            {
                if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            }
            catch (IOException)
            {
            }
            time += AtomicFile.Write(path, bytes, out string? error, keepBackup: false) ? $" (written to {path})" : $" (not written: {error})";
        }
        return time;
    }

    private static string? RepositoryContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    private static int Resets(GameSceneController gsc) => gsc.SelectedCar?.GetComponent<CarRecovery>()?.recoveries ?? 0;

    private static bool FindActive(Runtime rt, string node) => rt.Scenes.Find(node) != null;

    /// <summary>Runs one level in the classic scene, with its one opponent, taking every revive.</summary>
    public static Outcome RunClassic(string contentRoot, int mode, int number, int car = 0, double maxSeconds = 240)
    {
        string name = $"classic {TrackLoader.ModeFolders[mode]}/{number:00}";
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, number);
        prefs.SetInt(Keys.MNum, car);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(RoriVevu.Game.scenes.classic.ClassicScene.Name);
        GameBootstrap.Started(rt, options);
        LevelSession? session = rt.Scenes.Active.Service<LevelSession>();
        if (session == null) return new Outcome(name, false, 0, 0, 0, "the scene did not build: " + string.Join(" / ", rt.Services.DeviceLog.Recent.TakeLast(2)));
        int falls = 0;
        bool reviving = false;
        double started = -1;
        for (int i = 0; i < (int)(maxSeconds / 0.02); i++)
        {
            rt.Advance(1, 0.02f);
            if (started < 0 && session.playerControls is { ActiveInHierarchy: true }) started = rt.Clock.Time;
            bool offer = FindActive(rt, "RevivePanel");
            if (offer && !reviving)
            {
                falls++;
                GLPlayUI.inst?.WatchRewardedAd();
            }
            reviving = offer;
            if (session.FailPanel is { ActiveInHierarchy: true }) return new Outcome(name, false, rt.Clock.Time - Math.Max(0, started), falls, 0, "the level failed");
            if (session.isGameCompleted && rt.Prefs.GetInt(Keys.level_number) == number + 1)
                return new Outcome(name, true, rt.Clock.Time - Math.Max(0, started), falls, 0, null);
            if (falls > 8) return new Outcome(name, false, rt.Clock.Time - Math.Max(0, started), falls, 0, "too many falls");
        }
        return new Outcome(name, false, maxSeconds, falls, 0, "out of time");
    }

    /// <summary>Runs one parking level (index 0 for "L1") with the test driver; finished when its key is set.</summary>
    public static Outcome RunParking(string contentRoot, int index, int car = 0, double maxSeconds = 180)
    {
        string name = $"parking L{index + 1}";
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.parkinglevel, index);
        prefs.SetInt(Keys.SelectedCar, car);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(RoriVevu.Game.scenes.parking.ParkingScene.Name);
        GameBootstrap.Started(rt, options);
        RoriVevu.Game.parking.GameManager? gm = RoriVevu.Game.parking.GameManager.Instance;
        if (gm == null) return new Outcome(name, false, 0, 0, 0, "the level did not build: " + string.Join(" / ", rt.Services.DeviceLog.Recent.TakeLast(2)));
        for (int i = 0; i < (int)(maxSeconds / 0.02); i++)
        {
            rt.Advance(1, 0.02f);
            if (Trace && i % 50 == 0 && gm.Player is { } pl) output.WriteLine($"t {rt.Clock.Time:0.0} pos {pl.Position} v {pl.GetComponent<RoriVevu.Engine.Vehicles.VehicleController>()?.ForwardSpeed:0.0} cp {gm.checkpointIndex} hp {gm.CarHealth}");
            if (gm.failPanel is { ActiveInHierarchy: true }) return new Outcome(name, false, rt.Clock.Time, 0, 0, $"the level failed (health {gm.CarHealth}, checkpoints passed {gm.checkpointIndex - 1})");
            if (gm.RewardedPanel is { ActiveInHierarchy: true }) return new Outcome(name, false, rt.Clock.Time, 0, 0, "out of level time");
            if (rt.Prefs.GetInt(RoriVevu.Game.parking.GameManager.KeyOf(index)) == 1)
                return new Outcome(name, true, rt.Clock.Time, 0, 0, $"health {gm.CarHealth}, coins {gm.CoinsCollected}");
        }
        return new Outcome(name, false, maxSeconds, 0, 0, $"out of time at {gm.Player?.Position}, checkpoints passed {gm.checkpointIndex - 1}");
    }

    /// <summary>
    /// Runs every level of the content (or of <c>--content DIR</c>; <c>MODE [NUMBER]</c> pick some) and prints a table
    /// (level, time, falls, resets, time limit, margin) and a total; 0 only when every level of every mode, numbered 0
    /// to 24, exists and finishes. A missing or unreadable level counts as not finished, with its reason.
    /// </summary>
    public static int RunAll(string[] args, TextWriter output)
    {
        string root = GameOptions.DefaultContentRoot();
        if (args.Length >= 2 && args[0] == "--content")
        {
            root = Path.GetFullPath(args[1]);
            args = args[2..];
        }
        if (args.Length >= 2 && args[0] == "--driver")
        {
            string driver = args[1];
            args = args[2..];
            if (driver == "human") return HumanLevels.RunAll(args, output, root);
            if (driver != "test")
            {
                Console.Error.WriteLine($"no driver named '{driver}' (drivers: test, human)");
                return 2;
            }
        }
        return RunAll(args, output, root);
    }

    /// <summary>The same over a given content folder.</summary>
    public static int RunAll(string[] args, TextWriter output, string root)
    {
        int total = 0, finished = 0;
        output.WriteLine($"{"level",-16} {"result",-13} {"time s",7} {"falls",5} {"resets",6} {"limit s",7} {"margin s",8}  note");
        for (int mode = 0; mode < Levels.Modes; mode++)
        {
            if (args.Length > 0 && args[0] != mode.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
            for (int n = 0; n < Levels.PerMode; n++)
            {
                if (args.Length > 1 && args[1] != n.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                total++;
                // A missing or broken file is reported by the loader, with its file, field and reason.
                Outcome o = Run(root, mode, n);
                if (o.Finished) finished++;
                output.WriteLine(Row(o) + KeepReference(root, mode, n, o));
            }
        }
        if (args.Length == 0 || args[0] == "classic")
        {
            // The classic scene: the first level of each mode.
            for (int mode = 0; mode < 3; mode++)
            {
                if (args.Length > 1 && args[1] != mode.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                Outcome o = RunClassic(root, mode, 0);
                total++;
                if (o.Finished) finished++;
                output.WriteLine(Row(o));
            }
        }
        if (args.Length == 0 || args[0] == "parking")
        {
            for (int n = 0; n < RoriVevu.Game.scenes.parking.ParkingLevel.Count; n++)
            {
                if (args.Length > 1 && args[1] != (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                Outcome o = RunParking(root, n) with { TimeLimit = RoriVevu.Game.content.ContentLibrary.Load(root).Parking(n).TimeLimit };
                total++;
                if (o.Finished) finished++;
                output.WriteLine(Row(o));
            }
        }
        output.WriteLine($"{finished}/{total} levels finished");
        return finished == total && total > 0 ? 0 : 1;
    }

    /// <summary>One line of the table.</summary>
    public static string Row(Outcome o)
    {
        string limit = o.TimeLimit > 0 ? o.TimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        string margin = o.Margin is { } m ? m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "-";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{o.Level,-16} {(o.Finished ? "finished" : "NOT finished"),-13} {o.Seconds,7:0.0} {o.Falls,5} {o.Resets,6} {limit,7} {margin,8}  {o.Why ?? ""}");
    }
}
