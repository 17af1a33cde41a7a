using System.Numerics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Vehicles;

/// <summary>One raycast wheel of a <see cref="VehicleController"/>: where it hangs, what it does, and what it touches.</summary>
[RunState]
public sealed class Wheel
{
    /// <summary>Creates a wheel hanging from a point of the chassis (top of the suspension travel, chassis axes).</summary>
    public Wheel(Vector3 anchor, float radius, bool steers, bool driven, bool handbrake)
    {
        Anchor = anchor;
        Radius = radius;
        Steers = steers;
        Driven = driven;
        Handbrake = handbrake;
    }

    /// <summary>Top of the suspension travel, in the chassis node's axes.</summary>
    public Vector3 Anchor { get; }

    /// <summary>Tyre radius in metres.</summary>
    public float Radius { get; }

    /// <summary>The steering turns this wheel.</summary>
    public bool Steers { get; }

    /// <summary>The engine drives this wheel.</summary>
    public bool Driven { get; }

    /// <summary>The handbrake locks this wheel.</summary>
    public bool Handbrake { get; }

    /// <summary>The node drawn as the wheel; it is moved, steered and spun each step (optional).</summary>
    public SceneNode? Visual { get; set; }

    /// <summary>Touches the ground this step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Suspension compression in metres (0 fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>Load the suspension carries, in newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Sideways sliding speed at the tyre in m/s.</summary>
    public float SideSlip { get; internal set; }

    /// <summary>Lengthwise sliding speed at the tyre (locked or spinning), in m/s.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Where the tyre touches the ground, while grounded.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Surface normal under the tyre, while grounded.</summary>
    public Vector3 ContactNormal { get; internal set; }

    /// <summary>Spin angle of the visual in degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Current steering angle in degrees (positive turns toward +X).</summary>
    public float SteerAngle { get; internal set; }
}
