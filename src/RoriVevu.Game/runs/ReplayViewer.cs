using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.state;

namespace RoriVevu.Game.runs;

/// <summary>
/// The replay viewer: the level's scene with a kept run driven along its poses instead of a game. Play and pause
/// (Space), speed from 0.25x to 4x (Up, Down), seek with the bar or five seconds back and on (Left, Right), the
/// chase camera or a free camera turned with the mouse or Q and E and zoomed with the wheel (C switches), and back to
/// the menu (Escape).
/// </summary>
public sealed class ReplayViewer : Script
{
    /// <summary>The speeds the speed button steps through.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>Seconds a seek button or arrow key jumps.</summary>
    public const float SeekSeconds = 5f;

    /// <summary>The run watched; null shows the "nothing to watch" line.</summary>
    public Replay? replay;

    /// <summary>The level's controller, whose game is set aside.</summary>
    public GameSceneController? controller;

    /// <summary>The car's look moved along the run.</summary>
    public SceneNode? look;

    /// <summary>The scene's chase camera.</summary>
    public CarCamera? chase;

    /// <summary>Nodes of the game hidden while watching (the HUD, the countdown).</summary>
    public List<SceneNode> hide = new();

    /// <summary>Scripts of the game switched off while watching.</summary>
    public List<Component> stop = new();

    /// <summary>The viewer's bar.</summary>
    public SceneNode? bar;

    /// <summary>The seek bar.</summary>
    public UiSlider? seek;

    /// <summary>The time shown.</summary>
    public UiText? timeText;

    /// <summary>The speed button's label.</summary>
    public UiText? speedText;

    /// <summary>The camera button's label.</summary>
    public UiText? cameraText;

    /// <summary>The play button's label.</summary>
    public UiText? playText;

    /// <summary>Shown when there is no run to watch.</summary>
    public UiText? emptyText;

    private double _step;
    private int _speed = 2;
    private bool _playing = true;
    private bool _free;
    private float _yaw, _pitch = 20f, _distance = 12f;

    /// <summary>Where the run is, in physics steps from the level's start.</summary>
    public double Step => _step;

    /// <summary>Whether the run plays.</summary>
    public bool Playing => _playing;

    /// <summary>The speed, 0.25 to 4.</summary>
    public float Speed => Speeds[_speed];

    /// <summary>Whether the free camera is on.</summary>
    public bool FreeCamera => _free;

    private int Last => replay == null ? 0 : Math.Max(0, replay.Inputs.Count - 1);

    // The run's clock starts where the countdown ended.
    private int RunStart => replay == null ? 0 : Math.Max(0, replay.Inputs.Count - replay.RunSteps - 1);

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (SceneNode n in hide) n.SetActive(false);
        foreach (Component c in stop) c.Enabled = false;
        controller?.currentLevelMeta?.StopAllRoutines();
        controller?.SelectedCar?.SetActive(false);
        controller?.AICar?.SetActive(false);
        controller?.AICar2?.SetActive(false);
        Time.TimeScale = 1f;
        if (emptyText != null) emptyText.Node.SetActive(replay == null);
        look?.SetActive(replay != null);
        if (chase != null) chase.playerCar = look;
        _step = RunStart;
        Show();
        // The level's intro fly-by would look at the empty track: the viewer opens straight behind the replayed
        // car, not wherever the camera stood before gliding over to it.
        FindObjectOfType<driving.cameras.trackcamani>()?.Skip();
        chase?.Snap();
    }

    /// <summary>The play and pause button.</summary>
    public void TogglePlay()
    {
        if (!_playing && _step >= Last) _step = RunStart;
        _playing = !_playing;
        Show();
    }

    /// <summary>The speed button: the next speed, round to the slowest after the fastest.</summary>
    public void NextSpeed()
    {
        _speed = (_speed + 1) % Speeds.Length;
        Show();
    }

    /// <summary>Five seconds back.</summary>
    public void SeekBack() => SeekTo(_step - SeekSeconds / Engine.Timing.Clock.FixedStep);

    /// <summary>Five seconds on.</summary>
    public void SeekForward() => SeekTo(_step + SeekSeconds / Engine.Timing.Clock.FixedStep);

    /// <summary>Goes to a place of the run, in steps from the level's start.</summary>
    public void SeekTo(double step)
    {
        _step = Math.Clamp(step, 0, Last);
        Show();
    }

    /// <summary>The camera button: chase or free.</summary>
    public void ToggleCamera()
    {
        _free = !_free;
        if (chase != null) chase.Enabled = !_free;
        if (_free && look != null)
        {
            Vector3 fwd = look.Forward;
            _yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI + 150f;
        }
        Show();
    }

    /// <summary>The close button: back to the main menu.</summary>
    public void Close() => controller?.OnHome();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) TogglePlay();
        if (Input.GetKeyDown(Key.Right)) SeekForward();
        if (Input.GetKeyDown(Key.Left)) SeekBack();
        if (Input.GetKeyDown(Key.Up)) _speed = Math.Min(_speed + 1, Speeds.Length - 1);
        if (Input.GetKeyDown(Key.Down)) _speed = Math.Max(_speed - 1, 0);
        if (Input.GetKeyDown(Key.C)) ToggleCamera();
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        if (replay == null) return;
        if (_playing)
        {
            _step += Time.UnscaledDeltaTime / Engine.Timing.Clock.FixedStep * Speeds[_speed];
            if (_step >= Last)
            {
                _step = Last;
                _playing = false;
            }
        }
        Show();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_free || look == null || chase == null) return;
        // The free camera turns round the car: drag the mouse or hold Q and E; the wheel comes closer.
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetMouseButton(0) && !Rt.Ui.PointerOverUi)
        {
            _yaw += Input.PointerDelta.X * 0.3f;
            _pitch = Math.Clamp(_pitch + Input.PointerDelta.Y * 0.2f, -5f, 80f);
        }
        if (Input.GetKey(Key.Q)) _yaw -= 90f * dt;
        if (Input.GetKey(Key.E)) _yaw += 90f * dt;
        _distance = Math.Clamp(_distance - Input.Wheel * 1.5f, 4f, 40f);
        float y = _yaw * MathF.PI / 180f, p = _pitch * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * _distance;
        chase.Node.Position = look.Position + offset;
        chase.Node.LookAt(look.Position + Vector3.UnitY * 0.6f, Vector3.UnitY);
    }

    private void Show()
    {
        if (replay != null && look != null)
        {
            CarPose pose = replay.PoseAt(_step);
            look.Position = pose.Position;
            look.Rotation = pose.Rotation;
        }
        int shown = (int)Math.Max(0, _step - RunStart);
        if (timeText != null) timeText.Text = replay == null ? "" : $"{RunTime.Format(shown)} / {RunTime.Format(replay.RunSteps)}";
        seek?.SetValueWithoutNotify(Last > 0 ? (float)(_step / Last) : 0f);
        if (speedText != null) speedText.Text = Speeds[_speed].ToString("0.##", CultureInfo.InvariantCulture) + "x";
        if (cameraText != null) cameraText.Text = _free ? "Free" : "Chase";
        if (playText != null) playText.Text = _playing ? "Pause" : "Play";
        if (playText?.Node.Parent?.GetComponent<UiImage>() is { } button) button.Icon = _playing ? UiIcon.Pause : UiIcon.Play;
    }

    /// <summary>The seek bar moved by the player.</summary>
    public void OnSeek(float normalized) => SeekTo(normalized * Last);
}

/// <summary>Asks the next build of the level scene to open it as the replay viewer; one per game (in its options).</summary>
public sealed class ViewerRequest
{
    private Replay? _run;
    private bool _wanted;

    /// <summary>Asks for the viewer of a run (null: the level's best run).</summary>
    public void Ask(Replay? run)
    {
        _run = run;
        _wanted = true;
    }

    /// <summary>True while a request waits for the next build of the level scene.</summary>
    public bool Wanted => _wanted;

    /// <summary>Takes the request, if one is waiting (the level scene's builder asks once per build).</summary>
    public bool Take(out Replay? run)
    {
        run = _run;
        bool wanted = _wanted;
        _run = null;
        _wanted = false;
        return wanted;
    }
}

/// <summary>The level grid's watch buttons: open the viewer on a level's best run.</summary>
public sealed class ReplayMenu : Script
{
    /// <summary>The mode whose grid this is.</summary>
    public int mode;

    /// <summary>The game's viewer request.</summary>
    public ViewerRequest? viewer;

    /// <summary>A watch button: the level's best run in the viewer.</summary>
    public void Watch(int level)
    {
        new SavedState(Prefs).ChooseLevel(mode, level);
        viewer?.Ask(null);
        Scenes.LoadScene(SceneNames.Gameplay);
    }
}
