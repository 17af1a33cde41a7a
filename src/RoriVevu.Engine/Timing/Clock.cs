namespace RoriVevu.Engine.Timing;

/// <summary>The game's clocks: game time follows the time scale, real time does not.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real frame the loop accepts; a longer stall is counted as this.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Global time scale: 1 normal, below 1 slow motion, 0.001 paused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Game seconds since start (follows the time scale).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds of the current frame; inside physics callbacks the physics step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of the frame, even inside physics callbacks.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Game time at the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics callbacks run.</summary>
    public bool InFixedStep { get; private set; }

    private double _accumulator;

    internal void BeginFrame(float realDt)
    {
        if (!float.IsFinite(realDt) || realDt < 0f) realDt = 0f;
        realDt = MathF.Min(realDt, MaxFrameTime);
        UnscaledDeltaTime = realDt;
        FrameDeltaTime = realDt * _timeScale;
        DeltaTime = FrameDeltaTime;
        RealTime += realDt;
        Time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Starts the fixed steps afresh from this moment, as in a new process (a restart in place).</summary>
    public void ResetFixedPhase() => _accumulator = 0;

    /// <summary>How far the game time is into the next physics step, 0 to 1 (for drawing between two steps).</summary>
    public float FixedFraction => (float)Math.Clamp(_accumulator / FixedStep, 0.0, 1.0);

    internal bool NextFixedStep()
    {
        // A small epsilon so that 0.02 s frames at 50 fps give exactly one step each.
        if (_accumulator + 1e-7 < FixedStep) return false;
        _accumulator -= FixedStep;
        FixedTime += FixedStep;
        return true;
    }

    internal void EnterFixed()
    {
        InFixedStep = true;
        DeltaTime = FixedStep;
    }

    internal void LeaveFixed()
    {
        InFixedStep = false;
        DeltaTime = FrameDeltaTime;
    }
}
