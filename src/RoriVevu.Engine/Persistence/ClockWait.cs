namespace RoriVevu.Engine.Persistence;

/// <summary>Waits on a monitor by a clock: the save writers wait by the clock they were given, so tests can step it.</summary>
internal static class ClockWait
{
    /// <summary>
    /// Waits on <paramref name="gate"/> (which the caller holds) until it is pulsed or <paramref name="left"/> has
    /// passed on <paramref name="clock"/>. The caller checks again what it waits for: this may return early.
    /// </summary>
    public static void Wait(object gate, TimeProvider clock, TimeSpan left)
    {
        // The timer's pulse needs the gate, which this thread gives up only inside Monitor.Wait: it cannot be lost.
        using ITimer timer = clock.CreateTimer(static g =>
        {
            lock (g!) Monitor.PulseAll(g);
        }, gate, left, Timeout.InfiniteTimeSpan);
        Monitor.Wait(gate);
    }
}
