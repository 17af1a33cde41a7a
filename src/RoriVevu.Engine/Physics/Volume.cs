/*
 * Tests whether two colliders overlap, using a snapshot of each one's pose and size. Of reads the
 * node's position and rotation once, so a volume must be built again after its collider moves.
 * BoundsOverlap is a coarse check on centres and extents that the caller passes in, while Overlap
 * gives the exact answer, choosing a test by shape. Touching counts as overlapping throughout.
 */
using System.Numerics;

namespace RoriVevu.Engine.Physics;

/// <summary>A collider's world-space box or sphere, for trigger overlap tests.</summary>
internal readonly struct Volume
{
    private readonly Vector3 _center;
    /// <summary>
    /// The box's local axes in world space, of unit length for a unit rotation, so a dot product
    /// with one gives a distance in metres.
    /// </summary>
    private readonly Vector3 _ax, _ay, _az;
    private readonly Vector3 _half;
    /// <summary>
    /// For a box this is the half diagonal, the radius of the sphere around it: half extents (1, 2,
    /// 2) give 3.
    /// </summary>
    private readonly float _radius;
    private readonly bool _sphere;

    private Volume(Vector3 center, Quaternion rotation, Vector3 half, float radius, bool sphere)
    {
        _center = center;
        _ax = Vector3.Transform(Vector3.UnitX, rotation);
        _ay = Vector3.Transform(Vector3.UnitY, rotation);
        _az = Vector3.Transform(Vector3.UnitZ, rotation);
        _half = half;
        _radius = radius;
        _sphere = sphere;
    }

    /// <summary>The world-space centre.</summary>
    public Vector3 Center => _center;

    /// <summary>Half the size of the axis-aligned box around the volume.</summary>
    public Vector3 Extent => _sphere
        ? new Vector3(_radius)
        : Vector3.Abs(_ax) * _half.X + Vector3.Abs(_ay) * _half.Y + Vector3.Abs(_az) * _half.Z;

    /// <summary>True when the axis-aligned boxes around two volumes overlap (a cheap test before the exact one).</summary>
    public static bool BoundsOverlap(Vector3 centerA, Vector3 extentA, Vector3 centerB, Vector3 extentB)
    {
        Vector3 d = Vector3.Abs(centerB - centerA), reach = extentA + extentB;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    public static Volume Of(Collider c)
    {
        Quaternion rot = c.Node.Rotation;
        // A mesh's bounds need not be centred on its origin, so their centre is added before
        // rotating.
        Vector3 local = c is MeshCollider m ? m.LocalBoundsCenter + c.Center : c.Center;
        Vector3 centre = c.Node.Position + Vector3.Transform(local, rot);
        return c is SphereCollider s
            ? new Volume(centre, rot, new Vector3(s.Radius), s.Radius, true)
            : new Volume(centre, rot, c.LocalHalfExtents, c.LocalHalfExtents.Length(), false);
    }

    public static bool Overlap(in Volume a, in Volume b)
    {
        Vector3 d = b._center - a._center;
        float reach = a._radius + b._radius;
        // Rejects distant pairs cheaply; for two spheres this is already the exact test.
        if (d.LengthSquared() > reach * reach) return false;
        if (a._sphere && b._sphere) return true;
        if (a._sphere) return SphereBox(a, b);
        if (b._sphere) return SphereBox(b, a);
        return BoxBox(a, b, d);
    }

    private static bool SphereBox(in Volume s, in Volume box)
    {
        Vector3 d = s._center - box._center;
        // Clamping finds the box's nearest point: with half size 1, an offset of 3 becomes 1. A
        // centre inside the box stays unchanged, giving distance zero.
        float x = Math.Clamp(Vector3.Dot(d, box._ax), -box._half.X, box._half.X);
        float y = Math.Clamp(Vector3.Dot(d, box._ay), -box._half.Y, box._half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box._az), -box._half.Z, box._half.Z);
        Vector3 closest = box._center + box._ax * x + box._ay * y + box._az * z;
        return Vector3.DistanceSquared(closest, s._center) <= s._radius * s._radius;
    }

    // Separating axes: the 3 + 3 face normals and their 9 cross products.
    private static bool BoxBox(in Volume a, in Volume b, Vector3 d)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a._ax; axes[1] = a._ay; axes[2] = a._az;
        axes[3] = b._ax; axes[4] = b._ay; axes[5] = b._az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[j]);
                // Parallel edges give a cross product near zero, which can separate nothing; the
                // face normals cover that case.
                if (c.LengthSquared() > 1e-8f) axes[n++] = c;
            }
        for (int k = 0; k < n; k++)
        {
            Vector3 L = axes[k];
            float ra = a._half.X * MathF.Abs(Vector3.Dot(a._ax, L)) + a._half.Y * MathF.Abs(Vector3.Dot(a._ay, L)) + a._half.Z * MathF.Abs(Vector3.Dot(a._az, L));
            float rb = b._half.X * MathF.Abs(Vector3.Dot(b._ax, L)) + b._half.Y * MathF.Abs(Vector3.Dot(b._ay, L)) + b._half.Z * MathF.Abs(Vector3.Dot(b._az, L));
            // One axis with a gap proves separation. L needs no normalising because both sides
            // scale with its length.
            if (MathF.Abs(Vector3.Dot(d, L)) > ra + rb) return false;
        }
        return true;
    }
}
