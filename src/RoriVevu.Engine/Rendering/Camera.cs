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

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Cameras.Remove(this);
}
