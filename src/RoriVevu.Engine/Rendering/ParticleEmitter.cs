using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Rendering;

/// <summary>A simple particle effect (splashes, nitro flames, sparks, smoke), simulated on the CPU.</summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>One particle.</summary>
    public struct Particle
    {
        /// <summary>World position.</summary>
        public Vector3 Position;

        /// <summary>World velocity.</summary>
        public Vector3 Velocity;

        /// <summary>Seconds left to live.</summary>
        public float Life;
    }

    private Particle[] _particles = new Particle[128];
    private int _count;
    private float _emitDebt;
    private uint _seed = 2463534242;

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; } = 30f;

    /// <summary>Life of a particle in seconds.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Start speed along the node's forward.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Random spread of the start velocity.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Gravity factor (negative rises, like smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Size at birth in metres.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size at death in metres.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Emitting.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles fade out.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Emits a burst at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Moves particles on by game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 g = new(0f, -9.81f * Gravity, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Life -= dt;
            if (p.Life <= 0f) { _particles[i--] = _particles[--_count]; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        _emitDebt += Rate * dt;
        while (_emitDebt >= 1f) { _emitDebt -= 1f; Spawn(); }
    }

    private float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }

    private void Spawn()
    {
        if (_count == _particles.Length)
        {
            if (_count >= 1024) return;
            Array.Resize(ref _particles, _count * 2);
        }
        Vector3 v = Node.Forward * Speed + new Vector3(Rand(), Rand(), Rand()) * Spread;
        _particles[_count++] = new Particle { Position = Node.Position, Velocity = v, Life = Lifetime * (0.75f + 0.25f * Rand()) };
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Emitters.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Emitters.Remove(this);
}
