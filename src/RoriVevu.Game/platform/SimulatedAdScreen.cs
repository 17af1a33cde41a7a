using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.platform;

/// <summary>
/// Where the simulated networks put their ads: one full-screen overlay at a time (backdrop, panel, network name,
/// "simulated advertisement" label, countdown, close button) and banner strips at their positions.
/// Everything is plain UI under the networks' node, which survives scene loads.
/// </summary>
public sealed class SimulatedAdScreen
{
    /// <summary>The handler name of the overlay's close button, as play scripts press it.</summary>
    public const string CloseHandler = "CloseSimulatedAd";

    /// <summary>Sort order of the full-screen canvas: above every game canvas and the banners.</summary>
    public const int FullScreenSortOrder = 1010;

    /// <summary>Sort order of the banner canvas.</summary>
    public const int BannerSortOrder = 1000;

    private static readonly Color Backdrop = new(0.02f, 0.025f, 0.05f, 0.86f);
    private static readonly Color PanelTop = Color.FromHex("#1f2633");
    private static readonly Color PanelBottom = Color.FromHex("#121720");
    private static readonly Color Muted = Color.FromHex("#aab4c3");

    private readonly SimulatedAdNetworks _host;
    private readonly SceneNode _fullScreen;
    private readonly SceneNode _banners;
    private readonly UiText _network;
    private readonly UiText _format;
    private readonly UiText _unit;
    private readonly UiText _countdown;
    private readonly UiText _status;
    private readonly UiImage _progress;
    private readonly UiImage _accentBar;
    private readonly UiText _closeText;
    private double _startedAt;
    private double _finishedAt;

    internal SimulatedAdScreen(SimulatedAdNetworks host, SceneNode parent)
    {
        _host = host;

        _banners = parent.AddChild("SimulatedBanners");
        _banners.AddComponent(new Canvas { SortOrder = BannerSortOrder, ReservesEdges = true });

        _fullScreen = parent.AddChild("SimulatedFullScreenAd");
        _fullScreen.SetActive(false);
        _fullScreen.AddComponent(new Canvas { SortOrder = FullScreenSortOrder, IgnoresSafeArea = true });
        SceneNode backdrop = _fullScreen.AddChild("Backdrop");
        backdrop.AddComponent(new UiRect().Stretch());
        backdrop.AddComponent(new UiImage { Color = Backdrop });

        SceneNode panel = backdrop.AddChild("Panel");
        panel.AddComponent(new UiRect { Size = new Vector2(1040, 640) });
        panel.AddComponent(new UiImage { Color = PanelTop, GradientBottom = PanelBottom, CornerRadius = 36, Outline = 2, OutlineColor = Color.White.WithAlpha(0.12f) });

        SceneNode accent = panel.AddChild("Accent");
        accent.AddComponent(new UiRect().At(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(1040, 12)));
        _accentBar = accent.AddComponent(new UiImage { CornerRadius = 6, RaycastTarget = false });

        _network = Text(panel, "Network", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(900, 80), 60, Color.White);
        Text(panel, "SimulatedLabel", new Vector2(0.5f, 0f), new Vector2(0, 136), new Vector2(900, 44), 30, Color.FromHex("#ffcc4d")).Text = "SIMULATED ADVERTISEMENT";
        _format = Text(panel, "Format", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(900, 44), 32, Muted);
        _countdown = Text(panel, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 200), 180, Color.White);
        _status = Text(panel, "Status", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 44), 32, Muted);

        SceneNode track = panel.AddChild("ProgressTrack");
        track.AddComponent(new UiRect().At(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(820, 16)));
        track.AddComponent(new UiImage { Color = Color.White.WithAlpha(0.12f), CornerRadius = 8, RaycastTarget = false });
        SceneNode fill = track.AddChild("ProgressFill");
        fill.AddComponent(new UiRect().Stretch());
        _progress = fill.AddComponent(new UiImage { CornerRadius = 8, Fill = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });

        SceneNode close = panel.AddChild("CloseButton");
        close.AddComponent(new UiRect().At(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(420, 84), new Vector2(0.5f, 1f)));
        close.AddComponent(new UiImage { Color = Color.FromHex("#e9edf3"), CornerRadius = 42 });
        close.AddComponent(new UiButton()).OnClick(CloseHandler, Close);
        _closeText = Text(close, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 84), 34, Color.FromHex("#121720"));
        _closeText.Shadow = false;
        _unit = Text(backdrop, "Unit", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1400, 34), 22, Muted.WithAlpha(0.7f));
        _unit.Shadow = false;
    }

    /// <summary>The ad on screen, or null.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>True once the ad on screen has run to its end.</summary>
    public bool CurrentFinished { get; private set; }

    /// <summary>The full-screen overlay's node (shown while an ad is up).</summary>
    public SceneNode FullScreenNode => _fullScreen;

    /// <summary>The node the banner strips hang under.</summary>
    public SceneNode BannerNode => _banners;

    /// <summary>The big countdown as shown.</summary>
    public string CountdownText => _countdown.Text;

    /// <summary>How many ads have gone on screen.</summary>
    public int Presented { get; private set; }

    /// <summary>Puts an ad on screen; false when another ad is up.</summary>
    public bool TryPresent(FullScreenAd ad, double now)
    {
        if (Current != null) return false;
        Current = ad;
        Presented++;
        CurrentFinished = false;
        _startedAt = now;
        _finishedAt = double.MaxValue;
        _network.Text = ad.Network;
        _format.Text = ad.Rewarded ? $"{ad.Format} · watch to the end to earn the reward" : ad.Format;
        _unit.Text = ad.Unit.Length > 0 ? $"ad unit {ad.Unit}" : "";
        _accentBar.Color = ad.Accent;
        _progress.Color = ad.Accent;
        _fullScreen.SetActive(true);
        Refresh(now);
        ad.OnShown?.Invoke();
        // The ad covers the game as it would on a phone: the game is paused until the ad leaves.
        _host.Runtime?.NotifyPause(true);
        return true;
    }

    /// <summary>Moves the countdown on; ends the ad, and closes it a while after its end when so configured.</summary>
    public void Tick(double now)
    {
        FullScreenAd? ad = Current;
        if (ad == null) return;
        if (!CurrentFinished && now - _startedAt >= ad.Seconds)
        {
            CurrentFinished = true;
            _finishedAt = now;
            ad.OnFinished?.Invoke();
            if (Current != ad) return;
        }
        Refresh(now);
        double closeAfter = _host.settings.CloseAfterEnd;
        if (CurrentFinished && closeAfter >= 0 && now - _finishedAt >= closeAfter) Close();
    }

    /// <summary>
    /// The back keys (Escape, the gamepad's B and Start) while an ad is up: they close it where its button reads
    /// "Close" (an interstitial, or a video watched to its end), never skip a video before its end, and in every case
    /// stop at the ad, so the game under it never reads them (no pause, no resume, no menu step).
    /// </summary>
    public void BackKeys(InputState input)
    {
        FullScreenAd? ad = Current;
        if (ad == null) return;
        bool back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East) || input.GetButtonDown(GamepadButton.Start);
        if (!back) return;
        input.ConsumeKey(Key.Escape);
        input.ConsumeButton(GamepadButton.East);
        input.ConsumeButton(GamepadButton.Start);
        if (!ad.Rewarded || CurrentFinished) Close();
    }

    /// <summary>The close button: takes the ad off screen; a rewarded ad closed before its end pays nothing.</summary>
    public void Close()
    {
        FullScreenAd? ad = Current;
        if (ad == null) return;
        Current = null;
        _fullScreen.SetActive(false);
        ad.OnClosed?.Invoke(CurrentFinished);
        _host.Runtime?.NotifyPause(false);
    }

    /// <summary>Creates a banner strip (hidden) of a size in dp at a position.</summary>
    public SimulatedBannerStrip CreateBanner(string network, string unit, AdSize size, AdPosition position, Color accent)
    {
        float k = (float)_host.settings.BannerScale;
        var px = new Vector2(size.Width * k, size.Height * k);
        Vector2 anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        bool tall = size.Height > 100;
        SceneNode node = _banners.AddChild($"Banner {network} {unit}");
        node.SetActive(false);
        node.AddComponent(new UiRect().At(anchor, Vector2.Zero, px));
        node.AddComponent(new UiImage { Color = Color.FromHex("#f4f6f9"), GradientBottom = Color.FromHex("#dde3ea"), Outline = 3, OutlineColor = accent, CornerRadius = tall ? 18 : 6 });
        UiText title = Text(node, "Network", new Vector2(0.5f, tall ? 0.3f : 0.5f), tall ? Vector2.Zero : new Vector2(0, -12), new Vector2(px.X - 24, tall ? 70 : 44), tall ? 52 : 34, Color.FromHex("#1b2230"));
        title.Text = network;
        title.Shadow = false;
        UiText label = Text(node, "SimulatedLabel", new Vector2(0.5f, tall ? 0.6f : 0.5f), tall ? Vector2.Zero : new Vector2(0, 24), new Vector2(px.X - 24, 32), tall ? 26 : 20, Color.FromHex("#5b6678"));
        label.Text = tall ? $"Simulated advertisement · {size.Width}x{size.Height}" : "Simulated advertisement";
        label.Shadow = false;
        label.Bold = false;
        return new SimulatedBannerStrip(_host, node);
    }

    private void Refresh(double now)
    {
        FullScreenAd ad = Current!;
        double left = Math.Max(0, ad.Seconds - (now - _startedAt));
        _countdown.Text = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        _progress.FillAmount = ad.Seconds <= 0 ? 1f : (float)Math.Clamp((now - _startedAt) / ad.Seconds, 0, 1);
        if (CurrentFinished)
        {
            _countdown.Text = "0";
            _status.Text = ad.Rewarded ? "Reward earned" : "Thanks for watching";
            _closeText.Text = "Close";
        }
        else
        {
            _status.Text = ad.Rewarded ? "Reward in" : "Ad ends in";
            _closeText.Text = ad.Rewarded ? "Skip (no reward)" : "Close";
        }
    }

    private static UiText Text(SceneNode parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new UiRect().At(anchor, pos, size, new Vector2(0.5f, 0.5f)));
        return n.AddComponent(new UiText { FontSize = fontSize, Color = color });
    }
}
