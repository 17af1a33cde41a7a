/*
 * Checks the deadly mode, where a level must be finished within its gold time and a fall ends the
 * run. The rules for the limit and the stored best are called directly, two runs on
 * LevelStateFixture cover falling and running out of time, and the last test has the autopilot
 * finish a real level. Times are kept as whole steps of 0.02 s.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.rewards;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.rewards;

public sealed class DeadlyModeTests
{
    /// <summary>
    /// The gold time is the reference plus 7 percent: 1000 steps give 1070, or 21.4 s, and 999 give
    /// 1068.93, cut to 1068, or 21.36 s.
    /// </summary>
    [Theory]
    [InlineData(1000, 0f, 1070 * 0.02f)]   // the gold time of the reference
    [InlineData(999, 90f, 1068 * 0.02f)]   // floored to whole steps, whatever the level's own limit
    [InlineData(0, 90f, 90f)]              // no reference time: the level's own limit
    [InlineData(0, 0f, 0f)]                // neither: no limit
    public void The_limit_is_the_gold_time(int referenceSteps, float levelLimit, float expected)
    {
        Assert.Equal(expected, DeadlyMode.LimitSeconds(referenceSteps, levelLimit), 3);
    }

    [Fact]
    public void Each_level_keeps_only_its_fastest_deadly_finish()
    {
        PrefsStore prefs = PrefsStore.InMemory();
        Assert.True(DeadlyMode.Offer(prefs, 1, 4, 3000));
        Assert.False(DeadlyMode.Offer(prefs, 1, 4, 3200));
        // Zero steps stands for no finish, so it is refused although it is less than 3000. Best
        // likewise returns 0 for a mode and level without a record.
        Assert.False(DeadlyMode.Offer(prefs, 1, 4, 0));
        Assert.True(DeadlyMode.Offer(prefs, 1, 4, 2900));
        Assert.Equal(2900, DeadlyMode.Best(prefs, 1, 4));
        Assert.Equal(0, DeadlyMode.Best(prefs, 1, 5));
        Assert.Equal(0, DeadlyMode.Best(prefs, 0, 4));
    }

    [Fact]
    public void A_fall_in_a_deadly_run_fails_at_once_without_a_revive_offer()
    {
        using var fx = new LevelStateFixture(timeLimit: 60f, deadly: true);
        fx.Run(5);
        Assert.Equal(LevelState.Driving, fx.State);
        fx.DropCar();
        Assert.True(fx.RunUntil(() => fx.Panel == "FailPanel", 12), "no fail panel after the fall");
        Assert.Equal(0, fx.CarResets);
        Assert.Equal(1, fx.FailEvents);
        // The button is not created at all in a deadly run, which is stronger than being hidden.
        Assert.Null(fx.Controller.moreTimeButton);
    }

    [Fact]
    public void A_deadly_run_has_no_checkpoint_key_and_no_ten_more_seconds()
    {
        // The fixture stands in for the first career level, so its gold time is the limit.
        using var fx = new LevelStateFixture(timeLimit: 8f, deadly: true);
        fx.Run(5);
        fx.Tap(Engine.Input.Key.Backspace);
        Assert.Equal(0, fx.Controller.CheckpointRestarts);
        // The wait is much longer than the 8 s passed in, because a reference time takes the place
        // of the level's own limit.
        Assert.True(fx.RunUntil(() => fx.State == LevelState.TimedOut, 60), "the time never ran out");
        fx.Run(1);
        Assert.False(fx.Shown("MoreTime"));
        Assert.False(fx.Press(nameof(GameSceneController.OnMoreTime)));
        Assert.Equal(LevelState.TimedOut, fx.State);
    }

    [Fact]
    public void A_deadly_finish_of_the_first_stunt_level_pays_double_and_keeps_its_deadly_best()
    {
        PrefsStore prefs = PrefsStore.InMemory();
        // Mode 0 and level 0 are the pair that the reference time and the deadly best are looked
        // up by below.
        prefs.SetInt(Keys.env, 0);
        prefs.SetInt(Keys.level_number, 0);
        SharedGameState.Reset();
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { NoAds = true, Autopilot = true };
        options.Deadly.Armed = true;
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        rt.Advance(2, 0.02f);

        int gold = DeadlyMode.GoldSteps(Medals.ReferenceSteps(options.ContentRoot, 0, 0));
        // Without a reference time the limit would fall back to the level's own, and the checks
        // below would prove nothing about gold.
        Assert.True(gold > 0);
        TimeController timer = rt.Scenes.FindObjectOfType<TimeController>()!;
        Assert.Equal(gold * 0.02f, timer.timeToCompleteLevel, 2);
        Assert.Equal(3, rt.Scenes.FindObjectOfType<GCFailScript>()!.fail);
        Assert.False(rt.Scenes.FindObjectOfType<CarRecovery>()!.Enabled);

        GameSceneController gsc = GameSceneController.Instance!;
        // At 0.02 s a step, 90 * 50 steps are 90 s; the limit set on the timer is what holds the
        // run to gold.
        Assert.True(rt.AdvanceUntil(() => gsc.isGameCompleted, 90 * 50, 0.02f), "the autopilot did not finish within the gold time");
        Assert.True(rt.AdvanceUntil(() => prefs.GetInt(Keys.cash) > 0, 20 * 50, 0.02f), "the bonus was not paid");
        GCParkingbarScrip finish = rt.Scenes.FindObjectOfType<GCParkingbarScrip>(includeInactive: true)!;
        // Both parts of the bonus are whole numbers that have been doubled, so each must be even,
        // and together they must equal the cash paid.
        Assert.Equal(0, finish.Timer % 2);
        Assert.Equal(0, finish.stunter % 2);
        Assert.InRange(prefs.GetInt(Keys.cash), 140, 700);
        Assert.Equal(finish.Timer + finish.stunter, prefs.GetInt(Keys.cash));
        int steps = rt.Scenes.FindObjectOfType<RunClock>()!.Finished!.Steps;
        Assert.Equal(steps, DeadlyMode.Best(prefs, 0, 0));
        Assert.True(steps <= gold);
    }
}
