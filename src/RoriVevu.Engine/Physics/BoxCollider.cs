using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>A box in the node's axes: solid, or a trigger volume.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size of the box along the node's x, y and z axes, in metres.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Vector3 LocalHalfExtents => Size * 0.5f;
}
