/*
 * Each physics step advances a fraction of the way along the segment, turns around at either end,
 * and writes position, facing and body velocity from it.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>Moves a road user back and forth between two points at a walking or crawling pace.</summary>
public class RoadUser : Script
{
    public Vector3 from, to;
    public float speed = 2f;
    private float _t;
    private int _dir = 1;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        float length = Vector3.Distance(from, to);
        // Nearly coincident points would make the division below blow up and leave no heading to
        // normalise.
        if (length < 0.01f) return;
        // Dividing by length keeps the pace constant: at speed 2 over 10 units the fraction grows
        // 0.2 per second, so one leg takes 5 seconds.
        _t += _dir * speed * Time.DeltaTime / length;
        if (_t >= 1f) { _t = 1f; _dir = -1; }
        if (_t <= 0f) { _t = 0f; _dir = 1; }
        Vector3 p = Vector3.Lerp(from, to, _t);
        Vector3 heading = (to - from) * _dir;
        Node.Position = p;
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        if (Node.GetComponent<PhysicsBody>() is { } b) b.Velocity = Vector3.Normalize(heading) * speed;
    }
}
