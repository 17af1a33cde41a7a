using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;
using RoriVevu.Game.state;

namespace RoriVevu.Game.parking;

/// <summary>
/// The parking levels' manager: shows the chosen car and level, keeps the checkpoint list, the car's health and
/// the coins picked up, and serves pause, resume, restart, menu, next, the continue offer, failure and completion.
/// </summary>
public class GameManager : Script, ILevelScene
{
    /// <summary>The parking levels' menu scene.</summary>
    public const string MenuScene = SceneNames.ParkingMenu;

    /// <summary>Coins for completing each level, by level index.</summary>
    public static readonly int[] Rewards = { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 };

    /// <summary>Health at the start of a level.</summary>
    public const float FullHealth = 360f;

    /// <summary>Health one damage hit takes.</summary>
    public const float HitDamage = 70f;

    /// <summary>Height of the health bar.</summary>
    public const float HealthBarHeight = 15.8f;

    /// <summary>The level index whose completion hides the next button.</summary>
    public const int NoNextLevel = 7;

    /// <summary>The manager found by the last <see cref="Instance"/> request.</summary>
    [ThreadStatic] public static GameManager? instance;

    [ThreadStatic] private static Runtime? searchIn;

    /// <summary>Forgets the manager and the runtime it was searched in (the shared-state reset).</summary>
    internal static void ForgetShared()
    {
        instance = null;
        searchIn = null;
    }

    public SceneNode? gamePanel, pausePanel, completePanel, failPanel, RewardedPanel, ErrorPanel, LevelCompleteReward;
    public SceneNode? next;
    public List<SceneNode> Level = new();
    public List<SceneNode> LevelObjects = new();
    public List<SceneNode> Car = new();
    public SceneNode? Player;
    public int LevelReward;
    public Vector3 CurrentPlayerPosition;
    public float CarHealth;
    public int CoinsCollected;
    public List<UiText> LevelCompleteTexts = new();
    public UiText? CheckPointCounter;
    public List<SceneNode> checkPoint = new();
    public int checkpointIndex;
    public UiRect? HealthBar;
    public int CurrentLevel;

    /// <summary>Where <see cref="Reset"/> puts the car back on the road.</summary>
    public Vector3 ResetPosition = new(0.5f, 4.63f, -20.32f);

    /// <summary>The heading <see cref="Reset"/> gives the car, in degrees about the vertical axis.</summary>
    public float ResetHeading;

    /// <summary>Searches the scene for the manager on every request and remembers what it found.</summary>
    public static GameManager? Instance
    {
        get
        {
            instance = searchIn?.Scenes.FindObjectOfType<GameManager>();
            return instance;
        }
    }

    /// <summary>The level key of a level index: "L1" to "L10".</summary>
    public static string KeyOf(int levelIndex) => Keys.L(levelIndex + 1);

    private bool Shown(SceneNode? n) => n is { ActiveSelf: true };

    private SavedState Saved => new(Prefs);

    private float MasterVolume => Saved.ParkingMute != 0 ? 0f : 1f;

    /// <inheritdoc />
    private LevelSession? _session;

    /// <summary>The scene's level session, which this manager hands its panels.</summary>
    public LevelSession Session => _session ??= Handover();

    // The session on this node (one is added where the scene data has none), given this manager's panels. The
    // parking levels pause without ads and their fail panel keeps its own words.
    private LevelSession Handover()
    {
        LevelSession session = Node.GetComponent<LevelSession>() ?? Node.AddComponent(new LevelSession());
        session.controller = this;
        session.playerControls ??= gamePanel;
        session.PausePanel ??= pausePanel;
        session.resumeButton ??= resumeButton;
        session.FailPanel ??= failPanel;
        session.pauseAds = false;
        session.writesFailReason = false;
        return session;
    }

    protected override void Awake()
    {
        searchIn = Rt;
        _ = Session;
        int selected = Saved.SelectedCar;
        if (selected < 0 || selected > 5 || selected >= Car.Count) return;
        for (int i = 0; i < Car.Count; i++) Car[i].SetActive(i == selected);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        searchIn = Rt;
        foreach (SceneNode l in Level) l.SetActive(false);
        SceneNode? shown = CurrentLevel >= 0 && CurrentLevel < Level.Count ? Level[CurrentLevel] : null;
        shown?.SetActive(true);
        checkPoint = new List<SceneNode>();
        if (shown != null) DepthFirst(shown, checkPoint);
        checkpointIndex = 1;
        for (int i = 1; i < checkPoint.Count; i++) checkPoint[i].SetActive(false);
        if (checkPoint.Count > 1) checkPoint[1].SetActive(true);
        Rt.Audio.Volume = MasterVolume;
        gamePanel?.SetActive(true);
        Player = FindWithTag(Tags.Player);
        if (Player != null) CurrentPlayerPosition = Player.Position;
        RewardedPanel?.SetActive(false);
        ErrorPanel?.SetActive(false);
        CarHealth = FullHealth;
        CoinsCollected = 0;
        // A continue asked for when no video can be had says so.
        Tarvo.AdManager.OnRewardedAdNotAvailable = Error404;
        if (CurrentLevel >= 0 && CurrentLevel <= 7 && CurrentLevel < LevelObjects.Count) LevelObjects[CurrentLevel].SetActive(true);
        // No countdown: the player drives at once.
        Session.CountdownEnded();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Tarvo.AdManager.OnRewardedAdNotAvailable == Error404) Tarvo.AdManager.OnRewardedAdNotAvailable = null;
    }

    private static void DepthFirst(SceneNode n, List<SceneNode> into)
    {
        into.Add(n);
        foreach (SceneNode c in n.Children) DepthFirst(c, into);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The pause control (Escape, the gamepad's Start) pauses and resumes; on the other panels it does nothing, and
        // under an ad or a dialog the keys are theirs.
        if (Bindings.Pressed(Input, Engine.Input.InputAction.Restart) && Session.CanRestart) Session.RestartKey();
        else if (Bindings.Pressed(Input, Engine.Input.InputAction.Pause)) Session.BackKey();
        if (HealthBar != null) HealthBar.Size = new Vector2(MathF.Max(0f, CarHealth), HealthBarHeight);
        if (CheckPointCounter != null) CheckPointCounter.Text = (checkPoint.Count - checkpointIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private PhysicsBody? Body => Player?.GetComponent<PhysicsBody>();

    private void Freeze(bool frozen)
    {
        if (Body is { } b) b.IsKinematic = frozen;
    }

    /// <summary>The pause panel's resume button, where the keyboard and gamepad focus starts.</summary>
    public Engine.UI.UiButton? resumeButton;

    /// <summary>The pause button or the pause key: pauses while the level is driven (the session decides).</summary>
    public void Pause() => Session.Pause();

    /// <summary>The pause panel's resume button.</summary>
    public void Resume() => Session.Resume();

    // Paused, the car stands frozen and the level is silent.
    SceneNode? ILevelScene.ResetMarker => null;

    SceneNode? ILevelScene.LevelNode => CurrentLevel >= 0 && CurrentLevel < Level.Count ? Level[CurrentLevel] : null;

    void ILevelScene.ReviveCar() => Reset();

    void ILevelScene.DropCarBack() => Reset();

    void ILevelScene.StopCar()
    {
    }

    void ILevelScene.TakeLevelOff()
    {
    }

    void ILevelScene.RestartLevel() => Restart();

    void ILevelScene.CountdownEnded()
    {
    }

    void ILevelScene.Held(bool held)
    {
        Rt.Audio.Volume = held ? 0f : MasterVolume;
        Freeze(held);
    }

    /// <summary>Plays the level again.</summary>
    public void Restart() => Scenes.LoadScene(Scenes.ActiveIndex);

    /// <summary>Back to the parking menu.</summary>
    public void Menu() => Scenes.LoadScene(MenuScene);

    /// <summary>The complete panel's next button: the menu opens the following level.</summary>
    public void Next()
    {
        CurrentLevel++;
        Saved.NextLevelPlay = 1;
        Scenes.LoadScene(MenuScene);
    }

    /// <summary>Puts the car back on the road.</summary>
    public void Reset()
    {
        if (Player == null) return;
        PhysicsBody? own = Body;
        PhysicsBody? below = Saved.SelectedCar == 5 ? Player.GetComponentInChildren<PhysicsBody>() : null;
        if (own != null) own.IsKinematic = true;
        if (below != null) below.IsKinematic = true;
        Player.Position = ResetPosition;
        Player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ResetHeading * MathF.PI / 180f);
        if (own != null)
        {
            own.Velocity = Vector3.Zero;
            own.IsKinematic = false;
        }
        if (below != null) below.IsKinematic = false;
    }

    /// <summary>The level is lost.</summary>
    public void GameOver()
    {
        // A level already won stays won.
        if (Shown(completePanel) || Session.State == LevelState.Completed) return;
        Session.OnLevelFailed(FailReason.Wrecked);
        Rt.Audio.Volume = 0f;
        gamePanel?.SetActive(false);
        failPanel?.SetActive(true);
    }

    /// <summary>The level is won: its key is set and its reward and the coins picked up are paid into "coins".</summary>
    public void GameComplete()
    {
        // Paid once, and never for a level that has already failed.
        if (Shown(completePanel) || Shown(failPanel) || Session.State is LevelState.Completed or LevelState.Failed) return;
        Session.OnFinished();
        if (CurrentLevel >= 0 && CurrentLevel <= 9)
        {
            Saved.SetParkingLevelDone(CurrentLevel + 1);
            LevelReward = Rewards[CurrentLevel];
            if (LevelCompleteTexts.Count > 0) LevelCompleteTexts[0].Text = LevelReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (LevelCompleteTexts.Count > 1) LevelCompleteTexts[1].Text = CoinsCollected.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Saved.Coins += LevelReward + CoinsCollected;
        }
        gamePanel?.SetActive(false);
        completePanel?.SetActive(true);
        next?.SetActive(CurrentLevel != NoNextLevel);
        Rt.Audio.Volume = 0f;
    }

    /// <summary>Time is up: offers a continue.</summary>
    public void ShowRewardedPanel()
    {
        // Nothing to continue once the level has been won or lost.
        if (Shown(completePanel) || Shown(failPanel) || !Session.OnContinueOffered()) return;
        RewardedPanel?.SetActive(true);
        Freeze(true);
    }

    /// <summary>The continue offer's yes: a rewarded video, whose reward comes back as <see cref="RewardUser"/>.</summary>
    public void RewardedYes()
    {
        Saved.RewardType = SavedState.PositionReset;
        Tarvo.AdManager.Instance?.ExecuteSequence_Rewarded(0);
    }

    /// <summary>The reward of the continue: 20 more seconds.</summary>
    public void RewardUser()
    {
        if (Node.GetComponent<GameTime>() is { } clock)
        {
            clock.seconds += 20f;
            clock.GameOverFlag = false;
        }
        Freeze(false);
        RewardedPanel?.SetActive(false);
        // A reward that arrives after the offer was declined still pays: the player drives on.
        failPanel?.SetActive(false);
        Rt.Audio.Volume = MasterVolume;
        Session.OnRevived();
    }

    /// <summary>The continue offer's no: the level is lost.</summary>
    public void RewardedNo()
    {
        GameOver();
        RewardedPanel?.SetActive(false);
    }

    /// <summary>A damage hit; the sixth from full health ends the level.</summary>
    public void HealthCheck()
    {
        CarHealth -= HitDamage;
        // The stored manager is the one the level's scripts last asked for; before any asked, it is this one.
        if (CarHealth <= 0f) (instance ?? this).GameOver();
    }

    /// <summary>Shows the error notice.</summary>
    public void Error404() => ErrorPanel?.SetActive(true);

    /// <summary>Hides the error notice.</summary>
    public void ErrorOk() => ErrorPanel?.SetActive(false);

    /// <summary>Hides the reward notice.</summary>
    public void LevelCompleteOk() => LevelCompleteReward?.SetActive(false);

    /// <summary>The car has passed the checkpoint at <see cref="checkpointIndex"/>: it goes and the next one shows.</summary>
    public void CheckpointPassed(SceneNode checkpoint)
    {
        if (checkpointIndex >= checkPoint.Count || checkPoint[checkpointIndex] != checkpoint) return;
        checkpoint.SetActive(false);
        checkpointIndex++;
        if (checkpointIndex < checkPoint.Count) checkPoint[checkpointIndex].SetActive(true);
    }

    /// <summary>A coin was picked up.</summary>
    public void CoinPicked() => CoinsCollected++;
}
