namespace RoriVevu.Game.platform.admob;

/// <summary>A loaded AdMob rewarded interstitial.</summary>
public interface IAdmobRewardedInterstitialAd
{
    /// <summary>The impression earned money.</summary>
    event Action<AdValue>? OnPaidEvent;

    /// <summary>The player closed the ad.</summary>
    event Action? OnAdDidDismissFullScreenContent;

    /// <summary>The ad came on screen.</summary>
    event Action? OnAdDidPresentFullScreenContent;

    /// <summary>The ad could not be shown.</summary>
    event Action<AdError?>? OnAdFailedToPresentFullScreenContent;

    /// <summary>Shows the ad; the callback runs when the reward is earned.</summary>
    void Show(Action<AdmobReward> onUserEarnedReward);

    /// <summary>Releases the ad.</summary>
    void Destroy();
}
