using System.Numerics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>Spins its node about one local axis at a constant rate (fans, wheels, signs, turntables).</summary>
public class ObjectRotator : Script
{
    /// <summary>A local axis to spin about.</summary>
    public enum Axis
    {
        /// <summary>The local x axis.</summary>
        X = 0,

        /// <summary>The local y axis.</summary>
        Y = 1,

        /// <summary>The local z axis.</summary>
        Z = 2,
    }

    /// <summary>The axis spun about.</summary>
    public Axis RotateAxis = Axis.Y;

    /// <summary>Degrees per second of game time; negative spins the other way.</summary>
    public float RotarSpeed;

    /// <summary>The current angle, kept within one turn.</summary>
    public float rotateDegree;

    /// <summary>The node's local Euler angles when it starts; the two axes not spun keep these.</summary>
    public Vector3 OriginalRotate;

    /// <inheritdoc />
    protected override void Start() => OriginalRotate = Node.LocalEulerAngles;

    /// <inheritdoc />
    protected override void Update()
    {
        // C#'s remainder keeps the sign of the sum, so a negative speed stays within (-360, 0].
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        Vector3 o = OriginalRotate;
        Node.LocalEulerAngles = RotateAxis switch
        {
            Axis.X => new Vector3(rotateDegree, o.Y, o.Z),
            Axis.Y => new Vector3(o.X, rotateDegree, o.Z),
            _ => new Vector3(o.X, o.Y, rotateDegree),
        };
    }
}
