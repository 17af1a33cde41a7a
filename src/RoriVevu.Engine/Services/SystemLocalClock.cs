namespace RoriVevu.Engine.Services;

/// <summary>The machine's local date and time.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    /// <inheritdoc />
    // The one place the machine clock is read; everything else asks this service.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
