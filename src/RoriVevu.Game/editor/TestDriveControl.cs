using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.editor;

/// <summary>The test drive's rules: the time, the finish, a car that falls off put back where it started, and the way back.</summary>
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

    /// <summary>The time, and "FINISHED" at the line.</summary>
    public UiText? timeText;

    private float _time;
    private bool _finished;

    /// <summary>Back to the editor at once, the track as it was left.</summary>
    public void BackToEditor() => Scenes.LoadScene(TrackEditorSceneName);

    /// <summary>The editor's scene name.</summary>
    public const string TrackEditorSceneName = SceneNames.TrackEditor;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East))
        {
            BackToEditor();
            return;
        }
        if (car == null) return;
        if (!_finished)
        {
            _time += Time.DeltaTime;
            if (Vector3.Distance(car.Position, finish) < 10f) _finished = true;
        }
        if (car.Position.Y < floor - 15f)
        {
            car.Position = start.Position;
            car.EulerAngles = new Vector3(0f, start.Yaw, 0f);
            if (car.GetComponent<PhysicsBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (timeText != null)
            timeText.Text = string.Create(CultureInfo.InvariantCulture, $"{(_finished ? "FINISHED  " : "")}{(int)_time / 60}:{_time % 60:00.00}");
    }
}
