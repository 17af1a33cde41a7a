/*
 * Checks ChartboostManager's loading on a simulated client: retries after failure, the reload
 * after an ad closes, and showing with nothing loaded. The tests count the client's cache calls
 * and compare them with the manager's own retry counters. Frames of 0.1 s keep the long waits
 * cheap.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.chartboost;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class ChartboostManagerTests
{
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void Failed_loads_are_retried_after_three_seconds_up_to_a_limit(bool rewarded, int retries)
    {
        var fx = new AdsFixture(AdsFixture.Filling(true, true, false, 0.1));
        fx.Settle(1);
        SimulatedChartboostClient cb = fx.Networks.Chartboost;

        if (rewarded) fx.Chartboost.RequestNewRewardedAd();
        else fx.Chartboost.RequestNewInterstitial();
        // The first load fails after 0.1 s and its retry comes three seconds later, so at 2.9 s
        // there has been one call.
        fx.Run(2.9, 0.1f);
        Assert.Equal(1, rewarded ? cb.RewardedCacheCalls : cb.InterstitialCacheCalls);
        // Four retries of about 3.1 s each end well within 40 s, and the time left over would
        // reveal any further one.
        fx.Run(40, 0.1f);

        Assert.Equal(1 + retries, rewarded ? cb.RewardedCacheCalls : cb.InterstitialCacheCalls);
        Assert.Equal(retries, rewarded ? fx.Chartboost.rewardedAdCounter : fx.Chartboost.interstitialAdCounter);
        string failed = rewarded ? "Chartboost Rewarded Failed to Load! NoAdFound" : "Chartboost Interstitial Failed to Load! NoAdFound";
        // For rewarded ads this means five calls but four logged failures: the last failure, at
        // the limit, does not write this line.
        Assert.Equal(retries, fx.LogCount(failed));
    }

    [Fact]
    public void A_successful_load_resets_the_retry_count_and_a_closed_ad_is_reloaded()
    {
        AdSimulationSettings sim = AdsFixture.Filling(true, true, false, 0.1);
        var fx = new AdsFixture(sim, c => c.rewardedAdSequences[0] = Tarvo.AdNetworkSequence.Of(Tarvo.ADNetWork.CHARTBOOST));
        fx.Settle(1);
        fx.Chartboost.RequestNewRewardedAd();
        // At two seconds one load has failed and its retry is not yet due, so the counter stands
        // at 1.
        fx.Run(2, 0.1f);
        Assert.Equal(1, fx.Chartboost.rewardedAdCounter);

        // The retry already waiting at about 3.1 s now succeeds, which has to set the counter back
        // to 0.
        sim.Chartboost.Formats["rewarded"] = FormatSimulation.Always(0.1);
        fx.Run(4, 0.1f);
        Assert.Equal(0, fx.Chartboost.rewardedAdCounter);
        Assert.True(fx.Chartboost.IsRewardedAvailable());

        int calls = fx.Networks.Chartboost.RewardedCacheCalls;
        Assert.True(fx.Chartboost.ShowRewardedAd());
        // The ad counts as used from the moment it is shown, and not from when it closes.
        Assert.False(fx.Chartboost.IsRewardedAvailable());
        fx.RunUntil(() => fx.Screen.Current == null);
        // Closing the ad triggers exactly one new load, without a request from the test.
        Assert.Equal(calls + 1, fx.Networks.Chartboost.RewardedCacheCalls);
        Assert.Contains("Chartboost Rewarded Closed!", fx.Log);
    }

    [Fact]
    public void Showing_with_nothing_loaded_returns_false_and_shows_nothing()
    {
        var fx = new AdsFixture(AdsFixture.Filling(true, true, false, 0.1));
        fx.Settle(1);

        // Nothing has been requested and Chartboost never fills, so both calls must refuse.
        Assert.False(fx.Chartboost.ShowInterstitial());
        Assert.False(fx.Chartboost.ShowRewardedAd());
        Assert.Equal(0, fx.Screen.Presented);
    }
}
