using RoriVevu.Engine.Persistence;

namespace RoriVevu.Engine.Rendering;

/// <summary>
/// The player's display choices: fullscreen, borderless, window size, vsync, frame cap, field of view and HUD
/// scale. Pages change them; the window host applies every change on the next frame, and they are kept with the
/// saves so the next run opens the same way.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The frame caps the display page offers; 0 follows the monitor's refresh rate, -1 is unlimited.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 0, 30, 60, 120, 144, -1 };

    /// <summary>The window sizes the display page offers.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080) };

    private const string KeyFullscreen = "display_fullscreen";
    private const string KeyBorderless = "display_borderless";
    private const string KeyWidth = "display_width";
    private const string KeyHeight = "display_height";
    private const string KeyVsync = "display_vsync";
    private const string KeyFrameCap = "display_frame_cap";
    private const string KeyFov = "display_fov_offset";
    private const string KeyHud = "display_hud_scale";
    private const string KeyRenderScale = "display_render_scale";

    /// <summary>The render scales offered, in percent of the window's size across and down; 0 is chosen by the host.</summary>
    public static readonly IReadOnlyList<int> RenderScales = new[] { 0, 50, 60, 70, 80, 90, 100 };

    private bool _fullscreen;
    private bool _borderless;
    private int _width = 1280, _height = 720;
    private bool _vsync = true;
    private int _frameCap;
    private float _fovOffset;
    private float _hudScale = 1f;
    private int _renderScale;

    /// <summary>Goes up by one with every change; the host compares it with what it last applied.</summary>
    public int Revision { get; private set; }

    /// <summary>Exclusive fullscreen at the monitor's size.</summary>
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }

    /// <summary>A borderless window covering the monitor (used instead of fullscreen when both are on).</summary>
    public bool Borderless { get => _borderless; set => Set(ref _borderless, value); }

    /// <summary>The window's width when it is neither fullscreen nor borderless.</summary>
    public int WindowWidth => _width;

    /// <summary>The window's height when it is neither fullscreen nor borderless.</summary>
    public int WindowHeight => _height;

    /// <summary>Waits for the monitor's refresh before showing a frame.</summary>
    public bool Vsync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Frames per second at most: 0 follows the monitor, -1 unlimited, else one of <see cref="FrameCaps"/>.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Set(ref _frameCap, FrameCaps.Contains(value) ? value : 0);
    }

    /// <summary>Degrees added to every 3D camera's field of view, -10..+20.</summary>
    public float FieldOfViewOffset
    {
        get => _fovOffset;
        set => Set(ref _fovOffset, float.IsFinite(value) ? Math.Clamp(MathF.Round(value), -10f, 20f) : 0f);
    }

    /// <summary>Size of the in-level HUD relative to its designed size, 0.75..1.15 in steps of 0.05.</summary>
    public float HudScale
    {
        get => _hudScale;
        set => Set(ref _hudScale, float.IsFinite(value) ? Math.Clamp(MathF.Round(value * 20f) / 20f, 0.75f, 1.15f) : 1f);
    }

    /// <summary>
    /// The 3D view's size in percent of the window's across and down (one of <see cref="RenderScales"/>); 0 leaves it
    /// to the host, which draws fewer pixels on a software renderer. The UI is always drawn at the window's size.
    /// </summary>
    public int RenderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, RenderScales.Contains(value) ? value : 0);
    }

    /// <summary>Sets the windowed size; sizes outside 640x360..7680x4320 are refused and the old one kept.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (width < 640 || height < 360 || width > 7680 || height > 4320) return;
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Revision++;
    }

    /// <summary>Flips fullscreen (Alt+Enter, F11): leaves borderless too, so one press always changes what the player sees.</summary>
    public void ToggleFullscreen()
    {
        bool on = !(_fullscreen || _borderless);
        _borderless = false;
        Fullscreen = on;
    }

    /// <summary>The frame rate the host should hold, 0 for no limit, given the monitor's refresh rate.</summary>
    public int TargetFps(int monitorHz) => _frameCap switch
    {
        0 => monitorHz > 0 ? monitorHz : 60,
        -1 => 0,
        _ => _frameCap,
    };

    /// <summary>Reads the saved choices; anything missing or out of range keeps its default.</summary>
    public void Load(PrefsStore prefs)
    {
        _fullscreen = prefs.GetInt(KeyFullscreen) == 1;
        _borderless = prefs.GetInt(KeyBorderless) == 1;
        if (prefs.HasKey(KeyWidth) && prefs.HasKey(KeyHeight))
        {
            int w = prefs.GetInt(KeyWidth), h = prefs.GetInt(KeyHeight);
            if (w >= 640 && h >= 360 && w <= 7680 && h <= 4320) (_width, _height) = (w, h);
        }
        if (prefs.HasKey(KeyVsync)) _vsync = prefs.GetInt(KeyVsync) != 0;
        int cap = prefs.GetInt(KeyFrameCap);
        _frameCap = FrameCaps.Contains(cap) ? cap : 0;
        float fov = prefs.GetFloat(KeyFov);
        _fovOffset = float.IsFinite(fov) ? Math.Clamp(MathF.Round(fov), -10f, 20f) : 0f;
        float hud = prefs.HasKey(KeyHud) ? prefs.GetFloat(KeyHud) : 1f;
        _hudScale = float.IsFinite(hud) ? Math.Clamp(hud, 0.75f, 1.15f) : 1f;
        int scale = prefs.GetInt(KeyRenderScale);
        _renderScale = RenderScales.Contains(scale) ? scale : 0;
        Revision++;
    }

    /// <summary>Keeps the choices with the saves.</summary>
    public void Save(PrefsStore prefs)
    {
        prefs.SetInt(KeyFullscreen, _fullscreen ? 1 : 0);
        prefs.SetInt(KeyBorderless, _borderless ? 1 : 0);
        prefs.SetInt(KeyWidth, _width);
        prefs.SetInt(KeyHeight, _height);
        prefs.SetInt(KeyVsync, _vsync ? 1 : 0);
        prefs.SetInt(KeyFrameCap, _frameCap);
        prefs.SetFloat(KeyFov, _fovOffset);
        prefs.SetFloat(KeyHud, _hudScale);
        prefs.SetInt(KeyRenderScale, _renderScale);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Revision++;
    }
}
