/*
 * Runs the same expectations over two level scenes, with ads on and off, each case in a fresh
 * LevelStateFixture. The static tables are crossed with scenes and ads into test cases;
 * LevelStateTests.Reach brings the level into the starting state and LevelStateTests.Do plays the
 * event. Further tests follow a pause through its interstitial and back to driving, and tap the
 * restart key in nine states. A restart is recognised by a new countdown, a refused one by the
 * same LevelSession still being there.
 */
using RoriVevu.Engine.Input;
using RoriVevu.Game.play;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.play;

/// <summary>
/// The one table of the level's states, run against every scene that plays a level, with the ads on and off: each
/// row brings the level into a state as a player would, does one thing, and checks the state reached, the panel up,
/// the driving controls and the pause button.
/// </summary>
[Collection("level states")]
public class LevelSessionTableTests
{
    private static readonly string[] Scenes = { LevelStateFixture.LevelScene, LevelStateFixture.ClassicScene };

    // from, event, state reached, panel, controls shown, pause live, time limit
    private static readonly object[][] Rows =
    {
        new object[] { LevelState.CountingDown, "pause", LevelState.Paused, "PausePanel", false, false, 0f },
        new object[] { LevelState.Driving, "pause", LevelState.Paused, "PausePanel", false, false, 0f },
        new object[] { LevelState.Driving, "focus lost", LevelState.Paused, "PausePanel", false, false, 0f },
        new object[] { LevelState.Driving, "pad in use pulled out", LevelState.Paused, "PausePanel", false, false, 0f },
        new object[] { LevelState.Paused, "resume", LevelState.Driving, "None", true, true, 0f },
        new object[] { LevelState.Paused, "escape", LevelState.Driving, "None", true, true, 0f },
        new object[] { LevelState.Driving, "fall", LevelState.ReviveOffer, "RevivePanel", false, false, 0f },
        new object[] { LevelState.ReviveOffer, "pause", LevelState.ReviveOffer, "RevivePanel", false, false, 0f },
        new object[] { LevelState.ReviveOffer, "revive watched", LevelState.Driving, "None", true, true, 0f },
        new object[] { LevelState.ReviveOffer, "revive skipped", LevelState.Failed, "FailPanel", false, false, 0f },
        new object[] { LevelState.Failed, "late reward", LevelState.Driving, "None", true, true, 0f },
        new object[] { LevelState.Failed, "pause", LevelState.Failed, "FailPanel", false, false, 0f },
        new object[] { LevelState.Driving, "time-out", LevelState.TimedOut, "FailPanel", false, false, 6f },
        new object[] { LevelState.TimedOut, "+10 s", LevelState.Driving, "None", true, true, 6f },
        new object[] { LevelState.Driving, "finish", LevelState.Completed, "CompletePanel", false, false, 0f },
        new object[] { LevelState.Completed, "escape", LevelState.Completed, "CompletePanel", false, false, 0f },
    };

    /// <summary>
    /// Scene and ads go in front of the row, so the columns must keep the order of the test's
    /// parameters. 16 rows, 2 scenes and ads on or off give 64 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from scene in Scenes
        from ads in new[] { true, false }
        from row in Rows
        select new object[] { scene, ads }.Concat(row).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_scene_answers_each_state_and_event_alike(string scene, bool ads, LevelState from, string ev, LevelState reached, string panel, bool controls, bool pauseLive, float timeLimit)
    {
        using var f = new LevelStateFixture(timeLimit, scene: scene, ads: ads);
        LevelStateTests.Reach(f, from);
        // Handled here and not in Do: the reward is handed out directly, without a video, so the
        // row holds with ads off too.
        if (ev == "late reward")
        {
            // The reward of a video watched to its end arrives after the offer gave up: the player paid, and drives on.
            Assert.True(f.Shown("FailPanel"));
            AdManager.Instance!.RewardUser();
            f.Run(0.3);
        }
        else LevelStateTests.Do(f, ev);

        Assert.Equal(reached, f.State);
        Assert.Equal(panel, f.Panel);
        Assert.Equal(controls, f.Shown("DrivingControls"));
        Assert.Equal(pauseLive, f.Rt.Ui.ButtonsBoundTo("OnPause").Count > 0);
        // Failed and TimedOut both show FailPanel; the live button for more time is what tells
        // them apart, so it must be there in TimedOut and in no other state reached.
        Assert.Equal(reached == LevelState.TimedOut, f.Rt.Ui.ButtonsBoundTo("OnMoreTime").Count > 0);
        Assert.Equal(f.SceneName, f.Rt.Scenes.ActiveName);
        if (reached == LevelState.Driving)
        {
            // Driving again means the game runs again: full time, sound on, and the pause button pauses.
            Assert.Equal(1f, f.Rt.Clock.TimeScale);
            Assert.False(f.Rt.Audio.Paused);
            Assert.True(f.Press("OnPause"));
            Assert.True(f.RunUntil(() => f.State == LevelState.Paused, 3), "the pause button did not pause");
        }
    }

    /// <summary>
    /// Two scenes, ads on or off, and button or Escape give 8 cases.
    /// </summary>
    public static IEnumerable<object[]> PauseCases() =>
        from scene in Scenes
        from ads in new[] { true, false }
        from key in new[] { false, true }
        select new object[] { scene, ads, key };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void Pause_brings_the_interstitial_and_after_it_the_pause_panel_whose_resume_runs_time_again(string scene, bool ads, bool byKey)
    {
        using var f = new LevelStateFixture(scene: scene, ads: ads);
        LevelStateTests.Reach(f, LevelState.Driving);
        if (byKey) f.Tap(Key.Escape);
        else Assert.True(f.Press("OnPause"));
        // With ads the interstitial comes between the press and the panel, and the state is
        // FullScreenAd until it closes; without ads the level must be Paused straight away.
        if (ads)
        {
            Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 3), "no interstitial on pause");
            Assert.Equal(LevelState.FullScreenAd, f.State);
            Assert.True(f.RunUntil(() => f.AdScreen.Current == null, 3), "the interstitial did not close");
            f.Run(0.1);
        }
        Assert.Equal(LevelState.Paused, f.State);
        Assert.Equal("PausePanel", f.Panel);
        Assert.Equal(LevelSession.PausedTimeScale, f.Rt.Clock.TimeScale);
        Assert.True(f.Rt.Audio.Paused);

        if (byKey) f.Tap(Key.Escape);
        else Assert.True(f.Press("OnResume"));
        Assert.Equal(LevelState.Driving, f.State);
        Assert.True(f.Shown("DrivingControls"));
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.False(f.Rt.Audio.Paused);
        // Measures that game time really runs: one simulated second must move the clock by about
        // one second, which the paused time scale would not do.
        double before = f.Rt.Clock.Time;
        f.Run(1.0);
        Assert.InRange(f.Rt.Clock.Time - before, 0.95, 1.05);
    }

    private static readonly LevelState[] AllStates =
    {
        LevelState.CountingDown, LevelState.Driving, LevelState.Paused, LevelState.Falling, LevelState.ReviveOffer,
        LevelState.FullScreenAd, LevelState.Failed, LevelState.TimedOut, LevelState.Completed,
    };

    /// <summary>
    /// All nine states with ads and eight without, in two scenes, give 34 cases.
    /// </summary>
    public static IEnumerable<object[]> RestartCases() =>
        from scene in Scenes
        from ads in new[] { true, false }
        from state in AllStates
            // Without ads nothing covers the game.
        where ads || state != LevelState.FullScreenAd
        select new object[] { scene, ads, state };

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void The_restart_key_starts_the_level_again_in_its_own_scene_except_while_the_car_falls_a_revive_is_offered_or_an_ad_shows(string scene, bool ads, LevelState state)
    {
        // Only TimedOut needs a clock that runs out; the other states pass 0, as their rows in the
        // table do.
        using var f = new LevelStateFixture(state == LevelState.TimedOut ? 6f : 0f, scene: scene, ads: ads);
        // Falling passes on to the revive offer by itself, so the car is dropped here and the wait
        // stops at the first frame in which the state is seen.
        if (state == LevelState.Falling)
        {
            LevelStateTests.Reach(f, LevelState.Driving);
            f.DropCar();
            Assert.True(f.RunUntil(() => f.State == LevelState.Falling, 2), "the car did not fall");
        }
        else LevelStateTests.Reach(f, state);
        // Kept from before the key, because a restart would put another session in its place.
        LevelSession before = f.Session;

        f.Tap(Key.R);
        f.Run(0.1);

        bool restarts = state is not (LevelState.Falling or LevelState.ReviveOffer or LevelState.FullScreenAd);
        Assert.Equal(f.SceneName, f.Rt.Scenes.ActiveName);
        if (restarts)
        {
            Assert.Equal(LevelState.CountingDown, f.State);
            Assert.Equal("None", f.Panel);
            Assert.Equal(1f, f.Rt.Clock.TimeScale);
            Assert.False(f.Rt.Audio.Paused);
            // The countdown runs again to the wheel.
            Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6), "the countdown did not end after the restart");
        }
        else
        {
            // The exact state is left open, since a falling car may have moved on to the revive
            // offer meanwhile; the same session and no countdown are enough to show that R did
            // nothing.
            Assert.Same(before, f.Session);
            Assert.NotEqual(LevelState.CountingDown, f.State);
        }
    }
}
