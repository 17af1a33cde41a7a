using RoriVevu.Game.platform;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class InterstitialWaterfallTests
{
    private static bool AnyLoaded(AdmobHandler h) =>
        new[] { h.interstitialHighECPM, h.interstitialMedECPM, h.interstitialAllECPM }.Any(i => i!.interstitialAd?.IsLoaded() == true);

    [Fact]
    public void A_failure_left_over_from_an_earlier_waterfall_does_not_clear_the_flag_of_a_newer_load()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        FormatSimulation f = FormatSimulation.Never(1.0);
        fx.Simulation.Admob.Formats["interstitial"] = f;

        // First waterfall: the high floor fails after 1 s, the medium floor then takes another second.
        fx.Manager.RequestInterstitial();
        fx.RunUntil(() => fx.Networks.Admob.LoadRequests.Contains("interstitial-med"), 5);
        Assert.False(fx.Admob.IsAnyInterstitialAdReady);

        // A second request while the medium floor is still out: the high floor now fills quickly.
        f.LatencyMin = f.LatencyMax = 0.1;
        f.UnitFillRates["interstitial-high"] = 1;
        fx.Manager.RequestInterstitial();
        fx.RunUntil(() => fx.Admob.IsAnyInterstitialAdReady, 2);
        Assert.True(fx.Admob.interstitialHighECPM!.interstitialAd!.IsLoaded());
        Assert.Equal(1, fx.Networks.Admob.LoadRequests.Count(u => u == "interstitial-med"));

        // The first waterfall's medium floor now reports its failure.
        fx.Settle(3);

        Assert.True(AnyLoaded(fx.Admob));
        Assert.True(fx.Admob.IsAnyInterstitialAdReady);
        Assert.DoesNotContain("interstitial-all", fx.Networks.Admob.LoadRequests);
        Assert.True(fx.Admob.ShowInterstitial());
    }

    [Fact]
    public void Overlapping_waterfalls_that_all_fail_leave_nothing_ready()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Simulation.Admob.Formats["interstitial"] = FormatSimulation.Never(0.3);

        fx.Manager.RequestInterstitial();
        fx.Run(0.45);
        fx.Manager.RequestInterstitial();
        fx.Settle(3);

        Assert.False(AnyLoaded(fx.Admob));
        Assert.False(fx.Admob.IsAnyInterstitialAdReady);
        // The newer waterfall still walks every floor.
        Assert.Equal(new[] { "interstitial-high", "interstitial-med", "interstitial-high", "interstitial-med", "interstitial-all" },
            fx.Networks.Admob.LoadRequests.Where(u => u.StartsWith("interstitial-", StringComparison.Ordinal)).ToArray());
    }
}
