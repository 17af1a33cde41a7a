namespace RoriVevu.Engine.Input;

/// <summary>Phase of a touch (the mouse acts as touch 0 while its left button is down).</summary>
public enum TouchPhase
{
    /// <summary>Put down this frame.</summary>
    Began,

    /// <summary>Moved this frame.</summary>
    Moved,

    /// <summary>Held still.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,

    /// <summary>Taken away by the system.</summary>
    Canceled,
}
