using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Timing;
using RoriVevu.Engine.UI;

namespace RoriVevu.Engine;

/// <summary>The engine: clocks, scenes, scripts, physics, UI, audio and drawing state, run one frame at a time.</summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Creates a runtime; hosts pass real services, tests the headless defaults.</summary>
    public Runtime(PrefsStore prefs, AppServices services)
    {
        Prefs = prefs;
        Services = services;
        Clock = new Clock();
        Input = new InputState();
        Gamepads = new Gamepads();
        Bindings = new InputBindings();
        Bindings.Load(prefs, services.Log);
        Routines = new RoutineRunner(Clock);
        Scheduler = new Scheduler(Clock);
        Lifecycle = new Lifecycle(this);
        Graphics = new Graphics();
        Display = new DisplaySettings();
        Display.Load(prefs);
        Audio = new AudioSystem();
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        Scenes.Switched += _ => Prefs.RequestFlush();
    }

    /// <summary>A runtime with in-memory saves, a silent log and recorded links: for tests and tools.</summary>
    public static Runtime CreateHeadless(int seed = 1, bool echoLog = false) =>
        new(PrefsStore.InMemory(), new AppServices(new DeviceLog(null, echoLog), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 1, 1, 12, 0, 0)), seed));

    /// <summary>The clocks.</summary>
    public Clock Clock { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    /// <summary>The gamepad slots the host reads, and the pad the game listens to.</summary>
    public Gamepads Gamepads { get; }

    /// <summary>The saved keys.</summary>
    public PrefsStore Prefs { get; }

    /// <summary>Which keys and gamepad controls do what; loaded from the saves, changed on the controls page.</summary>
    public InputBindings Bindings { get; }

    /// <summary>Log, random numbers, local time, links, quitting.</summary>
    public AppServices Services { get; }

    /// <summary>Scene loading and searches.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Script lifecycle.</summary>
    public Lifecycle Lifecycle { get; }

    /// <summary>What there is to draw.</summary>
    public Graphics Graphics { get; }

    /// <summary>The player's display choices, applied by the window host.</summary>
    public DisplaySettings Display { get; }

    /// <summary>Sources and listener.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Canvases, widgets and navigation.</summary>
    public UiSystem Ui { get; }

    /// <summary>The physics world, once one is attached.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Draws the frame; null when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    internal RoutineRunner Routines { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>Number of running routines (for tests and the debug overlay).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Number of scheduled calls waiting (for tests and the debug overlay).</summary>
    public int ScheduledCount => Scheduler.Count;

    /// <summary>Raised after physics steps of a frame, with the number of steps (for profiling).</summary>
    public event Action<int>? PhysicsStepped;

    /// <summary>Runs one frame of the given real duration in seconds; the host has already filled the input.</summary>
    public void Frame(float realDt)
    {
        SharedState.Running(this);
        // 1. Input is in; the UI reacts before any script sees the frame.
        Ui.Layout();
        Ui.HandleInput(MathF.Min(MathF.Max(realDt, 0f), Clock.MaxFrameTime));

        // 2. Clocks.
        Clock.BeginFrame(realDt);
        Lifecycle.RunStarts();

        // 3. Physics on whole steps of game time.
        int steps = 0;
        while (Clock.NextFixedStep())
        {
            Clock.EnterFixed();
            Lifecycle.RunFixedUpdate();
            Physics?.Step(Timing.Clock.FixedStep);
            Physics?.DispatchCallbacks();
            Clock.LeaveFixed();
            Lifecycle.FlushDestroys();
            steps++;
        }
        if (steps > 0) PhysicsStepped?.Invoke(steps);

        // 4. First frames, frame updates, routines, scheduled calls.
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        Scheduler.RunFrame();
        Lifecycle.FlushDestroys();

        // 5. After all updates (cameras).
        Lifecycle.RunLateUpdate();
        Lifecycle.FlushDestroys();

        // 6. Drawing: animations, layout, immediate-mode UI, then the host draws.
        Ui.StepAnimators(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Ui.Layout();
        Ui.Gui.Begin(Graphics.ScreenWidth, Graphics.ScreenHeight);
        Lifecycle.RunGui(Ui.Gui);
        if (Graphics.Quality.Effects || Renderer == null) Graphics.SimulateParticles(Clock.DeltaTime, steps * Timing.Clock.FixedStep);
        Renderer?.Render(this);
        // The listener stands at the camera that draws the frame.
        if (Graphics.MainCamera is { Node: { } ear }) Audio.SetListener(ear.Position, ear.Right);
        else Audio.SetListener(null, Vector3.UnitX);
        Audio.Advance(Clock.UnscaledDeltaTime);

        // 7. End of frame.
        Routines.RunEndOfFrame();
        Lifecycle.FlushDestroys();

        // 8. A requested scene switch.
        Scenes.EndOfFrame();
    }

    /// <summary>Runs frames of a fixed length (tests and tools).</summary>
    public void Advance(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Frame(dt);
        }
    }

    /// <summary>Runs fixed-length frames until a condition holds or the limit passes; true when it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Input.BeginFrame();
            Frame(dt);
        }
        return condition();
    }

    /// <summary>Tells scripts the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused)
    {
        Input.Focused = focused;
        Audio.FocusLost = !focused;
        Lifecycle.Broadcast(s => s.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>
    /// Takes the gamepad slots the host filled for this frame: the chosen pad goes into the input, and scripts hear of
    /// every pad that came or went. Call after the input is sampled and before <see cref="Frame"/>.
    /// </summary>
    public void PollGamepads()
    {
        foreach (GamepadChange c in Gamepads.Update(Input))
        {
            Services.Log($"Gamepad {(c.Connected ? "connected" : "disconnected")} in slot {c.Slot}{(c.WasActive ? " (the one in use)" : "")}");
            Lifecycle.Broadcast(s => s.OnGamepadChanged(c), "OnGamepadChanged");
        }
    }

    /// <summary>Tells scripts the game is paused or resumed from outside (a full-screen ad covering it, as a phone
    /// pauses an app while an ad shows).</summary>
    public void NotifyPause(bool paused) => Lifecycle.Broadcast(s => s.OnApplicationPause(paused), "OnApplicationPause");

    /// <summary>Tells scripts the game quits and writes the saved keys.</summary>
    public void NotifyQuit()
    {
        Lifecycle.Broadcast(static s => s.OnApplicationQuit(), "OnApplicationQuit");
        Prefs.Flush();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Prefs.Dispose();
        Services.DeviceLog.Dispose();
        // Nothing a script shared may reach the next runtime on this thread; a runtime that ran on another thread
        // (a warm-up) takes only its own things with it, never the state of the one running here.
        SharedState.Ended(this);
    }
}
