namespace RoriVevu.Game.platform.lumen;

/// <summary>Why a Lumen Ads load failed.</summary>
public enum LumenLoadError
{
    /// <summary>The client has not started.</summary>
    INITIALIZE_FAILED,

    /// <summary>Something failed inside the client.</summary>
    INTERNAL_ERROR,

    /// <summary>The placement id is not valid.</summary>
    INVALID_ARGUMENT,

    /// <summary>No ad was available.</summary>
    NO_FILL,

    /// <summary>The load took too long.</summary>
    TIMEOUT,
}
