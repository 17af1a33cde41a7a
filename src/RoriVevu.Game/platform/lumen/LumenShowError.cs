namespace RoriVevu.Game.platform.lumen;

/// <summary>Why a Lumen Ads ad could not be shown.</summary>
public enum LumenShowError
{
    /// <summary>The client has not started.</summary>
    NOT_INITIALIZED,

    /// <summary>The placement has no loaded ad.</summary>
    NOT_READY,

    /// <summary>Another ad is on screen.</summary>
    ALREADY_SHOWING,

    /// <summary>Something failed inside the client.</summary>
    INTERNAL_ERROR,
}
