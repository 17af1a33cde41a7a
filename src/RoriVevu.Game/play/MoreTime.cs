using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>
/// The classic scene's "+10 seconds" on a timed level: shown on the fail panel only when the time ran out (never
/// after a fall, where more time would not bring the car back); pressing it gives the time and the controls back.
/// The level scene's own controller does this through its states.
/// </summary>
public sealed class MoreTime : Script
{
    public TimeController? timer;
    public SceneNode? failPanel;
    public SceneNode? controls;

    /// <summary>The "+10 seconds" button this grants through.</summary>
    public SceneNode? button;

    private bool TimedOut => timer != null && timer.timeToCompleteLevel < 0f;

    /// <inheritdoc />
    protected override void Update()
    {
        bool show = TimedOut && (failPanel?.ActiveInHierarchy ?? false);
        if (button != null && button.ActiveSelf != show) button.SetActive(show);
    }

    /// <summary>Gives the time and puts the player back in control, after a time-out only.</summary>
    public void Grant()
    {
        if (!TimedOut || timer?.Runtime is not { } rt) return;
        timer.starton_failtime();
        failPanel?.SetActive(false);
        controls?.SetActive(true);
        rt.Clock.TimeScale = 1f;
    }
}
