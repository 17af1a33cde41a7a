/*
 * Keeps delayed and repeating calls in one list and runs the due ones, in the order they were
 * scheduled, each time RunFrame is called. Cancelling only marks a call; RunFrame removes marked
 * calls after its pass, so indexes stay valid while actions schedule or cancel others.
 */
using RoriVevu.Engine.Timing;

namespace RoriVevu.Engine.Scripting;

/// <summary>Runs calls scheduled after a delay or repeatedly, in game time.</summary>
internal sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<ScheduledCall> _calls = new();
    private int _running; // calls added while running are checked from the next frame on

    public Scheduler(Clock clock) => _clock = clock;

    /// <summary>
    /// Includes cancelled calls until the next RunFrame removes them.
    /// </summary>
    public int Count => _calls.Count;

    public void Schedule(Script owner, Action action, float delay, float interval)
    {
        _calls.Add(new ScheduledCall
        {
            Owner = owner,
            Action = action,
            Name = action.Method.Name,
            DueAt = _clock.Time + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public void Cancel(Script owner, string? name)
    {
        foreach (ScheduledCall c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsScheduled(Script owner, string name)
    {
        foreach (ScheduledCall c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public void RunFrame()
    {
        _running = _calls.Count;
        double now = _clock.Time;
        for (int i = 0; i < _running; i++)
        {
            ScheduledCall c = _calls[i];
            if (c.Cancelled || c.DueAt > now) continue;
            // Only destruction drops a call here; a disabled owner still gets its calls.
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Interval > 0f)
            {
                // At most one call per frame, like a frame-driven timer; a long frame does not burst.
                c.DueAt += c.Interval;
                // With interval 1 and a call due at 10, running at 10.2 sets 11 and keeps the
                // rhythm, while running at 13.5 sets 14.5.
                if (c.DueAt <= now) c.DueAt = now + c.Interval;
            }
            else
            {
                // Marked before the action runs, so the action can schedule itself again and a
                // throwing one is not repeated.
                c.Cancelled = true;
            }
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                c.Owner.Runtime?.Services.Log($"Scheduled call {c.Owner.GetType().Name}.{c.Name} failed: {e}");
            }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    public void CancelAllOf(Script s) => Cancel(s, null);
}
