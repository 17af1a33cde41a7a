namespace RoriVevu.Engine.Services;

/// <summary>Another local clock moved by a fixed offset (play scripts move the date on this way).</summary>
public sealed class OffsetLocalClock : ILocalClock
{
    private readonly ILocalClock _inner;

    /// <summary>Follows a clock, offset by nothing until told.</summary>
    public OffsetLocalClock(ILocalClock inner) => _inner = inner;

    /// <summary>How far ahead of the inner clock this one runs.</summary>
    public TimeSpan Offset { get; set; }

    /// <inheritdoc />
    public DateTime Now => _inner.Now + Offset;
}
