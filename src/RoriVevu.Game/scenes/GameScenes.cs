using RoriVevu.Engine;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.scenes;

/// <summary>Every scene of the game with its builder; the host registers them at start-up.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in when no other is asked for.</summary>
    public const int StartIndex = 0;

    /// <summary>Registers every scene with the runtime's scene manager.</summary>
    public static void RegisterAll(Runtime runtime, GameOptions options)
    {
        SharedGameState.Own();
        options.Prefs ??= runtime.Prefs;
        options.Log ??= runtime.Services.Log;
        options.Paint.Attach(options.Prefs);
        foreach (SceneDefinition def in All(options)) runtime.Scenes.Register(def);
    }

    /// <summary>The game's scenes, test benches included.</summary>
    public static IEnumerable<SceneDefinition> All(GameOptions options)
    {
        yield return StartScene.Definition(options);
        yield return MainMenuScene.Definition(options);
        yield return gameplay.GameplayScene.Definition(options);
        yield return classic.ClassicScene.Definition(options);
        yield return parking.ParkingMenuScene.Definition(options);
        yield return parking.ParkingScene.Definition(options);
        yield return EngineShowcase.Definition(options);
        yield return DrivingTestScene.Definition(options);
        yield return LevelTestScene.Definition(options);
        yield return editor.TrackEditorScene.Definition(options);
        yield return editor.TrackTestDriveScene.Definition(options);
        yield return editor.MyTracksScene.Definition(options);
        yield return Game.editor.TrackRaceScene.Raced(options);
    }
}
