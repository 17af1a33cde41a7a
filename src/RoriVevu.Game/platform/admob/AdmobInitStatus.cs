namespace RoriVevu.Game.platform.admob;

/// <summary>What the AdMob client reports when its start-up ends.</summary>
/// <param name="IsReady">True when the client can load ads.</param>
/// <param name="Description">The adapters' state as text, for the log.</param>
public sealed record AdmobInitStatus(bool IsReady, string Description)
{
    /// <inheritdoc />
    public override string ToString() => Description;
}
