/*
 * Advances an angle by frame time, so a turn takes 60 seconds at the default speed, and re-aims
 * the node from its new place on the circle.
 */
using System.Numerics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.showcase;

/// <summary>Circles slowly around a point and looks at it.</summary>
public sealed class OrbitCamera : Script
{
    public Vector3 center;
    public float radius = 26f;
    public float height = 9f;
    public float degreesPerSecond = 6f;
    public float angle = 210f;

    protected override void LateUpdate()
    {
        angle += degreesPerSecond * Time.DeltaTime;
        float a = angle * MathF.PI / 180f;
        // At 210 degrees the default offset is about (-13, 9, -22.5).
        Node.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Node.LookAt(center + new Vector3(0, 1.5f, 0));
    }
}
