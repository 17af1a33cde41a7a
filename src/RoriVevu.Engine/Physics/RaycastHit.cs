using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>Where a ray met a solid surface.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin, in metres.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The body the hit collider moves with, or null for static geometry.</summary>
    public PhysicsBody? Body;
}
