using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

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

    /// <summary>The scene for the track chosen in MY TRACKS, raced with the player's car; its best time and runs are
    /// kept with the track.</summary>
    public static SceneDefinition Raced(GameOptions options) => new(Name, -1, scene =>
    {
        if (options.Editor.Racing is not { } chosen)
        {
            GameplayScene.BuildError(scene, "No track was chosen to race.");
            return;
        }
        CarCatalog catalog = options.Content.Cars;
        SavedChoice choice = options.Prefs is { } prefs ? SavedChoice.Resolve(prefs, catalog.Cars.Count, options.Log) : new SavedChoice(0, 0, 0);
        GameplayScene.Assemble(scene, options, chosen.Track, catalog, RacedTrack.RulesMode, choice.Level, choice.Car, new RacedTrack(chosen));
    });
}
