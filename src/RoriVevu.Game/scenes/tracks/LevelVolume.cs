namespace RoriVevu.Game.scenes.tracks;

/// <summary>A tagged box a level file places along its road; the tag alone decides what it does to the cars.</summary>
public sealed record LevelVolume
{
    /// <summary>The rule tag, one of <see cref="LevelTags.Placeable"/>.</summary>
    public string Tag { get; init; } = "";

    /// <summary>Metres along the road from the start mark to the middle of the box.</summary>
    public float At { get; init; }

    /// <summary>Metres to the right of the road's middle (negative: to the left).</summary>
    public float Side { get; init; }

    /// <summary>Height of the box's middle above the road.</summary>
    public float Lift { get; init; } = 2.5f;

    /// <summary>Extent along the road.</summary>
    public float Length { get; init; } = 4f;

    /// <summary>Extent across the road; 0 means the road's width.</summary>
    public float Width { get; init; }

    /// <summary>Extent upwards.</summary>
    public float Height { get; init; } = 5f;
}
