using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.state;

namespace RoriVevu.Game;

/// <summary>
/// Plays the game's first minute once, headless, on a worker while the splash shows its fixed seconds: the main menu,
/// the level the player last chose through the countdown and off the line, a knock between two cars, and a level raced
/// against opponents. Every method those need is compiled by the time the player gets there, so the menu, the first
/// level, the first contact and the next level come without a freeze. The runtime it leaves behind is drawn once
/// off-screen by the window, then dropped.
/// </summary>
public static class Warmup
{
    /// <summary>A level raced against opponents, warmed when the saved level has none.</summary>
    private const int RaceMode = 0, RaceLevel = 3;

    /// <summary>Starts the warm-up on a worker; the task gives the warmed runtime, or null when it could not run.</summary>
    // One of the few workers the game starts: it runs its own runtime and shares nothing with the main thread's.
#pragma warning disable RS0030
    public static Task<Runtime?> Start(GameOptions options, PrefsStore saved, Action<string> log) =>
        Task.Run(() => Run(options, saved, log));
#pragma warning restore RS0030

    /// <summary>Runs the warm-up here and now (tests call it directly).</summary>
    public static Runtime? Run(GameOptions source, PrefsStore saved, Action<string> log)
    {
        Runtime? rt = null;
        try
        {
            PrefsStore prefs = PrefsStore.InMemory();
            var warm = new SavedState(prefs);
            (int mode, int level, int car) = new SavedState(saved).Chosen;
            warm.ChooseLevel(Math.Clamp(mode, 0, 2), Math.Clamp(level, 0, Levels.PerMode - 1));
            warm.MNum = Math.Max(0, car);
            // Marks the profile as filled in, so the menu does not wait on it.
            warm.First = 1;
            rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 1, 1, 12, 0, 0)), 1));
            var options = new GameOptions { ContentRoot = source.ContentRoot, NoAds = true, Autopilot = true };
            GameScenes.RegisterAll(rt, options);

            rt.Scenes.LoadNow(SceneNames.Main);
            rt.Advance(30);
            rt.Scenes.LoadNow(SceneNames.Gameplay);
            rt.Advance(60 * 6);
            if (!Knock(rt))
            {
                warm.ChooseLevel(RaceMode, RaceLevel);
                rt.Scenes.LoadNow(SceneNames.Gameplay);
                rt.Advance(60 * 6);
                Knock(rt);
            }
            rt.Advance(60);
            return rt;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never fatal: the game just compiles as it goes, as it would without the warm-up.
            log($"Warm-up stopped: {e.Message}");
            rt?.Dispose();
            return null;
        }
    }

    /// <summary>Throws the first opponent into the player's car from the side; false when the level has no opponent.</summary>
    public static bool Knock(Runtime rt)
    {
        SceneNode? player = rt.Scenes.FindWithTag(Tags.Player), opponent = rt.Scenes.FindWithTag(Tags.EnemyCar);
        if (player == null || opponent?.GetComponent<PhysicsBody>() is not { } body) return false;
        Vector3 side = player.Right;
        opponent.SetWorldPose(player.Position + side * 3.2f + Vector3.UnitY * 0.2f, player.Rotation);
        body.Velocity = (player.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero) - side * 6f;
        return true;
    }
}
