/*
 * Plays a finish on a disk that refuses every write and follows the kept results until they are
 * saved. The test and the game reach the same SavedFiles store through the folder, so a fault set
 * here hits the game's own saves. A stepped clock decides when the retry is due, while the retry
 * itself runs on another thread and has to be waited for.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Tests.Support;
using RoriVevu.Game.frontend;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

/// <summary>
/// Tests of one collection do not run in parallel with each other.
/// </summary>
[Collection(nameof(state.SerialCollection))]
public sealed class SaveRetryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-retry-{Guid.NewGuid():N}");

    public SaveRetryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Takes the fault and the stepped clock off the folder's store before the folder is
        // deleted.
        SavedFiles.For(_dir).Fault = null;
        SavedFiles.For(_dir).Clock = TimeProvider.System;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_best_time_and_replay_the_full_disk_refused_are_written_once_there_is_room_and_the_warning_stays_until_then()
    {
        SavedFiles files = SavedFiles.For(_dir);
        var clock = new SteppedClock();
        files.Clock = clock;
        // Set before the level starts, so that no save can get through first.
        files.Fault = _ => "No space left on device";
        using Runtime rt = ReplayTests.Level(0, 0, _dir, autopilot: true);
        SaveWarning warning = FrontendUi.SaveWarning(rt, _dir);
        RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
        bool recorded = false;
        recorder.Recorded += (_, _) => recorded = true;
        for (int i = 0; i < 60 * 240 && !recorded; i++) rt.Advance(1);
        Assert.True(recorded, "the level was not finished");
        // One more frame lets the warning pick up the failed save.
        rt.Advance(1);

        Assert.True(files.Failing);
        Assert.True(warning.strip!.ActiveSelf, "the save warning is not shown while the finish is not on disk");
        Assert.False(File.Exists(Path.Combine(_dir, LevelTimes.FileName)));
        Assert.False(File.Exists(ReplayStore.PathOf(_dir, 0, 0)));

        // Room again: the store writes what it kept by itself, and only then does the warning go.
        // Not a moment before the first retry is due by the store's clock ...
        Assert.True(SpinWait.SpinUntil(() => clock.PendingTimers == 1, TimeSpan.FromSeconds(30)), "the store never waited to retry");
        // The retry must already be waiting at this point. A timer started after the clock was
        // moved would be due later than the steps below reach.
        files.Fault = null;
        clock.Advance(SavedFiles.FirstRetry - TimeSpan.FromMilliseconds(1));
        // The disk has room by now, so still failing here means that nothing was retried a
        // millisecond early.
        Assert.True(files.Failing);
        // ... and then by itself; the wait is a bound on the retry thread's turn, not a measure of time.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(SpinWait.SpinUntil(() => !files.Failing, TimeSpan.FromSeconds(30)), "the kept writes were never retried");
        rt.Advance(1);
        Assert.False(warning.strip.ActiveSelf);
        Assert.NotNull(LevelTimes.Open(_dir).Best(0, 0));
        // The replay is asked for with the recorder's own level hash, so it has to belong to the
        // level just played.
        Assert.NotNull(ReplayStore.Load(_dir, 0, 0, recorder.levelHash));
        Assert.Contains(rt.Services.DeviceLog.Recent, l => l.Contains("kept in memory", StringComparison.Ordinal));
    }
}
