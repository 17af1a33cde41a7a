namespace RoriVevu.Engine.Services;

/// <summary>The machine's local date and time.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}
