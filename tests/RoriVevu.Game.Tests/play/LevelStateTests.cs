/*
 * Plays a small level into a chosen state, sends it one event and checks what the player then sees
 * and can do. Reach brings a new LevelStateFixture to the starting state with button presses and
 * car moves, Do plays the named event, and the tests compare state, panel, live buttons and
 * recorded failures. Ads affect the order of the steps: pausing raises an interstitial that covers
 * the Paused state, so WaitOutInterstitial has to finish before that state can be read. Waits are
 * counted in frames of 1/60 s, so they go on while the level's own clock is held by a pause or an
 * ad.
 */
using RoriVevu.Engine.Input;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.play;

/// <summary>
/// xUnit runs the tests of one collection one after another. The fixture resets static instances
/// such as GCFailScript.instance and TimeController.instance when it is built, so two levels alive
/// at once would disturb each other.
/// </summary>
[Collection("level states")]
public class LevelStateTests
{
    /// <summary>Brings the fixture level into a state the way a player would get there.</summary>
    internal static void Reach(LevelStateFixture f, LevelState state)
    {
        // The fixture leaves the level in its countdown, so there is nothing to play. Other states
        // are reached by way of Driving, which has no case below and goes straight to the last
        // assertion.
        if (state == LevelState.CountingDown) return;
        Assert.True(f.RunUntil(() => f.State == LevelState.Driving, 6), "the countdown did not end");
        switch (state)
        {
            case LevelState.Paused:
                Assert.True(f.Press("OnPause"));
                // The state reads FullScreenAd while the interstitial is up, so without this wait
                // the final comparison with Paused would fail.
                WaitOutInterstitial(f);
                break;
            // The three states share one path: the fall brings the offer, closing the offer gives
            // Failed, and asking for the video gives FullScreenAd. ReviveOffer itself stops after
            // the half second.
            case LevelState.ReviveOffer or LevelState.Failed or LevelState.FullScreenAd:
                f.DropCar();
                Assert.True(f.RunUntil(() => f.State == LevelState.ReviveOffer, 2), "no revive offer after the fall");
                f.Run(0.5);
                if (state == LevelState.Failed)
                {
                    Assert.True(f.Press("revivebtnclose"));
                    f.Run(0.2);
                }
                if (state == LevelState.FullScreenAd)
                {
                    Assert.True(f.Press("WatchRewardedAd"));
                    // The video is only asked for by the press and may take a while to appear, so
                    // the wait is for the ad screen itself. The method returns with the ad still
                    // running, which leaves the caller time to close it early.
                    Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 9), "the rewarded ad did not show");
                }
                break;
            case LevelState.TimedOut:
                // This needs a fixture with a time limit that ends within 10 s of driving, such as
                // the 6 s of the table or the 3 s of the panel test. With a limit of 0 the wait
                // fails.
                Assert.True(f.RunUntil(() => f.State == LevelState.TimedOut, 10), "the time did not run out");
                break;
            case LevelState.Completed:
                f.CarToFinish();
                // Waits for the panel and not just for the state, so that callers can press its
                // buttons at once.
                Assert.True(f.RunUntil(() => f.Shown("CompletePanel"), 4), "the completion panel did not show");
                break;
        }
        Assert.Equal(state, f.State);
    }

    /// <summary>Does what a player does for an event; the pause event tries the button, then Escape.</summary>
    internal static void Do(LevelStateFixture f, string ev)
    {
        switch (ev)
        {
            case "pause":
                // Has to be read before the press, because pausing can itself bring up an ad. If
                // an ad was already up, it is the one under test and must not be waited out.
                bool underAd = f.State == LevelState.FullScreenAd;
                // Press returns false when no live button has the handler, as under the revive
                // offer or the fail panel. Escape is then tried, so a "pause" that changes nothing
                // shows that both ways are closed.
                if (!f.Press("OnPause")) f.Tap(Key.Escape);
                if (!underAd) WaitOutInterstitial(f);
                break;
            case "escape":
                f.Tap(Key.Escape);
                break;
            case "resume":
                Assert.True(f.Press("OnResume"));
                break;
            case "fall":
                f.DropCar();
                f.Run(1.0);
                break;
            // The guarded case must stand before the plain one, which waits for an ad screen that
            // would not appear with the ads off.
            case "revive watched" when !f.Ads:
                // Without ads the reward is granted at once.
                Assert.True(f.Press("WatchRewardedAd"));
                f.Run(0.3);
                break;
            case "revive watched":
                Assert.True(f.Press("WatchRewardedAd"));
                Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 9), "the rewarded ad did not show");
                // The video runs 2 s and closes at most 0.25 s later in these tests, so 4 s is
                // ample. The 0.3 s after it leaves time for the reward to arrive and the car to be
                // put back.
                Assert.True(f.RunUntil(() => f.AdScreen.Current == null, 4), "the rewarded ad did not close");
                f.Run(0.3);
                break;
            case "revive skipped":
                Assert.True(f.Press("revivebtnclose"));
                f.Run(0.3);
                break;
            case "ad closed early":
                // Half a second into a 2 s video is before its end, so closing it here earns no
                // reward.
                f.Run(0.5);
                Assert.True(f.Press("CloseSimulatedAd"));
                // The level gives a closed revive video half a second for its reward before the offer counts on.
                f.Run(0.7);
                break;
            case "time-out":
                // The result is not asserted here: if the time does not run out, the caller's
                // comparison of states fails instead.
                f.RunUntil(() => f.State != LevelState.Driving, 10);
                break;
            case "+10 s":
                Assert.True(f.Press("OnMoreTime"));
                break;
            case "finish":
                f.CarToFinish();
                f.Run(2.5);
                break;
            case "restart":
                Assert.True(f.Press("OnRestart"));
                break;
            case "home":
                Assert.True(f.Press("OnHome"));
                break;
            case "yacht broke":
                // The level has no yacht, so the failure routine is started directly on the
                // session with that reason. The 5.2 s let it run through to the fail panel.
                f.Session.StartRoutine(f.Session.GameFailed(FailReason.YachtBroke));
                f.Run(5.2);
                break;
            case "pad in use pulled out":
            case "idle pad pulled out":
                // Both pads are connected and polled first, so that the second poll sees one of
                // them go. The idle event pulls out pad 1 and the other pulls out pad 0, which the
                // game takes as the one in use.
                f.Rt.Gamepads[0].Connected = true;
                f.Rt.Gamepads[1].Connected = true;
                f.Rt.PollGamepads();
                f.Run(0.1);
                f.Rt.Gamepads[ev.StartsWith("idle", StringComparison.Ordinal) ? 1 : 0].Connected = false;
                f.Rt.PollGamepads();
                f.Run(0.1);
                break;
            case "focus lost":
                f.Rt.NotifyFocus(false);
                f.Run(0.1);
                f.Rt.NotifyFocus(true);
                f.Run(0.1);
                // Coming back to the game brings an app-open ad, as on a phone; the level stays paused under it.
                WaitOutInterstitial(f);
                break;
        }
    }

    // Pausing asks for an interstitial, which the networks fill: it shows over the pause panel and closes by itself.
    private static void WaitOutInterstitial(LevelStateFixture f)
    {
        if (!f.Ads) return;
        // A rewarded video also gives FullScreenAd, but its outcome belongs to the test, so it is
        // left running. When no ad has come up there is nothing to wait for.
        if (f.State != LevelState.FullScreenAd || f.Session.WaitingForRewardedAd) return;
        // The interstitial runs 1 s and closes 0.25 s later by default, well inside the 3 s. The
        // extra tenth of a second lets the session go back to the state under the ad.
        Assert.True(f.RunUntil(() => f.AdScreen.Current == null, 3), "the interstitial did not close");
        f.Run(0.1);
    }

    /// <summary>
    /// Each row is one level of its own. For example, TimedOut with "+10 s" starts with a 6 s
    /// limit, lets it run out, presses the button and expects Driving with no panel, the controls
    /// and pause button live, and no failure recorded. A time-out shows the fail panel yet counts 0
    /// failures, while a skipped revive counts 1. A limit of 0 means an untimed level.
    /// </summary>
    [Theory]
    //        from                       event              state reached               panel            controls pause  fails  timed
    [InlineData(LevelState.CountingDown, "pause", LevelState.Paused, "PausePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Driving, "pause", LevelState.Paused, "PausePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Driving, "focus lost", LevelState.Paused, "PausePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Driving, "pad in use pulled out", LevelState.Paused, "PausePanel", false, false, 0, 0f)]
    [InlineData(LevelState.CountingDown, "pad in use pulled out", LevelState.Paused, "PausePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Driving, "idle pad pulled out", LevelState.Driving, "None", true, true, 0, 0f)]
    [InlineData(LevelState.Completed, "pad in use pulled out", LevelState.Completed, "CompletePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Paused, "resume", LevelState.Driving, "None", true, true, 0, 0f)]
    [InlineData(LevelState.Paused, "escape", LevelState.Driving, "None", true, true, 0, 0f)]
    [InlineData(LevelState.Driving, "fall", LevelState.ReviveOffer, "RevivePanel", false, false, 0, 0f)]
    [InlineData(LevelState.ReviveOffer, "pause", LevelState.ReviveOffer, "RevivePanel", false, false, 0, 0f)]
    [InlineData(LevelState.ReviveOffer, "revive watched", LevelState.Driving, "None", true, true, 0, 0f)]
    [InlineData(LevelState.ReviveOffer, "revive skipped", LevelState.Failed, "FailPanel", false, false, 1, 0f)]
    [InlineData(LevelState.ReviveOffer, "revive skipped", LevelState.Failed, "FailPanel", false, false, 1, 60f)]
    [InlineData(LevelState.FullScreenAd, "ad closed early", LevelState.ReviveOffer, "RevivePanel", false, false, 0, 0f)]
    [InlineData(LevelState.FullScreenAd, "pause", LevelState.FullScreenAd, "Ad", false, false, 0, 0f)]
    [InlineData(LevelState.Failed, "pause", LevelState.Failed, "FailPanel", false, false, 1, 0f)]
    [InlineData(LevelState.Driving, "time-out", LevelState.TimedOut, "FailPanel", false, false, 0, 6f)]
    [InlineData(LevelState.TimedOut, "pause", LevelState.TimedOut, "FailPanel", false, false, 0, 6f)]
    [InlineData(LevelState.TimedOut, "+10 s", LevelState.Driving, "None", true, true, 0, 6f)]
    [InlineData(LevelState.Driving, "finish", LevelState.Completed, "CompletePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Completed, "pause", LevelState.Completed, "CompletePanel", false, false, 0, 0f)]
    [InlineData(LevelState.Completed, "escape", LevelState.Completed, "CompletePanel", false, false, 0, 0f)]
    public void Each_state_answers_only_the_events_that_fit_it(LevelState from, string ev, LevelState reached, string panel, bool controls, bool pauseLive, int fails, float timeLimit)
    {
        using var f = new LevelStateFixture(timeLimit);
        Reach(f, from);
        Do(f, ev);

        Assert.Equal(reached, f.State);
        Assert.Equal(panel, f.Panel);
        Assert.Equal(controls, f.Shown("DrivingControls"));
        // Counts the buttons that answer to the handler, so a pause button that is drawn but
        // covered by a panel would have to count as absent.
        Assert.Equal(pauseLive, f.Rt.Ui.ButtonsBoundTo("OnPause").Count > 0);
        Assert.Equal(fails, f.FailEvents);
        // "+10 seconds" is offered after a time-out and nowhere else.
        Assert.Equal(reached == LevelState.TimedOut, f.Rt.Ui.ButtonsBoundTo("OnMoreTime").Count > 0);
        // The reason is compared only where the fail panel is up. The rows that reach it without a
        // time-out get there by a fall, so two texts are enough.
        if (panel == "FailPanel")
            Assert.Equal(reached == LevelState.TimedOut ? "You ran out of time." : "Your car fell off the track.", f.FailReasonShown);
    }

    /// <summary>
    /// The limit of 60 s is far longer than the few seconds played, so the timed row checks that a
    /// timed level does not offer more time for this failure, not that the time runs out.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void A_broken_yacht_says_so_and_offers_neither_a_revive_nor_more_time(float timeLimit)
    {
        using var f = new LevelStateFixture(timeLimit);
        Reach(f, LevelState.Driving);
        Do(f, "yacht broke");

        Assert.Equal(LevelState.Failed, f.State);
        Assert.Equal("FailPanel", f.Panel);
        Assert.Equal(BrokenBoat.Reason, f.FailReasonShown);
        Assert.False(f.Shown("DrivingControls"));
        Assert.Empty(f.Rt.Ui.ButtonsBoundTo("OnMoreTime"));
        Assert.Empty(f.Rt.Ui.ButtonsBoundTo("WatchRewardedAd"));
        Assert.Empty(f.Rt.Ui.ButtonsBoundTo("OnPause"));
        // A fall after the failure opens no offer.
        Do(f, "fall");
        Assert.Equal(LevelState.Failed, f.State);
        Assert.False(f.Shown("RevivePanel"));
    }

    [Theory]
    [InlineData(LevelState.Paused, "restart", "RoriVevuGameplay")]
    [InlineData(LevelState.Failed, "restart", "RoriVevuGameplay")]
    [InlineData(LevelState.Paused, "home", "Main")]
    [InlineData(LevelState.Completed, "home", "Main")]
    public void Restart_and_home_leave_the_level_from_their_panels(LevelState from, string ev, string scene)
    {
        using var f = new LevelStateFixture();
        Reach(f, from);
        Do(f, ev);
        Assert.Equal(scene, f.Rt.Scenes.ActiveName);
        // Only the gameplay scene is asked for its state: the fixture's Main scene holds a single
        // node and no LevelSession, so reading State there would throw. CountingDown shows that
        // the level began anew.
        if (scene == SceneNames.Gameplay) Assert.Equal(LevelState.CountingDown, f.State);
    }

    [Fact]
    public void The_completion_pays_its_bonus_and_nothing_fails()
    {
        using var f = new LevelStateFixture();
        Reach(f, LevelState.Completed);
        // The wait ends on the first frame with any cash, so the range below also requires the
        // bonus to arrive in one payment and not to trickle in.
        Assert.True(f.RunUntil(() => f.Rt.Prefs.GetInt(Keys.cash) > 0, 15), "the bonus was not paid");
        Assert.InRange(f.Rt.Prefs.GetInt(Keys.cash), 70, 360);
        Assert.Equal(0, f.FailEvents);
        Assert.Equal(LevelState.Completed, f.State);
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(0.0)] // the ad closes as it ends: the reward is paid a tenth of a second after it has gone
    public void The_rewarded_ad_holds_game_time_audio_and_the_revive_count_and_a_paid_revive_records_no_failure(double closeAfterEnd)
    {
        using var f = new LevelStateFixture(closeAfterEnd: closeAfterEnd);
        Reach(f, LevelState.ReviveOffer);
        // Both readings are taken before the press, so they also cover the wait for the video to
        // load, in which neither the offer's count nor game time may run on.
        float countBefore = f.Fail.count;
        double gameTime = f.Rt.Clock.Time;
        Assert.True(f.Press("WatchRewardedAd"));
        Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 9));
        Assert.Equal(LevelState.FullScreenAd, f.State);
        Assert.True(f.Rt.Audio.Paused);
        Assert.True(f.RunUntil(() => f.AdScreen.Current == null, 4));
        // Measured before the 0.3 s below, which would add game time from the revived drive. The
        // limit of 0.1 s is six frames, against more than 2 s of video.
        double underAd = f.Rt.Clock.Time - gameTime;
        f.Run(0.3);
        Assert.Equal(LevelState.Driving, f.State);
        Assert.False(f.Rt.Audio.Paused);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.InRange(countBefore - f.Fail.count, 0f, 0.1f);
        Assert.True(underAd < 0.1, $"game time ran {underAd:0.000} s under the ad");
        Assert.Equal(0, f.FailEvents);
        Assert.False(f.Shown("FailPanel"));
    }

    [Fact]
    public void Two_falls_in_one_level_each_get_an_offer_and_each_watched_ad_revives_without_a_failure()
    {
        using var f = new LevelStateFixture();
        Reach(f, LevelState.Driving);
        for (int fall = 1; fall <= 2; fall++)
        {
            Do(f, "fall");
            Assert.Equal(LevelState.ReviveOffer, f.State);
            Assert.True(f.Shown("RevivePanel"), $"no offer after fall {fall}");
            Do(f, "revive watched");
            Assert.Equal(LevelState.Driving, f.State);
            // A second of driving lets the revived car settle, and a revive that soon led to
            // another failure would show in the counts below.
            f.Run(1.0);
        }
        Assert.Equal(0, f.FailEvents);
        Assert.True(f.CarResets >= 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fail_panel_closes_up_where_no_more_time_is_offered(bool timedOut)
    {
        using var f = new LevelStateFixture(timeLimit: timedOut ? 3f : 0f);
        Reach(f, timedOut ? LevelState.TimedOut : LevelState.Failed);
        f.Run(0.2);
        Engine.Scenes.SceneNode box = f.Rt.Scenes.Find("FailPanel", includeInactive: true)!.Find("Box")!;
        // Positions are measured downwards from the top of the box, so Position.Y plus Size.Y is a
        // button's lower edge.
        UiRect Rect(string name) => box.Find(name)!.GetComponent<UiRect>()!;
        float restartEnd = Rect("Restart").Position.Y + Rect("Restart").Size.Y;
        Assert.Equal(timedOut, box.Find("MoreTime")!.ActiveSelf);
        // The next shown button follows the one above it by the same gap, and the panel ends under the last.
        float next = timedOut ? Rect("MoreTime").Position.Y : Rect("Home").Position.Y;
        // After a time-out the order is Restart, MoreTime, Home with 15 between neighbours.
        // Otherwise Home moves up into the place of MoreTime, so the gap is measured from Restart
        // to Home. Both layouts leave 30 under Home, and the last argument compares to three
        // decimals.
        Assert.Equal(15f, next - restartEnd, 3);
        if (timedOut) Assert.Equal(15f, Rect("Home").Position.Y - (Rect("MoreTime").Position.Y + Rect("MoreTime").Size.Y), 3);
        Assert.Equal(30f, box.GetComponent<UiRect>()!.Size.Y - (Rect("Home").Position.Y + Rect("Home").Size.Y), 3);
    }

    [Fact]
    public void The_display_page_over_the_pause_panel_changes_the_run_in_place_and_the_back_key_leaves_it_first()
    {
        using var f = new LevelStateFixture();
        Reach(f, LevelState.Paused);
        double runTime = f.Rt.Clock.Time;
        Assert.True(f.Press("OpenDisplay"));
        f.Run(0.1);
        Assert.True(f.Shown("DisplayPanel"));
        // The pause panel's own buttons are out of reach under the page.
        Assert.False(f.Press("OnResume"));

        int before = f.Rt.Graphics.QualityLevel;
        Assert.True(f.Press("NextQuality(1)"));
        // The step wraps round: from the last level it goes to 0, so the test holds whatever level
        // the run starts with. The choice must also be stored at once, as a float.
        Assert.Equal((before + 1) % Engine.Rendering.Graphics.Levels.Count, f.Rt.Graphics.QualityLevel);
        Assert.Equal(f.Rt.Graphics.QualityLevel, (int)f.Rt.Prefs.GetFloat(Keys.Quality));

        // Escape closes the page and nothing else: the level is still paused, the same run.
        f.Tap(Key.Escape);
        f.Run(0.1);
        Assert.False(f.Shown("DisplayPanel"));
        Assert.Equal(LevelState.Paused, f.State);
        Assert.True(f.Shown("PausePanel"));
        // The steps since runTime take 17 frames, about 0.28 s, so a level running at normal speed
        // would exceed the 0.05 s allowed. A restarted level would also fail the check on Paused
        // above.
        Assert.InRange(f.Rt.Clock.Time - runTime, 0.0, 0.05);
        f.Tap(Key.Escape);
        f.Run(0.1);
        Assert.Equal(LevelState.Driving, f.State);
        Assert.Equal(0, f.FailEvents);
    }

    [Fact]
    public void An_ad_over_the_pause_panel_gives_the_paused_level_back_when_it_closes()
    {
        using var f = new LevelStateFixture();
        Reach(f, LevelState.Driving);
        // Presses the button itself instead of using Reach for Paused, which would wait the
        // interstitial out and leave nothing to observe.
        Assert.True(f.Press("OnPause"));
        Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 3), "no interstitial on pause");
        Assert.Equal(LevelState.FullScreenAd, f.State);
        Assert.True(f.RunUntil(() => f.AdScreen.Current == null, 3));
        f.Run(0.1);
        Assert.Equal(LevelState.Paused, f.State);
        Assert.True(f.Shown("PausePanel"));
        // The ad's end must restore the pause's own time scale and keep the sound off, not set the
        // normal values of a running level.
        Assert.Equal(GameSceneController.PausedTimeScale, f.Rt.Clock.TimeScale);
        Assert.True(f.Rt.Audio.Paused);
    }
}
