using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// The editor's camera: a free camera that orbits and pans over the track (mouse drag and wheel, W A S D, the right
/// stick), or the chase view, low behind the selected piece looking along the road as a driver would meet it.
/// </summary>
public class EditorCamera : Script
{
    /// <summary>The chase view instead of the free camera.</summary>
    public bool chase;

    /// <summary>Degrees about the vertical of the free camera.</summary>
    public float yaw = 35f;

    /// <summary>Degrees down from the horizon of the free camera.</summary>
    public float pitch = 40f;

    /// <summary>Metres from the point looked at.</summary>
    public float distance = 110f;

    private Vector3 _focus, _goal;
    private TrackFrame _frame = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0, 0, true, false, 0);

    /// <summary>Looks at frame <paramref name="index"/> of the road (the selected piece).</summary>
    public void Focus(TrackPath path, int index)
    {
        if (path.Frames.Count == 0) return;
        _frame = path.Frames[Math.Clamp(index, 0, path.Frames.Count - 1)];
        _goal = _frame.Position;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!Rt.Ui.TextEntryTakesKeys)
        {
            // Panning moves the point looked at over the ground, in the camera's own heading.
            var ahead = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
            var right = new Vector3(ahead.Z, 0f, -ahead.X);
            float pan = distance * 0.9f * dt;
            float fwd = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f) - Input.GetAxis(GamepadAxis.RightY);
            float side = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f) + Input.GetAxis(GamepadAxis.RightX);
            _goal += (ahead * fwd + right * side) * pan;
            if (Input.GetMouseButton(1))
            {
                yaw += Input.PointerDelta.X * 0.3f;
                pitch = Math.Clamp(pitch + Input.PointerDelta.Y * 0.3f, 8f, 85f);
            }
            distance = Math.Clamp(distance * (1f - Input.Wheel * 0.1f), 15f, 600f);
        }
        _focus = Vector3.Lerp(_focus, _goal, Math.Min(1f, dt * 6f));
        if (chase)
        {
            Node.Position = _frame.Position - _frame.Forward * 14f + _frame.Up * 5f;
            Node.LookAt(_frame.Position + _frame.Forward * 12f + _frame.Up * 1.5f, _frame.Up);
            return;
        }
        float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        Vector3 back = new(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
        Node.Position = _focus + back * distance;
        Node.LookAt(_focus);
    }
}
