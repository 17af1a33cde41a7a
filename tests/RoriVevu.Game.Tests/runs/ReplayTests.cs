/*
 * Checks that a recorded run, driven again in a new engine, ends exactly where the recorded one
 * did. Level starts a gameplay scene, the autopilot plays it while RunRecorder takes down the
 * frames, and ReplayDriver then feeds the recording to a second runtime without autopilot.
 * Positions are compared for equality, not closeness, so any step that depends on something
 * outside the replay shows up as a failure. Other tests cover the file format, where ReplayStore
 * refuses spoiled or foreign files, and the ghost car that shows kept runs.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// A folder per test case, so a run kept by one test can't become the best run or ghost of
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-replay-{Guid.NewGuid():N}");
    private readonly List<string> _log = new();

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds a separate engine for each call, with its own prefs in memory, so two levels share no
    /// more than the data folder, if one is given. With data null no kept runs are passed on. The
    /// caller disposes the runtime.
    /// </summary>
    internal static Runtime Level(int mode, int level, string? data, bool autopilot, bool view = false, Replay? watch = null)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = autopilot, DataFolder = data };
        // The request goes into the options before the scenes are registered and loaded with them;
        // watch may be null.
        if (view) options.Viewer.Ask(watch);
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        return rt;
    }

    /// <summary>Drives a level to its finish with the test driver, at uneven frame lengths, and returns the kept replay.</summary>
    private Replay Record(int mode, int level)
    {
        using Runtime rt = Level(mode, level, _dir, autopilot: true);
        RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
        bool kept = false;
        // Recorded also reports whether the run was kept, which is what ends the loop below; a run
        // that was finished but not kept would let it run to its limit.
        recorder.Recorded += (_, k) => kept = k;
        // Uneven lengths change how simulation steps fall into frames, so the replay has to carry
        // the frame times as well as the inputs to repeat the run.
        float[] lengths = { 1f / 60f, 1f / 45f, 1f / 144f, 1f / 30f, 1f / 75f };
        // The limit is 14400 frames. The five lengths average about 0.0185 s, so a run gets some
        // 266 seconds before the test gives up.
        for (int i = 0; i < 60 * 240 && !kept; i++)
        {
            rt.Input.BeginFrame();
            rt.Frame(lengths[i % lengths.Length]);
        }
        Assert.True(kept, $"{mode}/{level} was not finished and kept");
        // The run is read back from disk instead of taken from the event, so tests using it also
        // cover writing and parsing. The hash must be that of the level played, or the load is
        // refused.
        Replay? r = ReplayStore.Load(_dir, mode, level, recorder.levelHash, _log.Add);
        Assert.NotNull(r);
        return r!;
    }

    [Theory]
    [InlineData(0, 0)] // the first stunt level: a jump in slow motion
    [InlineData(0, 3)] // raced against two opponents
    [InlineData(1, 0)] // a water level
    public void A_kept_run_driven_again_in_a_fresh_engine_ends_at_the_same_place_and_time_bit_for_bit(int mode, int level)
    {
        Replay recorded = Record(mode, level);
        Assert.True(recorded.RunSteps > 0);

        // Without the test driver: only the replay drives the car.
        using Runtime rt = Level(mode, level, null, autopilot: false);
        // The driver is attached before the first frame, because the recording begins at the start
        // of the level.
        ReplayDriver driver = ReplayDriver.Attach(rt, recorded)!;
        RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
        driver.RunToEnd();
        var car = driver.Controller.SelectedCar!;
        Assert.Equal(recorded.Final.Position, car.Position);
        Assert.Equal(recorded.Final.Rotation, car.Rotation);
        // Finished stays null if the replay misses the finish line, which then fails this
        // comparison.
        Assert.Equal(recorded.RunSteps, clock.Finished?.Steps);
        Assert.True(driver.Controller.isGameCompleted);
    }

    [Fact]
    public void A_jump_in_slow_motion_is_part_of_the_run()
    {
        // The stunt camera slows the world down on the first level's jump; the replay goes through it too.
        Replay recorded = Record(0, 0);
        using Runtime rt = Level(0, 0, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(rt, recorded)!;
        // Set by any one frame with a time scale below 0.99. Next drives the replay on bit by bit
        // and returns false at its end, so the scale can be watched along the way.
        bool slowed = false;
        while (driver.Next()) slowed |= rt.Clock.TimeScale < 0.99f;
        Assert.True(slowed);
        Assert.Equal(recorded.Final.Position, driver.Controller.SelectedCar!.Position);
    }

    [Fact]
    public void One_input_changed_in_the_middle_of_the_run_ends_elsewhere()
    {
        Replay recorded = Record(0, 0);
        int k = recorded.Inputs.Count / 2;
        StepInput s = recorded.Inputs[k];
        // Just one steering value is changed, in memory and halfway through. This shows that the
        // equality in the other tests comes from the inputs and that the car isn't simply put at
        // the recorded end.
        recorded.Inputs[k] = s with { Steer = s.Steer + 0.25f };
        using Runtime rt = Level(0, 0, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(rt, recorded)!;
        driver.RunToEnd();
        Assert.NotEqual(recorded.Final.Position, driver.Controller.SelectedCar!.Position);
    }

    /// <summary>
    /// Each row holds a name, a function that spoils good bytes, and words expected in the log. The
    /// reasons also fix an order of checks: a changed format byte must be reported as another
    /// version, although it would make the content count as damaged too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "cut short" },
        { "one bit flipped in the body", b => { b[^10] ^= 0x10; return b; }, "damaged" },
        { "another format", b => { b[4] = 9; return b; }, "another version" },
        { "not a replay", _ => "{\"version\":1}"u8.ToArray(), "not a replay" },
        { "empty", _ => Array.Empty<byte>(), "not a replay" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_replay_file_is_refused_with_the_reason_and_set_aside(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var replay = new Replay { Level = "stunt/02", LevelHash = 42, Car = 1, RunSteps = 3 };
        // Eight frames with one step each, so the three lists have equal length here.
        for (int i = 0; i < 8; i++)
        {
            replay.FrameTimes.Add(1f / 60f);
            replay.FrameNitro.Add(0);
            replay.Inputs.Add(new StepInput(1f, 0f, 0f, i * 0.1f));
        }
        // The unspoiled bytes must parse, otherwise the refusal below could come from the sample
        // itself.
        Assert.NotNull(Replay.Parse(replay.ToBytes(), out _));
        string path = ReplayStore.PathOf(_dir, 0, 2);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, spoil(replay.ToBytes()));

        Assert.Null(ReplayStore.Load(_dir, 0, 2, 42, _log.Add));
        Assert.Contains(_log, l => l.Contains(reason, StringComparison.Ordinal));
        Assert.False(File.Exists(path), what);
        Assert.True(File.Exists(path + ".corrupt-1"));
    }

    /// <summary>
    /// In the first case the file is in its own place but the asked hash is 43, not 42. In the
    /// second the hash fits, but a stunt/02 run lies at the path of level 3, so the name alone
    /// gives it away.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 43, "another version of this level")]
    [InlineData(0, 3, 42, "a run of stunt/02")]
    public void A_replay_of_another_level_or_another_version_of_it_is_refused(int mode, int level, ulong hash, string reason)
    {
        var replay = new Replay { Level = "stunt/02", LevelHash = 42, Car = 1 };
        string path = ReplayStore.PathOf(_dir, mode, level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, replay.ToBytes());
        Assert.Null(ReplayStore.Load(_dir, mode, level, hash, _log.Add));
        Assert.Contains(_log, l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_best_run_drives_as_a_ghost_the_driver_s_run_too_and_the_setting_hides_it()
    {
        // This run is kept in the shared folder, where the next runtime finds it as the best run.
        Replay best = Record(0, 0);
        using Runtime rt = Level(0, 0, _dir, autopilot: true);
        GhostCar ghost = rt.Scenes.FindObjectOfType<GhostCar>()!;
        // Inactive nodes are included because the ghost can be hidden, and the same node is
        // checked again after it is switched off.
        Engine.Scenes.SceneNode look = rt.Scenes.Find("Ghost", includeInactive: true)!;
        rt.Advance(400);
        Assert.True(look.ActiveInHierarchy, $"best {ghost.best != null} setting {ghost.Setting} steps {ghost.Steps} log {string.Join(" | ", rt.Services.DeviceLog.Recent.TakeLast(3))}");
        Assert.Equal(best.Final.Position, ghost.best!.Final.Position);
        // The ghost is compared with the recorded pose at its own step count, with a tolerance of
        // one unit because the drawn place need not fall exactly on a step.
        Assert.True(System.Numerics.Vector3.Distance(best.PoseAt(ghost.Steps).Position, look.Position) < 1f);
        // Without a collider the ghost can't push the car, which would change the run being
        // driven.
        Assert.Null(look.GetComponentInChildren<Engine.Physics.Collider>(true));

        // Cycle moves the setting on by one and stores it: from the best run to the reference run,
        // and with the second call to off. The advance after each call lets the ghost follow the
        // new setting.
        ghost.Cycle();
        Assert.Equal(1, rt.Prefs.GetInt(Keys.ghost));
        rt.Advance(1);
        Assert.True(look.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(ghost.reference!.PoseAt(ghost.Steps).Position, look.Position) < 1f);

        ghost.Cycle();
        rt.Advance(1);
        Assert.False(look.ActiveInHierarchy);
        Assert.Equal("Ghost: off", GhostCar.Labels[ghost.Setting]);
    }

    [Fact]
    public void A_run_with_a_pause_and_the_checkpoint_key_in_it_repeats_too()
    {
        Replay? run = null;
        using (Runtime rt = Level(0, 1, null, autopilot: true))
        {
            GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
            RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
            // Recorded is raised even without a data folder, so the run is taken from the event
            // and nothing is written.
            rt.Scenes.FindObjectOfType<RunRecorder>()!.Recorded += (r, _) => run = r;
            // Waits for the first checkpoint, so the Backspace key has one to go back to.
            Assert.True(rt.AdvanceUntil(() => clock.Splits.Count == 1, 60 * 60));
            rt.Advance(37);
            Key(rt, Engine.Input.Key.Escape);
            rt.Advance(75);
            // The second press ends the pause, 75 frames after the first; the run must be moving
            // again before the checkpoint key is used.
            Key(rt, Engine.Input.Key.Escape);
            rt.Advance(50);
            Key(rt, Engine.Input.Key.Backspace);
            Assert.Equal(1, gsc.CheckpointRestarts);
            Assert.True(rt.AdvanceUntil(() => run != null, 60 * 120));
        }
        // FrameNitro carries flag bits besides its other content, so it is tested with a mask. A
        // pause marks at least one frame, while the checkpoint key must mark exactly one, or the
        // replay would go back more than once.
        Assert.Contains(run!.FrameNitro, f => (f & Replay.Paused) != 0);
        Assert.Single(run.FrameNitro, f => (f & Replay.Checkpoint) != 0);

        using Runtime again = Level(0, 1, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(again, run)!;
        driver.RunToEnd();
        Assert.Equal(run.Final.Position, driver.Controller.SelectedCar!.Position);
        Assert.Equal(run.RunSteps, again.Scenes.FindObjectOfType<RunClock>()!.Finished?.Steps);
    }

    [Theory]
    [InlineData(true)]  // from the completion panel: the car and the level were off the screen
    [InlineData(false)] // in the middle of the run
    public void A_run_after_a_restart_in_place_repeats_in_a_fresh_engine(bool afterTheFinish)
    {
        Replay? run = null;
        using (Runtime rt = Level(0, 0, null, autopilot: true))
        {
            // Find skips inactive nodes here, so the result stays null until the panel is really
            // shown.
            if (afterTheFinish) Assert.True(rt.AdvanceUntil(() => rt.Scenes.Find("CompletePanel") != null, 60 * 90));
            rt.Advance(afterTheFinish ? 200 : 700);
            Key(rt, Engine.Input.Key.R);
            // Subscribed after the restart key, so a run that was finished before it can't be
            // mistaken for the one under test.
            rt.Scenes.FindObjectOfType<RunRecorder>()!.Recorded += (r, _) => run = r;
            Assert.True(rt.AdvanceUntil(() => run != null, 60 * 90));
        }
        using Runtime again = Level(0, 0, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(again, run!)!;
        driver.RunToEnd();
        Assert.Equal(run!.Final.Position, driver.Controller.SelectedCar!.Position);
        Assert.Equal(run.Final.Rotation, driver.Controller.SelectedCar!.Rotation);
    }

    /// <summary>
    /// Presses a key for one frame and releases it in the next, which costs two frames of 1/60 s.
    /// BeginFrame comes before SetKey each time, so the change belongs to the frame that follows.
    /// </summary>
    private static void Key(Runtime rt, Engine.Input.Key key)
    {
        rt.Input.BeginFrame();
        rt.Input.SetKey(key, true);
        rt.Frame(1f / 60f);
        rt.Input.BeginFrame();
        rt.Input.SetKey(key, false);
        rt.Frame(1f / 60f);
    }
}
