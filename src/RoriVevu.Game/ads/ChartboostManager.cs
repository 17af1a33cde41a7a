using System.Globalization;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.platform.chartboost;

namespace Tarvo;

/// <summary>
/// Connects the ad manager to Chartboost for interstitials and rewarded videos at the default location: reloads
/// after each close and retries failed loads a few times after three seconds.
/// </summary>
public class ChartboostManager : Script
{
    /// <summary>The Chartboost client (the simulated one on the desktop).</summary>
    public IChartboostClient? client;

    /// <summary>Failed interstitial loads since the last successful one.</summary>
    public int interstitialAdCounter;

    /// <summary>Failed rewarded loads since the last successful one.</summary>
    public int rewardedAdCounter;

    private static CBLocation Default => CBLocation.Default;

    /// <summary>
    /// Listens for the client's start-up; the ad events are taken only after a successful one. The client starts its
    /// session by itself, so it may already be up (the consent question held the ad manager back): then the ad
    /// events are taken at once.
    /// </summary>
    public void InitChartboost()
    {
        if (client == null) return;
        client.DidInitialize -= OnInitialized;
        client.DidInitialize += OnInitialized;
        if (client.IsInitialized) OnInitialized(true);
    }

    private void OnInitialized(bool success)
    {
        if (!success || client == null) return;
        Unsubscribe(client);
        client.DidCompleteRewardedVideo += OnVideoAdCompleted;
        client.DidCloseRewardedVideo += OnRewardedClosed;
        client.DidFailToLoadRewardedVideo += OnRewardedFailedToLoad;
        client.DidCacheRewardedVideo += OnRewardedCached;
        client.DidCloseInterstitial += OnInterstitialClosed;
        client.DidFailToLoadInterstitial += OnInterstitialFailedToLoad;
        client.DidCacheInterstitial += OnInterstitialCached;
    }

    private void Unsubscribe(IChartboostClient c)
    {
        c.DidCompleteRewardedVideo -= OnVideoAdCompleted;
        c.DidCloseRewardedVideo -= OnRewardedClosed;
        c.DidFailToLoadRewardedVideo -= OnRewardedFailedToLoad;
        c.DidCacheRewardedVideo -= OnRewardedCached;
        c.DidCloseInterstitial -= OnInterstitialClosed;
        c.DidFailToLoadInterstitial -= OnInterstitialFailedToLoad;
        c.DidCacheInterstitial -= OnInterstitialCached;
    }

    /// <summary>Loads an interstitial.</summary>
    public void RequestNewInterstitial() => client?.CacheInterstitial(Default);

    /// <summary>Loads a rewarded video.</summary>
    public void RequestNewRewardedAd() => client?.CacheRewardedVideo(Default);

    /// <summary>Whether a rewarded video is loaded.</summary>
    public bool IsRewardedAvailable() => client?.HasRewardedVideo(Default) ?? false;

    /// <summary>Shows the loaded interstitial; false when none is loaded.</summary>
    public bool ShowInterstitial()
    {
        if (client == null || !client.HasInterstitial(Default)) return false;
        client.ShowInterstitial(Default);
        return true;
    }

    /// <summary>Shows the loaded rewarded video; false when none is loaded.</summary>
    public bool ShowRewardedAd()
    {
        if (client == null || !client.HasRewardedVideo(Default)) return false;
        _rewardToken = AdManager.Instance?.RewardToken() ?? 0;
        client.ShowRewardedVideo(Default);
        return true;
    }

    // The reward token of the rewarded video on screen; Chartboost shows one at a time.
    private int _rewardToken;

    private void OnVideoAdCompleted(CBLocation location, int reward)
    {
        if (!ReferenceEquals(location, Default)) return;
        AdManager.Instance?.RewardUser(_rewardToken);
        App.Log("Chartboost Rewarded Completed!");
    }

    private void OnRewardedClosed(CBLocation location)
    {
        if (ReferenceEquals(location, Default)) RequestNewRewardedAd();
        App.Log("Chartboost Rewarded Closed!");
    }

    private void OnInterstitialClosed(CBLocation location)
    {
        if (ReferenceEquals(location, Default)) RequestNewInterstitial();
        App.Log("Chartboost Interstitial Closed!");
    }

    private void OnRewardedCached(CBLocation location)
    {
        rewardedAdCounter = 0;
        App.Log("Chartboost Rewarded Cached!");
    }

    private void OnInterstitialCached(CBLocation location)
    {
        interstitialAdCounter = 0;
        App.Log("Chartboost Interstitial Cached!");
    }

    private void OnRewardedFailedToLoad(CBLocation location, CBImpressionError error)
    {
        if (!ReferenceEquals(location, Default) || rewardedAdCounter > 3) return;
        rewardedAdCounter++;
        StartRoutine(WaitAndRequestAdOnFail(true));
        App.Log(string.Format(CultureInfo.InvariantCulture, "Chartboost Rewarded Failed to Load! {0}", error));
    }

    private void OnInterstitialFailedToLoad(CBLocation location, CBImpressionError error)
    {
        if (!ReferenceEquals(location, Default) || interstitialAdCounter > 2) return;
        StartRoutine(WaitAndRequestAdOnFail(false));
        interstitialAdCounter++;
        App.Log(string.Format(CultureInfo.InvariantCulture, "Chartboost Interstitial Failed to Load! {0}", error));
    }

    private IEnumerator<Wait?> WaitAndRequestAdOnFail(bool rewarded)
    {
        yield return Wait.Seconds(3f);
        yield return Wait.EndOfFrame;
        if (rewarded) client?.CacheRewardedVideo(Default);
        else client?.CacheInterstitial(Default);
        App.Log(string.Format(CultureInfo.InvariantCulture, "Chartboost {0} Reuesting On Fail: {1}", rewarded ? "Rewarded" : "Interstitial", rewarded ? rewardedAdCounter : interstitialAdCounter));
        yield return Wait.EndOfFrame;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (client == null) return;
        client.DidInitialize -= OnInitialized;
        Unsubscribe(client);
    }
}
