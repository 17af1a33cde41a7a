/*
 * Holds the ad manager at the consent question for three seconds while the Chartboost session
 * comes up, then answers and lets the networks settle. Both tests start from that point: one lets
 * only Chartboost fill and follows a reward and its reload, the other lets nothing fill and
 * follows the retries.
 */
using RoriVevu.Game.platform;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

/// <summary>
/// The first start: the Chartboost session is up long before the player answers the consent question, and only then
/// does the ad manager start its networks.
/// </summary>
public sealed class ChartboostConsentTests
{
    private static AdsFixture AnsweredLate(AdSimulationSettings sim)
    {
        var fx = new AdsFixture(sim, c => c.rewardedAdSequences[0] = Tarvo.AdNetworkSequence.Of(Tarvo.ADNetWork.ADMOB, Tarvo.ADNetWork.LUMEN, Tarvo.ADNetWork.CHARTBOOST), holdForConsent: true);
        fx.Run(3);
        // These two checks prove the order under test; without them the tests could pass with a
        // session that started after the answer.
        Assert.True(fx.Manager.HeldForConsent);
        Assert.True(fx.Networks.Chartboost.IsInitialized);
        fx.Manager.ConsentAnswered();
        fx.Settle();
        return fx;
    }

    [Fact]
    public void A_session_started_before_the_consent_answer_still_pays_its_rewarded_video_once_and_reloads_it()
    {
        AdsFixture fx = AnsweredLate(AdsFixture.Filling(false, false, true, 0.3));
        CountingFailScript fail = fx.EnterGameplay();
        fx.Rt.Clock.TimeScale = 0.001f;

        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.RunUntil(() => fx.Screen.Current != null, 12);
        Assert.Equal("Chartboost", fx.Screen.Current!.Network);
        // Taken while the ad is still on screen, so the later count of one more can only be the
        // reload that follows it.
        int calls = fx.Networks.Chartboost.RewardedCacheCalls;
        fx.RunUntil(() => fx.Screen.Current == null, 10);
        fx.Run(1);

        Assert.Equal(1, fail.Rewards);
        Assert.Contains("Chartboost Rewarded Closed!", fx.Log);
        Assert.Equal(calls + 1, fx.Networks.Chartboost.RewardedCacheCalls);
        // Ten more seconds give a duplicate reward time to show up, and the reloaded ad time to
        // become available.
        fx.Run(10);
        Assert.Equal(1, fail.Rewards);
        Assert.True(fx.Chartboost.IsRewardedAvailable());
    }

    [Fact]
    public void A_session_started_before_the_consent_answer_retries_its_failed_loads()
    {
        AdsFixture fx = AnsweredLate(AdsFixture.Filling(false, false, false, 0.1));
        fx.Chartboost.RequestNewRewardedAd();
        // 400 frames of a tenth of a second, long enough for the failed loads to bring the counter
        // to 4.
        fx.Run(40, 0.1f);

        Assert.Equal(4, fx.Chartboost.rewardedAdCounter);
        Assert.Contains("Chartboost Rewarded Reuesting On Fail: 4", fx.Log);
    }
}
