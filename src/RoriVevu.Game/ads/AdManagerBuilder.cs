using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game;
using RoriVevu.Game.content;
using RoriVevu.Game.platform;

namespace Tarvo;

/// <summary>
/// Assembles the ad manager's node tree: the manager, the three adapters with AdMob's eighteen ad objects, the
/// rewarded loading cover and the simulated networks that serve them on the desktop. The start scene's builder adds
/// it to its scene; the manager keeps it across every later scene load.
/// </summary>
public static class AdManagerBuilder
{
    /// <summary>Sort order of the rewarded loading cover: above the game's canvases and the banners, below a shown ad.</summary>
    public const int LoadingCoverSortOrder = 1005;

    /// <summary>Builds the tree from the content folder's ad files and adds it to a scene being built.</summary>
    public static SceneNode Build(Scene scene, GameOptions options) => scene.Add(Build(options));

    /// <summary>Builds the tree, detached, from the content folder's ad files; problems with the files are logged when the manager starts.</summary>
    public static SceneNode Build(GameOptions options)
    {
        ContentLibrary content = options.Content;
        // Either switch alone turns ads off: options.NoAds false with AdSimulation.NoAds true
        // still gives true. The tree is built in full either way, because the manager checks the
        // flag itself. The spread gives the manager its own list of problems.
        return Build(content.Ads, content.AdSimulation, options.NoAds || content.AdSimulation.NoAds, [.. content.AdProblems]);
    }

    /// <summary>Builds the tree, detached, from given settings (tests build their own).</summary>
    public static SceneNode Build(AdConfiguration config, AdSimulationSettings simulation, bool noAds, List<string>? problems = null)
    {
        var root = new SceneNode("AdManager");
        // A link missing from the configuration becomes an empty string, not an error. RateLink,
        // MoreLink and PrivacyLink are left unset here; the manager's Start fills them, taking the
        // first two from the Amazon or Android pair according to isAmazon. The sequence lists are
        // the configuration's own objects, so a later change to them shows in both.
        AdManager manager = root.AddComponent(new AdManager
        {
            settings = config.settings,
            interstitialAdSequences = config.interstitialAdSequences,
            rewardedAdSequences = config.rewardedAdSequences,
            isAmazon = config.isAmazon,
            noAds = noAds,
            contentProblems = problems ?? new List<string>(),
            RateLinkAndroid = config.links.GetValueOrDefault("RateLinkAndroid", ""),
            MoreLinkAndroid = config.links.GetValueOrDefault("MoreLinkAndroid", ""),
            RateLinkAmazon = config.links.GetValueOrDefault("RateLinkAmazon", ""),
            MoreLinkAmazon = config.links.GetValueOrDefault("MoreLinkAmazon", ""),
            RateLinkIOS = config.links.GetValueOrDefault("RateLinkIOS", ""),
            MoreLinkIOS = config.links.GetValueOrDefault("MoreLinkIOS", ""),
            PrivacyPLink = config.links.GetValueOrDefault("PrivacyPLink", ""),
        });

        var networks = new SimulatedAdNetworks(simulation);

        SceneNode admobNode = root.AddChild("AdmobHandler");
        AdmobHandler admob = admobNode.AddComponent(new AdmobHandler { client = networks.Admob });
        // Sets the shared client and the owning handler before the object joins the tree, then
        // returns it with its own type so it fits the handler's typed field.
        T Add<T>(string name, T obj) where T : AdmobAdObject
        {
            obj.client = networks.Admob;
            obj.admobHandler = admob;
            return admobNode.AddChild(name).AddComponent(obj);
        }
        // Each result must land in the matching handler field, since the node name alone does not
        // link an ad object to the handler.
        admob.bannerHighECPM = Add("Banner_HighECPM", new AdmobBanner());
        admob.bannerMedECPM = Add("Banner_MedECPM", new AdmobBanner());
        admob.bannerAllECPM = Add("Banner_AllECPM", new AdmobBanner());
        admob.bannerRectHighECPM = Add("BannerRect_HighECPM", new AdmobBanner());
        admob.bannerRectMedECPM = Add("BannerRect_MedECPM", new AdmobBanner());
        admob.bannerRectAllECPM = Add("BannerRect_AllECPM", new AdmobBanner());
        admob.appOpenHighECPM = Add("AppOpen_HighECPM", new AdmobAppOpenAd());
        admob.appOpenMedECPM = Add("AppOpen_MedECPM", new AdmobAppOpenAd());
        admob.appOpenAllECPM = Add("AppOpen_AllECPM", new AdmobAppOpenAd());
        admob.interstitialHighECPM = Add("Interstitial_HighECPM", new AdmobInterstitial());
        admob.interstitialMedECPM = Add("Interstitial_MedECPM", new AdmobInterstitial());
        admob.interstitialAllECPM = Add("Interstitial_AllECPM", new AdmobInterstitial());
        admob.rewardedInterstitialHighECPM = Add("RewardedInterstitial_HighECPM", new AdmobRewardedInterstitial());
        admob.rewardedInterstitialMedECPM = Add("RewardedInterstitial_MedECPM", new AdmobRewardedInterstitial());
        admob.rewardedInterstitialAllECPM = Add("RewardedInterstitial_AllECPM", new AdmobRewardedInterstitial());
        admob.rewardedHighECPM = Add("Rewarded_HighECPM", new AdmobRewarded());
        admob.rewardedMedECPM = Add("Rewarded_MedECPM", new AdmobRewarded());
        admob.rewardedAllECPM = Add("Rewarded_AllECPM", new AdmobRewarded());

        root.AddChild("LumenAdsHandler").AddComponent(new LumenAdsHandler { client = networks.Lumen });
        root.AddChild("ChartboostManager").AddComponent(new ChartboostManager { client = networks.Chartboost });

        BuildLoadingCover(root, manager);
        // This is the same instance that handed out the clients above; a second one here would
        // leave the adapters talking to an object outside the tree.
        root.AddChild("SimulatedAdNetworks").AddComponent(networks);
        return root;
    }

    private static void BuildLoadingCover(SceneNode root, AdManager manager)
    {
        SceneNode cover = root.AddChild("AdLoadingCanvas");
        cover.SetActive(false);
        // Over the whole window, the banner row included: the cover dims everything under it.
        cover.AddComponent(new Canvas { SortOrder = LoadingCoverSortOrder, IgnoresSafeArea = true });
        SceneNode backdrop = cover.AddChild("Backdrop");
        backdrop.AddComponent(new UiRect().Stretch());
        backdrop.AddComponent(new UiImage { Color = new Color(0.02f, 0.025f, 0.05f, 0.8f) });

        SceneNode panel = backdrop.AddChild("Panel");
        panel.AddComponent(new UiRect { Size = new Vector2(760, 300) });
        panel.AddComponent(new UiImage { Color = Color.FromHex("#1f2633"), GradientBottom = Color.FromHex("#121720"), CornerRadius = 32, Outline = 2, OutlineColor = Color.White.WithAlpha(0.12f) });
        AddText(panel, "Title", new Vector2(0, -36), 60, Color.White, "Loading ad…");
        AddText(panel, "Hint", new Vector2(0, 48), 30, Color.FromHex("#aab4c3"), "Your reward video starts in a moment");

        SceneNode close = panel.AddChild("CloseButton");
        close.SetActive(false);
        close.AddComponent(new UiRect().At(new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(88, 88), new Vector2(1f, 0f)));
        close.AddComponent(new UiImage { Color = Color.FromHex("#e9edf3"), CornerRadius = 44, Icon = UiIcon.Close, IconColor = Color.FromHex("#121720") });
        close.AddComponent(new UiButton()).OnClick(manager.CloseAdLoading);

        manager.adLoadingCanvas = cover;
        manager.closeButton = close;
    }

    private static void AddText(SceneNode parent, string name, Vector2 position, float size, Color color, string text)
    {
        SceneNode n = parent.AddChild(name);
        // The box is 20 units taller than the font, so size 60 gets 80 and size 30 gets 50. Its
        // 700 width stays inside the 760-wide panel.
        n.AddComponent(new UiRect().At(new Vector2(0.5f, 0.5f), position, new Vector2(700, size + 20)));
        n.AddComponent(new UiText { Text = text, FontSize = size, Color = color });
    }
}
