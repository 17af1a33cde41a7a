using RoriVevu.Engine.Scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>A player's track in the full level scene: the same scripts, panels and rules as any level.</summary>
public static class TrackRaceScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "TrackRace";

    /// <summary>The scene for the track <paramref name="track"/> gives when it is built.</summary>
    public static SceneDefinition Definition(GameOptions options, Func<TrackDefinition?> track, int car = 0) => new(Name, -1, scene =>
    {
        TrackDefinition def = track() ?? throw new InvalidOperationException("no track to race");
        GameplayScene.Assemble(scene, options, def, options.Content.Cars, def.Mode, def.Number, car);
    });
}
