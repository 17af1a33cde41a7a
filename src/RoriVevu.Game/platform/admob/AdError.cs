namespace RoriVevu.Game.platform.admob;

/// <summary>Why an AdMob load or presentation failed: the network's error code and message.</summary>
/// <param name="Code">The network's error code (0 internal error, 1 invalid request, 2 network error, 3 no fill...).</param>
/// <param name="Message">The network's message.</param>
public sealed record AdError(int Code, string Message)
{
    /// <summary>The message, as the client library hands it out.</summary>
    public string GetMessage() => Message;

    /// <inheritdoc />
    public override string ToString() => $"{Code}: {Message}";
}
