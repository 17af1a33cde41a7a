namespace RoriVevu.Game.scenes.tracks;

/// <summary>One piece of a track's centreline as the level file gives it.</summary>
public sealed record TrackSegment
{
    /// <summary>What the piece is.</summary>
    public SegmentKind Kind { get; init; }

    /// <summary>Length along the road in metres (straight, slope, ramp, gap, water).</summary>
    public float Length { get; init; }

    /// <summary>Turn in degrees, positive to the right (curve, banked).</summary>
    public float Angle { get; init; }

    /// <summary>Radius in metres (curve, banked, loop).</summary>
    public float Radius { get; init; }

    /// <summary>Height gained in metres (slope, ramp); negative goes down.</summary>
    public float Rise { get; init; }

    /// <summary>Height lost over a gap in metres.</summary>
    public float Drop { get; init; }

    /// <summary>Bank angle in degrees (banked).</summary>
    public float Bank { get; init; }

    /// <summary>Sideways offset of a loop's exit in metres.</summary>
    public float Shift { get; init; }

    /// <summary>A ramp whose jump runs in stunt slow motion.</summary>
    public bool SlowMo { get; init; }

    /// <summary>Speed the AI driver aims for on this piece, in km/h (0: its own choice).</summary>
    public float TargetSpeed { get; init; }
}
