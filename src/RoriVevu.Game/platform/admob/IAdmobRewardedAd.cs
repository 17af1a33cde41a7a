namespace RoriVevu.Game.platform.admob;

/// <summary>One AdMob rewarded ad: load once, show once, earn the reward by watching to the end.</summary>
public interface IAdmobRewardedAd
{
    /// <summary>The load succeeded.</summary>
    event Action? OnAdLoaded;

    /// <summary>The load failed.</summary>
    event Action<AdError?>? OnAdFailedToLoad;

    /// <summary>The ad could not be shown.</summary>
    event Action<AdError?>? OnAdFailedToShow;

    /// <summary>The player closed the ad.</summary>
    event Action? OnAdClosed;

    /// <summary>The player watched long enough to earn the reward.</summary>
    event Action<AdmobReward>? OnUserEarnedReward;

    /// <summary>Starts loading.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether an ad is loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded ad.</summary>
    void Show();

    /// <summary>Releases the ad.</summary>
    void Destroy();
}
