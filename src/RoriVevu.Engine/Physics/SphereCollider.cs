using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>A sphere: solid, or a trigger volume.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in metres.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override Vector3 LocalHalfExtents => new(Radius);
}
