using System.Globalization;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.frontend;

/// <summary>The display page of the settings: every choice applies at once and is kept.</summary>
public sealed class DisplayPage : Script
{
    /// <summary>The page's overlay.</summary>
    public SceneNode? panel;

    /// <summary>Shows fullscreen on or off.</summary>
    public UiText? fullscreenValue;

    /// <summary>Shows borderless on or off.</summary>
    public UiText? borderlessValue;

    /// <summary>Shows the window size.</summary>
    public UiText? windowSizeValue;

    /// <summary>Shows vsync on or off.</summary>
    public UiText? vsyncValue;

    /// <summary>Shows the graphics quality.</summary>
    public UiText? qualityValue;

    /// <summary>Shows the render scale.</summary>
    public UiText? renderScaleValue;

    /// <summary>Shows the frame cap.</summary>
    public UiText? frameCapValue;

    /// <summary>Shows the field-of-view offset.</summary>
    public UiText? fovValue;

    /// <summary>Field-of-view offset in degrees, -10..20.</summary>
    public UiSlider? fovSlider;

    /// <summary>Shows the chase camera's distance.</summary>
    public UiText? chaseValue;

    /// <summary>Shows the HUD size.</summary>
    public UiText? hudValue;

    /// <summary>HUD size, 0.75..1.15.</summary>
    public UiSlider? hudSlider;

    private DisplaySettings D => Rt.Display;

    private int _shown = -1, _shownQuality = -1;

    /// <inheritdoc />
    protected override void Start() => Refresh();

    /// <inheritdoc />
    protected override void Update()
    {
        // Alt+Enter and F11 change the settings from outside the page.
        if (_shown != D.Revision || _shownQuality != Rt.Graphics.QualityLevel) Refresh();
    }

    /// <summary>Whether the page is showing.</summary>
    public bool IsOpen => panel is { ActiveInHierarchy: true };

    /// <summary>Opens the page.</summary>
    public void OpenDisplay()
    {
        panel?.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the page.</summary>
    public void CloseDisplay() => panel?.SetActive(false);

    /// <summary>Fullscreen on or off (also Alt+Enter and F11 anywhere).</summary>
    public void ToggleFullscreen() => Change(() => D.ToggleFullscreen());

    /// <summary>Borderless window on or off.</summary>
    public void ToggleBorderless() => Change(() => D.Borderless = !D.Borderless);

    /// <summary>The next (1) or previous (-1) window size.</summary>
    public void NextWindowSize(int step) => Change(() =>
    {
        var sizes = DisplaySettings.WindowSizes;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Width == D.WindowWidth && sizes[i].Height == D.WindowHeight) at = i;
        int next = at < 0 ? 2 : ((at + step) % sizes.Count + sizes.Count) % sizes.Count;
        D.SetWindowSize(sizes[next].Width, sizes[next].Height);
    });

    /// <summary>Vsync on or off.</summary>
    public void ToggleVsync() => Change(() => D.Vsync = !D.Vsync);

    /// <summary>The next (1) or previous (-1) frame cap.</summary>
    public void NextFrameCap(int step) => Change(() =>
    {
        var caps = DisplaySettings.FrameCaps;
        int at = 0;
        for (int i = 0; i < caps.Count; i++) if (caps[i] == D.FrameCap) at = i;
        D.FrameCap = caps[((at + step) % caps.Count + caps.Count) % caps.Count];
    });

    /// <summary>The next (1) or previous (-1) render scale: automatic, then 50 % to 100 % of the window's size.</summary>
    public void NextRenderScale(int step) => Change(() =>
    {
        var scales = DisplaySettings.RenderScales;
        int at = 0;
        for (int i = 0; i < scales.Count; i++) if (scales[i] == D.RenderScale) at = i;
        D.RenderScale = scales[((at + step) % scales.Count + scales.Count) % scales.Count];
    });

    /// <summary>The next (1) or previous (-1) graphics quality, from the first frame after; kept like the settings panel's.</summary>
    public void NextQuality(int step)
    {
        int count = Graphics.Levels.Count;
        ChooseQuality(Rt.Graphics, Prefs, ((Rt.Graphics.QualityLevel + step) % count + count) % count);
        Refresh();
    }

    /// <summary>Applies a quality level (0 low, 1 medium, 2 high) and keeps it; the engine keeps it within range.</summary>
    public static void ChooseQuality(Graphics graphics, Engine.Persistence.PrefsStore prefs, int level)
    {
        graphics.QualityLevel = level;
        new SavedState(prefs).Quality = graphics.QualityLevel;
    }

    /// <summary>The next (1) or previous (-1) chase-camera distance: near, normal, far; kept, and the camera moves at once.</summary>
    public void NextChaseDistance(int step)
    {
        int count = driving.ChaseDistance.Names.Length;
        driving.ChaseDistance.Choose(Rt, ((new SavedState(Prefs).ChaseDistance + step) % count + count) % count);
        Refresh();
    }

    /// <summary>The field-of-view slider moved.</summary>
    public void OnFovChanged()
    {
        if (fovSlider != null) Change(() => D.FieldOfViewOffset = fovSlider.Value);
    }

    /// <summary>The HUD-size slider moved.</summary>
    public void OnHudScaleChanged()
    {
        if (hudSlider != null) Change(() => D.HudScale = hudSlider.Value);
    }

    /// <summary>Writes the choices into the labels.</summary>
    public void Refresh()
    {
        _shown = D.Revision;
        _shownQuality = Rt.Graphics.QualityLevel;
        if (qualityValue != null) qualityValue.Text = Rt.Graphics.Quality.Name + (Rt.Graphics.Quality.Msaa ? " (AA)" : "");
        if (fullscreenValue != null) fullscreenValue.Text = D.Fullscreen && !D.Borderless ? "ON" : "OFF";
        if (borderlessValue != null) borderlessValue.Text = D.Borderless ? "ON" : "OFF";
        if (windowSizeValue != null) windowSizeValue.Text = string.Create(CultureInfo.InvariantCulture, $"{D.WindowWidth} x {D.WindowHeight}");
        if (vsyncValue != null) vsyncValue.Text = D.Vsync ? "ON" : "OFF";
        if (frameCapValue != null) frameCapValue.Text = FrameCapText(D.FrameCap);
        if (renderScaleValue != null) renderScaleValue.Text = RenderScaleText(D.RenderScale);
        if (fovValue != null) fovValue.Text = D.FieldOfViewOffset == 0f ? "standard" : string.Create(CultureInfo.InvariantCulture, $"{D.FieldOfViewOffset:+0;-0} deg");
        fovSlider?.SetValueWithoutNotify(D.FieldOfViewOffset);
        if (chaseValue != null) chaseValue.Text = driving.ChaseDistance.Names[new SavedState(Prefs).ChaseDistance];
        if (hudValue != null) hudValue.Text = string.Create(CultureInfo.InvariantCulture, $"{D.HudScale * 100f:0} %");
        hudSlider?.SetValueWithoutNotify(D.HudScale);
    }

    /// <summary>How a render scale reads on the page.</summary>
    public static string RenderScaleText(int percent) =>
        percent == 0 ? "auto" : percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>How a frame cap reads on the page.</summary>
    public static string FrameCapText(int cap) => cap switch
    {
        0 => "monitor",
        -1 => "unlimited",
        _ => cap.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    private void Change(Action change)
    {
        change();
        D.Save(Prefs);
        Refresh();
    }
}
