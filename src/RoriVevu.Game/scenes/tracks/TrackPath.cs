using System.Numerics;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Turns a level's pieces into a sampled centreline with markers; everything else is built from it.</summary>
public sealed class TrackPath
{
    /// <summary>Road behind the start mark, so the car never starts at an edge.</summary>
    public const float StartApron = 14f;

    /// <summary>Road after the finish line for the car to coast to a stop.</summary>
    public const float RunOut = 60f;

    private const float Step = 1f;
    private const float G = 9.81f;

    private readonly List<TrackFrame> _frames = new();
    private readonly List<TrackMarker> _markers = new();
    private Vector3 _pos;
    private float _yaw; // degrees, 0 faces +Z
    private float _dist;
    private int _seg;
    private float _target;
    private float _wallsUntil = float.MinValue;
    private bool _inLoop;

    /// <summary>The centreline samples, start apron to run-out.</summary>
    public IReadOnlyList<TrackFrame> Frames => _frames;

    /// <summary>Markers in road order.</summary>
    public IReadOnlyList<TrackMarker> Markers => _markers;

    /// <summary>Index of the sample at the start mark.</summary>
    public int StartFrame { get; private set; }

    /// <summary>Index of the sample at the finish line.</summary>
    public int FinishFrame { get; private set; }

    /// <summary>Lowest point of the road.</summary>
    public float MinHeight { get; private set; } = float.MaxValue;

    /// <summary>Bounds of the road on the ground plane: min x, min z, max x, max z.</summary>
    public Vector4 Bounds { get; private set; }

    /// <summary>Road behind each further row of two opponents on the starting grid.</summary>
    public const float GridRow = 9f;

    /// <summary>Road before the start line: the usual apron, longer when more than two opponents line up behind the player.</summary>
    public static float ApronFor(int opponents) => StartApron + GridRow * ((Math.Max(0, opponents - 2) + 1) / 2);

    /// <summary>Builds the centreline of a level.</summary>
    public static TrackPath Build(TrackDefinition def)
    {
        float apron = ApronFor(def.OpponentCount);
        var p = new TrackPath { _pos = new Vector3(0, def.StartHeight, -apron) };
        p.Add(Flat(p._pos, 0f, 0f, road: true, water: false, -1));
        p.Straight(apron, water: false);
        p.StartFrame = p._frames.Count - 1;
        IReadOnlyList<TrackSegment> segs = def.Segments;
        for (int i = 0; i < segs.Count; i++)
        {
            TrackSegment s = segs[i];
            p._seg = i;
            p._target = s.TargetSpeed > 0 ? s.TargetSpeed : 0f;
            switch (s.Kind)
            {
                case SegmentKind.Straight: p.Straight(s.Length, false); break;
                case SegmentKind.Water: p.Straight(s.Length, true); break;
                case SegmentKind.Curve: p.Turn(s.Angle, s.Radius, 0f); break;
                case SegmentKind.Banked: p.Turn(s.Angle, s.Radius, s.Bank); break;
                case SegmentKind.Slope: p.Rise(s.Length, s.Rise, kicker: false); break;
                case SegmentKind.Ramp:
                    p.Rise(s.Length, s.Rise, kicker: true);
                    if (s.SlowMo) p.Mark(MarkerKind.SlowMoStart);
                    break;
                case SegmentKind.Gap:
                    p.Gap(s.Length, s.Drop);
                    break;
                case SegmentKind.Loop:
                    p.Loop(s.Radius, s.Shift >= 0 ? s.Shift : def.Width + 2f);
                    break;
                case SegmentKind.Boost: p.Mark(MarkerKind.Boost); break;
                case SegmentKind.Checkpoint: p.Mark(MarkerKind.Checkpoint); break;
                case SegmentKind.Finish:
                    p.Mark(MarkerKind.Finish);
                    p.FinishFrame = p._frames.Count - 1;
                    break;
            }
            // A slow-motion jump ends once the car is back on the road for a while.
            if (s.Kind == SegmentKind.Gap && i > 0 && segs[i - 1] is { Kind: SegmentKind.Ramp, SlowMo: true })
            {
                int land = p._frames.Count - 1;
                p.PendingSlowMoEnd = land;
            }
            if (p.PendingSlowMoEnd >= 0 && s.Kind != SegmentKind.Gap && p._dist - p._frames[p.PendingSlowMoEnd].Distance >= 18f)
            {
                p._markers.Add(new TrackMarker(MarkerKind.SlowMoEnd, p.FrameAtDistance(p._frames[p.PendingSlowMoEnd].Distance + 18f), i));
                p.PendingSlowMoEnd = -1;
            }
        }
        p._seg = segs.Count;
        p._target = 0f;
        if (p.PendingSlowMoEnd >= 0)
        {
            p._markers.Add(new TrackMarker(MarkerKind.SlowMoEnd, p._frames.Count - 1, segs.Count - 1));
            p.PendingSlowMoEnd = -1;
        }
        p.Straight(RunOut, false);
        p._markers.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        p.Finish();
        return p;
    }

    private int PendingSlowMoEnd { get; set; } = -1;

    private void Finish()
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (TrackFrame f in _frames)
        {
            if (f.Road) MinHeight = MathF.Min(MinHeight, f.Position.Y);
            minX = MathF.Min(minX, f.Position.X); maxX = MathF.Max(maxX, f.Position.X);
            minZ = MathF.Min(minZ, f.Position.Z); maxZ = MathF.Max(maxZ, f.Position.Z);
        }
        Bounds = new Vector4(minX, minZ, maxX, maxZ);
    }

    /// <summary>Two road samples far apart along the road but close in space (the road runs into itself), or null.</summary>
    public (int A, int B)? FindSelfOverlap(float width)
    {
        float reach = width + 6f;
        for (int i = 0; i < _frames.Count; i += 2)
        {
            TrackFrame a = _frames[i];
            for (int j = i + 2; j < _frames.Count; j += 2)
            {
                TrackFrame b = _frames[j];
                if (b.Distance - a.Distance < 80f) continue;
                float dx = a.Position.X - b.Position.X, dz = a.Position.Z - b.Position.Z, dy = MathF.Abs(a.Position.Y - b.Position.Y);
                if (dy < 9f && dx * dx + dz * dz < reach * reach) return (i, j);
            }
        }
        return null;
    }

    /// <summary>The sample nearest a distance along the road.</summary>
    public int FrameAtDistance(float d)
    {
        int lo = 0, hi = _frames.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_frames[mid].Distance < d) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static Vector3 Heading(float yawDeg)
    {
        float a = yawDeg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private static TrackFrame Flat(Vector3 pos, float yaw, float dist, bool road, bool water, int seg)
    {
        Vector3 f = Heading(yaw);
        return new TrackFrame(pos, f, Vector3.UnitY, Vector3.Cross(Vector3.UnitY, f), dist, seg, road, water, 0f);
    }

    private void Add(TrackFrame f) => _frames.Add(f);

    private void Mark(MarkerKind kind) => _markers.Add(new TrackMarker(kind, _frames.Count - 1, _seg));

    private void Push(Vector3 pos, Vector3 forward, Vector3 up, bool road, bool water)
    {
        _dist += Vector3.Distance(_pos, pos);
        _pos = pos;
        forward = Vector3.Normalize(forward);
        up = Vector3.Normalize(up - forward * Vector3.Dot(up, forward));
        Vector3 right = Vector3.Cross(up, forward);
        _frames.Add(new TrackFrame(pos, forward, up, right, _dist, _seg, road, water, _target, road && (_inLoop || _dist <= _wallsUntil)));
    }

    private void Straight(float length, bool water)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(length / (Step * 2f)));
        Vector3 h = Heading(_yaw), start = _pos;
        for (int k = 1; k <= n; k++) Push(start + h * (length * k / n), h, Vector3.UnitY, true, water);
    }

    private void Turn(float angle, float radius, float bank)
    {
        float arc = MathF.Abs(angle) * MathF.PI / 180f * radius;
        int n = Math.Max(2, (int)MathF.Ceiling(arc / Step));
        float ds = arc / n, side = MathF.Sign(angle);
        for (int k = 1; k <= n; k++)
        {
            float yawMid = _yaw + angle * (k - 0.5f) / n;
            Vector3 pos = _pos + Heading(yawMid) * ds;
            float yaw = _yaw + angle * k / n;
            float t = k / (float)n;
            // Bank eases in over the first fifth of the turn and out over the last.
            float ease = MathF.Min(1f, MathF.Min(t, 1f - t) / 0.2f);
            ease = ease * ease * (3f - 2f * ease);
            float b = bank * side * ease * MathF.PI / 180f;
            Vector3 f = Heading(yaw), r = Vector3.Cross(Vector3.UnitY, f);
            Vector3 up = Vector3.UnitY * MathF.Cos(b) + r * MathF.Sin(b);
            Push(pos, f, up, true, false);
        }
        _yaw += angle;
    }

    private void Rise(float length, float rise, bool kicker)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        Vector3 h = Heading(_yaw), start = _pos;
        for (int k = 1; k <= n; k++)
        {
            float t = k / (float)n;
            // A slope eases in and out; a kicker steepens all the way to its lip.
            float y = kicker ? rise * t * t : rise * t * t * (3f - 2f * t);
            float dy = kicker ? 2f * rise * t : 6f * rise * t * (1f - t);
            Vector3 f = h * length + Vector3.UnitY * dy;
            Vector3 r = Vector3.Cross(Vector3.UnitY, h);
            Push(start + h * (length * t) + Vector3.UnitY * y, f, Vector3.Cross(Vector3.Normalize(f), r), true, false);
        }
    }

    private void Gap(float length, float drop)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        Vector3 h = Heading(_yaw), start = _pos;
        Vector3 end = start + h * length - Vector3.UnitY * drop;
        for (int k = 1; k <= n; k++) Push(Vector3.Lerp(start, end, k / (float)n), end - start, Vector3.UnitY, false, false);
    }

    private void Loop(float radius, float shift)
    {
        // Barriers from a little before the loop to well after it: the exit throws cars sideways.
        for (int i = _frames.Count - 1; i >= 0 && _frames[i].Distance > _dist - 12f; i--)
            if (_frames[i].Road) _frames[i] = _frames[i] with { Walls = true };
        _inLoop = true;
        float circumference = 2f * MathF.PI * radius;
        int n = Math.Max(24, (int)MathF.Ceiling(circumference / 0.8f));
        Vector3 h = Heading(_yaw), r = Vector3.Cross(Vector3.UnitY, h), start = _pos;
        for (int k = 1; k <= n; k++)
        {
            float th = 2f * MathF.PI * k / n;
            float s = th / (2f * MathF.PI);
            Vector3 side = r * (shift * s);
            Vector3 pos = start + h * (radius * MathF.Sin(th)) + Vector3.UnitY * (radius * (1f - MathF.Cos(th))) + side;
            Vector3 tangent = h * (radius * MathF.Cos(th)) + Vector3.UnitY * (radius * MathF.Sin(th)) + r * (shift / (2f * MathF.PI));
            Vector3 centre = start + Vector3.UnitY * radius + side;
            Push(pos, tangent, centre - pos, true, false);
        }
        _inLoop = false;
        _wallsUntil = _dist + 35f;
    }

    /// <summary>Speed in km/h the AI driver needs to clear the jump that starts at a ramp's lip, with a margin.</summary>
    public static float JumpSpeed(float lipPitchRad, float gapLength, float drop)
    {
        // Range of a throw at the lip's angle with speed v, landing `drop` lower: bisect for v.
        float lo = 3f, hi = 80f;
        for (int i = 0; i < 40; i++)
        {
            float v = (lo + hi) / 2f;
            float vx = v * MathF.Cos(lipPitchRad), vy = v * MathF.Sin(lipPitchRad);
            float disc = vy * vy + 2f * G * drop;
            bool clears = disc >= 0f && vx * ((vy + MathF.Sqrt(disc)) / G) > gapLength + 9f;
            if (clears) hi = v; else lo = v;
        }
        return hi * 3.6f * 1.08f;
    }

    /// <summary>Speed in km/h that carries a car round a loop of this radius, with a margin.</summary>
    public static float LoopSpeed(float radius) => MathF.Sqrt(5.6f * G * radius) * 3.6f * 1.15f;

    /// <summary>Speed in km/h at which a turn of this radius (and bank) still holds.</summary>
    public static float CornerSpeed(float radius, float bankDeg)
    {
        float mu = 0.72f + MathF.Sin(bankDeg * MathF.PI / 180f) * 1.1f;
        return MathF.Sqrt(mu * G * radius) * 3.6f * 0.95f;
    }
}
