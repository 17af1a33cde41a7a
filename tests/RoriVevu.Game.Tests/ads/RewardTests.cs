/*
 * Follows a rewarded ad from the request to the fail controller that receives the revive, and
 * checks that each show pays once, or not at all when the ad was not earned. ServedBy leaves one
 * source of ads, ShowRewarded brings its ad on screen in a paused game, and the tests then let it
 * end, close it early or fire its callbacks by hand. The reward arrives a short real-time delay
 * after it is reported, so tests run some frames before counting. The remaining tests cover no ad,
 * no receiver and ads turned off.
 */
using RoriVevu.Game.platform;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class RewardTests
{
    /// <summary>A simulation in which only the named server has a rewarded ad to give.</summary>
    private static AdSimulationSettings ServedBy(string server)
    {
        // Both AdMob names pass the prefix test and turn the whole network on. For
        // "admob-rewarded" the rewarded interstitial is then made to fail; for
        // "admob-rewarded-interstitial" both formats can fill, and the rewarded interstitial is
        // expected to be the one shown.
        AdSimulationSettings s = AdsFixture.Filling(server.StartsWith("admob", StringComparison.Ordinal), server == "lumen", server == "chartboost", 0.3);
        if (server == "admob-rewarded") s.Admob.Formats["rewardedInterstitial"] = FormatSimulation.Never(0.3);
        return s;
    }

    private static (AdsFixture Fx, CountingFailScript Fail) ShowRewarded(string server)
    {
        var fx = new AdsFixture(ServedBy(server));
        fx.Settle();
        CountingFailScript fail = fx.EnterGameplay();
        // The revive offer runs while the game is paused.
        fx.Rt.Clock.TimeScale = 0.001f;
        // At this time scale 12 s of frames are only 0.012 s of game time, so the ad appears
        // within the limit only if the waits on the way use real time.
        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.RunUntil(() => fx.Screen.Current != null, 12);
        return (fx, fail);
    }

    [Theory]
    [InlineData("admob-rewarded-interstitial", "AdMob", "Rewarded interstitial")]
    [InlineData("admob-rewarded", "AdMob", "Rewarded video")]
    [InlineData("lumen", "Lumen Ads", "Rewarded video")]
    [InlineData("chartboost", "Chartboost", "Rewarded video")]
    public void A_rewarded_ad_watched_to_the_end_pays_exactly_one_revive(string server, string network, string format)
    {
        (AdsFixture fx, CountingFailScript fail) = ShowRewarded(server);
        Assert.Equal(network, fx.Screen.Current!.Network);
        Assert.Equal(format, fx.Screen.Current.Format);

        fx.RunUntil(() => fx.Screen.Current == null, 10);
        fx.Run(0.5);
        Assert.Equal(1, fail.Rewards);

        // The count is checked again long after the close, so that a late second payment would be
        // caught.
        fx.Run(20);
        Assert.Equal(1, fail.Rewards);
    }

    [Theory]
    [InlineData("admob-rewarded-interstitial")]
    [InlineData("admob-rewarded")]
    [InlineData("lumen")]
    [InlineData("chartboost")]
    public void A_rewarded_ad_closed_before_its_end_pays_nothing(string server)
    {
        (AdsFixture fx, CountingFailScript fail) = ShowRewarded(server);
        // A quarter of the way into the two-second ad, so the close comes before the reward is
        // earned.
        fx.Run(0.5);

        // Press must return true, or the test could go on without having closed anything.
        Assert.True(fx.Rt.Ui.Press(SimulatedAdScreen.CloseHandler));
        fx.Run(5);

        Assert.Null(fx.Screen.Current);
        Assert.Equal(0, fail.Rewards);
    }

    /// <summary>
    /// Pairs four servers with four faults, giving 16 cases.
    /// </summary>
    public static TheoryData<string, string> NetworkFaults()
    {
        var data = new TheoryData<string, string>();
        foreach (string server in new[] { "admob-rewarded-interstitial", "admob-rewarded", "lumen", "chartboost" })
            foreach (string fault in new[] { "earned twice", "completion twice", "earned after the close", "closed and never earned" })
                data.Add(server, fault);
        return data;
    }

    [Theory]
    [MemberData(nameof(NetworkFaults))]
    public void A_show_pays_one_reward_however_often_its_network_reports_it_and_none_when_it_was_not_earned(string server, string fault)
    {
        (AdsFixture fx, CountingFailScript fail) = ShowRewarded(server);
        // The ad is kept in a local because the screen lets go of it on closing, while the faults
        // below still call its callbacks afterwards.
        FullScreenAd ad = fx.Screen.Current!;
        switch (fault)
        {
            case "earned twice":
                // The network reports the reward once more while the ad still runs, then as usual at its end.
                ad.OnFinished?.Invoke();
                // The ad's own end is the second report and the call after it the third, all for a
                // single revive.
                fx.RunUntil(() => fx.Screen.Current == null, 10);
                ad.OnFinished?.Invoke();
                break;
            case "completion twice":
                fx.RunUntil(() => fx.Screen.Current == null, 10);
                ad.OnFinished?.Invoke();
                ad.OnClosed?.Invoke(true);
                break;
            case "earned after the close":
                fx.Run(0.5);
                Assert.True(fx.Rt.Ui.Press(SimulatedAdScreen.CloseHandler));
                fx.Run(0.5);
                // The ad was closed early and has paid nothing so far. The first late report must
                // still pay, and the close marked as complete and the further report after it must
                // add nothing.
                ad.OnFinished?.Invoke();
                ad.OnClosed?.Invoke(true);
                ad.OnFinished?.Invoke();
                break;
            default:
                fx.Run(0.5);
                Assert.True(fx.Rt.Ui.Press(SimulatedAdScreen.CloseHandler));
                break;
        }
        // Long enough for the short delay between a report and its payment to pass.
        fx.Run(3);
        Assert.Equal(fault == "closed and never earned" ? 0 : 1, fail.Rewards);

        // A later show pays again: the token is per show, not per run.
        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.RunUntil(() => fx.Screen.Current != null, 12);
        fx.RunUntil(() => fx.Screen.Current == null, 10);
        fx.Run(1);
        // The second show runs to its end and adds exactly one: 0 + 1 after an ad that was never
        // earned, 1 + 1 after the other faults.
        Assert.Equal(fault == "closed and never earned" ? 1 : 2, fail.Rewards);
    }

    [Fact]
    public void A_rewarded_request_that_no_network_can_serve_pays_nothing()
    {
        var fx = new AdsFixture(AdSimulationSettings.NoneFill(0.3));
        fx.Settle();
        CountingFailScript fail = fx.EnterGameplay();

        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.Run(12);

        Assert.Equal(0, fail.Rewards);
        Assert.Equal(1, fx.NotAvailable);
    }

    [Fact]
    public void Each_reward_reaches_the_fail_controller_a_tenth_of_a_real_second_after_its_report_even_when_paused()
    {
        var fx = new AdsFixture();
        CountingFailScript fail = fx.EnterGameplay();
        fx.Rt.Clock.TimeScale = 0.001f;

        // With frames of 0.01 s the first reward is reported at 0 and due at 0.10, the second
        // reported at 0.05 and due at 0.15. The checks fall at 0.05, 0.12 and 0.18 s and must find
        // 0, 1 and 2, so a second report neither replaces the first nor restarts its wait.
        fx.Manager.RewardUser();
        fx.Run(0.05, 0.01f);
        fx.Manager.RewardUser();
        Assert.Equal(0, fail.Rewards);
        fx.Run(0.07, 0.01f);
        Assert.Equal(1, fail.Rewards);
        fx.Run(0.06, 0.01f);
        Assert.Equal(2, fail.Rewards);
    }

    [Fact]
    public void A_reward_with_no_fail_controller_is_dropped()
    {
        var fx = new AdsFixture(ServedBy("admob-rewarded-interstitial"));
        fx.Settle();

        // Main menu: no fail controller at all.
        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.RunUntil(() => fx.Screen.Current != null);
        fx.RunUntil(() => fx.Screen.Current == null);
        fx.Run(1);
        // The log line proves that the reward was really earned, so what is tested is a reward
        // without a receiver and not an ad that failed to pay.
        Assert.Contains("ADMOB RewardedInterstitial_HighECPM OnUserEarnedReward: 1", fx.Log);

        // A fail controller whose scene is left for the menu before the reward arrives gets nothing.
        CountingFailScript fail = fx.EnterGameplay();
        // The scene change is asked for while the payment is still waiting out its delay, so the
        // controller is gone by the time it falls due.
        fx.Manager.RewardUser();
        fx.Rt.Scenes.LoadScene(SceneNames.Main);
        fx.Run(0.5);
        Assert.True(fail.IsDestroyed);
        Assert.Equal(0, fail.Rewards);
        Assert.DoesNotContain(fx.Log, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase) && l.Contains("Routine", StringComparison.Ordinal));
    }

    [Fact]
    public void With_ads_off_nothing_is_shown_and_a_rewarded_request_pays_at_once()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2), noAds: true);
        fx.Settle();
        CountingFailScript fail = fx.EnterGameplay();

        fx.Manager.ShowBanner();
        fx.Manager.ShowAdmobBannerRectangle();
        fx.Manager.RequestInterstitial();
        fx.Manager.ExecuteSequence_Interstitial(0);
        fx.Manager.ExecuteSequence_Rewarded(0);
        // Checked before any frame runs: the request must not even raise the loading cover.
        Assert.False(fx.Manager.adLoadingCanvas!.ActiveSelf);
        // Just over the tenth of a second that a reward takes, which leaves no time for an ad to
        // have been played first.
        fx.Run(0.15);
        Assert.Equal(1, fail.Rewards);

        fx.Run(5);
        Assert.Equal(0, fx.Screen.Presented);
        // Beyond nothing being shown, no network may even have been asked for an ad.
        Assert.Empty(fx.Networks.Admob.LoadRequests);
        Assert.Empty(fx.Networks.Lumen.LoadRequests);
        Assert.Equal(0, fx.Networks.Chartboost.RewardedCacheCalls + fx.Networks.Chartboost.InterstitialCacheCalls);
        Assert.Empty(fx.Screen.BannerNode.Children);
    }
}
