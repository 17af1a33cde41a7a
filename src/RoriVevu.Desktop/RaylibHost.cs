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
    // The sound card opens on a worker while the window opens; the first frame is on screen before anything waits for it.
    private readonly Task<RaylibAudio> _audioStarting;
    private RaylibAudio? _audioReady;

    private RaylibAudio Audio => _audioReady ??= _audioStarting.GetAwaiter().GetResult();
    private readonly bool _audioClock;
    private Runtime _rt = null!;
    private PlayScriptRunner? _play;
    private int? _exitCode;
    private bool _focused = true;
    private readonly FrameStats _stats = new();
    private readonly MemoryTrim _trim = new();

    // Benchmarks run the game at real time but without the 60 Hz pace, so a frame's time is its own cost.
    private static readonly bool Unpaced = System.Environment.GetEnvironmentVariable("RORIVEVU_UNPACED") == "1";

    // The input-latency benchmark's probe (with RORIVEVU_UNPACED=1 it paces the frames itself).
    private readonly LatencyProbe? _probe = LatencyProbe.FromEnvironment();

    // The render benchmarks' baseline replays frames of the run, eight written down along it (FILE.0 to FILE.7).
    private const int RecordedFrames = 8;

    // The main menu's scene, whose GPU copies are kept when a level is started from it.
    private const string MenuScene = "Main";

    private static readonly string? RecordFrame = System.Environment.GetEnvironmentVariable("RORIVEVU_RECORD_FRAME") is { Length: > 0 } r ? r : null;

    /// <summary>Opens the window; the runtime comes later (<see cref="Attach"/>) so it can be made while the window opens.</summary>
    public RaylibHost(LaunchOptions options, Task<(FontLibrary.Prepared?, FontLibrary.Prepared?)> fonts, Action<string> log)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window itself is not multisampled: the high quality level draws its 3D view into a multisampled
        // target instead, so it can be switched while the game runs (software renderers pay a lot for it).
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (!options.FixedStep && !Unpaced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        _audioStarting = Task.Run(() =>
        {
            var audio = new RaylibAudio(log, options.FixedStep);
            StartupTrace.Mark("audio");
            return audio;
        });
        StartupTrace.Mark("opening the window");
        Raylib.InitWindow(options.Width, options.Height, "RoriVevu");
        if (!Raylib.IsWindowReady()) throw new HostException("The window could not be opened (no display or no OpenGL 3.3).", 2);
        StartupTrace.Mark("InitWindow");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (options.Fullscreen) EnterFullscreen(Raylib.GetCurrentMonitor());
        // Under --fixed-step frames run as fast as they can; time comes from the frame count. Otherwise frames are
        // paced from the second on (the display settings say how), so the first goes out as soon as it is drawn.
        Raylib.SetTargetFPS(0);
        var prepared = fonts.GetAwaiter().GetResult();
        _fonts = new FontLibrary(prepared, log);
        StartupTrace.Mark("fonts");
        _renderer = new RaylibRenderer(_fonts, log)
        {
            ScreenshotTaken = OnScreenshot,
        };
        StartupTrace.Mark("renderer");
        // Recorded runs ask for the sound clock (RORIVEVU_AUDIO_CLOCK=1), under --fixed-step with a sound card.
        _audioClock = options.FixedStep && System.Environment.GetEnvironmentVariable("RORIVEVU_AUDIO_CLOCK") == "1" && Audio.Ready;
        StartupTrace.Mark("audio");
    }

    /// <summary>Hands the window a runtime to drive and draw.</summary>
    public void Attach(Runtime runtime)
    {
        _rt = runtime;
        // Scene switches are marked in the same clock, so a recording's checks can find a scene's cues.
        if (_audioClock) runtime.Scenes.Switched += s => Console.WriteLine(AudioClockLine("audio-scene " + s.Name, _frame));
        runtime.Renderer = _renderer;
        // Leaving a level frees its meshes and textures on the GPU at once; the main menu's stay, for the way back.
        string? left = null;
        runtime.Scenes.Switched += s =>
        {
            if (left != null && left != MenuScene) _renderer.SceneSwitched();
            // Building the new scene left garbage behind, and leaving a level its driver buffers.
            if (left != null) _trim.SceneSwitched();
            left = s.Name;
        };
        _stats.Attach(runtime);
        // A level is built on a worker while the menu goes on drawing; runs that must repeat exactly switch in the frame.
        runtime.Scenes.BuildBeside = !_options.FixedStep;
        // A scene built in the background goes up to the GPU a few milliseconds a frame before it is switched to.
        if (!_options.FixedStep) runtime.Scenes.ReadyToSwitch = scene => _renderer.Preload(scene, 4.0);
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
        bool full = d.Fullscreen && !d.Borderless, borderless = d.Borderless;
        if (Raylib.IsWindowFullscreen() && !full) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !borderless) Raylib.ToggleBorderlessWindowed();
        if (full && !Raylib.IsWindowFullscreen())
        {
            // Asking the display for its monitor is a round trip to it: only when the answer is needed.
            EnterFullscreen(Raylib.GetCurrentMonitor());
        }
        else if (borderless && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (!full && !borderless && (Raylib.GetScreenWidth() != d.WindowWidth || Raylib.GetScreenHeight() != d.WindowHeight))
        {
            Raylib.SetWindowSize(d.WindowWidth, d.WindowHeight);
        }
        // Under --fixed-step (and for the benchmarks) frames run as fast as they can, whatever the player chose.
        if (_options.FixedStep || Unpaced) return;
        if (d.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (_presented) Pace(d);
    }

    // Set once the first frame is on screen: pacing starts from there.
    private bool _presented;

    private static void Pace(DisplaySettings d) => Raylib.SetTargetFPS(d.TargetFps(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));

    // Fullscreen keeps the window's size unless it is set first: take the monitor's, so the UI lays out over the
    // whole screen rather than in a corner (at start as much as on F11 later).
    private static void EnterFullscreen(int monitor)
    {
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
        Raylib.ToggleFullscreen();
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

    /// <summary>A warm-up running beside the splash; its runtime is drawn off-screen once when it is done.</summary>
    public void Warm(Task<Runtime?> warmup) => _warmup = warmup;

    private Task<Runtime?>? _warmup;

    /// <summary>Runs once, right after the first frame is on screen.</summary>
    public Action? AfterFirstFrame { get; set; }

    public void AttachPlayScript(PlayScript script) => _play = new PlayScriptRunner(script, _rt, this, Console.Out);

    public void RequestScreenshot(string path) => _renderer.PendingScreenshot = path;

    public void Exit(int code) => _exitCode ??= code;

    public void Marked(string what) => _stats.Marked(what);
    private long _frame;

    private bool _heldPaused, _heldAd, _heldFocus;

    private void ReportHold(string reason, bool now, ref bool was)
    {
        if (now == was) return;
        was = now;
        Console.WriteLine(AudioClockLine($"audio-hold {reason} {(now ? "on" : "off")}", _frame));
    }

    // "<what> <game seconds> <unix seconds when that moment is heard>": now, plus the sound queued ahead of it.
    private string AudioClockLine(string what, long frame)
    {
        double heard = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 + (Audio.Queued + 2 * 1024) / (double)RaylibAudio.Rate;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {frame / 60.0:0.000} {heard:0.000}");
    }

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
            long loopStart = Stopwatch.GetTimestamp();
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
            RaylibInput.Sample(_rt.Input, _rt.Gamepads);
            _rt.Graphics.ScreenWidth = Raylib.GetScreenWidth();
            _rt.Graphics.ScreenHeight = Raylib.GetScreenHeight();
            _play?.BeforeFrame(elapsed);
            _rt.PollGamepads();
            HandleDisplayKeys();
            if (frame == 0) StartupTrace.Mark("input sampled");
            if (_rt.Display.Revision != _appliedDisplay) ApplyDisplay(_rt.Display);
            if (_exitCode != null) break;
            frame++;
            _frame = frame;
            if (_options.Frames is int n && frame == n && _options.Screenshot != null) RequestScreenshot(_options.Screenshot);
            if (RecordFrame != null && frame % ((_options.Frames ?? 1200) / 9) == 0 && frame / ((_options.Frames ?? 1200) / 9) is long k and >= 1 and <= RecordedFrames)
                _renderer.PendingRecording = $"{RecordFrame}.{k - 1}";
            if (frame == 1) StartupTrace.Mark("first frame begins");

            long frameStart = Stopwatch.GetTimestamp();
            _rt.Frame(frame == 1 ? 1f / 60f : dt);
            double frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            Audio.Pump(_rt.Audio);
            if (_probe != null)
            {
                _probe.Presented();
                _probe.WaitAndPoll();
            }
            _trim.FrameDone();
            _stats.FrameDone(_rt, _renderer, frame, frameMs, Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds);
            if (_warmup is { IsCompleted: true } warm)
            {
                _warmup = null;
                if (warm.Result is { } warmed)
                {
                    // Only while the splash still shows: later the draw would be a freeze of its own.
                    if (_rt.Scenes.ActiveIndex == 0) _renderer.RenderOffscreen(warmed);
                    warmed.Dispose();
                }
            }

            // With sound under --fixed-step, say ten times a second where the game's clock is heard, and when the sound
            // is held and let go, for recordings to line up.
            if (_audioClock)
            {
                if (frame % 6 == 0) Console.WriteLine(AudioClockLine("audio-clock", frame));
                ReportHold("paused", _rt.Audio.Paused, ref _heldPaused);
                ReportHold("ad", _rt.Audio.AdShowing, ref _heldAd);
                ReportHold("focus", _rt.Audio.FocusLost, ref _heldFocus);
            }

            if (!reportedFirst)
            {
                StartupTrace.Mark("first frame presented");
                reportedFirst = true;
                double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _rt.Services.Log($"First frame after {ms:0} ms");
                if (System.Environment.GetEnvironmentVariable("RORIVEVU_REPORT_FIRST_FRAME") == "1")
                    Console.WriteLine($"first_frame_ms {ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}");
                _presented = true;
                if (!_options.FixedStep && !Unpaced) Pace(_rt.Display);
                AfterFirstFrame?.Invoke();
                _renderer.PrepareLit();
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
        _probe?.Print();
        _probe?.Dispose();
        _stats.Print();
        return _exitCode ?? 0;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Audio.Dispose();
        _fonts.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
