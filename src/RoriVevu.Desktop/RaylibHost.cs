using System.Diagnostics;
using Raylib_cs;
using RoriVevu.Engine;
using RoriVevu.Engine.Hosting;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Desktop;

/// <summary>The game window: runs the engine's frame loop with raylib drawing, sound and input.</summary>
internal sealed class RaylibHost : IPlayHost, IDisposable
{
    private readonly LaunchOptions _options;
    private readonly FontLibrary _fonts;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private Runtime _rt = null!;
    private PlayScriptRunner? _play;
    private int? _exitCode;
    private bool _focused = true;
    private readonly List<double>? _frameTimes = System.Environment.GetEnvironmentVariable("RORIVEVU_FRAME_STATS") == "1" ? new List<double>() : null;

    /// <summary>Opens the window; the runtime comes later (<see cref="Attach"/>) so it can be made while the window opens.</summary>
    public RaylibHost(LaunchOptions options, Task<(FontLibrary.Prepared?, FontLibrary.Prepared?)> fonts, Action<string> log)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the software renderers many players (and CI) have pay too much for it.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (!options.FixedStep) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "RoriVevu");
        if (!Raylib.IsWindowReady()) throw new HostException("The window could not be opened (no display or no OpenGL 3.3).", 2);
        StartupTrace.Mark("InitWindow");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        // Under --fixed-step frames run as fast as they can; time comes from the frame count.
        Raylib.SetTargetFPS(options.FixedStep ? 0 : 60);
        var prepared = fonts.GetAwaiter().GetResult();
        _fonts = new FontLibrary(prepared, log);
        StartupTrace.Mark("fonts");
        _renderer = new RaylibRenderer(_fonts)
        {
            ScreenshotTaken = OnScreenshot,
        };
        StartupTrace.Mark("renderer");
        _audio = new RaylibAudio(log);
        StartupTrace.Mark("audio");
    }

    /// <summary>Hands the window a runtime to drive and draw.</summary>
    public void Attach(Runtime runtime)
    {
        _rt = runtime;
        runtime.Renderer = _renderer;
        if (runtime.Clock.TargetFrameRate > 0 && !_options.FixedStep) Raylib.SetTargetFPS(runtime.Clock.TargetFrameRate);
        // The command line wins over the saved display choices for this run, without changing what is kept.
        if (_options.Fullscreen) runtime.Display.Fullscreen = true;
        if (_options.SizeGiven) runtime.Display.SetWindowSize(_options.Width, _options.Height);
        _appliedDisplay = -1;
    }

    private int _appliedDisplay = -1;

    /// <summary>Brings the window in line with the display settings after any change.</summary>
    private void ApplyDisplay(DisplaySettings d)
    {
        _appliedDisplay = d.Revision;
        int monitor = Raylib.GetCurrentMonitor();
        bool full = d.Fullscreen && !d.Borderless, borderless = d.Borderless;
        if (Raylib.IsWindowFullscreen() && !full) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !borderless) Raylib.ToggleBorderlessWindowed();
        if (full && !Raylib.IsWindowFullscreen())
        {
            // Fullscreen keeps the window's size unless it is set first: take the monitor's, so the UI lays out
            // over the whole screen rather than in a corner.
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
            Raylib.ToggleFullscreen();
        }
        else if (borderless && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (!full && !borderless && (Raylib.GetScreenWidth() != d.WindowWidth || Raylib.GetScreenHeight() != d.WindowHeight))
        {
            Raylib.SetWindowSize(d.WindowWidth, d.WindowHeight);
        }
        // Under --fixed-step frames run as fast as they can, whatever the player chose.
        if (_options.FixedStep) return;
        if (d.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(d.TargetFps(Raylib.GetMonitorRefreshRate(monitor)));
    }

    /// <summary>Alt+Enter and F11 flip fullscreen wherever the player is, and the choice is kept.</summary>
    private void HandleDisplayKeys()
    {
        Engine.Input.InputState input = _rt.Input;
        bool alt = input.GetKey(Engine.Input.Key.LeftAlt) || input.GetKey(Engine.Input.Key.RightAlt);
        if (input.GetKeyDown(Engine.Input.Key.F11) || (alt && input.GetKeyDown(Engine.Input.Key.Enter)))
        {
            _rt.Display.ToggleFullscreen();
            _rt.Display.Save(_rt.Prefs);
        }
    }

    /// <summary>Runs once, right after the first frame is on screen.</summary>
    public Action? AfterFirstFrame { get; set; }

    public void AttachPlayScript(PlayScript script) => _play = new PlayScriptRunner(script, _rt, this, Console.Out);

    public void RequestScreenshot(string path) => _renderer.PendingScreenshot = path;

    public void Exit(int code) => _exitCode ??= code;

    private void OnScreenshot(string path, bool ok)
    {
        if (ok)
        {
            Console.WriteLine($"screenshot {path}");
            return;
        }
        // A picture that was asked for and not written is a failed run, not a quiet line in the output.
        Console.Error.WriteLine($"RoriVevu: screenshot {path} FAILED: the file could not be written");
        Exit(1);
    }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0, elapsed = 0;
        long frame = 0;
        bool reportedFirst = false;
        while (_exitCode == null)
        {
            if (Raylib.WindowShouldClose()) break;
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused)
            {
                _focused = focused;
                _rt.NotifyFocus(focused);
            }

            double now = clock.Elapsed.TotalSeconds;
            float dt = _options.FixedStep ? 1f / 60f : (float)(now - last);
            last = now;
            elapsed = _options.FixedStep ? frame / 60.0 : now;

            _rt.Input.BeginFrame();
            RaylibInput.Sample(_rt.Input);
            _rt.Graphics.ScreenWidth = Raylib.GetScreenWidth();
            _rt.Graphics.ScreenHeight = Raylib.GetScreenHeight();
            _play?.BeforeFrame(elapsed);
            HandleDisplayKeys();
            if (_rt.Display.Revision != _appliedDisplay) ApplyDisplay(_rt.Display);
            if (_exitCode != null) break;
            frame++;
            if (_options.Frames is int n && frame == n && _options.Screenshot != null) RequestScreenshot(_options.Screenshot);

            long frameStart = Stopwatch.GetTimestamp();
            _rt.Frame(frame == 1 ? 1f / 60f : dt);
            if (frame > 60) _frameTimes?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            _audio.Pump(_rt.Audio);

            if (!reportedFirst)
            {
                StartupTrace.Mark("first frame presented");
                reportedFirst = true;
                double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _rt.Services.Log($"First frame after {ms:0} ms");
                if (System.Environment.GetEnvironmentVariable("RORIVEVU_REPORT_FIRST_FRAME") == "1")
                    Console.WriteLine($"first_frame_ms {ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
                AfterFirstFrame?.Invoke();
            }
            if (_rt.Services.QuitRequested) break;
            if (_options.Frames is int max && frame >= max) break;
            if (_play is { Finished: true } && _options.Frames == null && _play.Failed == false)
            {
                // A play script that ran out of steps without quitting ends the run cleanly.
                Console.WriteLine("play script: all steps done");
                break;
            }
        }
        _rt.NotifyQuit();
        if (_frameTimes is { Count: > 0 } ft)
        {
            ft.Sort();
            string F(double v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"render_frame_ms_p50 {F(ft[ft.Count / 2])} ms");
            Console.WriteLine($"render_frame_ms_p99 {F(ft[(int)(ft.Count * 0.99)])} ms");
            Console.WriteLine($"render_triangles {_renderer.TrianglesDrawn} culled {_renderer.Culled}");
        }
        return _exitCode ?? 0;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _audio.Dispose();
        _fonts.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
