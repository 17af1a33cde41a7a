using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Tools.Bench;

/// <summary>
/// How long a player waits, in game time, from pressing the restart key mid-level to having the car under control
/// again, beside the level's first start (fly-by and full countdown) measured in the same run. Headless, on the
/// first level of every mode.
/// </summary>
public sealed class RestartBench : IBenchmark
{
    private const float Dt = 1f / 60f;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        double worst = 0, first = 0;
        for (int mode = 0; mode < Levels.Modes; mode++)
        {
            (double start, double restart) = Measure(mode, 0);
            first = Math.Max(first, start);
            worst = Math.Max(worst, restart);
        }
        yield return new BenchResult("restart_to_control_ms", worst * 1000, "ms");
        yield return new BenchResult("first_start_to_control_ms", first * 1000, "ms");
        yield return new BenchResult("restart_to_control_ratio_first", worst / first, "x");
    }

    /// <summary>Game seconds from the level's load to control, and from a restart key press to control.</summary>
    public static (double Start, double Restart) Measure(int mode, int number)
    {
        SharedGameState.Reset();
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, number);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0)), 1));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        if (rt.Scenes.FindObjectOfType<GameSceneController>() == null) throw new BenchFailureException("the level did not build");
        // Looked up each time: a restart that reloads the scene builds a new controller.
        bool Driving() => rt.Scenes.FindObjectOfType<GameSceneController>() is { playerControls: { ActiveInHierarchy: true, IsDestroyed: false } };
        double loaded = rt.Clock.Time;
        if (!rt.AdvanceUntil(Driving, 600, Dt)) throw new BenchFailureException("the first start never handed over the controls");
        double start = rt.Clock.Time - loaded;
        // Drive a little, then restart with the key.
        rt.Input.SetKey(Key.Up, true);
        rt.Advance(120, Dt);
        rt.Input.SetKey(Key.Up, false);
        // A press is a key down in a frame that follows one without it.
        rt.Input.BeginFrame();
        rt.Input.SetKey(Key.R, true);
        rt.Frame(Dt);
        rt.Input.SetKey(Key.R, false);
        double pressed = rt.Clock.Time - Dt;
        // The restart happens at the end of the press's frame; wait for the controls to go and come back.
        if (!rt.AdvanceUntil(() => !Driving(), 30, Dt)) throw new BenchFailureException("the restart key did not restart the level");
        bool flyBy = false;
        bool back = rt.AdvanceUntil(() =>
        {
            flyBy |= rt.Scenes.FindObjectOfType<trackcamani>() is { Node.ActiveInHierarchy: true };
            return Driving();
        }, 600, Dt);
        if (!back) throw new BenchFailureException("the restart never handed over the controls");
        if (flyBy) throw new BenchFailureException("the fly-by played again on restart");
        return (start, rt.Clock.Time - pressed);
    }
}
