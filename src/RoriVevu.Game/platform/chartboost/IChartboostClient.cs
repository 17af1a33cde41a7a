namespace RoriVevu.Game.platform.chartboost;

/// <summary>The Chartboost client as the game uses it; it raises its events on the main thread.</summary>
public interface IChartboostClient
{
    /// <summary>Start-up ended: true when the client is ready.</summary>
    event Action<bool>? DidInitialize;

    /// <summary>True once start-up has succeeded; the client starts on its own and may be ready before anyone listens.</summary>
    bool IsInitialized { get; }

    /// <summary>A rewarded video was watched to the end: location and reward amount.</summary>
    event Action<CBLocation, int>? DidCompleteRewardedVideo;

    /// <summary>A rewarded video closed.</summary>
    event Action<CBLocation>? DidCloseRewardedVideo;

    /// <summary>A rewarded video could not be loaded.</summary>
    event Action<CBLocation, CBImpressionError>? DidFailToLoadRewardedVideo;

    /// <summary>A rewarded video is loaded.</summary>
    event Action<CBLocation>? DidCacheRewardedVideo;

    /// <summary>An interstitial closed.</summary>
    event Action<CBLocation>? DidCloseInterstitial;

    /// <summary>An interstitial could not be loaded.</summary>
    event Action<CBLocation, CBImpressionError>? DidFailToLoadInterstitial;

    /// <summary>An interstitial is loaded.</summary>
    event Action<CBLocation>? DidCacheInterstitial;

    /// <summary>Loads an interstitial for a location.</summary>
    void CacheInterstitial(CBLocation location);

    /// <summary>Whether an interstitial is loaded for a location.</summary>
    bool HasInterstitial(CBLocation location);

    /// <summary>Shows the loaded interstitial of a location.</summary>
    void ShowInterstitial(CBLocation location);

    /// <summary>Loads a rewarded video for a location.</summary>
    void CacheRewardedVideo(CBLocation location);

    /// <summary>Whether a rewarded video is loaded for a location.</summary>
    bool HasRewardedVideo(CBLocation location);

    /// <summary>Shows the loaded rewarded video of a location.</summary>
    void ShowRewardedVideo(CBLocation location);
}
