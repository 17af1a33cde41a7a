namespace RoriVevu.Game.platform.admob;

/// <summary>A loaded AdMob app-open ad.</summary>
public interface IAdmobAppOpenAd
{
    /// <summary>The player closed the ad.</summary>
    event Action? OnAdDidDismissFullScreenContent;

    /// <summary>The ad could not be shown (for example, it expired).</summary>
    event Action<AdError?>? OnAdFailedToPresentFullScreenContent;

    /// <summary>The ad came on screen.</summary>
    event Action? OnAdDidPresentFullScreenContent;

    /// <summary>The impression was counted.</summary>
    event Action? OnAdDidRecordImpression;

    /// <summary>The impression earned money.</summary>
    event Action<AdValue>? OnPaidEvent;

    /// <summary>Shows the ad.</summary>
    void Show();

    /// <summary>Releases the ad.</summary>
    void Destroy();
}
