using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>
/// What a script learns on every physics step that two bodies stay in touch after the step they met: where, which
/// way the surface faces, and how fast the other side slides past (a car scraping along a wall, two cars rubbing).
/// </summary>
public readonly struct ContactStay
{
    /// <summary>Creates a report of an ongoing touch.</summary>
    public ContactStay(Collider other, int contactCount, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Other = other;
        ContactCount = contactCount;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    /// <summary>Number of contact points this step.</summary>
    public int ContactCount { get; }

    /// <summary>Velocity of the other side relative to this one at the contact point, after the step.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other side to this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>The part of the relative velocity along the surface: how the other side slides past.</summary>
    public Vector3 Slide => RelativeVelocity - Normal * Vector3.Dot(RelativeVelocity, Normal);

    /// <summary>How fast the two surfaces slide past each other, in m/s.</summary>
    public float SlideSpeed => Slide.Length();
}
