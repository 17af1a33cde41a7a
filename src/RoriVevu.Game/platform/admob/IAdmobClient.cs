namespace RoriVevu.Game.platform.admob;

/// <summary>The AdMob client library as the game uses it. Its events and completion callbacks may arrive on any thread.</summary>
public interface IAdmobClient
{
    /// <summary>Starts the client; the callback reports the outcome, possibly off the main thread.</summary>
    void Initialize(Action<AdmobInitStatus> onComplete);

    /// <summary>On iPhone, pauses the game while a full-screen ad is up; nothing elsewhere.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Raised when the game goes to the background or comes back to the front.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Runs an action on the main thread during a later frame update.</summary>
    void RunOnMainThread(Action action);

    /// <summary>Creates a banner view for an ad unit; it loads when asked.</summary>
    IAdmobBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Creates an interstitial for an ad unit.</summary>
    IAdmobInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>Creates a rewarded ad for an ad unit.</summary>
    IAdmobRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Loads a rewarded interstitial; the callback gets the ad or the error.</summary>
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IAdmobRewardedInterstitialAd?, AdError?> onComplete);

    /// <summary>Loads an app-open ad for a screen orientation; the callback gets the ad or the error.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAdmobAppOpenAd?, AdError?> onComplete);
}
