/*
 * Drives AdManager through whole ad requests on simulated networks and checks what reaches the
 * screen, the log and the loading cover. Each test builds an AdsFixture with chosen fill
 * behaviour, lets start-up finish with Settle, calls the manager and then runs frames, because
 * loads and the cover take time to play out. Sequences are set through the configure callback,
 * which runs before the manager is built. Further tests cover banner positions, store links and
 * the rule that one manager outlives scene loads.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.admob;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// Splitting an empty string gives one empty entry, which Enum.Parse rejects, so the empty list
    /// is handled apart. Names must match the enum members exactly, case included.
    /// </summary>
    private static AdNetworkSequence Parse(string list) =>
        AdNetworkSequence.Of(list.Length == 0 ? [] : list.Split(',').Select(Enum.Parse<ADNetWork>).ToArray());

    [Theory]
    [InlineData("ADMOB", 1)]
    [InlineData("ADMOB,ADMOB", 2)]
    [InlineData("LUMEN,ADMOB,CHARTBOOST,ADMOB", 2)]
    [InlineData("LUMEN,CHARTBOOST", 0)]
    [InlineData("", 0)]
    public void A_rewarded_sequence_tries_each_listed_network_once_per_listing_then_reports_no_ad(string sequence, int admobTries)
    {
        // Slot 0 already holds the default sequence from TestConfig and is replaced before the
        // manager is built.
        var fx = new AdsFixture(AdSimulationSettings.NoneFill(0.2), c => c.rewardedAdSequences[0] = Parse(sequence));
        fx.Settle();

        fx.Manager.ExecuteSequence_Rewarded(0);
        // Nine seconds outlast the eight-second cover, so the sequence has been run to its end by
        // the time of the checks.
        fx.Run(9);

        // Every rewarded unit failed, so each AdMob try reaches the rewarded ad objects and finds them not ready.
        Assert.Equal(admobTries, fx.LogCount("ADMOB Rewarded_HighECPM is not ready yet."));
        // The report comes once per request, however many networks were listed, and also for an
        // empty list.
        Assert.Equal(1, fx.NotAvailable);
        Assert.Equal(0, fx.Screen.Presented);
    }

    [Fact]
    public void A_sequence_number_without_a_sequence_shows_nothing_and_raises_nothing()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Manager.RequestInterstitial();
        fx.Settle();

        // TestConfig adds one sequence of each kind, so 0 is the valid number and 5 lies past the
        // end. Everything fills here, so a lack of ads can't be the reason that nothing is shown.
        fx.Manager.ExecuteSequence_Interstitial(5);
        fx.Manager.ExecuteSequence_Rewarded(5);
        fx.Run(3);

        Assert.Equal(0, fx.Screen.Presented);
        // A missing sequence is not reported as an unavailable ad, unlike a sequence that was
        // tried to its end.
        Assert.Equal(0, fx.NotAvailable);
        Assert.False(fx.Manager.adLoadingCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData("LUMEN,ADMOB", true, false, false, "AdMob")]
    [InlineData("LUMEN,ADMOB", true, true, true, "Lumen Ads")]
    [InlineData("CHARTBOOST,CHARTBOOST,ADMOB", true, false, false, "AdMob")]
    [InlineData("ADMOB,LUMEN,CHARTBOOST", false, false, true, "Chartboost")]
    [InlineData("ADMOB,LUMEN", false, false, true, null)]
    public void An_interstitial_sequence_shows_exactly_one_ad_from_the_first_network_that_has_one(
        string sequence, bool admob, bool lumen, bool chartboost, string? expected)
    {
        // For CHARTBOOST,CHARTBOOST,ADMOB with just AdMob filling, both Chartboost entries are
        // passed over and AdMob shows. When all three fill, the order of the list decides, so
        // LUMEN,ADMOB gives Lumen Ads.
        var fx = new AdsFixture(AdsFixture.Filling(admob, lumen, chartboost, 0.2), c => c.interstitialAdSequences[0] = Parse(sequence));
        fx.Settle();
        fx.Manager.RequestInterstitial();
        fx.Settle();

        fx.Manager.ExecuteSequence_Interstitial(0);
        fx.Run(0.2);

        Assert.Equal(expected, fx.Screen.Current?.Network);
        fx.RunUntil(() => fx.Screen.Current == null);
        // The extra time after the ad closes would let a second ad from later in the sequence
        // appear and be counted. With no ad expected, the wait above ends at once.
        fx.Run(2);
        Assert.Equal(expected == null ? 0 : 1, fx.Screen.Presented);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    public void With_nothing_loading_the_cover_waits_eight_real_seconds_and_offers_close_after_seven(float timeScale)
    {
        var fx = new AdsFixture(AdSimulationSettings.NoneFill(0.2));
        fx.Settle();
        fx.Rt.Clock.TimeScale = timeScale;
        double start = fx.Rt.Clock.RealTime;
        // Times count from the request and not from the previous step. The steps of 0.05 s are
        // finer than the gaps between the checks and the limits of seven and eight seconds. Real
        // time is used because at a time scale of 0.001 the scaled clock hardly moves.
        void RunTo(double t) => fx.RunUntil(() => fx.Rt.Clock.RealTime >= start + t, 20, 0.05f);

        fx.Manager.ExecuteSequence_Rewarded(0);

        RunTo(6.8);
        Assert.True(fx.Manager.adLoadingCanvas!.ActiveSelf);
        Assert.False(fx.Manager.closeButton!.ActiveSelf);
        RunTo(7.2);
        Assert.True(fx.Manager.closeButton.ActiveSelf);
        Assert.Single(fx.Rt.Ui.ButtonsBoundTo(AdManager.CloseLoadingHandler));
        RunTo(7.8);
        Assert.True(fx.Manager.adLoadingCanvas.ActiveSelf);
        Assert.Equal(0, fx.NotAvailable);
        RunTo(8.3);
        Assert.False(fx.Manager.adLoadingCanvas.ActiveSelf);
        // The button has to go away with the cover, or it would be there from the start the next
        // time.
        Assert.False(fx.Manager.closeButton.ActiveSelf);
        Assert.Equal(1, fx.NotAvailable);
    }

    [Fact]
    public void The_cover_close_button_gives_up_the_request_so_no_ad_appears_later()
    {
        // AdMob never fills, which keeps the cover waiting, while the other two networks have ads
        // to give. A request that lived on after the close would therefore show one.
        var fx = new AdsFixture(AdsFixture.Filling(false, true, true, 0.2));
        fx.Settle();
        fx.Manager.ExecuteSequence_Rewarded(0);
        // 7.3 s falls between the moment the button appears, at seven, and the end of the cover,
        // at eight.
        fx.Run(7.3);

        Assert.True(fx.Rt.Ui.Press(AdManager.CloseLoadingHandler));
        // This carries the time to 10.3 s, past the point where the cover would have ended by
        // itself and the sequence would have run.
        fx.Run(3);

        Assert.False(fx.Manager.adLoadingCanvas!.ActiveSelf);
        Assert.Equal(0, fx.Screen.Presented);
        // Closing the cover counts as giving up, so it is not reported as a missing ad.
        Assert.Equal(0, fx.NotAvailable);
    }

    [Fact]
    public void The_cover_lasts_until_the_fresh_admob_load_even_when_a_rewarded_ad_was_ready()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.5));
        fx.Settle();
        fx.Admob.RequestNewRewardedAd();
        fx.Settle();
        Assert.True(fx.Admob.IsAnyRewardedAdReady);

        fx.Manager.ExecuteSequence_Rewarded(0);
        // The request drops the ad that was ready and starts a new load, which takes the 0.5 s
        // latency set above. The cover is therefore still up at 0.3 s and gone at 0.8 s.
        Assert.False(fx.Admob.IsAnyRewardedAdReady);
        fx.Run(0.3);
        Assert.True(fx.Manager.adLoadingCanvas!.ActiveSelf);

        fx.Run(0.5);
        Assert.False(fx.Manager.adLoadingCanvas.ActiveSelf);
        Assert.Equal("AdMob", fx.Screen.Current?.Network);
        Assert.Equal("Rewarded interstitial", fx.Screen.Current?.Format);
    }

    [Fact]
    public void On_amazon_only_chartboost_serves_and_the_cover_ends_on_its_readiness()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2), c => c.settings.cbTargetPlatform = TargetPlatform.AMAZON);
        fx.Settle();
        fx.Manager.ShowBanner();
        fx.Manager.ShowAdmobBannerRectangle();
        fx.Manager.RequestInterstitial();
        fx.Settle();

        // The empty lists cover the start-up loads as well as the banner and interstitial calls
        // above: on this platform nothing is asked of AdMob or Lumen Ads.
        Assert.Empty(fx.Networks.Admob.LoadRequests);
        Assert.Empty(fx.Networks.Lumen.LoadRequests);
        Assert.Equal(1, fx.Networks.Chartboost.InterstitialCacheCalls);
        fx.Manager.ExecuteSequence_Interstitial(0);
        // No frame runs between the request and this check, so the interstitial has to be on
        // screen when the call returns.
        Assert.Equal("Chartboost", fx.Screen.Current?.Network);
        fx.RunUntil(() => fx.Screen.Current == null);

        fx.Chartboost.RequestNewRewardedAd();
        fx.Settle();
        fx.Manager.ExecuteSequence_Rewarded(0);
        // Chartboost already has a rewarded ad, so the cover is down as soon as the call returns,
        // where on AdMob it would wait for a fresh load.
        Assert.False(fx.Manager.adLoadingCanvas!.ActiveSelf);
        fx.Run(0.2);
        Assert.Equal("Rewarded video", fx.Screen.Current?.Format);
        Assert.Equal("Chartboost", fx.Screen.Current?.Network);
    }

    [Fact]
    public void Hiding_all_banners_leaves_the_rectangle_banner_up()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Manager.ShowAdmobBannerRectangle();
        fx.Settle();
        // The first call started the load and this one finds the rectangle loaded, so both kinds
        // of banner are up before the hide.
        fx.Manager.ShowAdmobBannerRectangle();
        fx.Manager.ShowBanner();

        fx.Manager.HideAllBanners();

        Assert.True(fx.Admob.bannerRectHighECPM!.isBannerShowing);
        Assert.False(fx.Admob.bannerHighECPM!.isBannerShowing);
        // The handler's flag and the view's visibility are separate states, so the view is checked
        // too.
        Assert.True(((SimulatedAdmobBannerView)fx.Admob.bannerRectHighECPM.bannerView!).IsVisible);
    }

    [Theory]
    [InlineData(BannersPosition.Bottom, 1)]
    [InlineData(BannersPosition.Top, 2)]
    [InlineData(BannersPosition.BottomLeft, 3)]
    [InlineData(BannersPosition.BottomRight, 4)]
    [InlineData(BannersPosition.TopLeft, 5)]
    [InlineData(BannersPosition.TopRight, 6)]
    public void Banner_positions_map_to_the_admob_codes(BannersPosition position, int code)
    {
        var fx = new AdsFixture();
        fx.Manager.settings.bannerSimplePosition = position;

        Assert.Equal(code, fx.Manager.PositionBannerSimpleInteger());
        Assert.Equal(code, fx.Manager.caseSwitchInteger);
        // 42 is no member of the enum, so no case matches and the code left in caseSwitchInteger
        // by the simple banner's call is returned. After TopRight, for example, the rectangle also
        // gets 6.
        fx.Manager.settings.bannerRectPosition = (BannersPosition)42;
        Assert.Equal(code, fx.Manager.PositionBannerRectInteger());
    }

    [Fact]
    public void The_links_in_force_are_chosen_at_start_by_store()
    {
        // Both rate links are filled in, so the result shows which one isAmazon picks. The privacy
        // link has a single entry whatever the store.
        var fx = new AdsFixture(configure: c =>
        {
            c.isAmazon = true;
            c.links["RateLinkAmazon"] = "https://amazon.example/rate";
            c.links["RateLinkAndroid"] = "https://play.example/rate";
            c.links["PrivacyPLink"] = "https://example.org/privacy";
        });
        // The links are chosen when the manager starts, which takes a frame.
        fx.Rt.Advance(1);

        Assert.Equal("https://amazon.example/rate", fx.Manager.RateLink);
        Assert.Equal("https://example.org/privacy", fx.Manager.PrivacyLink);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_start_scene_keeps_the_first_manager()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Manager.ShowBanner();

        // Loading Start last runs its scene factory again and builds a second manager, which has
        // to give way to the first.
        foreach (string scene in new[] { "Main", "Gameplay", "Main", "Start" })
        {
            fx.Rt.Scenes.LoadScene(scene);
            fx.Rt.Advance(3);
            Assert.Same(fx.Manager, AdManager.Instance);
            Assert.False(fx.Manager.IsDestroyed);
        }

        // Inactive objects are searched too, so a duplicate that was merely switched off would be
        // found.
        Assert.Single(fx.Rt.Scenes.FindObjectsOfType<AdManager>(includeInactive: true));
        Assert.True(((SimulatedAdmobBannerView)fx.Admob.bannerHighECPM!.bannerView!).IsVisible);
        // A second call would mean that the duplicate had started AdMob before it was removed.
        Assert.Equal(1, fx.Networks.Admob.InitializeCalls);
    }

    [Fact]
    public void Create_makes_one_surviving_manager_per_runtime()
    {
        var fx = new AdsFixture();
        var options = new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };

        Assert.Same(fx.Manager, AdManager.Create(fx.Rt, options));

        // Clearing the instance lets the second runtime make a manager of its own.
        AdManager.ResetInstance();
        var rt = RoriVevu.Engine.Runtime.CreateHeadless();
        AdManager created = AdManager.Create(rt, options);
        rt.Scenes.Register(new RoriVevu.Engine.Scenes.SceneDefinition("Elsewhere", 1, s => s.CreateNode("Menu")));
        // This scene holds no manager, so the created one is still there only if it survives the
        // change of scene.
        rt.Scenes.LoadNow("Elsewhere");
        rt.Advance(2);
        Assert.False(created.IsDestroyed);
        Assert.Same(created, AdManager.Instance);
        Assert.Empty(created.contentProblems);
    }
}
