using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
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

        /// <summary>A fixed random value in -1..1 the host uses to vary each particle's look.</summary>
        public float Seed;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private uint _seed = 2463534242;
    private Graphics? _graphics;
    private PhysicsBody? _body;
    private Vector3 _lastPosition, _nodeVelocity;
    private float _lastDt;
    private bool _tracked;

    /// <summary>The most particles this emitter holds at once; set before it goes live (its store is made once).</summary>
    public int Capacity { get; init; } = 256;

    /// <summary>
    /// How much of the node's own motion a particle takes with it at birth: 1 for a flame that stays on its exhaust,
    /// 0 for smoke left hanging in the air.
    /// </summary>
    public float InheritVelocity { get; set; }

    /// <summary>How the host draws these particles.</summary>
    public ParticleKind Kind { get; set; } = ParticleKind.Soft;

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

    /// <summary>Emits a burst at once from the node, as far as the particle budget allows.</summary>
    public void Emit(int n)
    {
        Vector3 at = Node.Position, dir = Node.Forward;
        for (int i = 0, room = Room(n); i < room; i++) Spawn(at, dir);
    }

    /// <summary>Emits a burst at a point, thrown along a direction (sparks where two bodies met), as far as the budget allows.</summary>
    public void EmitAt(Vector3 position, Vector3 direction, int n)
    {
        for (int i = 0, room = Room(n); i < room; i++) Spawn(position, direction);
    }

    /// <summary>Moves particles on by game time, then emits what is due.</summary>
    public void Simulate(float dt)
    {
        Age(dt);
        EmitDue(dt, int.MaxValue);
    }

    /// <summary>
    /// Whether the emitter rides a simulated body: such a node moves only when the physics steps, so its particles are
    /// moved by the game time the physics took this frame rather than by the frame's own, and stay with it.
    /// </summary>
    public bool RidesBody => _body is { IsKinematic: false, World: not null } && _body.Node.ActiveInHierarchy;

    /// <summary>Moves live particles on by game time and lets the spent ones go; returns how many live.</summary>
    public int Age(float dt)
    {
        if (dt <= 0f) return _count;
        Vector3 now = Node.Position;
        if (RidesBody)
        {
            // The body's own velocity at the emitter: a frame in which the physics did not step moved the node by
            // nothing, and one that took a whole step moved it further than the frame is long.
            _nodeVelocity = _body!.GetPointVelocity(now);
        }
        else
        {
            // The node's speed over the step; a jump of more than a lorry's speed is a reset, not motion.
            _nodeVelocity = _tracked ? (now - _lastPosition) / dt : Vector3.Zero;
            if (_nodeVelocity.LengthSquared() > 120f * 120f) _nodeVelocity = Vector3.Zero;
        }
        _lastPosition = now;
        _lastDt = dt;
        _tracked = true;
        Vector3 g = new(0f, -9.81f * Gravity, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Life -= dt;
            if (p.Life <= 0f) { _particles[i--] = _particles[--_count]; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        return _count;
    }

    /// <summary>Emits the particles due over a step while playing, at most <paramref name="room"/>; returns how many.</summary>
    public int EmitDue(float dt, int room)
    {
        if (!IsPlaying || dt <= 0f) return 0;
        _emitDebt += Rate * dt;
        int made = 0;
        Vector3 at = Node.Position, dir = Node.Forward;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            // Births are spread over the step, each where the node was then and flown on since, so a fast emitter
            // leaves an even trail, not clumps.
            float age = _lastDt * (0.5f + 0.5f * Rand());
            if (made >= room || !Spawn(at - _nodeVelocity * age, dir, age)) continue;
            made++;
        }
        return made;
    }

    // What the shared budget leaves for a burst; a burst counts at once so that later bursts in the frame see it.
    private int Room(int n)
    {
        if (n <= 0) return 0;
        if (_graphics == null) return n;
        int room = Math.Clamp(_graphics.ParticleBudget - _graphics.LiveParticles, 0, n);
        _graphics.LiveParticles += room;
        return room;
    }

    private float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }

    private bool Spawn(Vector3 at, Vector3 dir, float age = 0f)
    {
        // The store is made once at its full size; when it is full the newest particle is simply not born.
        if (_particles.Length < Capacity) _particles = new Particle[Math.Max(1, Capacity)];
        if (_count >= _particles.Length) return false;
        Vector3 carried = RidesBody ? _body!.GetPointVelocity(Node.Position) : _nodeVelocity;
        Vector3 v = dir * Speed + new Vector3(Rand(), Rand(), Rand()) * Spread + carried * InheritVelocity;
        float life = Lifetime * (0.75f + 0.25f * Rand());
        _particles[_count++] = new Particle { Position = at + v * age, Velocity = v, Life = life - MathF.Min(age, life * 0.5f), Seed = Rand() };
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime)
    {
        _graphics = runtime.Graphics;
        _body = Node.GetComponentInParent<PhysicsBody>();
        if (_particles.Length < Capacity) _particles = new Particle[Math.Max(1, Capacity)];
        runtime.Graphics.Emitters.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime)
    {
        runtime.Graphics.Emitters.Remove(this);
        _graphics = null;
        // Nothing moves a switched-off emitter's particles on: kept, they would come back where they were left (a
        // flame lit again would show the puffs of its last burn far behind the car), so they go with it, and the
        // node's way is measured afresh when it comes back.
        _count = 0;
        _emitDebt = 0f;
        _tracked = false;
        _body = null;
    }
}
