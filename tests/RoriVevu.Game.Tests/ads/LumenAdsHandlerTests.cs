/*
 * Checks the Lumen adapter against the simulated network: what it loads at start-up, what a show
 * call returns, how it recovers from a failed start-up, and how it passes on banner positions and
 * consent data. The tests call the adapter directly through the fixture and read the outcome from
 * its loaded flags, the log and the network's own records.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.lumen;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class LumenAdsHandlerTests
{
    [Fact]
    public void Start_up_loads_the_interstitial_and_the_rewarded_video_only_on_request()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();

        Assert.True(fx.Lumen.isInterstitialLoaded);
        Assert.False(fx.Lumen.isRewardedLoaded);
        Assert.Contains("Lumen Ads initialization complete.", fx.Log);

        fx.Lumen.RequestNewRewardedAd();
        fx.Settle(1);
        Assert.True(fx.Lumen.isRewardedLoaded);
        Assert.True(fx.Lumen.ShowRewardedAd());
        // The same ad cannot be shown twice: with no new request in between, the second call
        // returns false.
        Assert.False(fx.Lumen.ShowRewardedAd());
    }

    [Fact]
    public void A_completed_interstitial_pays_nothing()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        CountingFailScript fail = fx.EnterGameplay();

        Assert.True(fx.Lumen.ShowInterstitialAd());
        fx.RunUntil(() => fx.Screen.Current == null);
        // A reward reaches the fail controller a tenth of a second after it is reported, so the
        // count is only meaningful once this extra second has passed.
        fx.Run(1);

        Assert.Equal(0, fail.Rewards);
    }

    [Fact]
    public void Showing_before_start_up_retries_the_start_up_and_reports_false()
    {
        AdSimulationSettings sim = AdSimulationSettings.AllFill(0.2);
        // A fail rate of 1 makes start-up fail for certain, which leaves the adapter uninitialised
        // when the show call comes.
        sim.Lumen.InitFailRate = 1;
        var fx = new AdsFixture(sim);
        fx.Settle();
        Assert.Contains("Lumen Ads initialization failed => error: INTERNAL_ERROR, message: The ad server did not answer in time.", fx.Log);

        Assert.False(fx.Lumen.ShowInterstitialAd());
        // One call comes from start-up and one from the show attempt, which starts the network
        // again but does not wait for the outcome before returning false.
        Assert.Equal(2, fx.Networks.Lumen.InitializeCalls);
    }

    [Theory]
    [InlineData(BannersPosition.Bottom, LumenBannerPosition.BOTTOM_CENTER)]
    [InlineData(BannersPosition.TopLeft, LumenBannerPosition.TOP_LEFT)]
    [InlineData(BannersPosition.TopRight, LumenBannerPosition.TOP_RIGHT)]
    [InlineData((BannersPosition)42, LumenBannerPosition.TOP_RIGHT)]
    public void Banner_positions_map_to_the_network_and_unknown_ones_go_top_right(BannersPosition position, LumenBannerPosition expected) =>
        Assert.Equal(expected, LumenAdsHandler.BannerPositionFor(position));

    [Fact]
    public void Consent_metadata_reaches_the_client()
    {
        var fx = new AdsFixture();
        var consent = new LumenMetaData("gdpr");
        consent.Set("consent", "true");

        fx.Lumen.client!.SetMetaData(consent);

        // Single also fails if the client was handed the same metadata twice.
        LumenMetaData given = Assert.Single(fx.Networks.Lumen.MetaData);
        Assert.Equal("gdpr", given.Category);
        Assert.Equal("true", given.Values["consent"]);
    }
}
