using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>
/// White water round the swimming car: a splash when it drops into the water (bigger the faster it falls and drives),
/// and spray off its sides and a wake behind it that grow with its speed while it swims.
/// </summary>
public sealed class WaterSpray : Script
{
    private PhysicsBody? _body;
    private int _inside;

    /// <summary>The emitter the entry splash bursts from.</summary>
    public ParticleEmitter? Splash { get; set; }

    /// <summary>The side jets, their rate set by speed.</summary>
    public List<ParticleEmitter> Jets { get; } = new();

    /// <summary>The wake behind the car, its rate set by speed.</summary>
    public ParticleEmitter? Wake { get; set; }

    /// <summary>Whether the car is in the water now.</summary>
    public bool InWater => _inside > 0;

    /// <summary>The particles a splash throws for the car's fall and driving speed in m/s (none for a gentle roll in).</summary>
    public static int SplashFor(float fallSpeed, float speed)
    {
        float k = MathF.Max(0f, fallSpeed) * 1.2f + MathF.Max(0f, speed) * 0.35f;
        return k < 2f ? 0 : Math.Min(90, (int)(10f + k * 4f));
    }

    /// <summary>Side spray per second for each jet at a speed in m/s: none when nearly still, full at racing speed.</summary>
    public static float SprayRate(float speed) => Math.Clamp((speed - 1.5f) / 20f, 0f, 1f) * 90f;

    /// <summary>Wake particles per second at a speed in m/s.</summary>
    public static float WakeRate(float speed) => Math.Clamp((speed - 0.8f) / 14f, 0f, 1f) * 60f;

    /// <inheritdoc />
    protected override void OnEnable() => _body = Node.GetComponent<PhysicsBody>();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Swim) return;
        if (_inside++ > 0 || Splash == null) return;
        Vector3 v = _body?.Velocity ?? Vector3.Zero;
        Splash.Emit(SplashFor(-v.Y, new Vector2(v.X, v.Z).Length()));
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Swim && _inside > 0) _inside--;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Vector3 v = _body?.Velocity ?? Vector3.Zero;
        float speed = new Vector2(v.X, v.Z).Length();
        float spray = InWater ? SprayRate(speed) : 0f;
        foreach (ParticleEmitter j in Jets) j.Rate = spray;
        if (Wake != null) Wake.Rate = InWater ? WakeRate(speed) : 0f;
    }
}
