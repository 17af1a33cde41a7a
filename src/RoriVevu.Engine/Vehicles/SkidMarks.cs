using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// The tyre marks a car leaves on the road while a wheel slides sideways or skids on locked brakes: pieces of a dark
/// strip under each sliding wheel, kept in a ring of a fixed size (the oldest piece gives way to the newest) and faded
/// out by game time. Sits on a car with a <see cref="VehicleController"/>; the host draws the pieces.
/// </summary>
public sealed class SkidMarks : Script
{
    /// <summary>One piece of a mark: the strip's two edges where it starts and where it ends.</summary>
    public struct Piece
    {
        /// <summary>Left edge at the start.</summary>
        public Vector3 L0;

        /// <summary>Right edge at the start.</summary>
        public Vector3 R0;

        /// <summary>Left edge at the end.</summary>
        public Vector3 L1;

        /// <summary>Right edge at the end.</summary>
        public Vector3 R1;

        /// <summary>Game time the piece was laid.</summary>
        public float Born;

        /// <summary>How dark the piece is when fresh, 0..1 (a harder slide leaves a darker mark).</summary>
        public float Strength;
    }

    private Piece[] _ring = Array.Empty<Piece>();
    private int _next, _count;
    private Vector3[] _lastPoint = Array.Empty<Vector3>(), _lastL = Array.Empty<Vector3>(), _lastR = Array.Empty<Vector3>();
    private bool[] _open = Array.Empty<bool>(), _joined = Array.Empty<bool>();
    private VehicleController? _car;

    /// <summary>Width of the strip in metres.</summary>
    public float Width { get; set; } = 0.26f;

    /// <summary>Seconds of game time a mark takes to fade away.</summary>
    public float FadeSeconds { get; set; } = 16f;

    /// <summary>Sideways slip in m/s below which a tyre leaves no mark.</summary>
    public float MinSideSlip { get; set; } = 2.8f;

    /// <summary>Lengthwise slip in m/s (a locked or spinning wheel) below which a tyre leaves no mark.</summary>
    public float MinForwardSlip { get; set; } = 1.2f;

    /// <summary>Metres a wheel moves before the next piece is laid.</summary>
    public float Step { get; set; } = 0.4f;

    /// <summary>A wheel moving farther than this between looks (a jump, a reset) starts a new mark.</summary>
    public float BreakDistance { get; set; } = 3f;

    /// <summary>The most pieces kept.</summary>
    public int Capacity => _ring.Length;

    /// <summary>Pieces kept now.</summary>
    public int Count => _count;

    /// <summary>The pieces kept, in no particular order.</summary>
    public ReadOnlySpan<Piece> Pieces => _ring.AsSpan(0, _count);

    /// <summary>How hard a wheel slides, 0 (it rolls and leaves no mark) .. 1.</summary>
    public static float SlideOf(bool grounded, float sideSlip, float forwardSlip, float minSide, float minForward)
    {
        if (!grounded) return 0f;
        float s = MathF.Max((MathF.Abs(sideSlip) - minSide) / 5f, (MathF.Abs(forwardSlip) - minForward) / 5f);
        return s <= 0f ? 0f : Math.Clamp(0.35f + s, 0f, 1f);
    }

    /// <summary>How dark a piece shows at a game time: fresh pieces at their strength, old ones gone.</summary>
    public float Alpha(in Piece p, float now) => p.Strength * Math.Clamp(1f - (now - p.Born) / MathF.Max(0.01f, FadeSeconds), 0f, 1f);

    /// <summary>Sets how many pieces are kept and how many wheels lay them; what was kept goes.</summary>
    public void Resize(int capacity, int wheels)
    {
        capacity = Math.Max(0, capacity);
        if (_ring.Length != capacity) _ring = capacity == 0 ? Array.Empty<Piece>() : new Piece[capacity];
        if (_open.Length != wheels)
        {
            _open = new bool[wheels];
            _joined = new bool[wheels];
            _lastPoint = new Vector3[wheels];
            _lastL = new Vector3[wheels];
            _lastR = new Vector3[wheels];
        }
        Clear();
    }

    /// <summary>Takes every mark away.</summary>
    public void Clear()
    {
        _next = _count = 0;
        Array.Clear(_open);
        Array.Clear(_joined);
    }

    /// <summary>
    /// One look at a wheel: while it slides, a piece is laid from where the last one ended to the contact point once
    /// the wheel has moved a step; when it stops sliding the mark ends.
    /// </summary>
    public void Record(int wheel, Vector3 point, Vector3 normal, float slide, float now)
    {
        if ((uint)wheel >= (uint)_open.Length) return;
        if (slide <= 0f || _ring.Length == 0) { _open[wheel] = _joined[wheel] = false; return; }
        Vector3 p = point + normal * 0.02f;
        if (!_open[wheel])
        {
            _open[wheel] = true;
            _joined[wheel] = false;
            _lastPoint[wheel] = p;
            return;
        }
        Vector3 along = p - _lastPoint[wheel];
        float dist = along.Length();
        if (dist < Step) return;
        if (dist > BreakDistance) { _lastPoint[wheel] = p; _joined[wheel] = false; return; }
        Vector3 side = Vector3.Cross(normal, along / dist);
        if (side.LengthSquared() < 1e-8f) return;
        side = Vector3.Normalize(side) * (Width * 0.5f);
        Vector3 l1 = p + side, r1 = p - side;
        // A mark's pieces share their edges, so a curving mark has no gaps; its first piece starts square.
        bool joined = _joined[wheel];
        Vector3 l0 = joined ? _lastL[wheel] : _lastPoint[wheel] + side, r0 = joined ? _lastR[wheel] : _lastPoint[wheel] - side;
        _ring[_next] = new Piece { L0 = l0, R0 = r0, L1 = l1, R1 = r1, Born = now, Strength = slide };
        _next = (_next + 1) % _ring.Length;
        _count = Math.Min(_count + 1, _ring.Length);
        _lastPoint[wheel] = p;
        _lastL[wheel] = l1;
        _lastR[wheel] = r1;
        _joined[wheel] = true;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        _car ??= Node.GetComponent<VehicleController>();
        if (_car == null) return;
        IReadOnlyList<Wheel> wheels = _car.Wheels;
        int budget = Rt.Graphics.SkidMarkBudget;
        if (budget != _ring.Length || wheels.Count != _open.Length) Resize(budget, wheels.Count);
        float now = (float)Time.Time;
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            Record(i, w.ContactPoint, w.ContactNormal, SlideOf(w.IsGrounded, w.SideSlip, w.ForwardSlip, MinSideSlip, MinForwardSlip), now);
        }
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime)
    {
        base.OnLive(runtime);
        runtime.Graphics.SkidTrails.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime)
    {
        runtime.Graphics.SkidTrails.Remove(this);
        base.OnDead(runtime);
    }
}
