using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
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
public class GameSceneController : Script
{
    /// <summary>Game time between pressing next and the loading panel.</summary>
    public const float LoadingPanelDelay = 1.5f;

    /// <summary>How long a reset car hangs still before physics takes it again, in game seconds.</summary>
    public const float UnlockDelay = 0.2f;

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
    public bool isGameFailed;

    /// <summary>Set by the finish line.</summary>
    public bool isGameCompleted;

    /// <summary>The scene's chase camera.</summary>
    public CarCamera? chaseCamera;

    /// <summary>The player car's controller; set by <see cref="LoadGame"/>.</summary>
    public VehicleController? player;

    /// <summary>The on-screen driving controls.</summary>
    public SceneNode? playerControls;

    /// <summary>The current reset marker: the level's reset point, which checkpoints move.</summary>
    public SceneNode? dummy;

    /// <summary>True while a revive offer counts down (owned by the fail volume's script).</summary>
    public bool ResetFlag;

    /// <summary>The pause panel.</summary>
    public SceneNode? PausePanel;

    /// <summary>The loading panel shown while the next level loads.</summary>
    public SceneNode? addloading;

    /// <summary>The level-failed panel.</summary>
    public SceneNode? FailPanel;

    /// <summary>The pop-up that tells why the level failed.</summary>
    public SceneNode? FailedReasonPopUp;

    /// <summary>The first opponent car (with an AiDriver).</summary>
    public SceneNode? AICar;

    /// <summary>The second opponent car (with an AiDriver).</summary>
    public SceneNode? AICar2;

    private VehicleSettings? _vehicleSettings;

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
    protected override void Awake() => searchIn = Rt;

    /// <summary>Activates the stored level and car, places them and the opponents, and starts the countdown.</summary>
    public void LoadGame()
    {
        searchIn = Rt;
        curSelectedLevel = Prefs.GetInt(Keys.level_number);
        _vehicleSettings ??= VehicleSettings.Instance;
        if (_vehicleSettings.controllerType == VehicleSettings.Keyboard) _vehicleSettings.controllerType = VehicleSettings.Mobile;
        curSelectedCar = Prefs.GetInt(Keys.MNum);

        missionMetaOrganizer ??= missionOrganizer?.Node.GetComponentInChildren<MissionMetaOrganiser>();
        List<LevelOrganizer> levels = missionMetaOrganizer?.Levels ?? new();
        curSelectedLevel = Clamped(curSelectedLevel, levels.Count, "level");
        curSelectedCar = Clamped(curSelectedCar, cars.Count, "car");

        if (curSelectedLevel < levels.Count) levels[curSelectedLevel].Node.SetActive(true);
        SceneNode? car = SelectedCar;
        car?.SetActive(true);
        currentLevelMeta = curSelectedLevel < levels.Count ? levels[curSelectedLevel] : null;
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
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Car is " + Prefs.GetInt(Keys.MNum));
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
        Time.TimeScale = 1f;
        Rt.Audio.Paused = false;
        Rt.Audio.Volume = 1f;
        chaseCamera?.Node.SetActive(true);
        Time.TargetFrameRate = 60;
        AdManager.Instance?.RequestInterstitial();
    }

    /// <summary>The countdown has ended: the player drives and the opponents race.</summary>
    public void startGame()
    {
        playerControls?.SetActive(true);
        if (currentLevelMeta is { NeedAICars: true })
        {
            Allow(AICar);
            Allow(AICar2);
        }
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Started");
    }

    private static void Allow(SceneNode? aiCar)
    {
        if (aiCar?.GetComponent<AiDriver>() is { } driver) driver.allowed = true;
    }

    /// <summary>The revive offer's watch button: asks for rewarded ad sequence 0; its reward revives the car.</summary>
    public void WatchRewardedAd() => AdManager.Instance?.ExecuteSequence_Rewarded(0);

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
        int level = Prefs.GetInt(Keys.level_number);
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
        if (chaseCamera != null) chaseCamera.Enabled = true;
        Time.TimeScale = 1f;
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
        Time.TimeScale = 1f;
        Invoke(carunlock, UnlockDelay);
    }

    private void carunlock()
    {
        if (SelectedCar?.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = false;
    }

    /// <summary>The pause button.</summary>
    public void OnPause()
    {
        playerControls?.SetActive(false);
        PausePanel?.SetActive(true);
        Rt.Audio.Paused = true;
        Time.TimeScale = 0.001f;
        AdManager? ads = AdManager.Instance;
        ads?.ShowAdmobBannerRectangle();
        ads?.ExecuteSequence_Interstitial(0);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Paused");
    }

    /// <summary>The pause panel's resume button; it shows the controls even when the countdown has not ended.</summary>
    public void OnResume()
    {
        playerControls?.SetActive(true);
        PausePanel?.SetActive(false);
        Time.TimeScale = 1f;
        Rt.Audio.Paused = false;
        AdManager? ads = AdManager.Instance;
        ads?.HideAdmobBannerRectangle();
        ads?.RequestInterstitial();
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Resumed");
    }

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
        Scenes.LoadScene(SceneNames.Gameplay);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Restarted");
    }

    /// <summary>The completion panel's restart: the completion raised the level number, so lower it and replay.</summary>
    public void OnCompleteRestart()
    {
        Rt.Audio.Paused = false;
        // In place, the level number goes back to the level played by itself.
        if (RestartInPlace()) return;
        // Never below level 0: a completion that advanced nothing must not leave a negative level behind.
        Prefs.SetInt(Keys.level_number, Math.Max(0, Prefs.GetInt(Keys.level_number) - 1));
        Scenes.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Puts the level back to its start at the end of this frame, without loading the scene; false when
    /// this scene cannot (it was not kept when it started).</summary>
    public bool RestartInPlace() => Node.GetComponent<QuickRestart>() is { } quick && quick.Request();

    /// <summary>The checkpoint key: while the level is driven, the car goes back to the last checkpoint passed (the
    /// start when none) as after a revive; the run goes on.</summary>
    public void RestartFromCheckpoint()
    {
        if (isGameCompleted || isGameFailed || ResetFlag || playerControls is not { ActiveInHierarchy: true }) return;
        CheckpointRestarts++;
        ResetCar();
    }

    /// <summary>Times the checkpoint key put the car back in this run.</summary>
    public int CheckpointRestarts { get; private set; }

    /// <summary>Home buttons. The time scale is left as it is; the main menu sets it on its start.</summary>
    public void OnHome()
    {
        Rt.Audio.Paused = false;
        Scenes.LoadScene(SceneNames.Main);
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
        // "level_number" already holds the following level.
        Scenes.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>The failed-level sequence (a broken boat); its waits are real time, so it runs at any time scale.</summary>
    public IEnumerator<Wait?> GameFailed()
    {
        isGameFailed = true;
        yield return Wait.RealSeconds(2f);
        FailedReasonPopUp?.SetActive(true);
        yield return Wait.RealSeconds(3f);
        FailedReasonPopUp?.SetActive(false);
        FailPanel?.SetActive(true);
    }
}
