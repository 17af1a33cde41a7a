using System.Numerics;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.driving;

/// <summary>
/// A person at the keyboard, as a level designer must expect one: they look at the screen at most eight times a
/// second, act on what they saw a quarter of a second later, press and let go of keys (no analog steering, no exact
/// timing) and know of the road only what the picture shows. Their timing wobbles a little, from a seed, so three
/// seeds are three slightly different people. The decisions are plain data; <see cref="HumanAtKeyboard"/> puts them on
/// the keys.
/// </summary>
public sealed class HumanModelDriver
{
    /// <summary>The shortest time between two looks at the screen, in seconds: at most eight decisions a second.</summary>
    public const float DecisionInterval = 0.125f;

    /// <summary>How late a decision reaches the keys, in seconds, at the least.</summary>
    public const float ReactionDelay = 0.25f;

    /// <summary>The most a decision's timing wobbles, in seconds (always later, never earlier).</summary>
    public const float Wobble = 0.03f;

    /// <summary>The shortest a key is ever tapped, in seconds: a finger cannot be quicker.</summary>
    public const float ShortestTap = 0.05f;

    /// <summary>Sideways grip the driver trusts in a bend, m/s².</summary>
    public float CorneringGrip { get; init; } = 8f;

    /// <summary>How hard the driver expects to slow down under the brake, m/s².</summary>
    public float Braking { get; init; } = 6f;

    private readonly Random _random;
    private readonly Func<float, float> _fullHoldCurvature;
    private readonly Queue<(double At, Plan Plan)> _pending = new();
    private double _nextLook;
    private Plan _current;
    private double _currentFrom = double.NegativeInfinity;
    private bool _lastGas = true;

    /// <summary>What the driver sees when it looks: its car (as the picture shows it moving) and the visible road ahead.</summary>
    /// <param name="Road">The visible road samples ahead of the car, in road order.</param>
    public readonly record struct Sight(Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Velocity, float YawRate, IReadOnlyList<TrackFrame> Road);

    /// <summary>The keys held at a moment: throttle, brake, and steering -1 left, 0, 1 right.</summary>
    public readonly record struct Hands(bool Gas, bool Brake, int Steer);

    /// <summary>One decision: the pedals to hold until the next one, and which steering key to hold for how long.</summary>
    public readonly record struct Plan(bool Gas, bool Brake, int Steer, float SteerHold);

    /// <param name="seed">Picks this driver's wobble; the same seed drives the same way.</param>
    /// <param name="fullHoldCurvature">How sharply the car turns (1/m) with a steering key held, at a speed in m/s: what a
    /// player learns of a car in the first minute.</param>
    public HumanModelDriver(int seed, Func<float, float> fullHoldCurvature)
    {
        _random = new Random(seed);
        _fullHoldCurvature = fullHoldCurvature;
    }

    /// <summary>Times the driver has looked at the screen and decided.</summary>
    public int Decisions { get; private set; }

    /// <summary>The keys held at <paramref name="time"/> (seconds, never going back). <paramref name="look"/> is called only when the
    /// driver looks, and may give nothing (nothing to see).</summary>
    public Hands Hold(double time, Func<Sight?> look)
    {
        if (time >= _nextLook)
        {
            Plan plan = Decide(look());
            Decisions++;
            _pending.Enqueue((time + ReactionDelay + _random.NextDouble() * Wobble, plan));
            _nextLook = time + DecisionInterval + _random.NextDouble() * Wobble;
        }
        while (_pending.Count > 0 && _pending.Peek().At <= time)
        {
            (_currentFrom, _current) = _pending.Dequeue();
        }
        int steer = time < _currentFrom + _current.SteerHold ? _current.Steer : 0;
        return new Hands(_current.Gas, _current.Brake, steer);
    }

    /// <summary>Forgets every decision still on its way to the keys (the car was put somewhere else).</summary>
    public void LetGo()
    {
        _pending.Clear();
        _current = default;
        _currentFrom = double.NegativeInfinity;
    }

    /// <summary>
    /// How sharply the visible road bends sideways at a sample (1/m), judged over the next few metres of it, as a
    /// person judges a bend by its shape; 0 where it cannot be judged or where the road turns up or down rather than
    /// sideways (a ramp, a crest, a loop: those want speed, not the brake).
    /// </summary>
    public static float Bend(IReadOnlyList<TrackFrame> road, int i)
    {
        TrackFrame a = road[i];
        for (int j = i + 1; j < road.Count; j++)
        {
            TrackFrame b = road[j];
            float len = b.Distance - a.Distance;
            if (len < 4f) continue;
            if (len > 10f || a.Up.Y < 0.92f || b.Up.Y < 0.92f || MathF.Abs(a.Forward.Y - b.Forward.Y) > 0.1f) return 0f;
            Vector2 fa = Vector2.Normalize(new Vector2(a.Forward.X, a.Forward.Z)), fb = Vector2.Normalize(new Vector2(b.Forward.X, b.Forward.Z));
            float turn = MathF.Abs(MathF.Atan2(fa.X * fb.Y - fa.Y * fb.X, Vector2.Dot(fa, fb)));
            return turn / len;
        }
        return 0f;
    }

    /// <summary>What to do about what was seen, judged for where the car will be when the hands act.</summary>
    public Plan Decide(Sight? seen)
    {
        if (seen is not { Road.Count: > 0 } s) return new Plan(_lastGas, false, 0, 0f);
        Vector3 up = s.Up.LengthSquared() > 1e-6f ? Vector3.Normalize(s.Up) : Vector3.UnitY;
        float delay = ReactionDelay + Wobble * 0.5f;
        // Where the car will be, and which way it will face, once the hands act.
        Quaternion turn = Quaternion.CreateFromAxisAngle(up, s.YawRate * delay);
        Vector3 forward = Vector3.Normalize(Vector3.Transform(s.Forward, turn));
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, forward));
        Vector3 at = s.Position + s.Velocity * delay;
        float v = MathF.Max(0f, Vector3.Dot(s.Velocity, s.Forward));

        // Steering: aim at the road a little ahead, by how much a held key turns the car at this speed.
        float lookAhead = Math.Clamp(5f + 0.6f * v, 8f, 30f);
        TrackFrame? aim = null;
        foreach (TrackFrame f in s.Road)
        {
            Vector3 d = f.Position - at;
            if (Vector3.Dot(d, forward) + MathF.Max(0f, Vector3.Dot(d, up)) < 3f) continue;
            aim = f;
            if (d.Length() >= lookAhead) break;
        }
        int steer = 0;
        float hold = 0f;
        if (aim is { } target)
        {
            Vector3 d = target.Position - at;
            float x = Vector3.Dot(d, right);
            // Road that climbs ahead (a loop, a ramp) is road ahead, not a bend.
            float z = MathF.Max(0f, Vector3.Dot(d, forward)) + MathF.Max(0f, Vector3.Dot(d, up)) + 0.1f;
            float bearing = MathF.Atan2(x, z);
            float wanted = 2f * MathF.Sin(bearing) / MathF.Max(1f, d.Length());
            float share = wanted / MathF.Max(1e-4f, _fullHoldCurvature(v));
            if (MathF.Abs(share) >= 0.08f)
            {
                steer = MathF.Sign(share);
                // A small correction is a short tap; a big one a hold that runs into the next decision.
                float jitter = 1f + ((float)_random.NextDouble() - 0.5f) * 0.3f;
                hold = MathF.Abs(share) >= 0.9f ? DecisionInterval + Wobble + 0.1f : MathF.Max(ShortestTap, MathF.Abs(share) * DecisionInterval * jitter);
            }
        }

        // Speed: no faster than the sharpest visible bend allows, braking in time for it.
        float allowed = float.MaxValue;
        for (int i = 0; i < s.Road.Count; i++)
        {
            TrackFrame a = s.Road[i];
            float bend = Bend(s.Road, i);
            if (bend <= 0f) continue;
            float corner = MathF.Max(8f, MathF.Sqrt(CorneringGrip / bend));
            float dist = MathF.Max(0f, Vector3.Distance(a.Position, at));
            allowed = MathF.Min(allowed, MathF.Sqrt(corner * corner + 2f * Braking * dist));
        }
        bool gas = v < allowed - 1.5f;
        bool brake = v > allowed + 1f && v > 3f;
        _lastGas = gas;
        return new Plan(gas, brake, steer, hold);
    }
}
