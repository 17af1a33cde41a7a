using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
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
/// The level play controller of the gameplay scene: turns the stored mode, level and car into a running level,
/// hands the controls over after the countdown, and serves pause, resume, restart, home, next, the car resets after
/// a fall or a revive, and the failed-level sequence.
/// </summary>
/// <remarks>Where the level is and what answers the player is the scene's <see cref="LevelSession"/>'s to say; this
/// controller hands it the panels and controls and answers for the car, the opponents and the scene's loads.</remarks>
public class GameSceneController : Script, ILevelScene
{
    /// <summary>Game time between pressing next and the loading panel.</summary>
    public const float LoadingPanelDelay = 1.5f;

    /// <summary>How long a reset car hangs still before physics takes it again, in game seconds.</summary>
    public const float UnlockDelay = 0.2f;

    /// <summary>The time scale of a paused game (an ad or the pause panel): nearly still, never zero.</summary>
    public const float PausedTimeScale = LevelSession.PausedTimeScale;

    /// <summary>Waits of the coin run after each coin image, in game seconds (1.33 s together).</summary>
    public static readonly float[] CoinRunWaits = { 0.025f, 0.035f, 0.045f, 0.055f, 0.065f, 0.075f, 0.085f, 0.095f, 0.1f, 0.75f };

    /// <summary>The controller found by the last look-up of <see cref="Instance"/>.</summary>
    [ThreadStatic] public static GameSceneController? instance;

    [ThreadStatic] private static Runtime? searchIn;

    /// <summary>The level being played; set by <see cref="LoadGame"/>.</summary>
    public LevelOrganizer? currentLevelMeta;

    /// <summary>The scene's mission organizer.</summary>
    public MissionOrganizer? missionOrganizer;

    /// <summary>The selected mode's levels; found under <see cref="missionOrganizer"/> when left empty.</summary>
    public MissionMetaOrganiser? missionMetaOrganizer;

    /// <summary>The player car nodes by car number "MNum", all inactive in the scene data (tag "Player", with a
    /// PhysicsBody, a VehicleController and a rotationset).</summary>
    public List<SceneNode> cars = new();

    /// <summary>Ten coin images that the next-level coin run shows one after another.</summary>
    public List<SceneNode> totalcoins = new();

    /// <summary>The level number <see cref="LoadGame"/> plays.</summary>
    public int curSelectedLevel;

    /// <summary>The car number <see cref="LoadGame"/> plays.</summary>
    public int curSelectedCar;

    /// <summary>Set once the level has failed; the finish line then no longer completes it.</summary>
    public bool isGameFailed { get => Session.isGameFailed; set => Session.isGameFailed = value; }

    /// <summary>Set by the finish line.</summary>
    public bool isGameCompleted { get => Session.isGameCompleted; set => Session.isGameCompleted = value; }

    /// <summary>The scene's chase camera.</summary>
    public CarCamera? chaseCamera;

    /// <summary>The player car's controller; set by <see cref="LoadGame"/>.</summary>
    public VehicleController? player;

    /// <summary>The on-screen driving controls.</summary>
    public SceneNode? playerControls
    {
        get => _session != null ? _session.playerControls : _playerControls;
        set
        {
            _playerControls = value;
            if (_session != null) _session.playerControls = value;
        }
    }

    /// <summary>The current reset marker: the level's reset point, which checkpoints move.</summary>
    public SceneNode? dummy;

    /// <summary>True while a revive offer counts down (owned by the fail volume's script).</summary>
    public bool ResetFlag { get => Session.ResetFlag; set => Session.ResetFlag = value; }

    /// <summary>The pause panel.</summary>
    public SceneNode? PausePanel
    {
        get => _session != null ? _session.PausePanel : _pausePanel;
        set
        {
            _pausePanel = value;
            if (_session != null) _session.PausePanel = value;
        }
    }

    /// <summary>The pause panel's resume button, where the keyboard and gamepad focus starts when the level pauses.</summary>
    public UiButton? resumeButton
    {
        get => _session != null ? _session.resumeButton : _resumeButton;
        set
        {
            _resumeButton = value;
            if (_session != null) _session.resumeButton = value;
        }
    }

    /// <summary>The loading panel shown while the next level loads.</summary>
    public SceneNode? addloading;

    /// <summary>The level-failed panel.</summary>
    public SceneNode? FailPanel
    {
        get => _session != null ? _session.FailPanel : _failPanel;
        set
        {
            _failPanel = value;
            if (_session != null) _session.FailPanel = value;
        }
    }

    /// <summary>The pop-up that tells why the level failed.</summary>
    public SceneNode? FailedReasonPopUp
    {
        get => _session != null ? _session.FailedReasonPopUp : _failedReasonPopUp;
        set
        {
            _failedReasonPopUp = value;
            if (_session != null) _session.FailedReasonPopUp = value;
        }
    }

    /// <summary>The first opponent car (with an AiDriver).</summary>
    public SceneNode? AICar;

    /// <summary>The second opponent car (with an AiDriver).</summary>
    public SceneNode? AICar2;

    /// <summary>The opponents after the first two (levels raced against more), each placed on the level's next start mark.</summary>
    public List<SceneNode> MoreAICars = new();

    /// <summary>The head-up display's pause button; live only where the level can be paused.</summary>
    public SceneNode? pauseButton
    {
        get => _session != null ? _session.pauseButton : _pauseButton;
        set
        {
            _pauseButton = value;
            if (_session != null) _session.pauseButton = value;
        }
    }

    /// <summary>The fail panel's "+10 seconds" button; shown only after a time-out.</summary>
    public SceneNode? moreTimeButton
    {
        get => _session != null ? _session.moreTimeButton : _moreTimeButton;
        set
        {
            _moreTimeButton = value;
            if (_session != null) _session.moreTimeButton = value;
        }
    }

    /// <summary>The fail panel's line that says why the level failed.</summary>
    public UiText? failReasonText
    {
        get => _session != null ? _session.failReasonText : _failReasonText;
        set
        {
            _failReasonText = value;
            if (_session != null) _session.failReasonText = value;
        }
    }

    /// <summary>The text of the pop-up that tells why the level failed.</summary>
    public UiText? failReasonPopUpText
    {
        get => _session != null ? _session.failReasonPopUpText : _failReasonPopUpText;
        set
        {
            _failReasonPopUpText = value;
            if (_session != null) _session.failReasonPopUpText = value;
        }
    }

    /// <summary>Why the level failed, once it has.</summary>
    public FailReason failReason => Session.failReason;

    private VehicleSettings? _vehicleSettings;
    private LevelSession? _session;
    private SceneNode? _playerControls;
    private SceneNode? _pausePanel;
    private UiButton? _resumeButton;
    private SceneNode? _failPanel;
    private SceneNode? _failedReasonPopUp;
    private SceneNode? _pauseButton;
    private SceneNode? _moreTimeButton;
    private UiText? _failReasonText;
    private UiText? _failReasonPopUpText;

    /// <summary>Real seconds a closed revive video waits for its reward before the offer counts on.</summary>
    public const float RewardWait = LevelSession.RewardWait;

    /// <summary>The scene's level session, which this controller hands its panels and controls.</summary>
    public LevelSession Session => _session ??= Handover();

    /// <summary>The level's state.</summary>
    public LevelState State => Session.State;

    /// <summary>True where pause, the pause button, Escape and Start may pause the level.</summary>
    public bool CanPause => Session.CanPause;

    /// <summary>True while a fall into a fail volume counts: while the car is in play.</summary>
    public bool CanFall => Session.CanFall;

    /// <summary>True while the finish line may complete the level.</summary>
    public bool CanFinish => Session.CanFinish;

    /// <summary>True while the level's time limit counts down (only while the player drives).</summary>
    public bool TimerRuns => Session.TimerRuns;

    /// <summary>The text the fail panel shows for a reason.</summary>
    public static string ReasonText(FailReason reason) => reason switch
    {
        FailReason.OutOfTime => "You ran out of time.",
        FailReason.YachtBroke => BrokenBoat.Reason,
        FailReason.Wrecked => "Your car was wrecked.",
        _ => "Your car fell off the track.",
    };

    /// <summary>The short text of the pop-up for a reason.</summary>
    public static string PopUpText(FailReason reason) => reason switch
    {
        FailReason.OutOfTime => "Time up!",
        FailReason.YachtBroke => BrokenBoat.Reason,
        FailReason.FellOff => "Fell off!",
        _ => "Wrecked!",
    };

    /// <summary>Searches the scene for the controller on every call and remembers what it found.</summary>
    public static GameSceneController? Instance
    {
        get
        {
            instance = searchIn?.Scenes.FindObjectOfType<GameSceneController>();
            return instance;
        }
    }

    private AnalyticsClient Analytics => AnalyticsClient.For(Rt);

    /// <summary>The selected car's node, or null when the scene has no car for it.</summary>
    public SceneNode? SelectedCar => curSelectedCar >= 0 && curSelectedCar < cars.Count ? cars[curSelectedCar] : null;

    /// <inheritdoc />
    protected override void Awake()
    {
        searchIn = Rt;
        _ = Session;
    }

    // The session on this node (one is added where the scene data has none), given this controller's panels.
    private LevelSession Handover()
    {
        LevelSession session = Node.GetComponent<LevelSession>() ?? Node.AddComponent(new LevelSession());
        session.controller = this;
        session.playerControls ??= _playerControls;
        session.pauseButton ??= _pauseButton;
        session.PausePanel ??= _pausePanel;
        session.resumeButton ??= _resumeButton;
        session.FailPanel ??= _failPanel;
        session.moreTimeButton ??= _moreTimeButton;
        session.FailedReasonPopUp ??= _failedReasonPopUp;
        session.failReasonText ??= _failReasonText;
        session.failReasonPopUpText ??= _failReasonPopUpText;
        return session;
    }

    /// <summary>Forgets the held controller and the runtime searched.</summary>
    internal static void ForgetShared()
    {
        instance = null;
        searchIn = null;
    }

    /// <summary>Activates the stored level and car, places them and the opponents, and starts the countdown.</summary>
    public void LoadGame()
    {
        searchIn = Rt;
        curSelectedLevel = new SavedState(Prefs).LevelNumber;
        _vehicleSettings ??= VehicleSettings.Instance;
        if (_vehicleSettings.controllerType == VehicleSettings.Keyboard) _vehicleSettings.controllerType = VehicleSettings.Mobile;
        curSelectedCar = new SavedState(Prefs).MNum;

        missionMetaOrganizer ??= missionOrganizer?.Node.GetComponentInChildren<MissionMetaOrganiser>();
        List<LevelOrganizer> levels = missionMetaOrganizer?.Levels ?? new();
        curSelectedLevel = Clamped(curSelectedLevel, levels.Count, "level");
        curSelectedCar = Clamped(curSelectedCar, cars.Count, "car");

        if (curSelectedLevel < levels.Count) levels[curSelectedLevel].Node.SetActive(true);
        SceneNode? car = SelectedCar;
        car?.SetActive(true);
        currentLevelMeta = curSelectedLevel < levels.Count ? levels[curSelectedLevel] : null;
        Session.timer = currentLevelMeta?.Node.GetComponent<TimeController>();
        currentLevelMeta?.startingLevelCounting();

        player = car?.GetComponent<VehicleController>() ?? FindWithTag(Tags.Player)?.GetComponent<VehicleController>();
        if (car != null && currentLevelMeta?.playerPos is { } start)
        {
            car.Position = start.Position;
            car.Rotation = start.Rotation;
        }
        StartAI();
        AdManager? ads = AdManager.Instance;
        if (ads != null)
        {
            ads.HideAdmobBannerRectangle();
            ads.ShowBanner();
        }
        dummy = currentLevelMeta?.resetPoint;
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Car is " + new SavedState(Prefs).MNum);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Level is " + curSelectedLevel);
    }

    // A saved number outside the scene's list (a damaged or foreign save, or "Next" after the last level) would
    // index past the list: play the nearest entry there is instead, and say so in the log.
    private int Clamped(int saved, int count, string what)
    {
        if (count == 0 || (saved >= 0 && saved < count)) return saved < 0 ? 0 : saved;
        int used = Math.Clamp(saved, 0, count - 1);
        App.Log($"Saved {what} number {saved} is not in this scene; playing {what} {used}");
        return used;
    }

    private void StartAI()
    {
        if (currentLevelMeta is not { NeedAICars: true }) return;
        Place(AICar, currentLevelMeta.AiPos);
        Place(AICar2, currentLevelMeta.AiPos2);
        for (int i = 0; i < MoreAICars.Count; i++)
            Place(MoreAICars[i], i < currentLevelMeta.MoreAiPos.Count ? currentLevelMeta.MoreAiPos[i] : null);
    }

    private static void Place(SceneNode? aiCar, SceneNode? mark)
    {
        if (aiCar == null) return;
        aiCar.SetActive(true);
        if (mark != null)
        {
            aiCar.Position = mark.Position;
            aiCar.Rotation = mark.Rotation;
        }
        // The opponents stand on their marks until the countdown ends.
        if (aiCar.GetComponent<AiDriver>() is { } driver) driver.allowed = false;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Rt.Audio.Paused = false;
        Rt.Audio.Volume = 1f;
        chaseCamera?.Node.SetActive(true);
        Time.TargetFrameRate = 60;
    }

    /// <summary>The car fell into a fail volume; false when the fall does not count (the car is not in play).</summary>
    public bool OnCarFell() => Session.OnCarFell();

    /// <summary>The revive offer has opened; false when the level moved on meanwhile and the offer must not show.</summary>
    public bool OnReviveOffered() => Session.OnReviveOffered();

    /// <summary>True while the revive offer's count may run: the offer is up and no ad covers it.</summary>
    public bool ReviveCountRuns => Session.ReviveCountRuns;

    /// <summary>The car was revived by a watched ad: play goes on from the last checkpoint (after the ad, if it is still up).</summary>
    public void OnRevived() => Session.OnRevived();

    /// <summary>The level has failed for a reason: the controls go, the fail panel will say why.</summary>
    public void OnLevelFailed(FailReason reason) => Session.OnLevelFailed(reason);

    /// <summary>The level's time ran out while driving: the fail panel offers ten more seconds.</summary>
    public void OnTimedOut() => Session.OnTimedOut();

    /// <summary>The fail panel's "+10 seconds" after a time-out: ten more seconds and the player drives on.</summary>
    public void OnMoreTime() => Session.OnMoreTime();

    /// <summary>The finish line was crossed.</summary>
    public void OnFinished() => Session.OnFinished();

    /// <summary>Escape or the gamepad's Start: pauses a running level, resumes a paused one, and does nothing elsewhere.</summary>
    public void OnBackKey() => Session.BackKey();

    /// <summary>The countdown has ended: the player drives and the opponents race.</summary>
    public void startGame() => Session.CountdownEnded();

    void ILevelScene.CountdownEnded()
    {
        if (currentLevelMeta is { NeedAICars: true })
        {
            Allow(AICar);
            Allow(AICar2);
            foreach (SceneNode car in MoreAICars) Allow(car);
        }
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Started");
    }

    private static void Allow(SceneNode? aiCar)
    {
        if (aiCar?.GetComponent<AiDriver>() is { } driver) driver.allowed = true;
    }

    /// <summary>The revive offer's watch button: asks for rewarded ad sequence 0; its reward revives the car.</summary>
    public void WatchRewardedAd() => Session.WatchRewardedAd();

    /// <summary>True between the revive's watch button and the ad coming on screen (or the request giving up).</summary>
    public bool WaitingForRewardedAd => Session.WaitingForRewardedAd;

    /// <summary>The finish line: the car coasts to a stop after it.</summary>
    public void cartransformer()
    {
        if (SelectedCar?.GetComponent<PhysicsBody>() is not { } body) return;
        body.Drag = 2f;
        body.AngularDrag = 5f;
    }

    /// <summary>The completion takes the level, the car and the chase camera off the screen.</summary>
    public void gameoff()
    {
        // Read now: the completion calls this before it raises the level number.
        int level = new SavedState(Prefs).LevelNumber;
        List<LevelOrganizer>? levels = missionMetaOrganizer?.Levels;
        if (levels is { Count: > 0 }) levels[Math.Clamp(level, 0, levels.Count - 1)].Node.SetActive(false);
        SelectedCar?.SetActive(false);
        chaseCamera?.Node.SetActive(false);
    }

    /// <summary>The revive: the car hangs 1 above the reset marker with its rotation, then drops back into play.</summary>
    public void ResetCar()
    {
        SceneNode? car = SelectedCar;
        if (car == null) return;
        if (dummy != null)
        {
            car.Position = dummy.Position + Vector3.UnitY;
            car.EulerAngles = dummy.EulerAngles;
        }
        PhysicsBody? body = car.GetComponent<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
        if (chaseCamera != null)
        {
            chaseCamera.Enabled = true;
            // Behind the car at once: easing from where it was would start inside the car.
            chaseCamera.Snap();
        }
        // A fall out of a stunt jump never reached the jump's end: the camera would stay at the stunt viewpoint.
        car.GetComponent<player_Car>()?.EndStunt();
        Session.SetTimeScale(1f);
        if (car.GetComponent<rotationset>() is { } stabiliser)
        {
            stabiliser.downforce = 55000f;
            stabiliser.tireGrip = 1000f;
        }
        if (body != null) body.Constraints = Constraints.None;
        Invoke(carunlock, UnlockDelay);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Reset Car");
    }

    /// <summary>A fall in fail stage 1 or 2: the car is put 0.7 below the reset marker, upright, facing forward.</summary>
    public void Reset()
    {
        SceneNode? car = SelectedCar;
        if (car == null) return;
        if (dummy != null) car.Position = dummy.Position - new Vector3(0f, 0.7f, 0f);
        car.EulerAngles = Vector3.Zero;
        if (car.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Session.SetTimeScale(1f);
        Invoke(carunlock, UnlockDelay);
    }

    private void carunlock()
    {
        if (SelectedCar?.GetComponent<PhysicsBody>() is not { } body) return;
        body.IsKinematic = false;
        if (_respawnSpeed > 0f) body.Velocity = body.Node.Forward * _respawnSpeed;
        _respawnSpeed = 0f;
    }

    /// <summary>The pause button: pauses a level that is counting down or being driven; elsewhere it does nothing.</summary>
    public void OnPause() => Session.Pause();

    /// <summary>The pause panel's resume button: back to driving, or to the countdown if it had not ended.</summary>
    public void OnResume() => Session.Resume();

    /// <summary>Restart buttons of the pause and fail panels, and the restart key: the level starts again in place,
    /// or, in a scene that was not kept at its start, by loading it again.</summary>
    public void OnRestart()
    {
        Rt.Audio.Paused = false;
        if (RestartInPlace())
        {
            Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Restarted");
            return;
        }
        // The switch happens when the frame ends, so the event below is still recorded.
        Scenes.LoadScene(LevelScene);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Restarted");
    }

    /// <summary>The completion panel's restart: the completion raised the level number, so lower it and replay.</summary>
    public void OnCompleteRestart()
    {
        Rt.Audio.Paused = false;
        // In place, the level number goes back to the level played by itself.
        if (RestartInPlace()) return;
        if (editor.RacedTrack.Of(this) != null)
        {
            // A player's track moved no level number on.
            Scenes.LoadScene(LevelScene);
            return;
        }
        // Never below level 0: a completion that advanced nothing must not leave a negative level behind.
        new SavedState(Prefs).ChooseCompletedLevelAgain();
        Scenes.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Puts the level back to its start at the end of this frame, without loading the scene; false when
    /// this scene cannot (it was not kept when it started).</summary>
    public bool RestartInPlace() => Node.GetComponent<QuickRestart>() is { } quick && quick.Request();

    /// <summary>The checkpoint key: while the level is driven, the car goes back to the last checkpoint passed (the
    /// start when none) as after a revive; the run goes on.</summary>
    public void RestartFromCheckpoint() => Session.RestartFromCheckpoint();

    // Not a revive: the car goes on as it crossed the checkpoint, so the run keeps its pace.
    void ILevelScene.RespawnAtCheckpoint()
    {
        ResetCar();
        if (SelectedCar is { } car && _crossedHeading is { } heading)
        {
            car.Rotation = heading;
            _respawnSpeed = _crossedSpeed;
        }
    }

    private Quaternion? _crossedHeading;
    private float _crossedSpeed;
    private float _respawnSpeed;

    /// <summary>The car crossed a checkpoint with this heading and forward speed (m/s); the checkpoint key gives them back.</summary>
    public void CrossedCheckpoint(Quaternion heading, float forwardSpeed)
    {
        _crossedHeading = heading;
        _crossedSpeed = float.IsFinite(forwardSpeed) ? forwardSpeed : 0f;
    }

    /// <summary>Times the checkpoint key put the car back in this run.</summary>
    public int CheckpointRestarts => Session.CheckpointRestarts;

    // The scene this level is played in: the gameplay scene, or a player's track's own.
    private string LevelScene => editor.RacedTrack.Of(this) != null ? editor.TrackRaceScene.Name : SceneNames.Gameplay;

    // Where home leads: the main menu, or MY TRACKS from a player's track.
    private string HomeScene => editor.RacedTrack.Of(this) != null ? scenes.editor.MyTracksScene.Name : SceneNames.Main;

    /// <summary>Home buttons (MY TRACKS from a player's track). The time scale is left as it is; the menu sets it on its start.</summary>
    public void OnHome()
    {
        Rt.Audio.Paused = false;
        Scenes.LoadScene(HomeScene);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Home Pressed");
    }

    /// <summary>Shows the loading panel while the next level loads.</summary>
    public void LoadingEnable() => addloading?.SetActive(true);

    /// <summary>The revive offer's close button: the level fails.</summary>
    public void revivebtnclose()
    {
        GCFailScript? fail = GCFailScript.inst;
        fail?.StartRoutine(fail.levelFail());
    }

    /// <summary>The completion panel's next button: a short coin run, then the following level.</summary>
    public void OnNext()
    {
        Invoke(LoadingEnable, LoadingPanelDelay);
        Rt.Audio.Paused = false;
        StartRoutine(activenextlevel());
    }

    private IEnumerator<Wait?> activenextlevel()
    {
        yield return Wait.Seconds(0f);
        for (int k = 0; k < CoinRunWaits.Length; k++)
        {
            if (k < totalcoins.Count) totalcoins[k].SetActive(true);
            yield return Wait.Seconds(CoinRunWaits[k]);
        }
        // "level_number" already holds the following level; after a player's track the way on is MY TRACKS.
        Scenes.LoadScene(editor.RacedTrack.Of(this) != null ? HomeScene : SceneNames.Gameplay);
    }

    /// <summary>The failed-level sequence (a broken boat); its waits are real time, so it runs at any time scale.</summary>
    public IEnumerator<Wait?> GameFailed() => GameFailed(FailReason.Wrecked);

    /// <summary>The failed-level sequence for a reason (the yacht broke, the car was wrecked): the pop-up says why, then
    /// the fail panel. Its waits are real time, so it runs at any time scale.</summary>
    public IEnumerator<Wait?> GameFailed(FailReason reason) => Session.GameFailed(reason);

    SceneNode? ILevelScene.ResetMarker => dummy;

    SceneNode? ILevelScene.LevelNode => currentLevelMeta?.Node;

    void ILevelScene.ReviveCar() => ResetCar();

    void ILevelScene.DropCarBack() => Reset();

    void ILevelScene.StopCar() => cartransformer();

    void ILevelScene.TakeLevelOff() => gameoff();

    void ILevelScene.RestartLevel() => OnRestart();

    void ILevelScene.Held(bool held)
    {
    }

}
