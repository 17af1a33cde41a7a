using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.rewards;

/// <summary>
/// The wait between two reward claims: a claim stores its date and time and hides the claim button; a countdown of
/// hours, minutes and seconds runs from it, and the button comes back once the wait is over, even if the game was
/// closed for days.
/// </summary>
public class rewardtimecalculator : Script
{
    /// <summary>How long after a claim the next one opens: the countdown ends as its display reaches 0 : 1.</summary>
    public static readonly TimeSpan Wait = new(23, 58, 0);

    /// <summary>The claim button.</summary>
    public SceneNode? claimbtn;
    /// <summary>The countdown text.</summary>
    public UiText? timecalculator;
    /// <summary>The countdown with its caption, shown while the countdown runs (optional).</summary>
    public SceneNode? countdownRow;
    /// <summary>The current local date and time as text, refreshed while the countdown runs.</summary>
    public string timenow = "";

    private SavedState Saved => new(Prefs);

    /// <inheritdoc />
    protected override void Start()
    {
        // The button shows exactly when a claim is open; a countdown that ended while the game was closed ends now.
        claimbtn?.SetActive(!IsCounting(Saved.TimedRewardRunning, Saved.ClaimTime, App.Now));
        Update();
    }

    /// <summary>The claim: stores the date and time of now and starts the countdown again from it.</summary>
    public void ClaimTime()
    {
        timenow = App.NowText;
        Saved.ClaimTime = timenow;
        Saved.TimedRewardRunning = 1;
        claimbtn?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        countdownRow?.SetActive(Saved.TimedRewardRunning == 1);
        if (Saved.TimedRewardRunning != 1) return;
        DateTime now = App.Now;
        timenow = AppServices.FormatDateTime(now);
        TimeSpan elapsed = Elapsed(Saved.ClaimTime, now);
        if (elapsed < TimeSpan.Zero)
        {
            // The clock was set back past the claim: the wait starts again from now, never longer than one wait.
            Saved.ClaimTime = timenow;
            elapsed = TimeSpan.Zero;
        }
        if (elapsed >= Wait)
        {
            Saved.TimedRewardRunning = 0;
            if (timecalculator != null) timecalculator.Text = "";
            claimbtn?.SetActive(true);
            countdownRow?.SetActive(false);
            return;
        }
        if (timecalculator != null) timecalculator.Text = Countdown(elapsed);
    }

    /// <summary>
    /// Time since a claim stored as text; TimeSpan.MaxValue when the text cannot be read (a damaged save opens the
    /// claim rather than locking it for good).
    /// </summary>
    public static TimeSpan Elapsed(string claimText, DateTime now)
    {
        if (!DateTime.TryParseExact(claimText, "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime claimed))
            return TimeSpan.MaxValue;
        return now - claimed;
    }

    /// <summary>Whether a countdown still runs at a moment, from the saved state.</summary>
    public static bool IsCounting(int t, string claimText, DateTime now)
    {
        if (t != 1) return false;
        TimeSpan e = Elapsed(claimText, now);
        return e < Wait;
    }

    /// <summary>The countdown text for a time since the claim under one day: "23 : 59 : 60" right after it.</summary>
    public static string Countdown(TimeSpan elapsed)
    {
        int h = 23 - elapsed.Hours, m = 59 - elapsed.Minutes, s = 60 - elapsed.Seconds;
        return h.ToString(CultureInfo.InvariantCulture) + " : " + m.ToString(CultureInfo.InvariantCulture) + " : " + s.ToString(CultureInfo.InvariantCulture);
    }
}
