namespace RoriVevu.Game.platform.lumen;

/// <summary>How a shown Lumen Ads ad ended.</summary>
public enum LumenShowCompletionState
{
    /// <summary>The player closed it before the end.</summary>
    SKIPPED,

    /// <summary>The player watched it to the end.</summary>
    COMPLETED,

    /// <summary>The client could not tell.</summary>
    UNKNOWN,
}
