namespace RoriVevu.Engine.Services;

/// <summary>A local clock that only moves when told.</summary>
public sealed class ManualLocalClock : ILocalClock
{
    /// <summary>Starts at a given moment.</summary>
    public ManualLocalClock(DateTime start) => Now = start;

    /// <inheritdoc />
    public DateTime Now { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by) => Now += by;
}
