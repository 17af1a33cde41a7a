using RoriVevu.Engine;
using RoriVevu.Engine.Hosting;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;

namespace RoriVevu.Desktop;

/// <summary>Starts the game window.</summary>
internal static class Program
{
    /// <summary>The seed of every run under --fixed-step.</summary>
    private const int FixedStepSeed = 1;

    private static int Main(string[] args)
    {
        // The benchmark's baseline: the cost of a bare raylib window, measured the same way as the game's first frame.
        if (System.Environment.GetEnvironmentVariable("RORIVEVU_BARE_WINDOW") == "1") return BareWindow.Run();
        if (System.Environment.GetEnvironmentVariable("RORIVEVU_BARE_SCENE") is { Length: > 0 } scene) return SceneReplay.Run(scene);

        StartupTrace.Mark("main");
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        StartupTrace.Mark("parsed");
        if (options == null)
        {
            Console.Error.WriteLine($"RoriVevu: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("RoriVevu needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. (For a headless machine: xvfb-run -a dotnet run ...)");
            return 2;
        }

        PlayScript? play = null;
        if (options.Play != null)
        {
            try
            {
                play = PlayScript.Load(options.Play);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.DecoderFallbackException)
            {
                Console.Error.WriteLine($"RoriVevu: cannot use play script: {e.Message}");
                return 2;
            }
        }

        StartupTrace.Mark("play script");
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            PrivateFile.CreateFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"RoriVevu: cannot use the data folder: {e.Message}");
            return 2;
        }

        StartupTrace.Mark("data folder");
        var log = new DeviceLog(Path.Combine(dataDir, "device.log"));
        log.Write($"RoriVevu starting; data folder {dataDir}");
        // Opening the window takes a while: load the saves, register the scenes and build the first scene beside it.
        Task<(FontLibrary.Prepared?, FontLibrary.Prepared?)> fonts = Task.Run(() => FontLibrary.Prepare(log.Write));
        // The cars, the levels and the ad settings are read when something first needs them; the rest are read and
        // checked after the first frame.
        StartupTrace.Mark("log open, fonts started");
        // The game's own code is loaded on the worker too, so the window opens as soon as the options are read.
        Task<(Runtime Runtime, Engine.Scenes.Scene? First, GameOptions Options)> boot = Task.Run(() =>
        {
            GameOptions gameOptions = GameBootstrap.OptionsFrom(options, dataDir);
            StartupTrace.Mark("options");
            PrefsStore prefs = PrefsStore.Open(dataDir, log.Write);
            // Every random draw of the run comes from one seed: the clock's in normal play, a fixed one under
            // --fixed-step so a play script repeats exactly. The log keeps it, so any run can be repeated.
            int seed = options.FixedStep ? FixedStepSeed : unchecked((int)DateTime.UtcNow.Ticks);
            var services = new AppServices(log, new SystemUrlOpener(log.Write), new SystemLocalClock(), seed);
            log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"random seed {seed}"));
            var rt = new Runtime(prefs, services);
            StartupTrace.Mark("runtime");
            Engine.Scenes.Scene? first = GameBootstrap.Prepare(rt, gameOptions, options.Scene);
            StartupTrace.Mark("scene built");
            return (rt, first, gameOptions);
        });
        RaylibHost? host = null;
        try
        {
            host = new RaylibHost(options, fonts, log.Write);
            StartupTrace.Mark("window");
            (Runtime runtime, Engine.Scenes.Scene? first, GameOptions gameOptions) = boot.GetAwaiter().GetResult();
            using (runtime)
            {
                if (first == null)
                {
                    Console.Error.WriteLine($"RoriVevu: there is no scene named '{options.Scene}'. Scenes: {string.Join(", ", runtime.Scenes.Definitions.Select(d => d.Name))}");
                    return 2;
                }
                StartupTrace.Mark("runtime ready");
                host.Attach(runtime);
                if (play != null) host.AttachPlayScript(play);
                StartupTrace.Mark("attached");
                runtime.Scenes.Run(first);
                StartupTrace.Mark("first scene runs");
                // The ad manager of a scene started by name comes after the first frame, so it never delays the window.
                host.AfterFirstFrame = () =>
                {
                    // Every content file is read and checked by now too, its faults written to the log.
                    _ = Task.Run(() =>
                    {
                        foreach (string problem in gameOptions.Content.Problems) log.Write($"Content: {problem}");
                        StartupTrace.Mark("content");
                    });
                    GameBootstrap.Started(runtime, gameOptions);
                    Precompile.All();
                    // The splash's fixed seconds are spent compiling what the first level needs.
                    if (runtime.Scenes.ActiveIndex == Game.scenes.GameScenes.StartIndex) host.Warm(Warmup.Start(gameOptions, runtime.Prefs, log.Write));
                };
                return host.Run();
            }
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"RoriVevu: {e.Message}");
            log.Write(e.Message);
            if (boot.IsCompletedSuccessfully) boot.Result.Runtime.Dispose();
            return e.ExitCode;
        }
        finally
        {
            host?.Dispose();
            log.Dispose();
        }
    }
}
