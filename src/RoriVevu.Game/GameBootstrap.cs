using RoriVevu.Engine;
using RoriVevu.Engine.Hosting;
using RoriVevu.Game.scenes;

namespace RoriVevu.Game;

/// <summary>Sets up a runtime for the game: registers its scenes and loads the first one.</summary>
public static class GameBootstrap
{
    /// <summary>Registers the scenes and loads the start scene (or the one the options name); false when that scene does not exist.</summary>
    public static bool Start(Runtime runtime, GameOptions options, string? sceneName)
    {
        GameScenes.RegisterAll(runtime, options);
        if (sceneName != null)
        {
            if (!runtime.Scenes.Exists(sceneName)) return false;
            runtime.Scenes.LoadNow(sceneName);
            return true;
        }
        if (runtime.Scenes.Definitions.Any(d => d.BuildIndex == GameScenes.StartIndex)) runtime.Scenes.LoadNow(GameScenes.StartIndex);
        else runtime.Scenes.LoadNow(EngineShowcase.Name);
        return true;
    }

    /// <summary>Game options from the window's command line.</summary>
    public static GameOptions OptionsFrom(LaunchOptions launch, string? dataFolder) => new()
    {
        NoAds = launch.NoAds,
        Autopilot = launch.Autopilot,
        DataFolder = dataFolder,
    };
}
