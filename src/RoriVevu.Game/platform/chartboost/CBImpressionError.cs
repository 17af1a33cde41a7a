namespace RoriVevu.Game.platform.chartboost;

/// <summary>Why a Chartboost ad could not be loaded.</summary>
public enum CBImpressionError
{
    /// <summary>Something failed inside the client.</summary>
    Internal,

    /// <summary>No connection.</summary>
    InternetUnavailable,

    /// <summary>The client has not started.</summary>
    SessionNotStarted,

    /// <summary>No ad was available.</summary>
    NoAdFound,

    /// <summary>A show was asked for while another ad was on screen.</summary>
    ImpressionAlreadyVisible,
}
