using System.Globalization;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Services;
using RoriVevu.Game.platform.admob;

namespace Tarvo;

/// <summary>
/// Connects the ad manager to AdMob: six formats, three ad units each (high, medium and no price floor) loaded as a
/// waterfall, one ready flag per format, the app-open ad on return to the foreground, banner refreshes and the
/// fall-back to the Lumen Ads banner.
/// </summary>
public class AdmobHandler : Script
{
    /// <summary>The AdMob client (the simulated one on the desktop).</summary>
    public IAdmobClient? client;

#pragma warning disable CS1591 // state and the eighteen ad objects, named by format and floor
    public bool isInitialized;
    public float lastInitRequestTime;
    public float lastTimeNewBannerRequested;
    public float maxTimeRequestingNewBanner = 150f;
    public float lastTimeNewBannerRectRequested;
    public float maxTimeRequestingNewBannerRect = 150f;
    public AdmobBanner? bannerHighECPM, bannerMedECPM, bannerAllECPM;
    public AdmobBanner? bannerRectHighECPM, bannerRectMedECPM, bannerRectAllECPM;
    public AdmobAppOpenAd? appOpenHighECPM, appOpenMedECPM, appOpenAllECPM;
    public AdmobInterstitial? interstitialHighECPM, interstitialMedECPM, interstitialAllECPM;
    public AdmobRewardedInterstitial? rewardedInterstitialHighECPM, rewardedInterstitialMedECPM, rewardedInterstitialAllECPM;
    public AdmobRewarded? rewardedHighECPM, rewardedMedECPM, rewardedAllECPM;
#pragma warning restore CS1591

    /// <summary>A simple banner is loaded.</summary>
    public bool IsAnyBannerSimpleAdReady { get; set; }

    /// <summary>A rectangle banner is loaded.</summary>
    public bool IsAnyBannerRectAdReady { get; set; }

    /// <summary>An interstitial is loaded.</summary>
    public bool IsAnyInterstitialAdReady { get; set; }

    /// <summary>A rewarded interstitial or rewarded ad is loaded.</summary>
    public bool IsAnyRewardedAdReady { get; set; }

    /// <summary>An app-open ad is loaded.</summary>
    public bool IsAnyAppOpenAdReady { get; set; }

    // Counts the interstitial waterfalls started by requests; each interstitial object remembers the one its load belongs to.
    private int _interstitialWaterfall;

    private float Now => (float)Time.Time;

    /// <summary>Gives every ad object its unit, starts the client and listens for the game coming to the front.</summary>
    public void Initialize(int simpleBannerPos, int bannerRectPos)
    {
        SetupAdIds(simpleBannerPos, bannerRectPos);
        InitAdmobMobileAds(false, false);
        if (client != null)
        {
            client.AppStateChanged -= OnAppStateChanged;
            client.AppStateChanged += OnAppStateChanged;
        }
    }

    /// <summary>Gives each ad object its unit id and name for the running platform.</summary>
    public void SetupAdIds(int simpleBannerPos, int bannerRectPos)
    {
        AdSettings? s = AdManager.Instance?.settings;
        if (s == null) return;
        RuntimePlatform platform = s.IdPlatform(App.Platform);
        bool android = platform == RuntimePlatform.Android;
        if (!android && platform != RuntimePlatform.IPhonePlayer) return;

        AdSettings.AdmobAd ids = android ? s.bannerSimpleAndroid : s.bannerSimpleIOS;
        bannerHighECPM?.SetupBanner(ids.highECPMFloorID, "Banner_HighECPM", simpleBannerPos, BannerType.SimpleBanner);
        bannerMedECPM?.SetupBanner(ids.medECPMFloorID, "Banner_MedECPM", simpleBannerPos, BannerType.SimpleBanner);
        bannerAllECPM?.SetupBanner(ids.allECPMFloorID, "Banner_AllECPM", simpleBannerPos, BannerType.SimpleBanner);

        ids = android ? s.bannerRectAndroid : s.bannerRectIOS;
        bannerRectHighECPM?.SetupBanner(ids.highECPMFloorID, "BannerRect_HighECPM", bannerRectPos, BannerType.BannerRect);
        bannerRectMedECPM?.SetupBanner(ids.medECPMFloorID, "BannerRect_MedECPM", bannerRectPos, BannerType.BannerRect);
        bannerRectAllECPM?.SetupBanner(ids.allECPMFloorID, "BannerRect_AllECPM", bannerRectPos, BannerType.BannerRect);

        ids = android ? s.appOpenAndroid : s.appOpenIOS;
        appOpenHighECPM?.SetupAppOpenAd(ids.highECPMFloorID, "AppOpen_HighECPM");
        appOpenMedECPM?.SetupAppOpenAd(ids.medECPMFloorID, "AppOpen_MedECPM");
        appOpenAllECPM?.SetupAppOpenAd(ids.allECPMFloorID, "AppOpen_AllECPM");

        ids = android ? s.interstitialAndroid : s.interstitialIOS;
        interstitialHighECPM?.SetupInterstitial(ids.highECPMFloorID, "Interstitial_HighECPM");
        interstitialMedECPM?.SetupInterstitial(ids.medECPMFloorID, "Interstitial_MedECPM");
        interstitialAllECPM?.SetupInterstitial(ids.allECPMFloorID, "Interstitial_AllECPM");

        ids = android ? s.rewardedInterstitialAndroid : s.rewardedInterstitialIOS;
        rewardedInterstitialHighECPM?.SetupRewarded(ids.highECPMFloorID, "RewardedInterstitial_HighECPM");
        rewardedInterstitialMedECPM?.SetupRewarded(ids.medECPMFloorID, "RewardedInterstitial_MedECPM");
        rewardedInterstitialAllECPM?.SetupRewarded(ids.allECPMFloorID, "RewardedInterstitial_AllECPM");

        ids = android ? s.rewardedAndroid : s.rewardedIOS;
        rewardedHighECPM?.SetupRewarded(ids.highECPMFloorID, "Rewarded_HighECPM");
        rewardedMedECPM?.SetupRewarded(ids.medECPMFloorID, "Rewarded_MedECPM");
        rewardedAllECPM?.SetupRewarded(ids.allECPMFloorID, "Rewarded_AllECPM");
    }

    /// <summary>Starts the client unless it already runs; on completion loads the app-open ad and the simple banner, and optionally one more format.</summary>
    public void InitAdmobMobileAds(bool requestInterstitial, bool requestRewarded)
    {
        if (isInitialized) return;
        lastInitRequestTime = Now + 0.5f;
        IAdmobClient? c = client;
        if (c == null) return;
        // The client reports from its own thread; nothing is touched until the hand-over to the main thread.
        c.Initialize(status => c.RunOnMainThread(() => OnInitialized(status, requestInterstitial, requestRewarded)));
    }

    private void OnInitialized(AdmobInitStatus status, bool requestInterstitial, bool requestRewarded)
    {
        if (IsDestroyed) return;
        App.Log(string.Format(CultureInfo.InvariantCulture, "ADMOB Initialized: {0}", status));
        // A start-up that did not get ready leaves the client uninitialised; the next request after the window retries.
        if (!status.IsReady) return;
        isInitialized = true;
        client?.SetiOSAppPauseOnBackground(true);
        RequestNewAppOpenAd();
        RequestNewBannerSimple();
        if (requestInterstitial) RequestNewInterstitial();
        else if (requestRewarded) RequestNewRewardedAd();
    }

    /// <summary>Starts the client instead when it is not running and no start-up is pending; true when the caller must stop.</summary>
    private bool InitGuard(bool requestInterstitial, bool requestRewarded)
    {
        if (isInitialized || Now <= lastInitRequestTime) return false;
        InitAdmobMobileAds(requestInterstitial, requestRewarded);
        return true;
    }

    // ---- load requests ----

    /// <summary>Loads an interstitial from the high-floor unit down, unless one is ready.</summary>
    public void RequestNewInterstitial()
    {
        if (InitGuard(true, false)) return;
        if (IsAnyInterstitialAdReady) return;
        IsAnyInterstitialAdReady = false;
        _interstitialWaterfall++;
        LoadInterstitial(interstitialHighECPM);
    }

    /// <summary>Loads one interstitial floor as part of the newest waterfall.</summary>
    private void LoadInterstitial(AdmobInterstitial? ad)
    {
        if (ad == null) return;
        ad.waterfall = _interstitialWaterfall;
        ad.RequestNewAd();
    }

    /// <summary>Loads a rewarded ad from the high-floor rewarded interstitial down, even when one is ready.</summary>
    public void RequestNewRewardedAd()
    {
        if (InitGuard(false, true)) return;
        IsAnyRewardedAdReady = false;
        rewardedInterstitialHighECPM?.RequestNewAd();
    }

    /// <summary>Loads an app-open ad from the high-floor unit down.</summary>
    public void RequestNewAppOpenAd()
    {
        if (InitGuard(true, false)) return;
        IsAnyAppOpenAdReady = false;
        appOpenHighECPM?.RequestNewAd();
    }

    /// <summary>Loads a simple banner from the high-floor unit down, unless one is ready.</summary>
    public void RequestNewBannerSimple()
    {
        if (InitGuard(true, false)) return;
        if (IsAnyBannerSimpleAdReady) return;
        IsAnyBannerSimpleAdReady = false;
        lastTimeNewBannerRequested = Now + maxTimeRequestingNewBanner;
        HideAllSimpleBanners();
        AdManager.Instance?.ShowBannerLumen(false);
        bannerHighECPM?.RequestNewBanner();
    }

    /// <summary>Loads a rectangle banner from the high-floor unit down, unless one is ready.</summary>
    public void RequestNewBannerRect()
    {
        if (InitGuard(true, false)) return;
        if (IsAnyBannerRectAdReady) return;
        IsAnyBannerRectAdReady = false;
        lastTimeNewBannerRectRequested = Now + maxTimeRequestingNewBannerRect;
        HideAllBannerRects();
        bannerRectHighECPM?.RequestNewBanner();
    }

    // ---- load reports: the waterfall ----

    /// <summary>A banner load ended: sets the flag; a failure tries the next floor, and for the simple banner finally Lumen Ads.</summary>
    public void AfterBannerLoadCallback(AdmobBanner admobBanner, bool isLoaded, BannerType bannerType)
    {
        if (bannerType == BannerType.SimpleBanner)
        {
            IsAnyBannerSimpleAdReady = isLoaded;
            if (isLoaded)
            {
                AdManager.Instance?.ShowBannerLumen(false);
                return;
            }
            AdmobBanner? next = Next(admobBanner, bannerHighECPM, bannerMedECPM, bannerAllECPM);
            if (next != null) next.RequestNewBanner();
            else if (admobBanner == bannerAllECPM) AdManager.Instance?.lumenAdsHandler?.RequestNewBanner();
        }
        else
        {
            IsAnyBannerRectAdReady = isLoaded;
            if (!isLoaded) Next(admobBanner, bannerRectHighECPM, bannerRectMedECPM, bannerRectAllECPM)?.RequestNewBanner();
        }
    }

    /// <summary>
    /// An interstitial load ended. A failure left over from a waterfall that a newer request has replaced is dropped:
    /// the newer waterfall owns the flag and walks the floors itself, and the old failure would otherwise clear the flag
    /// of an ad the newer one has already loaded (and reload a floor under it).
    /// </summary>
    public void AfterInterstitialLoadCallback(AdmobInterstitial admobInterstitial, bool isLoaded)
    {
        if (!isLoaded && admobInterstitial.waterfall != _interstitialWaterfall) return;
        IsAnyInterstitialAdReady = isLoaded;
        if (!isLoaded) LoadInterstitial(Next(admobInterstitial, interstitialHighECPM, interstitialMedECPM, interstitialAllECPM));
    }

    /// <summary>A rewarded interstitial load ended; after the last floor the rewarded ads are tried.</summary>
    public void AfterRewardedInterstitialLoadCallback(AdmobRewardedInterstitial admobRewardedInterstitial, bool isLoaded)
    {
        IsAnyRewardedAdReady = isLoaded;
        if (isLoaded) return;
        AdmobRewardedInterstitial? next = Next(admobRewardedInterstitial, rewardedInterstitialHighECPM, rewardedInterstitialMedECPM, rewardedInterstitialAllECPM);
        if (next != null) next.RequestNewAd();
        else if (admobRewardedInterstitial == rewardedInterstitialAllECPM) rewardedHighECPM?.RequestNewAd();
    }

    /// <summary>A rewarded ad load ended.</summary>
    public void AfterRewardedLoadCallback(AdmobRewarded admobRewarded, bool isLoaded)
    {
        IsAnyRewardedAdReady = isLoaded;
        if (!isLoaded) Next(admobRewarded, rewardedHighECPM, rewardedMedECPM, rewardedAllECPM)?.RequestNewAd();
    }

    /// <summary>An app-open load ended.</summary>
    public void AfterAppOpenLoadCallback(AdmobAppOpenAd admobAppOpenAd, bool isLoaded)
    {
        IsAnyAppOpenAdReady = isLoaded;
        if (!isLoaded) Next(admobAppOpenAd, appOpenHighECPM, appOpenMedECPM, appOpenAllECPM)?.RequestNewAd();
    }

    /// <summary>The object after this one in a floor chain; null at the end of the chain or for an object not in it.</summary>
    private static T? Next<T>(T current, T? high, T? med, T? all) where T : class =>
        current == high ? med : current == med ? all : null;

    // ---- banners ----

    /// <summary>Shows the first loaded simple banner, refreshing first when the interval has passed; falls back to Lumen Ads.</summary>
    public void ShowSimpleBanner()
    {
        if (InitGuard(false, false)) return;
        if (Now > lastTimeNewBannerRequested)
        {
            lastTimeNewBannerRequested = Now + maxTimeRequestingNewBanner;
            RequestNewBannerSimple();
            return;
        }
        AdmobBanner? loaded = FirstLoaded(bannerHighECPM, bannerMedECPM, bannerAllECPM);
        if (loaded != null)
        {
            loaded.ShowBanner();
            return;
        }
        if (AdManager.Instance?.lumenAdsHandler is { isBannerLoaded: true }) AdManager.Instance.ShowBannerLumen(true);
        else RequestNewBannerSimple();
    }

    /// <summary>Shows the first loaded rectangle banner, refreshing first when the interval has passed.</summary>
    public void ShowBannerRect()
    {
        if (InitGuard(false, false)) return;
        if (Now > lastTimeNewBannerRectRequested)
        {
            lastTimeNewBannerRectRequested = Now + maxTimeRequestingNewBannerRect;
            RequestNewBannerRect();
            return;
        }
        AdmobBanner? loaded = FirstLoaded(bannerRectHighECPM, bannerRectMedECPM, bannerRectAllECPM);
        if (loaded != null) loaded.ShowBanner();
        else RequestNewBannerRect();
    }

    private static AdmobBanner? FirstLoaded(params AdmobBanner?[] banners) => banners.FirstOrDefault(b => b is { isBannerLoaded: true });

    /// <summary>Hides the three simple banners.</summary>
    public void HideAllSimpleBanners()
    {
        bannerHighECPM?.HideBanner();
        bannerMedECPM?.HideBanner();
        bannerAllECPM?.HideBanner();
    }

    /// <summary>Hides the three rectangle banners.</summary>
    public void HideAllBannerRects()
    {
        bannerRectHighECPM?.HideBanner();
        bannerRectMedECPM?.HideBanner();
        bannerRectAllECPM?.HideBanner();
    }

    // ---- shows ----

    /// <summary>Shows the first loaded interstitial; true when one went on screen.</summary>
    public bool ShowInterstitial()
    {
        if (!IsAnyInterstitialAdReady) return false;
        IsAnyInterstitialAdReady = false;
        foreach (AdmobInterstitial? ad in new[] { interstitialHighECPM, interstitialMedECPM, interstitialAllECPM })
            if (ad != null && ad.ShowAd()) return true;
        return false;
    }

    /// <summary>Shows the first loaded rewarded interstitial, else rewarded ad; true when one went on screen.</summary>
    public bool ShowRewardedAd()
    {
        foreach (AdmobRewardedInterstitial? ad in new[] { rewardedInterstitialHighECPM, rewardedInterstitialMedECPM, rewardedInterstitialAllECPM })
            if (ad != null && ad.ShowAd()) return true;
        foreach (AdmobRewarded? ad in new[] { rewardedHighECPM, rewardedMedECPM, rewardedAllECPM })
            if (ad != null && ad.ShowAd()) return true;
        return false;
    }

    // ---- app-open ----

    /// <summary>The client's app-state notification: coming to the front shows the app-open ad and loads the next.</summary>
    public void OnAppStateChanged(AppState state)
    {
        App.Log("ADMOB App state is: " + state);
        if (state != AppState.Foreground) return;
        ShowAppOpenAd();
        RequestNewAppOpenAd();
    }

    /// <summary>Shows the first loaded app-open ad that has not expired.</summary>
    public void ShowAppOpenAd()
    {
        IsAnyAppOpenAdReady = false;
        AdmobAppOpenAd? ad = new[] { appOpenHighECPM, appOpenMedECPM, appOpenAllECPM }.FirstOrDefault(a => a is { IsLoaded: true });
        ad?.ShowAdIfAvailable();
    }

    /// <summary>Releases every AdMob ad object.</summary>
    public void DestroyAllAdObjects()
    {
        foreach (AdmobBanner? b in new[] { bannerHighECPM, bannerMedECPM, bannerAllECPM, bannerRectHighECPM, bannerRectMedECPM, bannerRectAllECPM }) b?.DestroyBannerAdObject();
        foreach (AdmobAppOpenAd? a in new[] { appOpenHighECPM, appOpenMedECPM, appOpenAllECPM }) a?.DestroyAppOpenAdObject();
        foreach (AdmobInterstitial? i in new[] { interstitialHighECPM, interstitialMedECPM, interstitialAllECPM }) i?.DestroyInterstitialAdObject();
        foreach (AdmobRewardedInterstitial? r in new[] { rewardedInterstitialHighECPM, rewardedInterstitialMedECPM, rewardedInterstitialAllECPM }) r?.DestroyRewardedInterstitialAdObject();
        foreach (AdmobRewarded? r in new[] { rewardedHighECPM, rewardedMedECPM, rewardedAllECPM }) r?.DestroyRewardedAdObject();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (client != null) client.AppStateChanged -= OnAppStateChanged;
    }
}
