namespace RoriVevu.Engine.Services;

/// <summary>The headless default: remembers the addresses instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Addresses asked for, in order.</summary>
    public List<Uri> Opened { get; } = new();

    /// <inheritdoc />
    public void Open(Uri address) => Opened.Add(address);
}
