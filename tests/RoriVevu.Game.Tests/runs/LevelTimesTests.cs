/*
 * Drives LevelTimes against real files in a temporary folder that belongs to one test case. The
 * file tests offer times, then tear the file or leave a stray one beside it, and open the folder
 * again to see which times are still found and what was logged. The last test goes the long way
 * round: the autopilot finishes a level in one Runtime, and a second Runtime on the same data
 * folder is timed against that result. Times are counted in steps throughout, and only formatting
 * turns them into seconds.
 */
using System.Text;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public sealed class LevelTimesTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases that run at the same moment out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-times-{Guid.NewGuid():N}");
    /// <summary>
    /// Collects what LevelTimes reports. Tests of undamaged files require it to stay empty, so a
    /// needless "set aside" line fails them too.
    /// </summary>
    private readonly List<string> _log = new();

    public LevelTimesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, LevelTimes.FileName);

    [Fact]
    public void Only_a_faster_run_replaces_the_best_and_it_is_there_after_a_restart_of_the_game()
    {
        LevelTimes times = LevelTimes.Open(_dir, _log.Add);
        // The total alone decides. 2100 loses although both its splits are faster, an equal 2000
        // does not replace the first, and 1950 wins although its first split, 710, is slower than
        // 700.
        Assert.True(times.Offer(0, 3, new RunTime(2000, new[] { 700, 1400 })));
        Assert.False(times.Offer(0, 3, new RunTime(2100, new[] { 600, 1300 })));
        Assert.False(times.Offer(0, 3, new RunTime(2000, new[] { 600, 1300 })));
        Assert.True(times.Offer(0, 3, new RunTime(1950, new[] { 710, 1390 })));
        Assert.True(times.Offer(1, 3, new RunTime(3000, Array.Empty<int>())));

        LevelTimes again = LevelTimes.Open(_dir, _log.Add);
        Assert.Equal(1950, again.Best(0, 3)!.Steps);
        Assert.Equal(new[] { 710, 1390 }, again.Best(0, 3)!.Splits);
        Assert.Equal(3000, again.Best(1, 3)!.Steps);
        // A level nobody has offered a time for gives null, not a zero time.
        Assert.Null(again.Best(2, 3));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each row becomes the whole content of the times file. The key stunt/03 is the entry for mode
    /// 0, level 3, so the rows with a bad value spoil the very level the test reads back.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"version\":1,\"levels\":{\"stunt/03\":{\"steps\":19",   // cut off while being written
        "{\"version\":7,\"levels\":{}}",                           // another version of the game
        "{\"version\":1,\"levels\":{\"stunt/03\":{\"steps\":-5}}}", // impossible time
        "{\"version\":1,\"levels\":{\"stunt/03\":{\"steps\":100,\"splits\":[50,40]}}}", // splits out of order
        "\u0000\u0000\u0000",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_and_the_previous_good_copy_is_used(string content)
    {
        LevelTimes times = LevelTimes.Open(_dir, _log.Add);
        // Two writes are needed: the second turns the first into the backup. The backup then knows
        // level 3 only, while the file knows levels 3 and 4.
        times.Offer(0, 3, new RunTime(2000, new[] { 700 }));
        times.Offer(0, 4, new RunTime(2500, Array.Empty<int>()));
        // A kill during the next write: the file itself is torn (the backup holds the write before).
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(content));

        LevelTimes again = LevelTimes.Open(_dir, _log.Add);
        Assert.Equal(2000, again.Best(0, 3)!.Steps);
        // Level 4 was only in the damaged file, so its absence shows that the 2000 above came from
        // the backup.
        Assert.Null(again.Best(0, 4));
        Assert.True(File.Exists(FilePath + ".corrupt-1"));
        Assert.Contains(_log, l => l.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void Whichever_screen_reads_a_damaged_file_first_sets_it_aside_with_a_log_line_and_reads_the_backup()
    {
        LevelTimes.Open(_dir, _log.Add).Offer(0, 3, new RunTime(2000, new[] { 700 }));
        // The faster time goes to the file and leaves 2000 in the backup, so the value read below
        // tells which of the two was used.
        LevelTimes.Open(_dir, _log.Add).Offer(0, 3, new RunTime(1900, new[] { 650 }));
        File.WriteAllText(FilePath, "{\"version\":1,\"lev");
        // The menu reads without a log of its own: the data folder's log is used.
        Assert.Equal(2000, LevelTimes.Open(_dir).Best(0, 3)!.Steps);
        // Reading moves the damaged file away but does not put the backup in its place, so the
        // name stays free after a mere read.
        Assert.False(File.Exists(FilePath));
        Assert.True(File.Exists(FilePath + ".corrupt-1"));
        Assert.Contains(_log, l => l.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kill_before_the_rename_leaves_the_kept_times_whole()
    {
        LevelTimes times = LevelTimes.Open(_dir, _log.Add);
        times.Offer(0, 3, new RunTime(2000, new[] { 700 }));
        // The temporary file of an interrupted write is left half written; the kept file was not touched.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"lev");
        // The leftover must neither be read as times nor stand in the way of the next write, and
        // the empty log at the end shows that it does not count as damage.
        LevelTimes again = LevelTimes.Open(_dir, _log.Add);
        Assert.Equal(2000, again.Best(0, 3)!.Steps);
        Assert.True(again.Offer(0, 3, new RunTime(1900, new[] { 650 })));
        Assert.Equal(1900, LevelTimes.Open(_dir, _log.Add).Best(0, 3)!.Steps);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Fifty steps make a second, so a step is two hundredths: 3049 steps are 6098 hundredths,
    /// which is 60.98 seconds and reads 1:00.98.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(1, "0:00.02")]
    [InlineData(50, "0:01.00")]
    [InlineData(3049, "1:00.98")]
    public void Times_read_in_minutes_seconds_and_hundredths(int steps, string text) => Assert.Equal(text, RunTime.Format(steps));

    [Fact]
    public void A_finished_level_keeps_its_time_and_a_split_per_checkpoint_and_the_next_run_is_timed_against_it()
    {
        RunTime first;
        // The first Runtime is disposed before the second starts, so the time can only pass
        // between them through the data folder.
        using (Runtime rt = Level(0, 1))
        {
            RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
            Assert.True(rt.AdvanceUntil(() => clock.Finished != null, 60 * 120));
            first = clock.Finished!;
            Assert.True(clock.NewBest);
            Assert.Equal(clock.checkpoints.Count, first.Splits.Count);
            // With at least two splits, the checks on their count and on the last one cannot pass
            // on an empty list.
            Assert.True(first.Splits.Count >= 2);
            Assert.True(first.Splits[^1] < first.Steps);
            // The label may still be hidden on the frame the clock finishes, hence the search
            // through inactive nodes.
            Assert.Equal("Time " + RunTime.Format(first.Steps), rt.Scenes.Find("CompleteTime", includeInactive: true)!.GetComponent<Engine.UI.UiText>()!.Text);
        }
        Assert.Equal(first.Steps, LevelTimes.Open(_dir, _log.Add).Best(0, 1)!.Steps);

        using (Runtime rt = Level(0, 1))
        {
            RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
            rt.Advance(2);
            Assert.Equal(first.Steps, clock.Best!.Steps);
            Assert.True(rt.AdvanceUntil(() => clock.Splits.Count == 1, 60 * 60));
            // The same driver on the same level: the split ties the best one.
            Assert.Equal("+0.00", rt.Scenes.Find("Delta")!.GetComponent<Engine.UI.UiText>()!.Text);
        }
    }

    /// <summary>
    /// Starts a level with the autopilot at the wheel. The preferences live in memory and are new
    /// for each call, so the data folder is all that two calls share. Mode and level have to be set
    /// before the scene is loaded, and the caller disposes the Runtime.
    /// </summary>
    private Runtime Level(int mode, int level)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true, DataFolder = _dir };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        return rt;
    }
}
