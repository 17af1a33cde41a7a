using System.Globalization;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Services;
using RoriVevu.Game.platform.lumen;

namespace Tarvo;

/// <summary>Connects the ad manager to Lumen Ads: interstitial and rewarded videos by placement id, and a banner.</summary>
public class LumenAdsHandler : Script, ILumenInitializationListener, ILumenLoadListener, ILumenShowListener
{
    /// <summary>The Lumen Ads client (the simulated one on the desktop).</summary>
    public ILumenAdsClient? client;

#pragma warning disable CS1591 // the adapter's state and ids
    public bool isInterstitialLoaded;
    public bool isRewardedLoaded;
    public string appId = "";
    public string bannerAdID = "";
    public string interstitialAdId = "";
    public string rewardedVideoAdId = "";
    public LumenBannerPosition bannerPosition = LumenBannerPosition.BOTTOM_CENTER;
    public bool isBannerLoaded;
    public bool isBannerShowing;
#pragma warning restore CS1591

    /// <summary>Picks the ids for the platform, places the banner and starts the client unless it already runs.</summary>
    public void InitLumenAds()
    {
        AdSettings? s = AdManager.Instance?.settings;
        if (s != null)
        {
            RuntimePlatform platform = s.IdPlatform(App.Platform);
            if (platform == RuntimePlatform.Android)
            {
                appId = s.lumenAppIDAndroid;
                bannerAdID = s.lumenBannerIDAndroid;
                interstitialAdId = s.lumenInterstitialIDAndroid;
                rewardedVideoAdId = s.lumenRewardVideoIDAndroid;
            }
            else if (platform == RuntimePlatform.IPhonePlayer)
            {
                appId = s.lumenAppIDIOS;
                bannerAdID = s.lumenBannerIDIOS;
                interstitialAdId = s.lumenInterstitialIDIOS;
                rewardedVideoAdId = s.lumenRewardVideoIDIOS;
            }
            bannerPosition = BannerPositionFor(s.bannerSimplePosition);
        }
        if (client is { IsInitialized: false }) client.Initialize(appId, false, this);
    }

    /// <summary>The network's banner position for a settings position; anything unknown goes top right.</summary>
    public static LumenBannerPosition BannerPositionFor(BannersPosition position) => position switch
    {
        BannersPosition.Bottom => LumenBannerPosition.BOTTOM_CENTER,
        BannersPosition.Top => LumenBannerPosition.TOP_CENTER,
        BannersPosition.BottomLeft => LumenBannerPosition.BOTTOM_LEFT,
        BannersPosition.BottomRight => LumenBannerPosition.BOTTOM_RIGHT,
        BannersPosition.TopLeft => LumenBannerPosition.TOP_LEFT,
        _ => LumenBannerPosition.TOP_RIGHT,
    };

    /// <inheritdoc />
    public void OnInitializationComplete()
    {
        App.Log("Lumen Ads initialization complete.");
        client?.Load(interstitialAdId, this);
    }

    /// <inheritdoc />
    public void OnInitializationFailed(LumenInitializationError error, string message) =>
        App.Log(string.Format(CultureInfo.InvariantCulture, "Lumen Ads initialization failed => error: {0}, message: {1}", error, message));

    /// <summary>Loads an interstitial, or starts the client when it is not running yet.</summary>
    public void RequestNewInterstitial()
    {
        if (client is { IsInitialized: true }) client.Load(interstitialAdId, this);
        else InitLumenAds();
    }

    /// <summary>Loads a rewarded video, or starts the client when it is not running yet.</summary>
    public void RequestNewRewardedAd()
    {
        if (client is { IsInitialized: true }) client.Load(rewardedVideoAdId, this);
        else InitLumenAds();
    }

    /// <inheritdoc />
    public void OnAdLoaded(string placementId)
    {
        App.Log("Lumen Ads Loaded: " + placementId);
        if (placementId == interstitialAdId) isInterstitialLoaded = true;
        else if (placementId == rewardedVideoAdId) isRewardedLoaded = true;
    }

    /// <inheritdoc />
    public void OnAdFailedToLoad(string placementId, LumenLoadError error, string message)
    {
        App.Log(string.Format(CultureInfo.InvariantCulture, "Lumen Ads Error loading Ad Unit: {0} - {1} - {2}", placementId, error, message));
        ClearFlagOf(placementId);
    }

    /// <inheritdoc />
    public void OnShowFailure(string placementId, LumenShowError error, string message)
    {
        App.Log(string.Format(CultureInfo.InvariantCulture, "Lumen Ads Error showing Ad Unit {0}: {1} - {2}", placementId, error, message));
        ClearFlagOf(placementId);
    }

    private void ClearFlagOf(string placementId)
    {
        if (placementId == interstitialAdId) isInterstitialLoaded = false;
        else if (placementId == rewardedVideoAdId) isRewardedLoaded = false;
    }

    /// <summary>Shows the loaded interstitial; true when it was handed to the client.</summary>
    public bool ShowInterstitialAd() => Show(interstitialAdId, ref isInterstitialLoaded);

    /// <summary>Shows the loaded rewarded video; true when it was handed to the client.</summary>
    public bool ShowRewardedAd()
    {
        // Taken before the show: a client may report the completion while still in the call.
        int token = AdManager.Instance?.RewardToken() ?? 0;
        int before = _rewardToken;
        _rewardToken = token;
        if (Show(rewardedVideoAdId, ref isRewardedLoaded)) return true;
        _rewardToken = before;
        return false;
    }

    // The reward token of the rewarded video on screen; the video network shows one at a time.
    private int _rewardToken;

    private bool Show(string placementId, ref bool loaded)
    {
        if (client is not { IsInitialized: true })
        {
            InitLumenAds();
            return false;
        }
        if (!loaded) return false;
        client.Show(placementId, this);
        loaded = false;
        return true;
    }

    /// <inheritdoc />
    public void OnShowStart(string placementId) => App.Log("LUMENADS " + placementId + " OnAdOpening");

    /// <inheritdoc />
    public void OnShowClick(string placementId)
    {
    }

    /// <inheritdoc />
    public void OnShowComplete(string placementId, LumenShowCompletionState state)
    {
        AdManager? manager = AdManager.Instance;
        if (manager == null) return;
        if (placementId == rewardedVideoAdId && state == LumenShowCompletionState.COMPLETED) manager.RewardUser(_rewardToken);
    }

    /// <summary>Places and loads the banner.</summary>
    public void RequestNewBanner()
    {
        if (client == null) return;
        client.SetBannerPosition(bannerPosition);
        client.LoadBanner(bannerAdID, new LumenBannerLoadOptions
        {
            loadCallback = () =>
            {
                App.Log("LumenAds Banner loaded!");
                isBannerLoaded = true;
            },
            errorCallback = message =>
            {
                App.Log("LumenAds Banner Error: " + message);
                isBannerLoaded = false;
            },
        });
    }

    /// <summary>Places and shows the banner.</summary>
    public void ShowBanner()
    {
        if (client == null) return;
        client.SetBannerPosition(bannerPosition);
        client.ShowBanner(bannerAdID, new LumenBannerOptions
        {
            clickCallback = () => App.Log("LumenAds Banner Clicked!"),
            hideCallback = () =>
            {
                App.Log("LumenAds Banner Hiding!");
                isBannerShowing = false;
            },
            showCallback = () =>
            {
                App.Log("LumenAds Banner Showing!");
                isBannerShowing = true;
            },
        });
    }

    /// <summary>Hides the banner and keeps it loaded.</summary>
    public void HideBanner()
    {
        client?.HideBanner(false);
        isBannerShowing = false;
    }
}
