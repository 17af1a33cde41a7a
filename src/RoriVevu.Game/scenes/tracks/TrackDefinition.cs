namespace RoriVevu.Game.scenes.tracks;

/// <summary>One level as its file describes it: the road, the rules that differ per level, and the scenery.</summary>
public sealed record TrackDefinition
{
    /// <summary>Where it came from, for messages.</summary>
    public string Source { get; init; } = "";

    /// <summary>The level's name shown in the HUD.</summary>
    public string Name { get; init; } = "";

    /// <summary>Mode number: 0 stunt, 1 water stunt, 2 career.</summary>
    public int Mode { get; init; }

    /// <summary>Level number within the mode, 0-based.</summary>
    public int Number { get; init; }

    /// <summary>Road width in metres.</summary>
    public float Width { get; init; } = 12f;

    /// <summary>Height of the start above the ground.</summary>
    public float StartHeight { get; init; }

    /// <summary>Seconds allowed, or 0 for no time limit.</summary>
    public int TimeLimit { get; init; }

    /// <summary>Most opponents a level may have.</summary>
    public const int MaxOpponents = 8;

    /// <summary>Opponent cars racing the player, 0 to <see cref="MaxOpponents"/>.</summary>
    public int OpponentCount { get; init; }

    /// <summary>Opponents race the player.</summary>
    public bool Opponents => OpponentCount > 0;

    /// <summary>The player car's top speed on this level in km/h.</summary>
    public int TopSpeed { get; init; } = 200;

    /// <summary>Look of the place: "day", "dusk", "desert", "snow", "water", "night".</summary>
    public string Theme { get; init; } = "day";

    /// <summary>Soft barriers line the bends (a beginner's level): they push a car that runs wide back onto the road.</summary>
    public bool Barriers { get; init; }

    /// <summary>Trees, rocks and buildings scattered beside the road.</summary>
    public int Decor { get; init; } = 40;

    /// <summary>The road, start to finish.</summary>
    /// <summary>The intro fly-by: "" for none; "still", "orbit" or "mover" for how its first viewpoint behaves.</summary>
    public string Intro { get; init; } = "";

    /// <summary>The framing the countdown opens on, by its name; "" for the one the level's place gives it in turn.</summary>
    public string StartView { get; init; } = "";

    public IReadOnlyList<TrackSegment> Segments { get; init; } = Array.Empty<TrackSegment>();

    /// <summary>Tagged rule volumes placed along the road.</summary>
    public IReadOnlyList<LevelVolume> Volumes { get; init; } = Array.Empty<LevelVolume>();

    /// <summary>Helicopters, yachts and the small scenery objects placed along the road.</summary>
    public IReadOnlyList<LevelObject> Objects { get; init; } = Array.Empty<LevelObject>();
}
