namespace RoriVevu.Game.scenes.tracks;

/// <summary>The kinds of piece a track is made of, in the order the centreline meets them.</summary>
public enum SegmentKind
{
    /// <summary>Straight road; "length".</summary>
    Straight,
    /// <summary>A flat turn; "angle" in degrees (positive turns right) and "radius".</summary>
    Curve,
    /// <summary>A turn banked toward its inside; "angle", "radius", "bank" in degrees.</summary>
    Banked,
    /// <summary>A smooth climb or descent; "length" and "rise" (negative goes down).</summary>
    Slope,
    /// <summary>A kicker that steepens to its lip; "length", "rise", optional "slowmo" (a stunt slow motion over the jump that follows).</summary>
    Ramp,
    /// <summary>No road: the car flies; "length" and "drop" (how much lower the landing starts).</summary>
    Gap,
    /// <summary>A vertical loop; "radius" and "shift" (sideways offset of the exit).</summary>
    Loop,
    /// <summary>A boost ring over the road at this point.</summary>
    Boost,
    /// <summary>A checkpoint arch: moves the reset marker.</summary>
    Checkpoint,
    /// <summary>Road over open water; "length". Falling off lands in the water.</summary>
    Water,
    /// <summary>The finish line; ends the track.</summary>
    Finish,
}
