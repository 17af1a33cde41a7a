using System.Globalization;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.state;

namespace RoriVevu.Game.play;

/// <summary>
/// The level completion: hides the controls, lets the car coast for two seconds, swaps the level for the completion
/// panel, unlocks the next level of the mode and pays the bonus into "cash" in that same frame, then shows one to
/// three stars and counts the time and stunt bonuses and their total up on screen. The count-up only shows what was
/// paid: leaving the panel early (next, home, quitting) loses nothing, and the total shown is the total paid.
/// It usually sits on the level's finish volume; when the level is taken off the screen the script moves its node to
/// the scene root first, so the stars and the count-up go on.
/// </summary>
public class GCParkingbarScrip : Script
{
    /// <summary>Highest level number a completion still advances from; the last level, 24, leads to 25.</summary>
    public const int LastAdvancingLevel = Levels.Last;

    /// <summary>Coins counted per second of game time.</summary>
    public const float CountRate = 100f;

    /// <summary>The completion registered when enabled; the finish line calls <see cref="completecond"/> on it.</summary>
    [ThreadStatic] public static GCParkingbarScrip? inst;

    /// <summary>A bar of the finish area, hidden when a body leaves the volume.</summary>
    public SceneNode? ParkingBar;

    /// <summary>The completion panel.</summary>
    public SceneNode? CompletePanel;

    /// <summary>The on-screen driving controls.</summary>
    public SceneNode? rcpanel;

    /// <summary>The next level is unlocked only while this is set; the first completion clears it.</summary>
    public bool unlockL = true;

    /// <summary>The total is counting.</summary>
    public bool bslider;

    /// <summary>The time bonus is counting.</summary>
    public bool tslider;

    /// <summary>The stunt bonus is counting.</summary>
    public bool sslider;

    /// <summary>Receives the "Paint" parameter when a body leaves the volume.</summary>
    public Animator? anim;

    /// <summary>Time bonus text.</summary>
    public UiText? TTimeText;

    /// <summary>Second time bonus text.</summary>
    public UiText? TTimeText1;

    /// <summary>Stunt bonus text.</summary>
    public UiText? SStuntsText;

    /// <summary>Second stunt bonus text.</summary>
    public UiText? SStuntsText1;

    /// <summary>Total bonus text, with a plus sign.</summary>
    public UiText? totalbonus;

    /// <summary>Second total bonus text, with a plus sign.</summary>
    public UiText? totalbonus1;

    /// <summary>Total bonus text without a sign.</summary>
    public UiText? totalscore;

    /// <summary>Target of the time bonus, drawn on the first frame (20 to 150).</summary>
    public int Timer;

    /// <summary>What the time and stunt bonuses are multiplied by (2 in a deadly run).</summary>
    public int coinFactor = 1;

    /// <summary>Target of the total: time plus stunts, fixed and paid when the panel is shown.</summary>
    public int bonuser;

    /// <summary>Target of the stunt bonus, drawn on the first frame (50 to 200).</summary>
    public int stunter;

    /// <summary>Counted time bonus.</summary>
    public int dumpingvalue;

    /// <summary>Counted stunt bonus.</summary>
    public int dumpingvalue1;

    /// <summary>Counted total.</summary>
    public int dumpingvalue2;

    /// <summary>The completion panel's three stars, in order.</summary>
    public List<SceneNode> stars = new();

    /// <summary>The gameplay sound node, switched off on completion.</summary>
    public SceneNode? gpsound;

    /// <summary>Stars to show minus one (0, 1 or 2), drawn when enabled.</summary>
    public int randomnum;

    /// <summary>The running count of the phase counting now.</summary>
    public float dump2;

    /// <summary>The level play controller, found when the completion starts.</summary>
    public GameSceneController? gameSceneController;

    private bool _started;
    private bool _paid;

    /// <summary>True once a completion has started in this scene.</summary>
    public bool Started => _started;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        dumpingvalue = 0;
        dumpingvalue1 = 0;
        dumpingvalue2 = 0;
        dump2 = 0f;
        inst = this;
        randomnum = App.RandomRange(0, 3);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Timer = App.RandomRange(20, 151) * coinFactor;
        stunter = App.RandomRange(50, 201) * coinFactor;
        // Never shown or paid: the stunt phase replaces it.
        bonuser = App.RandomRange(10, 101);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Player || other.AttachedBody?.Node.Tag == Tags.Player) completecond();
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        anim?.SetBool("Paint", true);
        ParkingBar?.SetActive(false);
    }

    /// <summary>Starts the completion. Only the first call counts, and none after the level has failed.</summary>
    public void completecond()
    {
        // The finish line and this volume's own rule can both fire, and the car may roll on into the volume after
        // a failure: a second completion would pay the bonus twice, a late one would complete a failed level.
        if (_started) return;
        LevelSession? level = LevelSession.Of(this);
        if (level is { CanFinish: false }) return;
        _started = true;
        // The car and the wind fade away: what follows is the fanfare's moment.
        foreach (VehicleSound car in Scenes.FindObjectsOfType<VehicleSound>()) car.FadeOut();
        level?.OnFinished();
        rcpanel?.SetActive(false);
        StartRoutine(completed());
    }

    private IEnumerator<Wait?> completed()
    {
        LevelSession? session = LevelSession.Of(this);
        gameSceneController = session?.controller as GameSceneController;
        yield return Wait.Seconds(2f);
        CompletePanel?.SetActive(true);
        // Deactivating the level would stop this script's routines and frame updates with it.
        SceneNode? level = session?.LevelNode;
        if (level != null && Node.IsChildOf(level)) Node.SetParent(null, worldPositionStays: true);
        StartRoutine(onesec());
        session?.TakeLevelOff();
        if (unlockL) UnlockNextLevel();
        unlockL = false;
        Pay();
        gpsound?.SetActive(false);
        CompletePanel?.SetActive(true);
        Scenes.Find(GameplayScene.FanfareName)?.GetComponent<AudioSource>()?.Play();
    }

    private void UnlockNextLevel()
    {
        var saved = new SavedState(Prefs);
        int m = saved.Env;
        if (!saved.CompleteChosenLevel(LastAdvancingLevel, out int next)) return;
        AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Complete, "Gameplay Level Complete  Mode is  " + m + " Level is " + next);
    }

    /// <summary>
    /// Fixes the bonus and pays it, once per scene, in the frame the level is unlocked. The count-up that follows
    /// stops each number on its target, so the player sees exactly the coins that were added.
    /// </summary>
    private void Pay()
    {
        if (_paid) return;
        _paid = true;
        bonuser = (int)Math.Min((long)Math.Max(Timer, 0) + Math.Max(stunter, 0), int.MaxValue);
        new SavedState(Prefs).AddCash(bonuser);
    }

    private IEnumerator<Wait?> onesec()
    {
        yield return Wait.Seconds(0.4f);
        ShowStar(0);
        if (randomnum >= 1) StartRoutine(Twosec());
        else tslider = true;
    }

    private IEnumerator<Wait?> Twosec()
    {
        yield return Wait.Seconds(0.5f);
        ShowStar(1);
        if (randomnum >= 2) StartRoutine(threesec());
        else tslider = true;
    }

    private IEnumerator<Wait?> threesec()
    {
        yield return Wait.Seconds(0.3f);
        ShowStar(2);
        tslider = true;
    }

    private void ShowStar(int k)
    {
        if (k < stars.Count) stars[k].SetActive(true);
    }

    /// <summary>Hides the three stars.</summary>
    public void starsoff()
    {
        foreach (SceneNode star in stars) star.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // One phase a frame, in the order time, stunts, total.
        if (tslider)
        {
            if (dumpingvalue >= Timer)
            {
                dump2 = 0f;
                tslider = false;
                sslider = true;
                return;
            }
            dumpingvalue = Count(Timer);
            SetTexts("+" + dumpingvalue, TTimeText, TTimeText1);
            PlayCounter();
        }
        else if (sslider)
        {
            if (dumpingvalue1 >= stunter)
            {
                dump2 = 0f;
                sslider = false;
                bslider = true;
                return;
            }
            dumpingvalue1 = Count(stunter);
            SetTexts("+" + dumpingvalue1, SStuntsText, SStuntsText1);
            PlayCounter();
        }
        else if (bslider)
        {
            if (dumpingvalue2 >= bonuser)
            {
                // The count-up is over; the coins were paid when the panel came up.
                bslider = false;
                return;
            }
            dumpingvalue2 = Count(bonuser);
            SetTexts("+" + dumpingvalue2, totalbonus, totalbonus1);
            SetTexts(dumpingvalue2.ToString(CultureInfo.InvariantCulture), totalscore);
            PlayCounter();
        }
    }

    /// <summary>Counts on at the count rate, never past the phase's target.</summary>
    private int Count(int target)
    {
        dump2 += CountRate * Time.DeltaTime;
        return (int)Math.Min(dump2, target);
    }

    private static void SetTexts(string text, params UiText?[] widgets)
    {
        foreach (UiText? w in widgets)
            if (w != null) w.Text = text;
    }

    private void PlayCounter()
    {
        // Play restarts the tick from its beginning, once a counting frame; the source is heard at most fifteen times
        // a second (its retrigger time), each tick a little higher than the one before, so the count climbs.
        if (Scenes.Find("Counter")?.GetComponent<AudioSource>() is not { } tick) return;
        tick.Pitch = MathF.Min(2f, 1f + 0.025f * tick.HeardCount);
        tick.Play();
    }
}
