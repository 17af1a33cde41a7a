using RoriVevu.Engine.Timing;

namespace RoriVevu.Engine.Scripting;

/// <summary>Steps routines at the points of the frame their waits name.</summary>
internal sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _eofSnapshot = new();
    private long _stepFrame;

    public RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _active.Count;

    public void Start(Routine r)
    {
        r.Owner.Routines.Add(r);
        _active.Add(r);
        Advance(r);
    }

    /// <summary>Resumes routines waiting for seconds, conditions or the next frame.</summary>
    public void RunFrame()
    {
        _stepFrame = _clock.FrameCount;
        // New routines started during this pass are appended and have already run their first step.
        for (int i = 0; i < _active.Count; i++)
        {
            Routine r = _active[i];
            if (!r.IsRunning || r.WaitingEndOfFrame) continue;
            if (r.ResumeFrame == -2) continue; // stepped this frame already
            if (IsDue(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        _eofSnapshot.Clear();
        _eofSnapshot.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (Routine r in _eofSnapshot)
        {
            r.WaitingEndOfFrame = false;
            if (r.IsRunning) Advance(r);
        }
        _eofSnapshot.Clear();
        foreach (Routine r in _active)
            if (r.ResumeFrame == -2) r.ResumeFrame = 0;
        Compact();
    }

    public void StopAllOf(Script s)
    {
        foreach (Routine r in s.Routines) r.IsRunning = false;
        s.Routines.Clear();
    }

    private bool IsDue(Routine r) => r.Current switch
    {
        null => _clock.FrameCount >= r.ResumeFrame,
        WaitSeconds w => (w.Real ? _clock.RealTime : _clock.Time) >= r.ResumeAt,
        WaitUntil u => u.Condition(),
        _ => true,
    };

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            r.Owner.Runtime?.Services.Log($"Routine {r.Owner.GetType().Name}.{r.Name} failed: {e}");
            return;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        Wait? w = r.Current = r.Body.Current;
        switch (w)
        {
            case null:
                r.ResumeFrame = (int)Math.Min(int.MaxValue, _clock.FrameCount + 1);
                break;
            case WaitSeconds s:
                r.ResumeAt = (s.Real ? _clock.RealTime : _clock.Time) + s.Duration;
                break;
            case WaitEndOfFrame:
                r.WaitingEndOfFrame = true;
                _endOfFrame.Add(r);
                break;
        }
        // Mark routines stepped during the frame pass so a zero wait does not resume twice in one frame.
        if (_clock.FrameCount == _stepFrame && w is not WaitEndOfFrame && w is not null) r.ResumeFrame = -2;
    }

    private void Compact()
    {
        int removed = _active.RemoveAll(static r => !r.IsRunning);
        if (removed == 0) return;
        foreach (Routine r in _active) r.Owner.Routines.RemoveAll(static x => !x.IsRunning);
    }
}
