using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>What a script learns when a collision begins.</summary>
public sealed class Collision
{
    /// <summary>Creates a collision report.</summary>
    public Collision(Collider other, int contactCount, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Other = other;
        ContactCount = contactCount;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; }

    /// <summary>Number of contact points.</summary>
    public int ContactCount { get; }

    /// <summary>Velocity of the other side relative to this one at first contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other side to this one.</summary>
    public Vector3 Normal { get; }
}
