/*
 * Checks how AdmobHandler and its ad objects load, show, expire and fall back on a simulated
 * network. Most tests fix which units fill, let start-up finish with Settle, request a format and
 * then read the network's list of load requests or the ad on screen. A load starts at the highest
 * price floor and moves down one unit after each failure, so the order of that list is itself a
 * result. The simulation settings stay shared with the fixture, which lets a test change fill
 * rates halfway through.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.admob;
using RoriVevu.Game.platform.lumen;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class AdmobHandlerTests
{
    /// <summary>AdMob fills only the given unit; Lumen Ads and Chartboost fill everything.</summary>
    private static AdSimulationSettings OnlyUnitFills(string? unit)
    {
        // Each AdMob format is set never to fill, then the one unit gets a rate of 1 that
        // overrides this. With interstitial-med, the high unit fails, the medium one fills and
        // interstitial-all is never asked for. With null, every floor fails.
        AdSimulationSettings s = AdSimulationSettings.AllFill(0.2);
        foreach (string f in AdSimulationSettings.AdmobFormats)
        {
            FormatSimulation fs = FormatSimulation.Never(0.2);
            if (unit != null) fs.UnitFillRates[unit] = 1;
            s.Admob.Formats[f] = fs;
        }
        return s;
    }

    [Theory]
    [InlineData("interstitial", null, "interstitial-high,interstitial-med,interstitial-all")]
    [InlineData("interstitial", "interstitial-med", "interstitial-high,interstitial-med")]
    [InlineData("rewarded", null, "rewardedinterstitial-high,rewardedinterstitial-med,rewardedinterstitial-all,rewarded-high,rewarded-med,rewarded-all")]
    [InlineData("rewarded", "rewardedinterstitial-high", "rewardedinterstitial-high")]
    [InlineData("rewarded", "rewarded-med", "rewardedinterstitial-high,rewardedinterstitial-med,rewardedinterstitial-all,rewarded-high,rewarded-med")]
    [InlineData("banner", null, "banner-high,banner-med,banner-all")]
    [InlineData("banner", "banner-all", "banner-high,banner-med,banner-all")]
    [InlineData("rect", null, "rect-high,rect-med,rect-all")]
    [InlineData("rect", "rect-high", "rect-high")]
    [InlineData("appopen", null, "appopen-high,appopen-med,appopen-all")]
    [InlineData("appopen", "appopen-med", "appopen-high,appopen-med")]
    public void Loads_walk_down_the_price_floors_until_one_fills(string format, string? fillingUnit, string expected)
    {
        // A rewarded request goes through the three rewarded interstitial units before the three
        // rewarded ones, so a run in which nothing fills makes six loads.
        var fx = new AdsFixture(OnlyUnitFills(fillingUnit));
        fx.Settle();
        // Start-up itself loads the app-open ad and the simple banner; the other formats load on request.
        if (format == "interstitial") fx.Manager.RequestInterstitial();
        if (format == "rewarded") fx.Admob.RequestNewRewardedAd();
        if (format == "rect") fx.Manager.ShowAdmobBannerRectangle();
        fx.Settle(5);

        // The rewarded prefix has no dash so that it also takes in the rewardedinterstitial units,
        // which belong to the same walk. Order and repeats are kept, so a unit that was asked for
        // twice would fail the comparison.
        string[] loads = fx.Networks.Admob.LoadRequests
            .Where(u => format == "rewarded" ? u.StartsWith("rewarded", StringComparison.Ordinal) : u.StartsWith(format + "-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected.Split(','), loads);
        bool ready = format switch
        {
            "interstitial" => fx.Admob.IsAnyInterstitialAdReady,
            "rewarded" => fx.Admob.IsAnyRewardedAdReady,
            "banner" => fx.Admob.IsAnyBannerSimpleAdReady,
            "rect" => fx.Admob.IsAnyBannerRectAdReady,
            _ => fx.Admob.IsAnyAppOpenAdReady,
        };
        Assert.Equal(fillingUnit != null, ready);
        // Only a simple banner that no floor could fill falls back to the Lumen Ads banner.
        if (format == "banner") Assert.Equal(fillingUnit == null, fx.Networks.Lumen.LoadRequests.Contains("lumen-banner"));
    }

    [Fact]
    public void The_high_floor_rewarded_interstitial_is_shown_before_any_rewarded_ad()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Admob.RequestNewRewardedAd();
        fx.Settle();
        // The walk above stops at rewardedinterstitial-high because it fills, so the rewarded ad
        // has to be requested by itself for both to be ready at once.
        fx.Admob.rewardedHighECPM!.RequestNewAd();
        fx.Settle();

        Assert.True(fx.Admob.ShowRewardedAd());
        Assert.Equal("Rewarded interstitial", fx.Screen.Current?.Format);
        Assert.Equal("rewardedinterstitial-high", fx.Screen.Current?.Unit);
    }

    [Fact]
    public void A_shown_rewarded_interstitial_is_used_up_so_a_later_show_moves_on()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Admob.RequestNewRewardedAd();
        fx.Settle();
        AdmobRewardedInterstitial high = fx.Admob.rewardedInterstitialHighECPM!;

        Assert.True(high.ShowAd());
        fx.RunUntil(() => fx.Screen.Current == null);

        Assert.False(high.ShowAd());
        // Just the high rewarded interstitial was loaded, since the walk stopped there. Once it is
        // used up the handler finds no other ad and reports false.
        Assert.False(fx.Admob.ShowRewardedAd());
    }

    [Fact]
    public void A_simple_banner_show_after_the_refresh_interval_refreshes_instead_and_the_next_show_shows()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        var view = (SimulatedAdmobBannerView)fx.Admob.bannerHighECPM!.bannerView!;
        fx.Manager.ShowBanner();
        Assert.True(view.IsVisible);
        fx.Manager.HideBanner();

        // 151 seconds take the banner past its refresh interval. The long step of 0.25 s makes
        // this 604 frames instead of about 9,060.
        fx.Run(151, 0.25f);
        int loads = fx.Networks.Admob.LoadRequests.Count;
        fx.Manager.ShowBanner();
        Assert.False(view.IsVisible);
        // The refresh works on the existing view and adds no load request, so the count stays the
        // same although nothing was shown.
        Assert.Equal(loads, fx.Networks.Admob.LoadRequests.Count);

        // The refresh starts the interval afresh, so a second call straight after it shows the
        // banner, still in the same view.
        fx.Manager.ShowBanner();
        Assert.True(view.IsVisible);
        Assert.Same(view, fx.Admob.bannerHighECPM.bannerView);
    }

    [Fact]
    public void The_first_rectangle_show_loads_a_banner_that_appears_once_loaded_and_the_next_show_reuses_it()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();

        fx.Manager.ShowAdmobBannerRectangle();
        // No frame has run yet, so the request goes out within the call itself and begins at the
        // highest floor.
        Assert.Equal("rect-high", fx.Networks.Admob.LoadRequests[^1]);
        var view = (SimulatedAdmobBannerView)fx.Admob.bannerRectHighECPM!.bannerView!;
        Assert.False(view.IsVisible); // still loading
        fx.Settle(1);
        Assert.True(view.IsVisible); // a banner view shows itself once loaded, as the real network's does

        int requests = fx.Networks.Admob.LoadRequests.Count;
        fx.Manager.ShowAdmobBannerRectangle();
        Assert.Equal(requests, fx.Networks.Admob.LoadRequests.Count);
        Assert.True(view.IsVisible);
        Assert.Equal(AdSize.MediumRectangle, view.Size);
        Assert.Equal(AdPosition.TopLeft, view.Position);
    }

    [Fact]
    public void Without_any_admob_banner_the_lumen_banner_is_shown_and_an_admob_banner_later_replaces_it()
    {
        AdSimulationSettings sim = AdSimulationSettings.AllFill(0.2);
        // The simple banner fails on all three AdMob floors during start-up, which is what makes
        // the Lumen Ads banner load.
        sim.Admob.Formats["banner"] = FormatSimulation.Never(0.2);
        var fx = new AdsFixture(sim);
        fx.Settle();
        Assert.True(fx.Lumen.isBannerLoaded);

        fx.Manager.ShowBanner();
        Assert.True(fx.Networks.Lumen.IsBannerVisible);
        Assert.True(fx.Lumen.isBannerShowing);
        Assert.Equal(LumenBannerPosition.BOTTOM_CENTER, fx.Networks.Lumen.BannerPosition);

        // The fixture uses this same settings object, so the new rate applies to the next load
        // without building anything again.
        sim.Admob.Formats["banner"] = FormatSimulation.Always(0.2);
        fx.Admob.bannerHighECPM!.RequestNewBanner();
        fx.Settle(1);
        // Nobody calls hide here: the arrival of the AdMob banner takes the Lumen Ads banner down,
        // so the two never stay up together.
        Assert.False(fx.Networks.Lumen.IsBannerVisible);
        Assert.True(fx.Admob.IsAnyBannerSimpleAdReady);
    }

    /// <summary>
    /// Codes 1 to 6 name positions, and the rows with 0 and 7 show that a code on either side of
    /// that range falls back to Top. The size comes from the banner type and not from the code.
    /// </summary>
    [Theory]
    [InlineData(3, BannerType.SimpleBanner, AdPosition.BottomLeft, 320, 50)]
    [InlineData(6, BannerType.BannerRect, AdPosition.TopRight, 300, 250)]
    [InlineData(0, BannerType.SimpleBanner, AdPosition.Top, 320, 50)]
    [InlineData(7, BannerType.BannerRect, AdPosition.Top, 300, 250)]
    public void A_banner_object_places_and_sizes_its_view_by_code_and_kind(int code, BannerType type, AdPosition position, int width, int height)
    {
        var fx = new AdsFixture();
        AdmobBanner banner = fx.Admob.bannerAllECPM!;

        banner.SetupBanner("unit", "Test", code, type);
        // SetupBanner has to come first, because the view is made by this request from the code
        // and type stored there. It exists as soon as the call returns, so no frame is needed.
        banner.RequestNewBanner();

        var view = (SimulatedAdmobBannerView)banner.bannerView!;
        Assert.Equal(position, view.Position);
        Assert.Equal(new AdSize(width, height), view.Size);
    }

    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    [InlineData(5 * 60, false)]
    public void Coming_back_to_the_front_shows_an_app_open_ad_younger_than_four_hours_and_loads_the_next(int minutesSinceLoad, bool shown)
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        Assert.True(fx.Admob.appOpenHighECPM!.IsLoaded);
        int loads = fx.Networks.Admob.LoadRequests.Count(u => u == "appopen-high");

        // The ad's age is measured on the local clock, which is moved by hand here without running
        // frames. 239 minutes is still young enough, while exactly 240 is already too old.
        fx.LocalClock.Advance(TimeSpan.FromMinutes(minutesSinceLoad));
        fx.Rt.NotifyFocus(false);
        // A frame between losing and regaining focus lets the runtime pass through the background
        // state first.
        fx.Rt.Advance(1);
        fx.Rt.NotifyFocus(true);

        Assert.Equal(shown, fx.Screen.Current?.Format == "App-open ad");
        Assert.Contains("ADMOB App state is: Foreground", fx.Log);
        // One new load follows in either case, whether the old ad was shown or had expired.
        Assert.Equal(loads + 1, fx.Networks.Admob.LoadRequests.Count(u => u == "appopen-high"));
    }

    [Fact]
    public void A_failed_start_up_is_retried_by_the_next_request_after_the_half_second_window()
    {
        AdSimulationSettings sim = AdSimulationSettings.AllFill(0.2);
        sim.Admob.InitFailRate = 1;
        var fx = new AdsFixture(sim);
        fx.Settle();
        Assert.False(fx.Admob.isInitialized);
        Assert.Contains("ADMOB Initialized: AdMob not ready (start-up timed out)", fx.Log);

        fx.Manager.RequestInterstitial();
        Assert.Equal(2, fx.Networks.Admob.InitializeCalls);
        // This request is spent on starting the network again, so it loads nothing itself. The
        // count of 2 is the failed start-up plus this one.
        Assert.Empty(fx.Networks.Admob.LoadRequests);

        // While that start-up is pending, requests go ahead rather than starting yet another.
        fx.Manager.RequestInterstitial();
        Assert.Equal(2, fx.Networks.Admob.InitializeCalls);
        Assert.Equal(["interstitial-high"], fx.Networks.Admob.LoadRequests);
    }
}
