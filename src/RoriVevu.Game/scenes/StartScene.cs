using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;
using Tarvo;

namespace RoriVevu.Game.scenes;

/// <summary>
/// The start scene (build index 0): the ad manager, which stays for the whole run, the consent screen and its loading
/// panel with the splash loader that brings up the main menu.
/// </summary>
public static class StartScene
{
    /// <summary>Build index the engine starts with.</summary>
    public const int BuildIndex = 0;

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.Start, BuildIndex, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        scene.Environment = new EnvironmentSettings { DrawSky = false, Background = FrontendUi.BackdropTop };
        SceneNode ads = AdManagerBuilder.Build(scene, options);
        AdManager manager = ads.GetComponent<AdManager>()!;
        // Nothing of the ads before the player has answered the consent card below.
        manager.waitForConsent = true;

        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        FrontendUi.Backdrop(canvas);

        // The consent panel.
        SceneNode privacy = Ui.Fill(canvas, "PrivacyPenal");
        FrontendUi.Logo(privacy, Ui.TopCenter, new Vector2(0, 60), 0.8f);
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(privacy, "Consent", Ui.Center, new Vector2(0, 110), new Vector2(1180, 600)));
        FrontendUi.Heading(card, "Your privacy matters", UiIcon.Info, new Vector2(0, 40), 760);
        Ui.Label(card, "Body",
            "RoriVevu is free to play thanks to ads. With your consent our ad partners may\n" +
            "show you ads that match your interests. Without it you still get every level\n" +
            "and every car; the ads you see are simply less personal.",
            Ui.TopCenter, new Vector2(0, 150), new Vector2(1080, 200), 34f, Theme.TextDim);
        var gdpr = canvas.AddComponent(new GDPRScript
        {
            PrivacyPenal = privacy,
            PrivacyLink = manager.PrivacyPLink,
            lumenClient = ads.GetComponentInChildren<LumenAdsHandler>(includeInactive: true)?.client,
            adManager = manager,
        });
        Ui.Button(card, "Accept", "ACCEPT", Ui.TopCenter, new Vector2(230, 380), new Vector2(400, 116), icon: UiIcon.Check).OnClick(gdpr.AcceptGdprButton);
        Ui.Button(card, "Reject", "NO, THANKS", Ui.TopCenter, new Vector2(-230, 380), new Vector2(400, 116), primary: false, icon: UiIcon.Cross).OnClick(gdpr.RejectGdprButton);
        UiButton policy = Ui.Button(card, "Policy", "Read our privacy policy", Ui.TopCenter, new Vector2(0, 516), new Vector2(520, 60), primary: false, fontSize: 30f);
        UiImage policyLook = policy.Node.GetComponent<UiImage>()!;
        policyLook.Color = Color.Clear;
        policyLook.GradientBottom = null;
        policy.Node.Find("Label")!.GetComponent<UiText>()!.Color = Theme.Accent;
        policy.OnClick(gdpr.PrivacyPolicyLink);

        // The loading panel: the splash loader starts when it is shown.
        SceneNode loading = Ui.Fill(canvas, "LoadingPenal");
        loading.SetActive(false);
        FrontendUi.Logo(loading, Ui.Center, new Vector2(0, -140), 1.25f);
        UiImage bar = Ui.Bar(loading, "LoadingBar", Ui.Center, new Vector2(0, 200), new Vector2(1100, 46), Theme.Accent);
        bar.FillAmount = 0f;
        bar.Color = Theme.Accent;
        UiText percent = Ui.Label(loading, "Percent", "0%", Ui.Center, new Vector2(0, 270), new Vector2(300, 70), 48f, Theme.Gold);
        Ui.Label(loading, "Tip", "Tip: take ramps at full speed and keep the car straight in the air.", Ui.BottomCenter, new Vector2(0, -70), new Vector2(1500, 60), 32f, Theme.TextDim);
        loading.AddComponent(new loadmenu { loadingBar = bar, Loadingpercent = percent });
        gdpr.LoadingPenal = loading;

        // The music is still being made while the window opens: the splash shows first and its music follows.
        (_, _) = FrontendUi.Audio(scene, musicAfterFirstFrame: true, waitForMusic: options.FixedStep);
        // Ad settings that could not be read: the game plays on with the defaults, and says so once at start.
        FrontendUi.Notice(scene).startupProblems = manager.contentProblems;
    }
}
