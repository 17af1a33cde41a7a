using System.Numerics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Rendering;

/// <summary>A view into the scene; the highest-depth live camera draws the frame.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip plane in metres.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clip plane in metres.</summary>
    public float Far { get; set; } = 1500f;

    /// <summary>Cameras with higher depth win when several are live.</summary>
    public int Depth { get; set; }

    /// <summary>Motion blur effect switched on for this camera.</summary>
    public bool MotionBlur { get; set; }

    /// <summary>Strength of the motion blur, 0..1.</summary>
    public float MotionBlurAmount { get; set; } = 0.5f;

    /// <summary>
    /// The ray from the camera through a window point (pixels from the top left) of a window <paramref name="width"/>
    /// by <paramref name="height"/>, as the camera draws with a vertical field of view of <paramref name="fieldOfView"/>
    /// degrees: what a click there points at. The direction is of unit length.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) RayThrough(Vector2 point, float width, float height, float fieldOfView)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = width / MathF.Max(1f, height);
        float x = (2f * point.X / MathF.Max(1f, width) - 1f) * tan * aspect;
        float y = (1f - 2f * point.Y / MathF.Max(1f, height)) * tan;
        Vector3 dir = Vector3.Normalize(Node.Forward + Node.Right * x + Node.Up * y);
        return (Node.Position, dir);
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Cameras.Remove(this);
}
