namespace RoriVevu.Engine.Scripting;

/// <summary>What a routine waits for before it goes on; yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits the given seconds of game time (follows the time scale).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Waits the given seconds of real time (ignores the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Waits until drawing of the current frame is over.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits for the next frame (the same as yielding null).</summary>
    public static readonly Wait? NextFrame;

    /// <summary>Waits until a condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

/// <summary>A wait of game or real seconds.</summary>
public sealed class WaitSeconds : Wait
{
    internal WaitSeconds(float seconds, bool real)
    {
        Duration = seconds;
        Real = real;
    }

    /// <summary>How long to wait.</summary>
    public float Duration { get; }

    /// <summary>True for real time, false for game time.</summary>
    public bool Real { get; }
}

/// <summary>A wait for the end of the frame.</summary>
public sealed class WaitEndOfFrame : Wait
{
    internal WaitEndOfFrame() { }
}

/// <summary>A wait for a condition.</summary>
public sealed class WaitUntil : Wait
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition checked once a frame.</summary>
    public Func<bool> Condition { get; }
}
