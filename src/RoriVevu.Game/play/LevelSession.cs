using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.platform.analytics;
using Tarvo;

namespace RoriVevu.Game.play;

/// <summary>
/// One level being played: the one owner of where the level is (<see cref="LevelState"/>), of the game's time scale
/// and of what holds the level (the pause panel, a full-screen ad, a lost focus or pad). Every scene that plays a
/// level has one, on its controller's node, provided as the scene's service (<see cref="Of"/>); the controller
/// hands it the panels and controls it shows and answers for the car and the level (<see cref="ILevelScene"/>).
/// </summary>
/// <remarks>
/// <code>
/// state          controls  pause button/Escape  panel            left by
/// CountingDown   hidden    pauses               countdown        countdown end, pause
/// Driving        shown     pauses               HUD              pause, fall, time-out, finish, a failure
/// Paused         hidden    resumes (Escape)     pause            resume, restart, home
/// Falling        hidden    -                    -                the revive offer (0.5 s real)
/// ReviveOffer    hidden    -                    revive offer     watch (ad), close or count out (failed), reward
/// FullScreenAd   hidden    -                    the ad           the ad closing: back where it came from
/// Failed         hidden    -                    fail + reason    restart, home (a late reward still revives)
/// TimedOut       hidden    -                    fail + "+10 s"   +10 seconds (driving), restart, home
/// Completed      hidden    -                    completion       next, restart, home
/// </code>
/// A full-screen ad pauses game time and audio as a phone pauses an app under an ad, and gives them back as they
/// were when it closes; the revive count does not run under it. Losing the window's focus pauses a running level.
/// The restart control works in the countdown, while driving, paused, failed or finished; the checkpoint control
/// only while driving.
/// </remarks>
public sealed class LevelSession : Script
{
    /// <summary>The time scale of a paused game (an ad or the pause panel): nearly still, never zero.</summary>
    public const float PausedTimeScale = 0.001f;

    /// <summary>Real seconds a closed revive video waits for its reward before the offer counts on: the network
    /// reports the reward after the ad's end, sometimes only once the ad has gone.</summary>
    public const float RewardWait = 0.5f;

    /// <summary>The scene's controller, which answers for the car and the level.</summary>
    public Script? controller;

    /// <summary>The on-screen driving controls.</summary>
    public SceneNode? playerControls;

    /// <summary>The head-up display's pause button; live only where the level can be paused.</summary>
    public SceneNode? pauseButton;

    /// <summary>The pause panel.</summary>
    public SceneNode? PausePanel;

    /// <summary>The pause panel's resume button, where the keyboard and gamepad focus starts when the level pauses.</summary>
    public UiButton? resumeButton;

    /// <summary>The level-failed panel.</summary>
    public SceneNode? FailPanel;

    /// <summary>The fail panel's "+10 seconds" button; shown only after a time-out.</summary>
    public SceneNode? moreTimeButton;

    /// <summary>The pop-up that tells why the level failed.</summary>
    public SceneNode? FailedReasonPopUp;

    /// <summary>The fail panel's line that says why the level failed.</summary>
    public UiText? failReasonText;

    /// <summary>The text of the pop-up that tells why the level failed.</summary>
    public UiText? failReasonPopUpText;

    /// <summary>The level's time limit, where it has one.</summary>
    public TimeController? timer;

    /// <summary>Whether pausing shows the pause's ads: the rectangle banner and an interstitial (loaded ahead as the
    /// level starts).</summary>
    public bool pauseAds = true;

    /// <summary>Whether a failure writes its reason on the fail panel and its pop-up; a scene whose fail panel says
    /// one thing always keeps it.</summary>
    public bool writesFailReason = true;

    /// <summary>Set once the level has failed; the finish line then no longer completes it.</summary>
    public bool isGameFailed;

    /// <summary>Set by the finish line.</summary>
    public bool isGameCompleted;

    /// <summary>True while a revive offer counts down (owned by the fail volume's script).</summary>
    public bool ResetFlag;

    /// <summary>Why the level failed, once it has.</summary>
    public FailReason failReason;

    private LevelState _state = LevelState.CountingDown;
    private LevelState _beforePause = LevelState.Driving;
    private LevelState _underAd;
    private float _timeScaleUnderAd = 1f;
    private bool _audioPausedUnderAd;
    private bool _adOnScreen;
    private bool _rewardedAsked;
    private bool _rewardedOnScreen;
    private double _rewardWaitUntil;

    /// <summary>The session of the scene a script plays in, or null where no level is played.</summary>
    public static LevelSession? Of(Script script) => script.Node?.Scene?.Service<LevelSession>();

    /// <summary>The level's state.</summary>
    public LevelState State => _state;

    /// <summary>The state the level goes back to when the ad now on screen closes.</summary>
    public LevelState UnderAd => _underAd;

    /// <summary>True where pause, the pause button, Escape and Start may pause the level.</summary>
    public bool CanPause => _state is LevelState.CountingDown or LevelState.Driving;

    /// <summary>True while a fall into a fail volume counts: while the car is in play.</summary>
    public bool CanFall => _state is LevelState.CountingDown or LevelState.Driving;

    /// <summary>True while the finish line may complete the level.</summary>
    public bool CanFinish => !isGameFailed && _state is LevelState.CountingDown or LevelState.Driving;

    /// <summary>True while the level's time limit counts down (only while the player drives).</summary>
    public bool TimerRuns => _state is LevelState.Driving or LevelState.TimedOut;

    /// <summary>True while the revive offer's count may run: the offer is up and no ad covers it.</summary>
    public bool ReviveCountRuns => _state == LevelState.ReviveOffer;

    /// <summary>True where the restart control starts the level again: not while the car falls, a revive is offered
    /// or an ad covers the game.</summary>
    public bool CanRestart =>
        _state is LevelState.CountingDown or LevelState.Driving or LevelState.Paused or LevelState.Failed or LevelState.TimedOut or LevelState.Completed
        && (PausePanel == null || Rt.Ui.TakesKeys(PausePanel));

    /// <summary>True between the revive's watch button and the ad coming on screen (or the request giving up).</summary>
    public bool WaitingForRewardedAd => _rewardedAsked && _state == LevelState.FullScreenAd && !_adOnScreen;

    /// <summary>Times the checkpoint key put the car back in this run.</summary>
    public int CheckpointRestarts { get; private set; }

    private ILevelScene? Level => controller as ILevelScene;

    private AnalyticsClient Analytics => AnalyticsClient.For(Rt);

    /// <inheritdoc />
    protected override void Awake() => Node.Scene?.Provide(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Node?.Scene?.Withdraw(this);

    /// <inheritdoc />
    protected override void Start()
    {
        Write(1f);
        // The pause's interstitial is loaded ahead, so it shows when the player pauses rather than after they resumed.
        if (pauseAds) AdManager.Instance?.RequestInterstitial();
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Back from the ad once nothing more can come of it: the request gave up (none loaded, the cover was closed,
        // no network could show one) or the video has gone and its reward, paid a moment after the end, is not
        // pending. The offer then counts on from where it stood.
        if (_state == LevelState.FullScreenAd && !_adOnScreen && Time.RealTime >= _rewardWaitUntil
            && AdManager.Instance is not { RewardedRequestRunning: true } and not { RewardPending: true }) LeaveAd();
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        _adOnScreen = paused;
        if (paused)
        {
            _rewardedOnScreen = _rewardedAsked;
            _rewardedAsked = false;
            if (_state != LevelState.FullScreenAd) EnterAd();
            return;
        }
        if (_state != LevelState.FullScreenAd) return;
        // A revive video that closed without its reward yet: give the reward its moment (the frame update leaves).
        if (_rewardedOnScreen && _underAd != LevelState.Driving) _rewardWaitUntil = Time.RealTime + RewardWait;
        else if (AdManager.Instance is not { RewardPending: true }) LeaveAd();
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused)
    {
        // Nobody is at the wheel: hold the level. Nothing resumes by itself when the focus comes back, and no
        // interstitial is asked for a player who is not looking.
        if (!focused) Hold();
    }

    /// <inheritdoc />
    protected override void OnGamepadChanged(GamepadChange change)
    {
        // The pad in the player's hands went: hold the level as when the window loses focus, until they resume.
        if (!change.Connected && change.WasActive) Hold();
    }

    private void Enter(LevelState next)
    {
        _state = next;
        Apply();
    }

    // What each state shows and lets the player press; the panels that scripts show after their own waits (fail,
    // revive, completion) are left to them.
    private void Apply()
    {
        bool ad = _state == LevelState.FullScreenAd;
        playerControls?.SetActive(_state == LevelState.Driving);
        pauseButton?.SetActive(CanPause);
        if (!ad) PausePanel?.SetActive(_state == LevelState.Paused);
        if (!ad) moreTimeButton?.SetActive(_state == LevelState.TimedOut);
    }

    private void EnterAd()
    {
        _underAd = _state;
        _timeScaleUnderAd = Time.TimeScale;
        _audioPausedUnderAd = Rt.Audio.Paused;
        Enter(LevelState.FullScreenAd);
        Write(PausedTimeScale);
        Rt.Audio.Paused = true;
    }

    private void LeaveAd()
    {
        _rewardedAsked = false;
        _rewardedOnScreen = false;
        _rewardWaitUntil = 0;
        Enter(_underAd);
        Write(_timeScaleUnderAd);
        Rt.Audio.Paused = _audioPausedUnderAd;
    }

    /// <summary>Where no level plays (a menu's start, the way home from a level that could not be built, a car
    /// driven outside a level): the game at the given speed. The game's time scale is written here and nowhere else
    /// (the replay viewer's playback speed aside).</summary>
    public static void SetGameSpeed(Runtime rt, float scale) => rt.Clock.TimeScale = scale;

    private void Write(float scale) => SetGameSpeed(Rt, scale);

    /// <summary>Sets the game's time scale (stunt slow motion, a reset's full speed). Under an ad the game stays still:
    /// a scale set meanwhile (a revive paid during the ad) applies when it closes.</summary>
    public void SetTimeScale(float scale)
    {
        if (_state == LevelState.FullScreenAd) _timeScaleUnderAd = scale;
        else Write(scale);
    }

    // ---- the countdown, pause and resume ----

    /// <summary>The countdown has ended: the player drives and the opponents race.</summary>
    public void CountdownEnded()
    {
        // A countdown that ends under the pause panel or an ad hands over the controls when they close.
        if (_state == LevelState.CountingDown) Enter(LevelState.Driving);
        else if (_state == LevelState.Paused && _beforePause == LevelState.CountingDown) _beforePause = LevelState.Driving;
        else if (_state == LevelState.FullScreenAd && _underAd == LevelState.CountingDown) _underAd = LevelState.Driving;
        Level?.CountdownEnded();
    }

    /// <summary>The pause button: pauses a level that is counting down or being driven and asks for an interstitial;
    /// elsewhere it does nothing.</summary>
    public void Pause() => Pause(askForAd: true);

    /// <summary>Nobody is at the wheel (the window lost focus, the pad in use was pulled out): pause, without an ad.</summary>
    public void Hold() => Pause(askForAd: false);

    private void Pause(bool askForAd)
    {
        if (!CanPause) return;
        _beforePause = _state;
        Enter(LevelState.Paused);
        // Confirm resumes: a player who paused, or whose pad was pulled out, never restarts by pressing it.
        if (resumeButton != null) Rt.Ui.Select(resumeButton);
        Rt.Audio.Paused = true;
        Write(PausedTimeScale);
        AdManager? ads = pauseAds ? AdManager.Instance : null;
        ads?.ShowAdmobBannerRectangle();
        if (askForAd) ads?.ExecuteSequence_Interstitial(0);
        Level?.Held(true);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Paused");
    }

    /// <summary>The pause panel's resume button: back to driving, or to the countdown if it had not ended.</summary>
    public void Resume()
    {
        if (_state != LevelState.Paused) return;
        Enter(_beforePause);
        Write(1f);
        Rt.Audio.Paused = false;
        AdManager? ads = pauseAds ? AdManager.Instance : null;
        ads?.HideAdmobBannerRectangle();
        ads?.RequestInterstitial();
        Level?.Held(false);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Level Resumed");
    }

    /// <summary>Escape or the gamepad's Start: pauses a running level, resumes a paused one, and does nothing elsewhere
    /// (under an ad or a dialog the keys are theirs).</summary>
    public void BackKey()
    {
        if (PausePanel != null && !Rt.Ui.TakesKeys(PausePanel)) return;
        if (_state == LevelState.Paused) Resume();
        else if (CanPause) Pause();
    }

    /// <summary>The restart control: the level starts again where the state lets it.</summary>
    public void RestartKey()
    {
        if (CanRestart) Level?.RestartLevel();
    }

    /// <summary>The checkpoint key: while the level is driven, the car goes back to the last checkpoint passed (the
    /// start when none) as after a revive; the run goes on.</summary>
    public void RestartFromCheckpoint()
    {
        if (_state != LevelState.Driving || isGameCompleted || isGameFailed || ResetFlag) return;
        CheckpointRestarts++;
        Level?.RespawnAtCheckpoint();
    }

    // ---- the car and the level, for the level's own scripts ----

    /// <summary>The marker a revive puts the car back on.</summary>
    public SceneNode? ResetMarker => Level?.ResetMarker;

    /// <summary>The level being played.</summary>
    public SceneNode? LevelNode => Level?.LevelNode;

    /// <summary>The revive's put-back of the car.</summary>
    public void ReviveCar() => Level?.ReviveCar();

    /// <summary>The put-back after a fall in an early fail stage.</summary>
    public void DropCarBack() => Level?.DropCarBack();

    /// <summary>The finish line: the car coasts to a stop.</summary>
    public void StopCar() => Level?.StopCar();

    /// <summary>The completion takes the level and the car off the screen.</summary>
    public void TakeLevelOff() => Level?.TakeLevelOff();

    // ---- falls, revives, failures, time-outs and the finish ----

    /// <summary>The car fell into a fail volume; false when the fall does not count (the car is not in play).</summary>
    public bool OnCarFell()
    {
        if (!CanFall) return false;
        Enter(LevelState.Falling);
        return true;
    }

    /// <summary>The revive offer has opened; false when the level moved on meanwhile and the offer must not show.</summary>
    public bool OnReviveOffered()
    {
        if (_state != LevelState.Falling) return false;
        Enter(LevelState.ReviveOffer);
        return true;
    }

    /// <summary>The level's time ran out where it offers a continue for a rewarded video (the parking levels): the
    /// offer stands as a revive offer does; false when the level is not being driven.</summary>
    public bool OnContinueOffered()
    {
        if (_state != LevelState.Driving) return false;
        Enter(LevelState.ReviveOffer);
        return true;
    }

    /// <summary>The revive offer's watch button: asks for rewarded ad sequence 0; its reward revives the car.</summary>
    public void WatchRewardedAd()
    {
        if (_state != LevelState.ReviveOffer) return;
        // The count stands still from the press: while the ad loads under its cover and while it shows.
        _rewardedAsked = true;
        EnterAd();
        AdManager.Instance?.ExecuteSequence_Rewarded(0);
    }

    /// <summary>The car was revived by a watched ad: play goes on from the last checkpoint (after the ad, if it is
    /// still up). A reward that arrives after the level failed still revives: the player paid for it.</summary>
    public void OnRevived()
    {
        isGameFailed = false;
        if (_state == LevelState.FullScreenAd)
        {
            if (_underAd is LevelState.Falling or LevelState.ReviveOffer or LevelState.Failed) _underAd = LevelState.Driving;
            // Paid after the video had gone: drive on now.
            if (!_adOnScreen) LeaveAd();
            return;
        }
        if (_state is LevelState.Falling or LevelState.ReviveOffer or LevelState.Failed) Enter(LevelState.Driving);
    }

    /// <summary>The level has failed for a reason: the controls go, the fail panel will say why.</summary>
    public void OnLevelFailed(FailReason reason)
    {
        if (_state is LevelState.Completed or LevelState.TimedOut) return;
        failReason = reason;
        isGameFailed = true;
        if (writesFailReason && ReasonLine() is { } line) line.Text = GameSceneController.ReasonText(reason);
        // Scene data that left the pop-up's text unnamed: its label is the pop-up's "Text".
        if (writesFailReason && (failReasonPopUpText ?? FailedReasonPopUp?.FindDeep("Text")?.GetComponent<UiText>()) is { } popup) popup.Text = GameSceneController.PopUpText(reason);
        if (_state == LevelState.FullScreenAd) _underAd = LevelState.Failed;
        else Enter(LevelState.Failed);
    }

    /// <summary>The level's time ran out while driving: the fail panel offers ten more seconds.</summary>
    public void OnTimedOut()
    {
        if (_state != LevelState.Driving) return;
        failReason = FailReason.OutOfTime;
        if (ReasonLine() is { } line) line.Text = GameSceneController.ReasonText(FailReason.OutOfTime);
        Enter(LevelState.TimedOut);
        FailPanel?.SetActive(true);
        Write(PausedTimeScale);
    }

    // The fail panel's reason line; scene data that left it unnamed has it as the panel's "Reason".
    private UiText? ReasonLine() => failReasonText ?? FailPanel?.FindDeep("Reason")?.GetComponent<UiText>();

    /// <summary>The fail panel's "+10 seconds" after a time-out: ten more seconds and the player drives on.</summary>
    public void OnMoreTime()
    {
        if (_state != LevelState.TimedOut || timer == null) return;
        timer.starton_failtime();
        FailPanel?.SetActive(false);
        Enter(LevelState.Driving);
        Write(1f);
    }

    /// <summary>The finish line was crossed.</summary>
    public void OnFinished()
    {
        isGameCompleted = true;
        Enter(LevelState.Completed);
    }

    /// <summary>The failed-level sequence for a reason (the yacht broke, the car was wrecked): the pop-up says why, then
    /// the fail panel. Its waits are real time, so it runs at any time scale.</summary>
    public IEnumerator<Wait?> GameFailed(FailReason reason)
    {
        OnLevelFailed(reason);
        if (_state != LevelState.Failed && !(_state == LevelState.FullScreenAd && _underAd == LevelState.Failed)) yield break;
        yield return Wait.RealSeconds(2f);
        FailedReasonPopUp?.SetActive(true);
        yield return Wait.RealSeconds(3f);
        FailedReasonPopUp?.SetActive(false);
        FailPanel?.SetActive(true);
    }
}
