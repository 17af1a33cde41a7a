/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter, with
 * no change of axis, sign or scale.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace RoriVevu.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter's maths types.</summary>
internal static class J
{
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
