using System.Numerics;
using RoriVevu.Engine.Physics;

namespace RoriVevu.Game.driving;

/// <summary>
/// The sideways grip and downforce that the stabiliser, the tyre-grip handler and the boost rings push onto a car on a
/// physics step: a force against sideways sliding in proportion to the sliding speed, and a force pressing the car onto
/// the track in proportion to its forward (or backward) speed.
/// </summary>
public static class GripForces
{
    /// <summary>How strongly the sideways grip coefficient opposes sliding, per m/s of sideways speed.</summary>
    public const float SideFactor = -140f;

    /// <summary>The body's velocity in the car's own frame: x to the right, y up, z forward.</summary>
    public static Vector3 LocalVelocity(PhysicsBody body) =>
        Vector3.Transform(body.Velocity, Quaternion.Inverse(body.Rotation));

    /// <summary>
    /// Adds both continuous forces for one step of <paramref name="dt"/> seconds and hands back the sampled sideways
    /// and forward speeds.
    /// </summary>
    public static void Apply(PhysicsBody body, float tireGrip, float downforce, float dt, out float xVel, out float zVel)
    {
        Vector3 local = LocalVelocity(body);
        xVel = local.X;
        zVel = local.Z;
        Quaternion q = body.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        body.AddForce(right * xVel * (tireGrip * SideFactor) * dt, ForceMode.Force);
        body.AddForce(-up * (downforce * MathF.Abs(zVel)) * dt, ForceMode.Force);
    }

    /// <summary>The forward unit vector of a body as the physics engine holds it.</summary>
    public static Vector3 Forward(PhysicsBody body) => Vector3.Transform(Vector3.UnitZ, body.Rotation);
}
