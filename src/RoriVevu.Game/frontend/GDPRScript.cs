using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Services;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.platform.lumen;
using RoriVevu.Game.state;
using Tarvo;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The consent screen of the start scene: asks once for advertising consent, passes the answer to the video-ad
/// network and moves on to the loading panel, whose splash loader takes the game to the main menu.
/// </summary>
public class GDPRScript : Script, ITrackingAuthorizationListener
{
    /// <summary>The consent panel with accept, reject and policy buttons; shown when the scene starts.</summary>
    public SceneNode? PrivacyPenal;

    /// <summary>The loading panel carrying the splash loader; hidden when the scene starts.</summary>
    public SceneNode? LoadingPenal;

    /// <summary>The privacy-policy address.</summary>
    public string PrivacyLink = "";

    /// <summary>The video-ad network's client, which receives the consent answer.</summary>
    public ILumenAdsClient? lumenClient;

    /// <summary>The ad manager, whose networks wait for the answer; the scene's one when not set.</summary>
    public AdManager? adManager;

    private AnalyticsClient Analytics => AnalyticsClient.For(Rt);

    private AdManager? Ads => adManager is { IsDestroyed: false } ? adManager : AdManager.Instance;

    private SavedState Saved => new(Prefs);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Saved.GDPRPenal == 1)
        {
            PrivacyPenal?.SetActive(false);
            LoadingPenal?.SetActive(true);
            Invoke(PlayScene, 0.1f);
            // Answered on an earlier run: the ad networks need not wait.
            Ads?.ConsentAnswered();
        }
        Saved.NextLevelPlay = 0;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // On the iPhone the analytics client waits for the tracking question's answer.
        if (App.Platform != RuntimePlatform.IPhonePlayer) Analytics.Initialize();
        else Analytics.RequestTrackingAuthorization(this);
    }

    /// <summary>The player allows personalised ads.</summary>
    public void AcceptGdprButton() => Answer(true);

    /// <summary>The player refuses personalised ads.</summary>
    public void RejectGdprButton() => Answer(false);

    private void Answer(bool accepted)
    {
        var consent = new LumenMetaData("gdpr");
        consent.Set("consent", accepted ? "true" : "false");
        (lumenClient ?? Ads?.lumenAdsHandler?.client)?.SetMetaData(consent);

        Saved.AdmobGdpr = accepted ? 1 : 0;
        Saved.GDPRPenal = 1;
        // Saved at once: a crash during loading must not bring the question back.
        Saved.Save();
        // The networks wait for this answer: they start only now, told the answer above.
        Ads?.ConsentAnswered();

        PrivacyPenal?.SetActive(false);
        LoadingPenal?.SetActive(true);
        Invoke(PlayScene, 0.1f);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, accepted ? "GDPR Accepted" : "GDPR Rejected");
    }

    /// <summary>Shows the loading panel; its splash loader does the loading.</summary>
    public void PlayScene() => LoadingPenal?.SetActive(true);

    /// <summary>Opens the privacy policy in the browser.</summary>
    public void PrivacyPolicyLink() => App.OpenUrl(PrivacyLink);

    /// <inheritdoc />
    public void OnTrackingNotDetermined() => Analytics.Initialize();

    /// <inheritdoc />
    public void OnTrackingRestricted() => Analytics.Initialize();

    /// <inheritdoc />
    public void OnTrackingDenied() => Analytics.Initialize();

    /// <inheritdoc />
    public void OnTrackingAuthorized() => Analytics.Initialize();
}
