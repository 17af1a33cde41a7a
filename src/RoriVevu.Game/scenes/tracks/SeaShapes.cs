using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// The shapes out at sea, made in code: islands that rise from a ring of surf over a beach to a green, rocky top,
/// palms with curved trunks and drooping fronds, and a yacht's hull that narrows to a bow, with its deck, cabin
/// and mast.
/// </summary>
public static class SeaShapes
{
    private static readonly Color Foam = Color.FromHex("#f4fbff"), Sand = Color.FromHex("#e8d6a8"), WetSand = Color.FromHex("#cdb98a");
    private static readonly Color Rock = Color.FromHex("#8f8a80");

    // The island's profile from the surf inwards: radius as a share of the island's, height as a share of its top.
    private static readonly (float R, float H)[] Profile = { (1.18f, -0.02f), (1.04f, 0.02f), (0.9f, 0.06f), (0.72f, 0.12f), (0.5f, 0.45f), (0.28f, 0.8f), (0f, 1f) };

    /// <summary>
    /// An island of radius <paramref name="r"/> at <paramref name="p"/> (its foot on the water), rising to
    /// <paramref name="top"/> metres; its outline wanders by a seed of its own. Returns the height of its ground a
    /// given distance out from its middle, for what stands on it.
    /// </summary>
    public static Func<float, float> Island(MeshBuilderLite b, Vector3 p, float r, float top, Color green, int seed)
    {
        var rng = new Random(seed);
        const int Sides = 14;
        var wobble = new float[Sides];
        for (int i = 0; i < Sides; i++) wobble[i] = 0.82f + (float)rng.NextDouble() * 0.3f;
        Color[] ring = { Foam, WetSand, Sand, Sand, green, green.Scaled(0.92f), Rock };
        Vector3 Point(int ringIndex, int side)
        {
            (float rr, float hh) = Profile[ringIndex];
            float a = side * MathF.Tau / Sides;
            // The surf keeps a round edge; the land inside wanders.
            float w = ringIndex == 0 ? 1f : wobble[side % Sides];
            return p + new Vector3(MathF.Cos(a) * rr * r * w, hh * top + (ringIndex == 0 ? 0.12f : 0.3f), MathF.Sin(a) * rr * r * w);
        }
        for (int k = 0; k + 1 < Profile.Length; k++)
            for (int s = 0; s < Sides; s++)
            {
                Vector3 a0 = Point(k, s), a1 = Point(k, s + 1), b0 = Point(k + 1, s), b1 = Point(k + 1, s + 1);
                // The land between two rings takes the inner ring's colour, the surf its own.
                Color c = k == 0 ? Foam : ring[k + 1];
                Face(b, a0, b0, b1, c);
                if (k + 2 < Profile.Length) Face(b, a0, b1, a1, c);
                else Face(b, a0, b1, a1, c.Scaled(0.95f));
            }
        return d =>
        {
            float t = d / MathF.Max(0.01f, r * 0.9f);
            for (int k = Profile.Length - 1; k > 0; k--)
            {
                (float r0, float h0) = Profile[k];
                (float r1, float h1) = Profile[k - 1];
                if (t <= r1) return (h0 + (h1 - h0) * Math.Clamp((t - r0) / MathF.Max(1e-3f, r1 - r0), 0f, 1f)) * top + 0.3f;
            }
            // Past the surf: the water's edge.
            return Profile[0].H * top + 0.3f;
        };
    }

    /// <summary>A palm of height <paramref name="h"/> standing at <paramref name="foot"/>, leaning one way and curving up.</summary>
    public static void Palm(MeshBuilderLite b, Vector3 foot, float h, float lean, Color trunk, Color leaves)
    {
        var dir = new Vector3(MathF.Cos(lean), 0f, MathF.Sin(lean));
        const int Segments = 5;
        Vector3 at = foot;
        for (int i = 0; i < Segments; i++)
        {
            // The lean eases off towards the top, so the trunk curves upwards.
            float t = (i + 0.5f) / Segments;
            Vector3 step = Vector3.Normalize(Vector3.UnitY + dir * (0.55f * (1f - t))) * (h / Segments);
            float thick = 0.34f - 0.12f * t;
            Prism(b, at, at + step, thick, i % 2 == 0 ? trunk : trunk.Scaled(0.88f));
            at += step;
        }
        // Fronds: long leaves arching out and down from the crown.
        const int Fronds = 7;
        for (int i = 0; i < Fronds; i++)
        {
            float a = i * MathF.Tau / Fronds + lean * 0.5f;
            var out1 = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 side = Vector3.Cross(Vector3.UnitY, out1) * 0.45f;
            float len = h * 0.42f;
            Vector3 mid = at + out1 * (len * 0.5f) + Vector3.UnitY * (len * 0.12f);
            Vector3 tip = at + out1 * len - Vector3.UnitY * (len * 0.35f);
            Color c = i % 2 == 0 ? leaves : leaves.Scaled(1.12f);
            Face(b, at, mid + side, mid - side, c);
            Face(b, mid - side, mid + side, tip, c.Scaled(0.92f));
        }
        Prism(b, at - Vector3.UnitY * 0.2f, at + Vector3.UnitY * 0.25f, 0.42f, Color.FromHex("#6b4a22"));
    }

    /// <summary>A motor sailer facing +Z, its waterline at y = 0: a hull narrowing to its bow, a teak deck, a cabin with
    /// a dark band of windows, a mast with its furled sail on the boom, and a stripe at the waterline.</summary>
    public static Mesh Yacht(Color hull)
    {
        var b = new MeshBuilderLite();
        Color stripe = Color.FromHex("#1d3b5c"), deck = Color.FromHex("#c8a472"), white = Color.FromHex("#f5f7fa"), glass = Color.FromHex("#2c4f73");
        // Stations from the stern to the bow: along, half-width at the deck, height of the deck.
        (float Z, float W, float D)[] st = { (-4.5f, 1.45f, 1.2f), (-2.5f, 1.6f, 1.2f), (0f, 1.62f, 1.25f), (2f, 1.45f, 1.35f), (3.6f, 0.95f, 1.5f), (4.6f, 0.25f, 1.7f), (4.9f, 0.02f, 1.75f) };
        Vector3 Deck(int i, int side) => new(side * st[i].W, st[i].D, st[i].Z);
        Vector3 Chine(int i, int side) => new(side * st[i].W * 0.88f, 0.15f, st[i].Z);
        Vector3 Keel(int i) => new(0f, -0.55f + 0.08f * i, st[i].Z);
        for (int i = 0; i + 1 < st.Length; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                // Topsides, in the hull's colour with a dark stripe just above the water; then the bottom to the keel.
                Vector3 d0 = Deck(i, side), d1 = Deck(i + 1, side), c0 = Chine(i, side), c1 = Chine(i + 1, side);
                Vector3 s0 = Vector3.Lerp(c0, d0, 0.22f), s1 = Vector3.Lerp(c1, d1, 0.22f);
                Quad(b, s0, s1, d1, d0, hull, side);
                Quad(b, c0, c1, s1, s0, stripe, side);
                Quad(b, Keel(i), Keel(i + 1), c1, c0, hull.Scaled(0.8f), side);
                // The deck, and a low bulwark along its edge.
                Face(b, new Vector3(0f, st[i].D, st[i].Z), d0, d1, deck);
                Face(b, new Vector3(0f, st[i].D, st[i].Z), d1, new Vector3(0f, st[i + 1].D, st[i + 1].Z), deck);
                Quad(b, d0, d1, d1 + Vector3.UnitY * 0.18f, d0 + Vector3.UnitY * 0.18f, white, side);
            }
        // The transom across the stern.
        Quad(b, Chine(0, -1), Chine(0, 1), Deck(0, 1), Deck(0, -1), hull.Scaled(0.9f), 1);
        Face(b, Keel(0), Chine(0, 1), Chine(0, -1), hull.Scaled(0.8f));

        // The cabin: lower and longer at the back, its front raked, a band of windows round it.
        Wedge(b, new Vector3(0f, 1.22f, -1.2f), 2.3f, 4.2f, 1.0f, 1.0f, white);
        Wedge(b, new Vector3(0f, 1.58f, -1.18f), 2.34f, 4.14f, 0.34f, 0.5f, glass);
        // A flybridge roof over the back of the cabin.
        Primitives.BoxInto(b, new Vector3(0f, 2.32f, -1.9f), new Vector3(2.2f, 0.1f, 2.4f), white);

        // Mast and boom with the furled sail.
        Color spar = Color.FromHex("#d0d4da");
        Prism(b, new Vector3(0f, 2.2f, 0.7f), new Vector3(0f, 8.5f, 0.7f), 0.09f, spar);
        Prism(b, new Vector3(0f, 2.9f, 0.7f), new Vector3(0f, 2.9f, -3.6f), 0.07f, spar);
        Prism(b, new Vector3(0f, 3.05f, 0.6f), new Vector3(0f, 3.05f, -3.4f), 0.2f, Color.FromHex("#e9e4d6"));
        // The forestay down to the bow and a pennant at the top.
        Prism(b, new Vector3(0f, 8.4f, 0.7f), new Vector3(0f, 1.8f, 4.8f), 0.025f, spar);
        Face(b, new Vector3(0f, 8.5f, 0.7f), new Vector3(0f, 8.2f, 0.7f), new Vector3(0f, 8.35f, -0.4f), Color.FromHex("#e23b35"));
        return b.Build("yacht");
    }

    // A triangle with its own normal, turned to face up or out.
    private static void Face(MeshBuilderLite b, Vector3 a, Vector3 c, Vector3 d, Color col)
    {
        Vector3 n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
        if (n.Y < -0.2f) n = -n;
        b.Tri(a, c, d, n, n, n, col);
    }

    // A quad of a hull's side: its normal turned outwards, to the side it is on.
    private static void Quad(MeshBuilderLite b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color col, int side)
    {
        Vector3 n = Vector3.Cross(c - a, e - a);
        n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitX * side;
        if (n.X * side < 0f) n = -n;
        b.Quad(a, c, d, e, n, col);
    }

    // A four-sided prism from one point to another (trunks, spars, stays).
    private static void Prism(MeshBuilderLite b, Vector3 from, Vector3 to, float thick, Color col)
    {
        Vector3 ax = to - from;
        if (ax.LengthSquared() < 1e-8f) return;
        ax = Vector3.Normalize(ax);
        Vector3 u = Vector3.Normalize(Vector3.Cross(ax, MathF.Abs(ax.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)) * thick / 2f;
        Vector3 v = Vector3.Cross(ax, u);
        Vector3[] ring = { u + v, -u + v, -u - v, u - v };
        for (int i = 0; i < 4; i++)
        {
            Vector3 r0 = ring[i], r1 = ring[(i + 1) % 4];
            Vector3 n = Vector3.Normalize(r0 + r1);
            b.Quad(from + r0, from + r1, to + r1, to + r0, n, col);
        }
    }

    // A block of a width and length whose top is a little narrower and whose front is raked back by `rake`.
    private static void Wedge(MeshBuilderLite b, Vector3 foot, float width, float length, float height, float rake, Color col)
    {
        float z0 = -length / 2f, z1 = length / 2f, bw = width / 2f, tw = bw * 0.92f;
        Vector3 P(float x, float y, float z) => foot + new Vector3(x, y, z);
        Vector3 b00 = P(-bw, 0, z0), b10 = P(bw, 0, z0), b11 = P(bw, 0, z1), b01 = P(-bw, 0, z1);
        Vector3 t00 = P(-tw, height, z0), t10 = P(tw, height, z0), t11 = P(tw, height, z1 - rake), t01 = P(-tw, height, z1 - rake);
        b.Quad(t00, t01, t11, t10, Vector3.UnitY, col.Scaled(1.04f));
        b.Quad(b01, b11, t11, t01, Vector3.Normalize(new Vector3(0f, rake, height)), col);
        b.Quad(b10, b00, t00, t10, -Vector3.UnitZ, col.Scaled(0.9f));
        b.Quad(b00, b01, t01, t00, -Vector3.UnitX, col.Scaled(0.92f));
        b.Quad(b11, b10, t10, t11, Vector3.UnitX, col.Scaled(0.92f));
    }
}
