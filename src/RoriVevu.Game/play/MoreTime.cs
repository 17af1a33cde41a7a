using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.play;

/// <summary>The fail panel's "+10 seconds" on a timed level: the timer gets ten more seconds and driving resumes.</summary>
public sealed class MoreTime
{
    public TimeController? timer;
    public SceneNode? failPanel;
    public SceneNode? controls;

    /// <summary>Gives the time and puts the player back in control.</summary>
    public void Grant()
    {
        if (timer?.Runtime is not { } rt) return;
        timer.starton_failtime();
        failPanel?.SetActive(false);
        controls?.SetActive(true);
        rt.Clock.TimeScale = 1f;
    }
}
