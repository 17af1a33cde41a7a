namespace RoriVevu.Game.platform.admob;

/// <summary>One AdMob banner view; a loaded view shows until hidden or destroyed.</summary>
public interface IAdmobBannerView
{
    /// <summary>The load succeeded.</summary>
    event Action? OnBannerAdLoaded;

    /// <summary>The load failed.</summary>
    event Action<AdError?>? OnBannerAdLoadFailed;

    /// <summary>The banner closed the full-screen page it had opened.</summary>
    event Action? OnAdClosed;

    /// <summary>Loads an ad into the view; it appears once loaded and shown.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the view.</summary>
    void Show();

    /// <summary>Hides the view.</summary>
    void Hide();

    /// <summary>Releases the view; it raises no further events.</summary>
    void Destroy();
}
