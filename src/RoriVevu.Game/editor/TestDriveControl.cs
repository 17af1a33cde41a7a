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
/// The editor's test drive of a track: the time, the checkpoints (a car that falls off goes back to the last one
/// passed), the finish, a restart, and the way back to the editor at once. Nothing is kept.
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

    /// <summary>The panel shown at the finish.</summary>
    public SceneNode? finishedPanel;

    /// <summary>The finish panel's time.</summary>
    public UiText? finishedText;

    private int _steps, _passed = -1;
    private bool _finished;

    /// <summary>Back to the editor at once, with the track as it was left.</summary>
    public void BackToEditor() => Scenes.LoadScene(SceneNames.TrackEditor);

    /// <summary>Starts the drive again from the start.</summary>
    public void RestartDrive() => Scenes.LoadScene(scenes.editor.TrackTestDriveScene.Name);

    /// <summary>Drives the track again from the finish panel.</summary>
    public void RaceAgain() => RestartDrive();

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
        App.Log(string.Create(CultureInfo.InvariantCulture, $"track drive: finished in {RunTime.Format(_steps)}"));
        if (finishedText != null) finishedText.Text = RunTime.Format(_steps);
        finishedPanel?.SetActive(true);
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
