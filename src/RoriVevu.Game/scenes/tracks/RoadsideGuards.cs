using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// What stands beside the road to help a driver through the bends: soft barriers along the bends of a beginner's level
/// (foam blocks that push a car running wide back onto the road, see <see cref="SoftBarrier"/>) and chevron boards on
/// the outside of every bend too sharp to take at the level's top speed, before it and along it.
/// </summary>
public static class RoadsideGuards
{
    /// <summary>Metres of barrier before a bend starts.</summary>
    public const float BarrierRunIn = 10f;

    /// <summary>Metres of barrier after a bend ends: a car that runs wide leaves the bend on its outside.</summary>
    public const float BarrierRunOut = 25f;

    /// <summary>Height of a barrier block above the road.</summary>
    public const float BarrierHeight = 0.75f;

    /// <summary>Thickness of a barrier block.</summary>
    public const float BarrierThickness = 0.6f;

    /// <summary>Metres before a bend at which its chevron boards stand.</summary>
    public static readonly float[] ChevronsBefore = { 60f, 35f, 12f };

    /// <summary>Metres between the chevron boards along a bend.</summary>
    public const float ChevronSpacing = 18f;

    /// <summary>Whether a bend (a curve or a banked curve) cannot be taken at the level's top speed.</summary>
    public static bool NeedsWarning(TrackSegment s, int topSpeed) => s.Kind switch
    {
        SegmentKind.Curve => TrackPath.CornerSpeed(s.Radius, 0f) < topSpeed,
        SegmentKind.Banked => TrackPath.CornerSpeed(s.Radius, s.Bank) < topSpeed,
        _ => false,
    };

    /// <summary>For every road sample, whether soft barriers line it: along every bend of a level that has them, from a
    /// little before to well after, but never on water lanes or where the loops' own walls stand.</summary>
    public static bool[] Lining(TrackDefinition def, IReadOnlyList<TrackFrame> f)
    {
        var lined = new bool[f.Count];
        if (!def.Barriers) return lined;
        foreach ((int first, int last) in Bends(def, f, _ => true))
        {
            float from = f[first].Distance - BarrierRunIn, to = f[last].Distance + BarrierRunOut;
            for (int i = 0; i < f.Count; i++)
                if (f[i].Distance >= from && f[i].Distance <= to && f[i].Road && !f[i].Water && !f[i].Walls) lined[i] = true;
        }
        return lined;
    }

    /// <summary>The chevron boards: the sample each stands by, and which way its bend turns (1 right, -1 left).</summary>
    public static List<(int Frame, int Turn)> Chevrons(TrackDefinition def, IReadOnlyList<TrackFrame> f)
    {
        var boards = new List<(int, int)>();
        foreach ((int first, int last) in Bends(def, f, s => NeedsWarning(s, def.TopSpeed)))
        {
            int turn = def.Segments[f[first].Segment].Angle >= 0f ? 1 : -1;
            var at = new List<float>();
            foreach (float before in ChevronsBefore) at.Add(f[first].Distance - before);
            for (float d = f[first].Distance + ChevronSpacing * 0.5f; d < f[last].Distance; d += ChevronSpacing) at.Add(d);
            foreach (float d in at)
            {
                int i = Nearest(f, d);
                if (f[i].Road && MathF.Abs(f[i].Distance - d) < 3f) boards.Add((i, turn));
            }
        }
        return boards;
    }

    /// <summary>Adds the barriers and the chevron boards to the road meshes (<paramref name="builderAt"/> picks a sample's mesh).</summary>
    public static int Draw(TrackDefinition def, IReadOnlyList<TrackFrame> f, TrackTheme theme, Func<int, MeshBuilderLite> builderAt)
    {
        float w = def.Width / 2f;
        int quads = 0;
        bool[] lined = Lining(def, f);
        for (int i = 0; i + 1 < f.Count; i++)
        {
            if (!lined[i] || !lined[i + 1]) continue;
            TrackFrame a = f[i], c = f[i + 1];
            MeshBuilderLite b = builderAt(i);
            // Blocks of two metres, red and white by turns, like the foam walls at a kart track.
            Color col = (((int)(a.Distance / 2f) & 1) == 0 ? theme.KerbA : Color.FromHex("#f4f4f0")).Of(Surface.Paint);
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                Vector3 ia = a.Position + a.Right * (side * w), ic = c.Position + c.Right * (side * w);
                Vector3 oa = ia + a.Right * (side * BarrierThickness), oc = ic + c.Right * (side * BarrierThickness);
                Vector3 ua = a.Up * BarrierHeight, uc = c.Up * BarrierHeight;
                Face(b, ia, ic, ic + uc, ia + ua, -a.Right * side, col);
                Face(b, ia + ua, ic + uc, oc + uc, oa + ua, a.Up, col.Scaled(1.08f));
                Face(b, oa, oa + ua, oc + uc, oc, a.Right * side, col.Scaled(0.8f));
                quads += 3;
            }
        }
        foreach ((int frame, int turn) in Chevrons(def, f))
        {
            quads += Board(builderAt(frame), f[frame], w, turn);
        }
        return quads * 2;
    }

    // A post and a black board with a yellow chevron on the outside of the bend, facing the oncoming driver.
    private static int Board(MeshBuilderLite b, TrackFrame at, float w, int turn)
    {
        Vector3 flat = new(at.Forward.X, 0f, at.Forward.Z);
        if (flat.LengthSquared() < 1e-6f) return 0;
        Vector3 fwd = Vector3.Normalize(flat), right = Vector3.Cross(Vector3.UnitY, fwd), up = Vector3.UnitY;
        Vector3 foot = at.Position + at.Right * (-turn * (w + BarrierThickness + 1.2f));
        Vector3 facing = -fwd;
        Color post = Color.FromHex("#d8d8d8").Of(Surface.Paint), board = Color.FromHex("#16181c").Of(Surface.Paint), mark = Color.FromHex("#ffd21f").Of(Surface.Paint);
        int quads = 0;
        // The post, a thin box of four faces.
        const float P = 0.08f, Top = 2.6f;
        Vector3 px = right * P, pz = fwd * P;
        Vector3[] c = { foot - px - pz, foot + px - pz, foot + px + pz, foot - px + pz };
        for (int k = 0; k < 4; k++)
        {
            Vector3 p0 = c[k], p1 = c[(k + 1) % 4];
            Vector3 n = Vector3.Normalize((p0 + p1) / 2f - foot);
            Face(b, p0, p1, p1 + up * Top, p0 + up * Top, n, post);
            quads++;
        }
        // The board, seen from both sides, and the chevron pointing the way the road turns.
        Vector3 centre = foot + up * 2.1f - fwd * (P + 0.02f);
        Vector3 hx = right * 0.8f, hy = up * 0.5f;
        Face(b, centre - hx - hy, centre + hx - hy, centre + hx + hy, centre - hx + hy, facing, board);
        Face(b, centre - hx - hy + fwd * 0.02f, centre + hx - hy + fwd * 0.02f, centre + hx + hy + fwd * 0.02f, centre - hx + hy + fwd * 0.02f, fwd, board);
        Vector3 front = centre - fwd * 0.02f, tip = front + right * (0.32f * turn), arm = up * 0.36f, back = right * (-0.3f * turn), thick = right * (-0.26f * turn);
        foreach (float dy in stackalloc[] { 1f, -1f })
        {
            Vector3 outer = tip + back + arm * dy;
            Face(b, outer, outer + thick, tip + thick, tip, facing, mark);
            quads++;
        }
        return quads + 2;
    }

    // A quad facing along n, whichever order its corners come in.
    private static void Face(MeshBuilderLite b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Color col)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f) b.Quad(p0, p1, p2, p3, n, col);
        else b.Quad(p0, p3, p2, p1, n, col);
    }

    // The first and last samples of every bend the filter takes.
    private static IEnumerable<(int First, int Last)> Bends(TrackDefinition def, IReadOnlyList<TrackFrame> f, Func<TrackSegment, bool> take)
    {
        int i = 0;
        while (i < f.Count)
        {
            int seg = f[i].Segment;
            if (seg < 0 || seg >= def.Segments.Count || def.Segments[seg].Kind is not (SegmentKind.Curve or SegmentKind.Banked) || !take(def.Segments[seg]))
            {
                i++;
                continue;
            }
            int j = i;
            while (j + 1 < f.Count && f[j + 1].Segment == seg) j++;
            yield return (i, j);
            i = j + 1;
        }
    }

    private static int Nearest(IReadOnlyList<TrackFrame> f, float distance)
    {
        int best = 0;
        float gap = float.MaxValue;
        for (int i = 0; i < f.Count; i++)
        {
            float g = MathF.Abs(f[i].Distance - distance);
            if (g < gap) { gap = g; best = i; }
        }
        return best;
    }
}

/// <summary>
/// The soft barriers' give: a car whose middle comes closer to a lined edge of the road than half a car's width is
/// pushed back toward the road, harder the deeper it goes and the faster it heads out, like a foam block that yields
/// and springs back. Nothing solid stands there, so a car is never thrown or flipped by it.
/// </summary>
public sealed class SoftBarrier : Script
{
    /// <summary>How far from the road's edge a car's middle is when the barrier starts to act, in metres: half a car's width and the give of the foam.</summary>
    public const float Reach = 1.6f;

    /// <summary>Push per metre of squeeze, m/s².</summary>
    public const float Stiffness = 80f;

    /// <summary>Push per m/s of speed out through the barrier, m/s².</summary>
    public const float Damping = 14f;

    /// <summary>The strongest push, m/s².</summary>
    public const float MaxPush = 120f;

    /// <summary>How deep into the barrier's reach a car's middle is when its flank rubs the blocks, in metres.</summary>
    public const float Give = 0.6f;

    /// <summary>The road's samples.</summary>
    public IReadOnlyList<TrackFrame> Frames { get; init; } = Array.Empty<TrackFrame>();

    /// <summary>Which samples the barriers line (see <see cref="RoadsideGuards.Lining"/>).</summary>
    public bool[] Lined { get; init; } = Array.Empty<bool>();

    /// <summary>Half the road's width.</summary>
    public float HalfWidth { get; init; }

    private readonly Dictionary<PhysicsBody, int> _near = new();
    private List<PhysicsBody> _cars = new();
    private int _stepsToLook;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (Frames.Count == 0) return;
        if (--_stepsToLook <= 0)
        {
            // Cars come and go (opponents, a car change); look for them now and then.
            _cars = Scenes.FindObjectsOfType<VehicleController>().Select(v => v.Node.GetComponent<PhysicsBody>()).OfType<PhysicsBody>().ToList();
            _stepsToLook = 25;
        }
        foreach (PhysicsBody body in _cars)
        {
            if (body.IsKinematic || !body.Node.ActiveInHierarchy) continue;
            int near = Near(body);
            Vector3 push = Push(body.Node.Position, body.Velocity, near);
            if (push == Vector3.Zero) continue;
            body.AddForce(push, ForceMode.Acceleration);
            if (Rub(body.Node.Position, near) is { } face) body.Node.GetComponent<ImpactSparks>()?.Scrape(face.Point, face.Normal, -body.Velocity, Time.DeltaTime);
        }
    }

    /// <summary>
    /// Where a car next to sample <paramref name="i"/> rubs along the blocks, and which way their face looks (back onto
    /// the road); null while its flank is clear of them.
    /// </summary>
    public (Vector3 Point, Vector3 Normal)? Rub(Vector3 position, int i)
    {
        if (i < 0 || i >= Frames.Count || !Lined[i]) return null;
        TrackFrame f = Frames[i];
        Vector3 d = position - f.Position;
        float side = Vector3.Dot(d, f.Right), height = Vector3.Dot(d, f.Up);
        if (height < -1f || height > 2.5f || MathF.Abs(side) > HalfWidth + 2f) return null;
        if (MathF.Abs(side) - (HalfWidth - Reach) <= Give) return null;
        float s = MathF.Sign(side);
        // On the blocks' face, level with the car's middle but no higher than their top.
        return (f.Position + f.Right * (s * HalfWidth) + f.Up * Math.Clamp(height, 0.15f, RoadsideGuards.BarrierHeight - 0.1f) + f.Forward * Vector3.Dot(d, f.Forward), -f.Right * s);
    }

    /// <summary>The barrier's push (m/s²) on a car at a position with a velocity, next to sample <paramref name="i"/>.</summary>
    public Vector3 Push(Vector3 position, Vector3 velocity, int i)
    {
        if (i < 0 || i >= Frames.Count || !Lined[i]) return Vector3.Zero;
        TrackFrame f = Frames[i];
        Vector3 d = position - f.Position;
        float side = Vector3.Dot(d, f.Right), height = Vector3.Dot(d, f.Up);
        // Only a car on the road's level, at its edge: not one flying over it or already falling past it.
        if (height < -1f || height > 2.5f || MathF.Abs(side) > HalfWidth + 2f) return Vector3.Zero;
        float squeeze = MathF.Abs(side) - (HalfWidth - Reach);
        if (squeeze <= 0f) return Vector3.Zero;
        float outward = Vector3.Dot(velocity, f.Right) * MathF.Sign(side);
        float push = MathF.Min(MaxPush, Stiffness * squeeze + Damping * MathF.Max(0f, outward));
        return -f.Right * (MathF.Sign(side) * push);
    }

    // The nearest sample, followed from the last one; searched afresh when the car is far from it (a respawn).
    private int Near(PhysicsBody body)
    {
        Vector3 p = body.Node.Position;
        if (!_near.TryGetValue(body, out int i) || i >= Frames.Count) i = -1;
        if (i >= 0)
        {
            while (i + 1 < Frames.Count && Vector3.DistanceSquared(Frames[i + 1].Position, p) < Vector3.DistanceSquared(Frames[i].Position, p)) i++;
            while (i > 0 && Vector3.DistanceSquared(Frames[i - 1].Position, p) < Vector3.DistanceSquared(Frames[i].Position, p)) i--;
            if (Vector3.DistanceSquared(Frames[i].Position, p) > 15f * 15f) i = -1;
        }
        if (i < 0)
        {
            float best = float.MaxValue;
            for (int k = 0; k < Frames.Count; k++)
            {
                float dd = Vector3.DistanceSquared(Frames[k].Position, p);
                if (dd < best) { best = dd; i = k; }
            }
        }
        _near[body] = i;
        return i;
    }
}
