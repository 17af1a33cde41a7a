using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.ads.loading;

namespace RoriVevu.Game.scenes;

/// <summary>A loading screen with its timed bar and percentage, the banners and the closing interstitial.</summary>
public static class LoadingScreen
{
    /// <summary>Builds the screen on its own canvas, hidden; showing it runs the bar, and it hides itself when done.</summary>
    public static (SceneNode Panel, UiText Title) Build(Scene scene, string name, string title, bool showAd = false)
    {
        SceneNode canvas = Ui.Canvas(scene, name + " Canvas", FrontendUi.DialogOrder + 5);
        SceneNode panel = Ui.Fill(canvas, name);
        FrontendUi.Backdrop(panel);
        FrontendUi.Logo(panel, Ui.Center, new Vector2(0, -200), 0.9f);
        UiText heading = Ui.Label(panel, "Title", title, Ui.Center, new Vector2(0, 70), new Vector2(1000, 80), 56f, Theme.Gold);
        SceneNode back = Ui.Panel(panel, "LoadingBar", Ui.Center, new Vector2(0, 170), new Vector2(820, 44), Color.FromHex("#0a1220cc"), 22f);
        UiImage bar = Ui.Fill(back, "Fill", 5f).AddComponent(new UiImage { Color = Theme.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f, CornerRadius = 17f, RaycastTarget = false });
        UiText percent = Ui.Label(panel, "Percent", "0%", Ui.Center, new Vector2(0, 240), new Vector2(300, 60), 40f, Theme.Text);
        panel.AddComponent(new LoadingAd { loadingBar = bar, Loadingpercent = percent });
        // The drop-in banner script acts on its node's first frame, that is the first time the screen shows.
        panel.AddChild("Banners").AddComponent(new loadingBanners());
        if (showAd) panel.AddChild("Interstitial").AddComponent(new ShowAd());
        panel.SetActive(false);
        return (panel, heading);
    }
}
