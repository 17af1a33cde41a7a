using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.state;
using Tarvo;

namespace RoriVevu.Game.play;

/// <summary>
/// The controller of the classic scene "final", which holds the levels of all three modes side by side: it picks
/// the sky, the level and the car from the saved choice, runs its own countdown, places one opponent, and serves
/// pause, resume, restart, home, next, the car resets and the revive hand-off. It also carries the bonus-level
/// timer, the coin texts and the two speed buttons of the head-up display. Where the level is and what answers the
/// player is the scene's <see cref="LevelSession"/>'s to say; this controller hands it the panels and controls.
/// </summary>
public class GLPlayUI : Script, ILevelScene
{
    /// <summary>The scene this controller plays in; restart and next reload it.</summary>
    public const string SceneName = SceneNames.Classic;

    /// <summary>The main menu.</summary>
    public const string MainScene = SceneNames.Main;

    /// <summary>Seconds the bonus instructions show before the bonus timer runs.</summary>
    public const float BonusInstructionsTime = 5f;

    /// <summary>The script registered last.</summary>
    [ThreadStatic] public static GLPlayUI? inst;

    /// <summary>Whether the panel of <see cref="uianim"/> is open; kept across scene loads while the game runs.</summary>
    [ThreadStatic] public static bool tfunction;

    /// <summary>Resets used since the scene was created.</summary>
    [ThreadStatic] public static int rcounter;

    public SceneNode? RcPanel;
    public SceneNode? PausePanel;
    public SceneNode? rccam;
    public SceneNode? addloading;
    public List<SceneNode> levels = new();
    public List<SceneNode> CarModle = new();
    public List<SceneNode> levelspos = new();
    public List<SceneNode> aipos = new();
    public List<SceneNode> stuntlevels = new();
    public List<SceneNode> watertlevels = new();
    public List<SceneNode> watercarpos = new();
    public List<SceneNode> stuntcarpos = new();
    public List<SceneNode> aistuntspos = new();
    public List<SceneNode> totalcoins = new();
    public int ModleNum;
    public Animator? uianim;
    public SceneNode? dummy;
    public SceneNode? dummypnt4reset;
    public SceneNode? gpsound;
    public List<SceneNode> R = new();
    public UiButton? r4;
    public List<EnvironmentSettings> mysky = new();
    public SceneNode? startingpanel;
    public SceneNode? oneimg, twoimg, threeimg, goimg;
    public SceneNode? a1car;
    public SceneNode? WATERCITY;

    // Head-up display.
    public UiText? t1, t2;
    public float timer = 60f;
    public bool timerbool;
    public bool bonuswin;
    public UiText? timertxt;
    public UiText? coins, coinsfinal;
    public SceneNode? timerimage;
    public SceneNode? bonusins;
    public AudioSource? timersound;
    public UiImage? fill;
    public bool filamou;
    public bool rslider;

    /// <summary>The level-failed panel: once it shows, running out of bonus time no longer completes the level.</summary>
    public SceneNode? FailPanel;

    /// <summary>The head-up display's pause button; live only where the level can be paused.</summary>
    public SceneNode? pauseButton;

    /// <summary>The fail panel's "+10 seconds" button; shown only after a time-out.</summary>
    public SceneNode? moreTimeButton;

    /// <summary>The pop-up that tells why the level failed.</summary>
    public SceneNode? FailedReasonPopUp;

    /// <summary>The level's time limit, where it has one.</summary>
    public TimeController? levelTimer;

    private LevelSession? _session;

    /// <summary>The scene's level session, which this controller hands its panels and controls.</summary>
    public LevelSession Session => _session ??= Handover();

    private AnalyticsClient Analytics => AnalyticsClient.For(Rt);

    private SavedState Saved => new(Prefs);

    private SceneNode? Car => At(CarModle, ModleNum);

    // The session on this node (one is added where the scene data has none), given this controller's panels.
    private LevelSession Handover()
    {
        LevelSession session = Node.GetComponent<LevelSession>() ?? Node.AddComponent(new LevelSession());
        session.controller = this;
        session.playerControls ??= RcPanel;
        session.pauseButton ??= pauseButton;
        session.PausePanel ??= PausePanel;
        session.resumeButton ??= resumeButton;
        session.FailPanel ??= FailPanel;
        session.moreTimeButton ??= moreTimeButton;
        session.FailedReasonPopUp ??= FailedReasonPopUp;
        session.timer ??= levelTimer;
        return session;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _ = Session;
        rcounter = 0;
        inst = this;
        bonuswin = false;
        StartRoutine(three());
    }

    /// <inheritdoc />
    protected override void OnEnable() => Rt.Audio.Volume = 1f;

    /// <inheritdoc />
    protected override void Start()
    {
        SavedState saved = Saved;
        int env = saved.Env;
        if (At(mysky, env) is { } sky) Scenes.Active.Environment = sky;
        Rt.Audio.Volume = 1f;
        ModleNum = saved.MNum;
        int level = saved.LevelNumber;
        List<SceneNode> starts;
        switch (env)
        {
            case 2:
                MoveTo(dummy, At(levelspos, level));
                careerlevles();
                starts = levelspos;
                break;
            case 1:
                MoveTo(dummy, At(watercarpos, level));
                waterlevlesfun();
                starts = watercarpos;
                break;
            case 0:
                MoveTo(dummy, At(stuntcarpos, level));
                stuntslevlesfun();
                starts = stuntcarpos;
                break;
            default:
                Rt.Audio.Paused = false;
                Banners();
                return;
        }
        if (Car is { } car)
        {
            car.SetActive(true);
            MoveTo(car, At(starts, level));
        }
        Rt.Audio.Paused = false;
        Banners();
    }

    private static void Banners()
    {
        AdManager? ads = AdManager.Instance;
        ads?.HideAdmobBannerRectangle();
        ads?.ShowBanner();
    }

    /// <summary>Career level L.</summary>
    public void careerlevles() => Activate(levels, "Career level is ");

    /// <summary>Water level L, in the water-mode surroundings.</summary>
    public void waterlevlesfun()
    {
        WATERCITY?.SetActive(true);
        Activate(watertlevels, "Water level is ");
    }

    /// <summary>Stunt level L.</summary>
    public void stuntslevlesfun() => Activate(stuntlevels, "Stunt level is ");

    private void Activate(List<SceneNode> list, string text)
    {
        int level = Saved.LevelNumber;
        At(list, level)?.SetActive(true);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, text + level);
    }

    // ---- countdown ----

    private IEnumerator<Wait?> three()
    {
        yield return Wait.Seconds(0.5f);
        Count(threeimg, "3Sound");
        StartRoutine(two());
    }

    private IEnumerator<Wait?> two()
    {
        yield return Wait.Seconds(1f);
        Count(twoimg, "2Sound");
        StartRoutine(one());
    }

    private IEnumerator<Wait?> one()
    {
        yield return Wait.Seconds(1f);
        Count(oneimg, "1Sound");
        StartRoutine(go());
    }

    private IEnumerator<Wait?> go()
    {
        yield return Wait.Seconds(1f);
        Count(goimg, "goSound");
        StartRoutine(Sstart());
    }

    private IEnumerator<Wait?> Sstart()
    {
        yield return Wait.Seconds(1f);
        startingpanel?.SetActive(false);
        aicaron();
        Session.CountdownEnded();
        if (Saved.Env == 1 && (levelTimer ?? TimeController.instance) is { } timer) timer.checktimer = true;
    }

    private void Count(SceneNode? image, string sound)
    {
        image?.SetActive(true);
        Scenes.Find(sound)?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Puts the opponent on its start mark and lets it race (stunt and career; water has none).</summary>
    public void aicaron()
    {
        (int env, int level, _) = Saved.Chosen;
        SceneNode? mark = env switch { 0 => At(aipos, level), 2 => At(aistuntspos, level), _ => null };
        if ((env != 0 && env != 2) || a1car == null) return;
        a1car.SetActive(true);
        MoveTo(a1car, mark);
        if (a1car.GetComponent<AiDriver>() is { } driver) driver.allowed = true;
    }

    // ---- pause, resume, restart, home, next ----

    /// <summary>The pause button.</summary>
    public void OnPause() => Session.Pause();

    /// <summary>The pause panel's resume button, where the keyboard and gamepad focus starts.</summary>
    public Engine.UI.UiButton? resumeButton;

    /// <summary>The completion panel, which like the fail panel leaves nothing to pause.</summary>
    public SceneNode? CompletePanel;

    /// <summary>The pause control (Escape, the gamepad's Start): pauses while driving, resumes from the pause panel.</summary>
    public void TogglePause() => Session.BackKey();

    /// <summary>Nobody is at the wheel (the window lost focus, the pad in use was pulled out): pause, without an ad.</summary>
    public void HoldForAbsence() => Session.Hold();

    /// <summary>The pause panel's resume button.</summary>
    public void OnResume() => Session.Resume();

    /// <summary>The fail panel's "+10 seconds" after a time-out: ten more seconds and the player drives on.</summary>
    public void OnMoreTime() => Session.OnMoreTime();

    /// <summary>Restart of the pause and fail panels.</summary>
    public void OnRestart()
    {
        Rt.Audio.Paused = false;
        Scenes.LoadScene(SceneName);
    }

    /// <summary>The completion panel's restart: the completion raised the level number, so lower it and replay.</summary>
    public void OnCompleteRestart()
    {
        Rt.Audio.Paused = false;
        // Never below level 0, whatever the completion did or did not raise.
        Saved.ChooseCompletedLevelAgain();
        Scenes.LoadScene(SceneName);
    }

    /// <summary>Home buttons.</summary>
    public void OnHome()
    {
        Rt.Audio.Paused = false;
        Scenes.LoadScene(MainScene);
    }

    /// <summary>The completion panel's next button: a short coin run, then the following level.</summary>
    public void OnNext()
    {
        Invoke(LoadingEnable, GameSceneController.LoadingPanelDelay);
        Rt.Audio.Paused = false;
        StartRoutine(activenextlevel());
    }

    /// <summary>Shows the loading panel of the next level.</summary>
    public void LoadingEnable() => addloading?.SetActive(true);

    private IEnumerator<Wait?> activenextlevel()
    {
        yield return Wait.Seconds(0f);
        for (int k = 0; k < GameSceneController.CoinRunWaits.Length; k++)
        {
            if (k < totalcoins.Count) totalcoins[k].SetActive(true);
            yield return Wait.Seconds(GameSceneController.CoinRunWaits[k]);
        }
        Scenes.LoadScene(SceneName);
    }

    /// <summary>Normal time and sound again.</summary>
    public void sounddi()
    {
        Session.SetTimeScale(1f);
        Rt.Audio.Paused = false;
    }

    /// <summary>Opens or closes the panel of <see cref="uianim"/>.</summary>
    public void toglee()
    {
        if (tfunction)
        {
            tfunction = false;
            uianim?.SetBool("Open", false);
        }
        else
        {
            uianim?.SetBool("Open", true);
            tfunction = true;
        }
    }

    // ---- resets ----

    /// <summary>The reset button: the car 0.7 below the reset marker with its rotation; three per scene load.</summary>
    public void Reset()
    {
        rcounter++;
        for (int k = 0; k < 4 && k < R.Count; k++) R[k].SetActive(false);
        // Four images cover three resets; a reset past them (the button is off by then) shows none.
        At(R, rcounter)?.SetActive(true);
        if (rcounter > 2 && r4 != null) r4.Interactable = false;
        if (Car is not { } car) return;
        if (dummy != null)
        {
            car.Position = dummy.Position - new Vector3(0f, 0.7f, 0f);
            car.EulerAngles = dummy.EulerAngles;
        }
        if (car.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Session.SetTimeScale(1f);
        Invoke(carunlock, GameSceneController.UnlockDelay);
    }

    /// <summary>Puts the car 1 above the revive-style marker, with full grip, and drops it back into play.</summary>
    public void Resetorg()
    {
        if (Car is not { } car) return;
        if (dummypnt4reset != null)
        {
            car.Position = dummypnt4reset.Position + Vector3.UnitY;
            car.EulerAngles = dummypnt4reset.EulerAngles;
        }
        PhysicsBody? body = car.GetComponent<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
        if (rccam?.GetComponent<CarCamera>() is { } cam) cam.Enabled = true;
        // A fall out of a stunt jump never reached the jump's end: the camera would stay at the stunt viewpoint.
        car.GetComponent<player_Car>()?.EndStunt();
        Session.SetTimeScale(1f);
        if (car.GetComponent<rotationset>() is { } stabiliser)
        {
            stabiliser.downforce = 55000f;
            stabiliser.tireGrip = 1000f;
        }
        if (body != null) body.Constraints = Constraints.None;
        Invoke(carunlock, GameSceneController.UnlockDelay);
    }

    private void carunlock()
    {
        if (Car?.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = false;
    }

    /// <summary>Slows the car down.</summary>
    public void cartransformer()
    {
        if (Car?.GetComponent<PhysicsBody>() is not { } body) return;
        body.Drag = 2f;
        body.AngularDrag = 5f;
    }

    /// <summary>Hides the career level entry and the car.</summary>
    public void gameoff()
    {
        At(levels, Saved.LevelNumber)?.SetActive(false);
        Car?.SetActive(false);
    }

    /// <summary>Gameplay sound after two seconds of real time.</summary>
    public void startgpsound() => StartRoutine(gp());

    private IEnumerator<Wait?> gp()
    {
        yield return Wait.RealSeconds(2f);
        gpsound?.SetActive(true);
    }

    /// <summary>The revive offer's watch button.</summary>
    public void WatchRewardedAd() => Session.WatchRewardedAd();

    /// <summary>The revive offer's close button: the level fails.</summary>
    public void revivebtnclose()
    {
        GCFailScript? fail = GCFailScript.inst;
        fail?.StartRoutine(fail.levelFail());
    }

    // ---- bonus timer, coin texts, speed buttons ----

    /// <summary>When a level starts: shows the bonus instructions when the bonus marker is set, the timer runs 5 s later.</summary>
    public void bonus_level()
    {
        int marker = Saved.BonusLevel;
        if (marker == 1)
        {
            timerimage?.SetActive(true);
            bonusins?.SetActive(true);
            Invoke(bonusoff, BonusInstructionsTime);
        }
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Game Play Bonus Level ", "user selected Bonus Level is " + marker, "Selecte level is " + marker);
    }

    private void bonusoff()
    {
        bonusins?.SetActive(false);
        timerbool = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (filamou)
        {
            if (fill != null) fill.FillAmount = 0f;
            rslider = false;
        }
        if (!timerbool || timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timertxt != null) timertxt.Text = ((int)MathF.Floor(timer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (timer < 5f && timersound is { IsPlaying: false }) timersound.Play();
        // A frame that lands exactly on zero ends the timer too: it would never run again to pass it.
        if (timer <= 0f && !bonuswin)
        {
            // Running out of bonus time wins the level, but a level that has already failed stays failed.
            bonuswin = true;
            timersound?.Stop();
            if (!Failed) GCParkingbarScrip.inst?.completecond();
        }
    }

    private bool Failed => FailPanel is { ActiveInHierarchy: true } || Session.isGameFailed;

    /// <summary>Refreshes the "2x" labels and adds the coin total to the coins earned.</summary>
    public void cashupdate()
    {
        SavedState saved = Saved;
        string label = "2x " + saved.CashEarned1;
        if (t1 != null) t1.Text = label;
        if (t2 != null) t2.Text = label;
        saved.CoinsEarned += saved.Coins;
    }

    /// <summary>Refreshes the coin texts.</summary>
    public void cointextupdate()
    {
        string text = Saved.CoinsEarned.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coins != null) coins.Text = text;
        if (coinsfinal != null) coinsfinal.Text = text;
    }

    /// <summary>The brake button: a moving car loses its speed value and gets drag 1.</summary>
    public void speedresuce()
    {
        SceneNode? player = FindWithTag(Tags.Player);
        if (player?.GetComponent<VehicleController>() is not { } vc || vc.speed <= 0f) return;
        vc.speed = 0f;
        if (player.GetComponent<PhysicsBody>() is { } body) body.Drag = 1f;
    }

    /// <summary>The release button: drag back to 0.05.</summary>
    public void speedinc()
    {
        if (FindWithTag(Tags.Player)?.GetComponent<PhysicsBody>() is { } body) body.Drag = 0.05f;
    }

    // ---- what the session asks of this scene ----

    SceneNode? ILevelScene.ResetMarker => dummypnt4reset ?? dummy;

    SceneNode? ILevelScene.LevelNode => Saved.Chosen switch
    {
        (0, int level, _) => At(stuntlevels, level),
        (1, int level, _) => At(watertlevels, level),
        (_, int level, _) => At(levels, level),
    };

    void ILevelScene.ReviveCar()
    {
        Resetorg();
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Reset Car");
    }

    // A fall in an early fail stage: 0.7 below the reset marker, upright, facing forward; no reset is used up.
    void ILevelScene.DropCarBack()
    {
        if (Car is not { } car) return;
        if (dummy != null) car.Position = dummy.Position - new Vector3(0f, 0.7f, 0f);
        car.EulerAngles = Vector3.Zero;
        if (car.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Session.SetTimeScale(1f);
        Invoke(carunlock, GameSceneController.UnlockDelay);
    }

    void ILevelScene.StopCar() => cartransformer();

    void ILevelScene.TakeLevelOff()
    {
        ((ILevelScene)this).LevelNode?.SetActive(false);
        Car?.SetActive(false);
        rccam?.SetActive(false);
    }

    void ILevelScene.RestartLevel() => OnRestart();

    void ILevelScene.Held(bool held)
    {
    }

    // The opponent is let go by the countdown's own end.
    void ILevelScene.CountdownEnded()
    {
    }

    private static void MoveTo(SceneNode? node, SceneNode? mark)
    {
        if (node == null || mark == null) return;
        node.Position = mark.Position;
        node.Rotation = mark.Rotation;
    }

    // The lists are indexed by saved numbers; a number the scene has no entry for finds nothing instead of failing.
    private static T? At<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;
}
