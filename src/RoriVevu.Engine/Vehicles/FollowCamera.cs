using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>A smooth follow behaviour: keeps its node behind and above <see cref="target"/>, easing position and height, looking at it.</summary>
public sealed class FollowCamera : Script
{
    private float _height;
    private float _yaw;
    private bool _placed;

    /// <summary>The node followed.</summary>
    public SceneNode? target;

    /// <summary>Distance behind the target in metres.</summary>
    public float distance = 8f;

    /// <summary>Height above the target in metres.</summary>
    public float height = 3f;

    /// <summary>How quickly the height follows (1/s).</summary>
    public float heightDamping = 2f;

    /// <summary>How quickly the heading follows (1/s).</summary>
    public float rotationDamping = 3f;

    /// <inheritdoc />
    protected internal override void OnEnable() => _placed = false;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 f = target.Forward;
        float wantedYaw = MathF.Atan2(f.X, f.Z);
        float wantedHeight = target.Position.Y + height;
        if (!_placed)
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _placed = true;
        }
        float dy = wantedYaw - _yaw;
        while (dy > MathF.PI) dy -= MathF.Tau;
        while (dy < -MathF.PI) dy += MathF.Tau;
        _yaw += dy * (1f - MathF.Exp(-rotationDamping * dt));
        _height += (wantedHeight - _height) * (1f - MathF.Exp(-heightDamping * dt));
        Vector3 p = target.Position - new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw)) * distance;
        p.Y = _height;
        Node.Position = p;
        Node.LookAt(target.Position, Vector3.UnitY);
    }
}
