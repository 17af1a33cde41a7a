using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.editor;

/// <summary>
/// A drive of a player's track: the time, the checkpoints (a car that falls off goes back to the last one passed),
/// the finish with the medal against the track's reference run and the best time, a restart, and the way back at once.
/// </summary>
public class TestDriveControl : Script
{
    /// <summary>The car driven.</summary>
    public SceneNode? car;

    /// <summary>Where the finish line is.</summary>
    public Vector3 finish;

    /// <summary>The road's lowest point: a car well below it has fallen off.</summary>
    public float floor;

    /// <summary>Where the drive began and the heading there.</summary>
    public (Vector3 Position, float Yaw) start;

    /// <summary>The checkpoint arches in road order.</summary>
    public List<Vector3> checkpoints = new();

    /// <summary>The time, and "FINISHED" at the line.</summary>
    public UiText? timeText;

    /// <summary>The best time and the medal.</summary>
    public UiText? bestText;

    /// <summary>The panel shown at the finish, and its line with the time and medal.</summary>
    public SceneNode? finishedPanel;

    /// <summary>The finish panel's time and medal.</summary>
    public UiText? finishedText;

    /// <summary>The track raced from MY TRACKS, or null for a test drive from the editor.</summary>
    public StoredTrack? racing;

    /// <summary>The see-through car that drives the track's reference run beside the player, if it has one.</summary>
    public SceneNode? ghost;

    /// <summary>Where the best times are kept.</summary>
    public string? dataFolder;

    private int _steps, _passed = -1, _best;
    private bool _finished;

    /// <summary>Back where the drive came from, at once: the editor with the track as it was left, or MY TRACKS.</summary>
    public void BackToEditor() => Scenes.LoadScene(racing != null ? scenes.editor.MyTracksScene.Name : SceneNames.TrackEditor);

    /// <summary>Starts the drive again from the start.</summary>
    public void RestartDrive() => Scenes.LoadScene(scenes.editor.TrackTestDriveScene.Name);

    /// <summary>Races the track again from the finish panel.</summary>
    public void RaceAgain() => RestartDrive();

    /// <inheritdoc />
    protected override void Start()
    {
        if (racing != null && dataFolder != null) _best = TrackBest.Load(dataFolder, racing, App.Log);
        ShowBest(Medal.None);
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (car == null || _finished) return;
        // Timed in physics steps, as the level's run clock is, so a time repeats with the run.
        _steps++;
        for (int i = _passed + 1; i < checkpoints.Count; i++)
            if (Vector3.Distance(car.Position, checkpoints[i]) < 9f) _passed = i;
        if (Vector3.Distance(car.Position, finish) < 10f) Finish();
    }

    private void Finish()
    {
        _finished = true;
        Medal medal = racing?.Reference is { } r ? Medals.For(_steps, r.RunSteps) : Medal.None;
        if (racing != null && dataFolder != null && TrackBest.Offer(dataFolder, racing, _steps, App.Log)) _best = _steps;
        App.Log(string.Create(CultureInfo.InvariantCulture, $"track drive: finished in {RunTime.Format(_steps)}{(medal != Medal.None ? ", " + Medals.Name(medal) : "")}"));
        ShowBest(medal);
        if (finishedText != null) finishedText.Text = RunTime.Format(_steps) + (medal != Medal.None ? "   " + Medals.Name(medal).ToUpperInvariant() : "");
        finishedPanel?.SetActive(true);
    }

    private void ShowBest(Medal medal)
    {
        if (bestText == null) return;
        string reference = racing?.Reference is { } r ? "driver " + RunTime.Format(r.RunSteps) : "no reference run";
        bestText.Text = (_best > 0 ? "best " + RunTime.Format(_best) + "   " : "") + reference + (medal != Medal.None ? "   " + Medals.Name(medal).ToUpperInvariant() : "");
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (ghost == null || racing?.Reference is not { } run) return;
        // The reference run counts its steps from its start, as this drive does; it stays a moment where it ended.
        bool shown = _steps < run.Inputs.Count + 100;
        ghost.SetActive(shown);
        if (!shown) return;
        CarPose p = run.PoseAt(_steps + Time.FixedFraction);
        ghost.Position = p.Position;
        ghost.Rotation = p.Rotation;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East))
        {
            BackToEditor();
            return;
        }
        if (Input.GetKeyDown(Key.R)) RestartDrive();
        if (car == null) return;
        if (car.Position.Y < floor - 15f)
        {
            // Back to the last checkpoint passed, facing along the road, else to where the drive began.
            Vector3 at = _passed >= 0 ? checkpoints[_passed] + Vector3.UnitY * 1.2f : start.Position;
            car.Position = at;
            car.EulerAngles = new Vector3(0f, start.Yaw, 0f);
            if (car.GetComponent<PhysicsBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (timeText != null) timeText.Text = (_finished ? "FINISHED  " : "") + RunTime.Format(_steps);
    }
}
