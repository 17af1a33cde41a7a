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
/// The fail volume under the track. A player car falling in is offered a revive: a panel counting down while a
/// rewarded ad may be watched; the reward puts the car back at the last checkpoint, running out or closing the offer
/// fails the level. Opponent cars falling in are put back on their path.
/// </summary>
public class GCFailScript : Script
{
    /// <summary>Countdown units per game second: ten counts last about 7.7 s.</summary>
    public const float CountRate = 1.3f;

    /// <summary>Set when a failure is committed.</summary>
    [ThreadStatic] public static bool failbool;

    /// <summary>The controller registered when enabled (the revive offer's close buttons use it).</summary>
    [ThreadStatic] public static GCFailScript? inst;

    /// <summary>The controller registered on its first frame (the ad manager pays rewards to it).</summary>
    [ThreadStatic] public static GCFailScript? instance;

    /// <summary>The level-failed panel.</summary>
    public SceneNode? FailPanel;

    /// <summary>The on-screen driving controls.</summary>
    public SceneNode? rcpanel;

    /// <summary>The gameplay camera node carrying the <see cref="CarCamera"/>.</summary>
    public SceneNode? rccam;

    /// <summary>The revive offer: countdown, fill bar, watch button and close button.</summary>
    public SceneNode? revivePanel;

    /// <summary>A revive offer is open.</summary>
    public bool Rsldr;

    /// <summary>The offer's fill bar.</summary>
    public UiImage? revivefill;

    /// <summary>Fill rate of <see cref="revivefill"/> per game second.</summary>
    public float Speed = 0.03f;

    /// <summary>Fail stage, 0 to 3: 0 offers a revive, 3 fails at once.</summary>
    public int fail;

    /// <summary>The fill amount when the last offer ran out.</summary>
    public float fillamount1;

    /// <summary>Shows the countdown.</summary>
    public UiText? failtext;

    /// <summary>The countdown shown to the player; set to 10 only when created, so later offers continue from it.</summary>
    public float count = 10f;

    /// <summary>The level play controller of the level scene, taken from the scene's session on the first frame.</summary>
    public GameSceneController? gameSceneController;

    // The level being played, where there is one.
    private LevelSession? Session => LevelSession.Of(this);

    // Counts revives, so a failure still waiting to show its panel knows the player was revived meanwhile.
    private int _revives;
    private bool _failCommitted;

    /// <inheritdoc />
    protected override void Awake() => count = 10f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        inst = this;
        Rsldr = false;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        instance = this;
        gameSceneController = Session?.controller as GameSceneController;
        // The bar fills up from empty during an offer; a widget that starts full would end the first offer at once.
        if (revivefill != null) revivefill.FillAmount = 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The count runs only while the offer is up and uncovered: never under the ad that pays for the revive.
        if (Session is not { ResetFlag: true, ReviveCountRuns: true } session) return;
        float fill = revivefill?.FillAmount ?? 0f;
        if (fill < 1f && count != 0f)
        {
            float dt = Time.DeltaTime;
            if (revivefill != null) revivefill.FillAmount = fill + Speed * dt;
            count -= CountRate * dt;
            if (failtext != null) failtext.Text = CountText(count);
            if (count <= 0f) count = 0f;
            return;
        }

        // The offer ran out.
        fillamount1 = fill;
        failbool = true;
        Rsldr = false;
        session.ResetFlag = false;
        if (revivefill != null) revivefill.FillAmount = 10f;
        StartRoutine(levelFail());
    }

    /// <summary>The countdown as shown: the nearest whole number, halves to the even one.</summary>
    public static string CountText(float count) =>
        ((int)Math.Round(count, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        SceneNode car = other.AttachedBody?.Node ?? other.Node;
        if (other.Tag == Tags.EnemyCar)
        {
            car.GetComponent<AiDriver>()?.ResetToPath();
            return;
        }
        if (other.Tag != Tags.Player) return;
        // A car that is not in play (the level is paused, failed, finished, or this fall is already being handled)
        // does not fall again: a second offer would open over the first.
        LevelSession? level = Session;
        if (level is { CanFall: false }) return;

        // A fall ends any stunt slow motion.
        level?.SetTimeScale(1f);
        App.Log("failed by player");
        switch (fail)
        {
            case 0:
                level?.OnCarFell();
                StartRoutine(revivefun());
                break;
            case 1:
                Invoke(failvalue1, 2f);
                PutBackAfterFall();
                break;
            case 2:
                Invoke(failvalue2, 2f);
                PutBackAfterFall();
                level?.OnCarFell();
                StartRoutine(revivefun());
                break;
            case 3:
                failbool = true;
                Rsldr = false;
                if (level != null) level.ResetFlag = false;
                StartRoutine(levelFail());
                break;
        }
    }

    private void PutBackAfterFall()
    {
        revider();
        Session?.DropCarBack();
        rcpanel?.SetActive(false);
        if (rccam?.GetComponent<CarCamera>() is { } chase) chase.Enabled = false;
        Rt.Audio.Volume = 0f;
        App.Log("fail1");
    }

    /// <summary>Opens the revive offer: silence at once, the panel and its countdown half a real second later.</summary>
    public IEnumerator<Wait?> revivefun()
    {
        Rt.Audio.Volume = 0f;
        Sting(1f);
        yield return Wait.RealSeconds(0.5f);
        // The level may have moved on in the meantime (failed for another reason, left).
        LevelSession? level = Session;
        if (level != null && !level.OnReviveOffered()) yield break;
        revivePanel?.SetActive(true);
        Rsldr = true;
        if (level != null) level.ResetFlag = true;
    }

    /// <summary>
    /// Commits the failure: stops the countdown, shows the fail panel a tenth of a real second later and records one
    /// Fail event. Started by the countdown, by the last fail stage and by the offer's close button; a second start
    /// before the car is revived records nothing more.
    /// </summary>
    public IEnumerator<Wait?> levelFail()
    {
        Rsldr = false;
        LevelSession? level = Session;
        if (level != null) level.ResetFlag = false;
        if (_failCommitted) yield break;
        _failCommitted = true;
        int revives = _revives;
        // The level is failed from now: the offer's watch button no longer answers.
        level?.OnLevelFailed(FailReason.FellOff);
        yield return Wait.RealSeconds(0.1f);
        // A reward that arrived during the wait called the failure off: the player paid for the revive.
        if (revives != _revives) yield break;
        revivePanel?.SetActive(false);
        FailPanel?.SetActive(true);
        Sting(0.84f);
        AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Fail, "Level Failed Gameplay ",
            "Selected Mode is " + new SavedState(Prefs).Mode, "Failed level is " + new SavedState(Prefs).LevelNumber);
    }

    // The fail sting, heard over the level's silence; lower for the fail panel than for the offer.
    private void Sting(float pitch)
    {
        if (Scenes.Find(GameplayScene.FailStingName)?.GetComponent<AudioSource>() is not { } s) return;
        s.Pitch = pitch;
        s.Play();
    }

    /// <summary>The reward of a watched rewarded ad: the car is revived at the last checkpoint.</summary>
    public virtual void rewardSuccessfull()
    {
        Rt.Audio.Volume = 1f;
        revivePanel?.SetActive(false);
        FailPanel?.SetActive(false);
        ShowControls();
        Rsldr = false;
        if (Session is { } level) level.ResetFlag = false;
        if (revivefill != null) revivefill.FillAmount = 0f;
        // One reset per reward: revider puts the car back.
        revider();
    }

    /// <summary>Revives granted so far in this level.</summary>
    public int Revives => _revives;

    /// <summary>Ends an offer and puts the car back at the reset marker.</summary>
    public void revider()
    {
        _revives++;
        _failCommitted = false;
        revivePanel?.SetActive(false);
        FailPanel?.SetActive(false);
        ShowControls();
        if (rccam?.GetComponent<CarCamera>() is { } chase) chase.Enabled = true;
        Rt.Audio.Volume = 1f;
        LevelSession? level = Session;
        level?.ReviveCar();
        level?.OnRevived();
    }

    // The level's state decides when the controls come back (not under an ad that is still up); without a
    // controller they come back at once.
    private void ShowControls()
    {
        if (Session == null) rcpanel?.SetActive(true);
    }

    /// <summary>Fail stage 1 (for the scene to bind).</summary>
    public void failvalue() => fail = 1;

    /// <summary>Fail stage 2, two seconds after a fall in stage 1.</summary>
    public void failvalue1() => fail = 2;

    /// <summary>Fail stage 3, two seconds after a fall in stage 2: the next fall fails at once.</summary>
    public void failvalue2() => fail = 3;

    /// <summary>Kept for scene bindings; does nothing.</summary>
    public void revivefunctionality(int value)
    {
    }
}
