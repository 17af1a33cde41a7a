/*
 * Runs a level's countdown. Start picks the starting time for the manager's current level, and
 * Update then takes frame time off the seconds, borrows a minute whenever they run out, and writes
 * the clock to the text. When both reach zero the manager's rewarded panel is requested, with a
 * flag keeping that to one request per countdown.
 */
using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.parking;

/// <summary>The parking level's optional time limit: counts minutes and seconds down and offers a continue at 0:00.</summary>
public class GameTime : Script
{
    public bool timeLimit;
    public SceneNode? TimeDownMenu;
    public UiText? text;
    public float seconds = 59f;
    public float minutes;
    public List<float> secs = new();
    public List<float> mins = new();
    public bool GameOverFlag;

    /// <summary>The manager whose level this clock times.</summary>
    public GameManager? manager;

    /// <inheritdoc />
    protected override void Start()
    {
        GameManager? gm = manager ?? GameManager.Instance;
        int level = gm?.CurrentLevel ?? 0;
        // A level beyond the end of either list keeps that field's preset value, so short or empty
        // lists are valid.
        if (level >= 0 && level < secs.Count) seconds = secs[level];
        if (level >= 0 && level < mins.Count) minutes = mins[level];
        TimeDownMenu?.SetActive(timeLimit);
        GameOverFlag = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!timeLimit) return;
        // The clock holds while the game is paused.
        if ((manager ?? GameManager.instance)?.pausePanel is { ActiveSelf: true }) return;
        if (seconds <= 0f)
        {
            // Borrowing turns 1 minute and 0 seconds into 0 minutes and 59 seconds; the text is
            // not rewritten until the next running frame.
            if (minutes >= 1f)
            {
                seconds = 59f;
                minutes -= 1f;
            }
            else
            {
                seconds = 0f;
                minutes = 0f;
                Show(minutes.ToString("0", CultureInfo.InvariantCulture) + ":0" + seconds.ToString("0", CultureInfo.InvariantCulture));
            }
        }
        else
        {
            seconds -= Time.DeltaTime;
            int whole = Math.Max(0, (int)MathF.Floor(seconds));
            Show(Two((int)minutes) + ":" + Two(whole));
        }
        // Tested after the subtraction, so the panel is requested in the same frame that the last
        // second runs out.
        if (minutes <= 0f && seconds <= 0f && !GameOverFlag)
        {
            GameManager.Instance?.ShowRewardedPanel();
            GameOverFlag = true;
        }
    }

    private static string Two(int v) => v < 10 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    private void Show(string s)
    {
        if (text != null) text.Text = s;
    }
}
