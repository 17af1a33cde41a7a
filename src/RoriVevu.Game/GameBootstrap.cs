using RoriVevu.Engine;
using RoriVevu.Engine.Hosting;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.scenes;

namespace RoriVevu.Game;

/// <summary>Sets up a runtime for the game: registers its scenes and loads the first one.</summary>
public static class GameBootstrap
{
    /// <summary>Registers the scenes and loads the start scene (or the one the options name); false when that scene does not exist.</summary>
    public static bool Start(Runtime runtime, GameOptions options, string? sceneName)
    {
        Scene? first = Prepare(runtime, options, sceneName);
        if (first == null) return false;
        runtime.Scenes.Run(first);
        Started(runtime, options);
        return true;
    }

    /// <summary>After the first scene runs: a scene other than the start scene still gets the ad manager the start scene would have made.</summary>
    public static void Started(Runtime runtime, GameOptions options)
    {
        if (runtime.Scenes.ActiveIndex != GameScenes.StartIndex) Tarvo.AdManager.Create(runtime, options);
        FrontendUi.SaveWarning(runtime, options.DataFolder);
        FrontendUi.ControllerNotice(runtime);
    }

    /// <summary>Registers the scenes and builds the first one without running it; safe off the main thread.</summary>
    public static Scene? Prepare(Runtime runtime, GameOptions options, string? sceneName)
    {
        SharedGameState.Own();
        // Every saved file is read once at start, so a damaged one is set aside and told about on the first screen.
        if (options.DataFolder != null) runs.SavedRuns.Check(options.DataFolder, runtime.Services.Log);
        if (options.DataFolder != null) AnalyticsClient.Attach(runtime, new AnalyticsClient(options.DataFolder, runtime.Services));
        GameScenes.RegisterAll(runtime, options);
        // The quality chosen in the settings last time holds from the first frame on.
        var saved = new state.SavedState(runtime.Prefs);
        if (saved.QualityChosen) runtime.Graphics.QualityLevel = (int)MathF.Round(saved.Quality);
        if (sceneName != null) return runtime.Scenes.Exists(sceneName) ? runtime.Scenes.Build(sceneName) : null;
        if (runtime.Scenes.Definitions.Any(d => d.BuildIndex == GameScenes.StartIndex)) return runtime.Scenes.Build(GameScenes.StartIndex);
        return runtime.Scenes.Build(SceneNames.EngineShowcase);
    }

    /// <summary>Game options from the window's command line.</summary>
    public static GameOptions OptionsFrom(LaunchOptions launch, string? dataFolder) => new()
    {
        NoAds = launch.NoAds,
        Autopilot = launch.Autopilot,
        FixedStep = launch.FixedStep,
        DataFolder = dataFolder,
    };
}
