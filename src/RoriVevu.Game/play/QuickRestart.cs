using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.state;
using Tarvo;

namespace RoriVevu.Game.play;

/// <summary>
/// Restarts the level where it stands, without building the scene again: the scene as it was loaded is kept the
/// moment it starts running, and a restart puts every node, rule and body back to it when the frame ends, then runs
/// the countdown again. The saved progress (coins, stars, unlocks) stays as the run left it; only the level number a
/// completion moved on goes back to the level being played.
/// </summary>
public sealed class QuickRestart : Script
{
    private SceneSnapshot? _fresh;
    private Scene? _scene;
    private int _levelNumber;
    private bool _pending;
    private Action<Scene>? _onSwitched;

    private int _restarts;

    private SavedState Saved => new(Prefs);

    /// <summary>Restarts done in place so far.</summary>
    public int Restarts => _restarts;

    /// <summary>True once the loaded scene has been kept, so a restart can happen in place.</summary>
    public bool Ready => _fresh != null;

    /// <summary>Raised after each restart in place, once the scene is back at its start.</summary>
    public event Action? Restarted;

    /// <inheritdoc />
    protected override void Awake()
    {
        _scene = Node.Scene;
        _onSwitched = s =>
        {
            if (s != _scene || _fresh != null) return;
            _levelNumber = Saved.LevelNumber;
            _fresh = SceneSnapshot.Capture(s);
            // Physics steps count from the level's start, as in a new process, so a recorded run repeats anywhere.
            Rt.Clock.ResetFixedPhase();
        };
        Scenes.Switched += _onSwitched;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_onSwitched != null && Runtime is { } rt) rt.Scenes.Switched -= _onSwitched;
    }

    /// <summary>Asks for a restart at the end of this frame; false when the scene was never kept (the caller then
    /// reloads it instead).</summary>
    public bool Request()
    {
        if (_fresh == null) return false;
        if (_pending) return true;
        _pending = true;
        Scenes.AtEndOfFrame(RestoreNow);
        return true;
    }

    private void RestoreNow()
    {
        SceneSnapshot fresh = _fresh!;
        Scene scene = _scene!;
        Action<Scene>? hook = _onSwitched;
        int levelNumber = _levelNumber;
        Action? restarted = Restarted;
        int restarts = _restarts + 1;
        fresh.Restore();
        // The snapshot holds this script as it was before it kept anything.
        _fresh = fresh;
        _scene = scene;
        _onSwitched = hook;
        _levelNumber = levelNumber;
        Restarted = restarted;
        _pending = false;
        _restarts = restarts;

        // A completion has moved the level number on; the level played is the one restarted.
        if (Saved.LevelNumber != levelNumber) Saved.LevelNumber = levelNumber;
        // A level starts at full speed: the next frame must not run at the pause's, a failure's or a stunt's slow
        // motion (the controller's own start sets it again on that frame, after the clock has moved).
        if (LevelSession.Of(this) is { } session) session.SetTimeScale(1f);
        else LevelSession.SetGameSpeed(Rt, 1f);
        Rt.Audio.Paused = false;
        AdManager? ads = AdManager.Instance;
        if (ads != null)
        {
            ads.HideAdmobBannerRectangle();
            ads.ShowBanner();
        }
        GameSceneController? gsc = Node.GetComponent<GameSceneController>() ?? FindObjectOfType<GameSceneController>();
        // The fly-by is the level's introduction, shown on its first start only; a restart counts down short.
        FindObjectOfType<driving.cameras.trackcamani>()?.Skip();
        gsc?.currentLevelMeta?.startingQuickCounting();
        AnalyticsClient analytics = AnalyticsClient.For(Rt);
        // The events of a level load, in its order.
        analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Car is " + Saved.MNum);
        analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Level is " + (gsc?.curSelectedLevel ?? levelNumber));
        analytics.NewProgressionEvent(ProgressionStatus.Start, "Selected Mode is " + Saved.Env);
        restarted?.Invoke();
    }
}
