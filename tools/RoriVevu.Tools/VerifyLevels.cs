using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.content;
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
    }

    /// <summary>Runs one level; the time counts from the end of the countdown.</summary>
    private static readonly TextWriter output = Console.Out;

    private static bool Trace => System.Environment.GetEnvironmentVariable("RORIVEVU_TRACE") == "1";

    public static Outcome Run(string contentRoot, int mode, int number, int car = 0, double maxSeconds = 240)
    {
        string name = $"{TrackLoader.ModeFolders[mode]}/{number:00}";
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
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = true };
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
            time += AtomicFile.Write(path, bytes, out string? error) ? $" (written to {path})" : $" (not written: {error})";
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

    /// <summary>
    /// Runs every level of the content (or of <c>--content DIR</c>; <c>MODE [NUMBER]</c> pick some); prints a line
    /// each and a total; 0 only when all finish. A missing or unreadable level counts as not finished, with its reason.
    /// </summary>
    public static int RunAll(string[] args, TextWriter output)
    {
        string root = GameOptions.DefaultContentRoot();
        if (args.Length >= 2 && args[0] == "--content")
        {
            root = Path.GetFullPath(args[1]);
            args = args[2..];
        }
        int total = 0, finished = 0;
        for (int mode = 0; mode < Levels.Modes; mode++)
        {
            if (args.Length > 0 && args[0] != mode.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
            for (int n = 0; n < Levels.PerMode; n++)
            {
                if (args.Length > 1 && args[1] != n.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
                Outcome o = Run(root, mode, n);
                total++;
                if (o.Finished) finished++;
                output.WriteLine($"{o.Level} {(o.Finished ? "finished" : "NOT finished")} time {o.Seconds:0.0} s falls {o.Falls} resets {o.Resets}{(o.Why != null ? " -- " + o.Why : "")}{KeepReference(root, mode, n, o)}");
            }
        }
        output.WriteLine($"{finished}/{total} levels finished");
        return finished == total && total > 0 ? 0 : 1;
    }
}
