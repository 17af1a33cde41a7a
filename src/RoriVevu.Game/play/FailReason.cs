namespace RoriVevu.Game.play;

/// <summary>Why a level failed; the fail panel says it and offers only what fits it.</summary>
public enum FailReason
{
    /// <summary>The car fell off the track into a fail volume.</summary>
    FellOff,

    /// <summary>The level's time limit ran out.</summary>
    OutOfTime,

    /// <summary>The yacht the car rode on broke.</summary>
    YachtBroke,

    /// <summary>The car was wrecked.</summary>
    Wrecked,
}
