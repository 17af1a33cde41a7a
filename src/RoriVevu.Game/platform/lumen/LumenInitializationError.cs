namespace RoriVevu.Game.platform.lumen;

/// <summary>Why the Lumen Ads client could not start.</summary>
public enum LumenInitializationError
{
    /// <summary>Something failed inside the client.</summary>
    INTERNAL_ERROR,

    /// <summary>The game id or another argument is not valid.</summary>
    INVALID_ARGUMENT,

    /// <summary>The ad server could not be reached.</summary>
    AD_BLOCKER_DETECTED,
}
