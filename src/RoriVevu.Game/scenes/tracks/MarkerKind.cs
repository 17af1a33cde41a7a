namespace RoriVevu.Game.scenes.tracks;

/// <summary>Points along the road where the builder puts something other than road.</summary>
public enum MarkerKind
{
    /// <summary>A boost ring.</summary>
    Boost,
    /// <summary>A checkpoint arch.</summary>
    Checkpoint,
    /// <summary>The finish line.</summary>
    Finish,
    /// <summary>A ramp's lip where stunt slow motion begins.</summary>
    SlowMoStart,
    /// <summary>Where the slow motion ends, after the landing.</summary>
    SlowMoEnd,
}
