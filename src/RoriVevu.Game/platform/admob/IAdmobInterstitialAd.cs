namespace RoriVevu.Game.platform.admob;

/// <summary>One AdMob interstitial: load once, show once.</summary>
public interface IAdmobInterstitialAd
{
    /// <summary>The load succeeded.</summary>
    event Action? OnAdLoaded;

    /// <summary>The load failed.</summary>
    event Action<AdError?>? OnAdFailedToLoad;

    /// <summary>The player closed the ad.</summary>
    event Action? OnAdClosed;

    /// <summary>Starts loading.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether an ad is loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded ad.</summary>
    void Show();

    /// <summary>Releases the ad.</summary>
    void Destroy();
}
