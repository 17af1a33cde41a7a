using System.Numerics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving.cameras;

/// <summary>A free camera mover: glides its node along its own axes in the directions whose flags are set.</summary>
public class cammove : Script
{
    /// <summary>Move along the node's forward axis.</summary>
    public bool forward;

    /// <summary>Move backwards.</summary>
    public bool back;

    /// <summary>Move left.</summary>
    public bool left;

    /// <summary>Move right.</summary>
    public bool right;

    /// <summary>Move up.</summary>
    public bool up;

    /// <summary>Move down.</summary>
    public bool down;

    /// <summary>Units per second.</summary>
    public float speed;

    /// <inheritdoc />
    protected override void Update()
    {
        float step = Time.DeltaTime * speed;
        if (forward) Node.Translate(Vector3.UnitZ * step);
        if (back) Node.Translate(-Vector3.UnitZ * step);
        if (up) Node.Translate(Vector3.UnitY * step);
        if (down) Node.Translate(-Vector3.UnitY * step);
        if (left) Node.Translate(-Vector3.UnitX * step);
        if (right) Node.Translate(Vector3.UnitX * step);
    }
}
