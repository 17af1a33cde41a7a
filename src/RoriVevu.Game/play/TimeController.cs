using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.play;

/// <summary>A level's time limit: counts down in minutes and seconds once the countdown has started it, warns at
/// five seconds, and when the time is up shows the fail panel, hides the controls and all but stops the game.</summary>
public class TimeController : Script
{
    /// <summary>Seconds left at which the warning shows.</summary>
    public const float WarningAt = 5f;

    /// <summary>The warning text.</summary>
    public const string HurryText = "Hurry Up , You Are Late";

    /// <summary>The timer created last.</summary>
    [ThreadStatic] public static TimeController? instance;

    /// <summary>Shows the time left as minutes:seconds.</summary>
    public UiText? timecounterText;

    /// <summary>Receives the warning.</summary>
    public UiText? TimeUptext;

    /// <summary>Seconds left; the starting value is the level's time limit.</summary>
    public float timeToCompleteLevel;

    /// <summary>The timer counts while this is set; the end of the countdown sets it.</summary>
    public bool checktimer;

    /// <summary>Shown when the time runs out.</summary>
    public SceneNode? failPanel;

    /// <summary>The on-screen driving controls, hidden when the time runs out.</summary>
    public SceneNode? RccPanel;


    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void Update()
    {
        // The clock runs while the player drives: not while the car falls, a revive is offered, an ad shows or
        // after the finish, so a time-out never lands on a car that is not in play.
        if (checktimer && (LevelSession.Of(this)?.TimerRuns ?? true)) TimeCalcultion();
        // Tested whether or not the timer counts; nothing clears the warning again.
        if (timeToCompleteLevel <= WarningAt && TimeUptext != null) TimeUptext.Text = HurryText;
    }

    /// <summary>One step of the countdown.</summary>
    public void TimeCalcultion()
    {
        if (timeToCompleteLevel < 0f)
        {
            if (LevelSession.Of(this) is { } level)
            {
                level.OnTimedOut();
                return;
            }
            failPanel?.SetActive(true);
            RccPanel?.SetActive(false);
            LevelSession.SetGameSpeed(Rt, LevelSession.PausedTimeScale);
            return;
        }
        timeToCompleteLevel -= Time.DeltaTime;
        if (timecounterText != null) timecounterText.Text = Format(timeToCompleteLevel);
    }

    /// <summary>The time left as whole minutes and two-digit seconds; time past zero reads 0:00.</summary>
    public static string Format(float secondsLeft)
    {
        int s = Math.Max(0, (int)secondsLeft);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    /// <summary>Gives the level 10 more seconds.</summary>
    public void starton_failtime() => timeToCompleteLevel = 10f;
}
