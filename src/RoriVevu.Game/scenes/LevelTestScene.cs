using RoriVevu.Engine.Scenes;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes;

/// <summary>A bench for level design: one level's track with the starter car, no game rules. Pick the level with RORIVEVU_LEVEL=mode/number.</summary>
public static class LevelTestScene
{
    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.LevelTest, -1, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        string pick = System.Environment.GetEnvironmentVariable("RORIVEVU_LEVEL") ?? "0/0";
        string[] parts = pick.Split('/');
        int mode = parts.Length > 0 && int.TryParse(parts[0], out int m) ? Math.Clamp(m, 0, Levels.Modes - 1) : 0;
        int number = parts.Length > 1 && int.TryParse(parts[1], out int n) ? Math.Clamp(n, 0, Levels.Last) : 0;
        TrackDefinition def = options.Content.Level(mode, number);
        BareTrack.Build(scene, options, def, TrackTheme.For(def));
    }
}
