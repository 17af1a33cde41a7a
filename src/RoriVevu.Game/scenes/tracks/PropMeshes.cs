using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Low-poly models of the placed level objects and the water: helicopters, yachts, wrecks, windmills, floats.</summary>
public static class PropMeshes
{
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>A prism along an axis ("x", "y" or "z") with its middle at c.</summary>
    public static void CylInto(MeshBuilderLite b, Vector3 c, float radius, float length, char axis, Color col, int sides = 12)
    {
        Vector3 ax = axis switch { 'x' => Vector3.UnitX, 'z' => Vector3.UnitZ, _ => Vector3.UnitY };
        Vector3 u = axis == 'y' ? Vector3.UnitX : Vector3.UnitY;
        Vector3 v = Vector3.Cross(ax, u);
        Vector3 h = ax * (length / 2f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2f * MathF.PI * s / sides, a1 = 2f * MathF.PI * (s + 1) / sides;
            Vector3 n0 = u * MathF.Cos(a0) + v * MathF.Sin(a0), n1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Vector3 p0 = c + n0 * radius, p1 = c + n1 * radius;
            b.Quad(p0 - h, p1 - h, p1 + h, p0 + h, Vector3.Normalize(n0 + n1), col);
            b.Tri(c + h, p0 + h, p1 + h, ax, ax, ax, col.Scaled(0.9f));
            b.Tri(c - h, p1 - h, p0 - h, -ax, -ax, -ax, col.Scaled(0.9f));
        }
    }

    /// <summary>The helicopter's body, tail and skids, facing +Z, rotor hub at the origin's top.</summary>
    public static Mesh HelicopterBody()
    {
        var b = new MeshBuilderLite();
        Color paint = C("#e23b35"), dark = C("#2a2d33"), glass = C("#9fd6ff");
        Primitives.BoxInto(b, new Vector3(0, 0, 0), new Vector3(2.4f, 2.2f, 4.6f), paint);
        Primitives.BoxInto(b, new Vector3(0, 0.25f, 2.35f), new Vector3(2.0f, 1.5f, 0.5f), glass);
        Primitives.BoxInto(b, new Vector3(0, 0.4f, -4.6f), new Vector3(0.6f, 0.6f, 5.2f), paint);
        Primitives.BoxInto(b, new Vector3(0, 1.1f, -7f), new Vector3(0.25f, 1.8f, 0.9f), C("#f5f2ea"));
        Primitives.BoxInto(b, new Vector3(0, 1.35f, 0), new Vector3(0.5f, 0.5f, 0.5f), dark);
        Primitives.BoxInto(b, new Vector3(-1.1f, -1.5f, 0), new Vector3(0.18f, 0.18f, 4.4f), dark);
        Primitives.BoxInto(b, new Vector3(1.1f, -1.5f, 0), new Vector3(0.18f, 0.18f, 4.4f), dark);
        Primitives.BoxInto(b, new Vector3(-1.1f, -1.25f, 0.9f), new Vector3(0.12f, 0.5f, 0.12f), dark);
        Primitives.BoxInto(b, new Vector3(1.1f, -1.25f, 0.9f), new Vector3(0.12f, 0.5f, 0.12f), dark);
        Primitives.BoxInto(b, new Vector3(-1.1f, -1.25f, -0.9f), new Vector3(0.12f, 0.5f, 0.12f), dark);
        Primitives.BoxInto(b, new Vector3(1.1f, -1.25f, -0.9f), new Vector3(0.12f, 0.5f, 0.12f), dark);
        return b.Build("helicopter");
    }

    /// <summary>Two crossed rotor blades in the XZ plane.</summary>
    public static Mesh Rotor(float span)
    {
        var b = new MeshBuilderLite();
        Color c = C("#1b1d22");
        Primitives.BoxInto(b, Vector3.Zero, new Vector3(span, 0.08f, 0.35f), c);
        Primitives.BoxInto(b, Vector3.Zero, new Vector3(0.35f, 0.08f, span), c);
        return b.Build("rotor");
    }

    /// <summary>A rope hanging down from the origin.</summary>
    public static Mesh Rope(float length)
    {
        var b = new MeshBuilderLite();
        Primitives.BoxInto(b, new Vector3(0, -length / 2f, 0), new Vector3(0.12f, length, 0.12f), C("#d8c8a0"));
        Primitives.BoxInto(b, new Vector3(0, -length, 0), new Vector3(1.6f, 0.3f, 0.3f), C("#50545c"));
        return b.Build("rope");
    }

    /// <summary>The flag under a helicopter: a line down from the origin and a chequered cloth at its end.</summary>
    public static Mesh Flag(float drop)
    {
        var b = new MeshBuilderLite();
        Primitives.BoxInto(b, new Vector3(0, -drop / 2f, 0), new Vector3(0.1f, drop, 0.1f), C("#f5f2ea"));
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                Primitives.BoxInto(b, new Vector3(-1.5f + 0.75f * i + 0.375f, -drop + 0.5f * j + 0.25f, 0), new Vector3(0.75f, 0.5f, 0.06f), ((i + j) & 1) == 0 ? C("#ffd23f") : C("#1b1d22"));
        return b.Build("flag");
    }

    /// <summary>A motor yacht facing +Z, its waterline at y = 0.</summary>
    public static Mesh Yacht(Color hull) => SeaShapes.Yacht(hull);

    /// <summary>A broken yacht: the two halves tipped apart, with planks floating round them.</summary>
    public static Mesh Wreck(Color hull)
    {
        var b = new MeshBuilderLite();
        void Part(Vector3 at, float pitchDeg, float rollDeg, Vector3 size, Color c)
        {
            var local = new MeshBuilderLite();
            Primitives.BoxInto(local, Vector3.Zero, size, c);
            Mesh m = local.Build("part");
            Matrix4x4 t = Matrix4x4.CreateFromYawPitchRoll(0f, pitchDeg * MathF.PI / 180f, rollDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                Vector3 p0 = Vector3.Transform(m.Vertices[m.Indices[i]], t), p1 = Vector3.Transform(m.Vertices[m.Indices[i + 1]], t), p2 = Vector3.Transform(m.Vertices[m.Indices[i + 2]], t);
                Vector3 n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
                b.Tri(p0, p1, p2, n, n, n, c);
            }
        }
        Part(new Vector3(0.4f, 0.1f, 2.6f), -18f, 12f, new Vector3(3.1f, 1.4f, 4.2f), hull);
        Part(new Vector3(-0.5f, -0.2f, -2.8f), 22f, -15f, new Vector3(3.1f, 1.4f, 4f), hull.Scaled(0.85f));
        Part(new Vector3(-0.6f, 0.9f, -2.2f), 30f, -20f, new Vector3(2.2f, 1.1f, 2.2f), C("#e8eaee"));
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f;
            Part(new Vector3(MathF.Cos(a) * (3f + i * 0.4f), 0.05f, MathF.Sin(a) * (3.5f + i * 0.3f)), 0f, 0f, new Vector3(0.3f, 0.12f, 1.6f), C("#b08a58"));
        }
        return b.Build("wreck");
    }

    /// <summary>A windmill tower on a little island, facing +Z, its base at y = 0; the sails are separate.</summary>
    public static Mesh WindmillTower()
    {
        var b = new MeshBuilderLite();
        CylInto(b, new Vector3(0, 0.4f, 0), 6f, 0.8f, 'y', C("#d7c79a"), 10);
        CylInto(b, new Vector3(0, 5.5f, 0), 1.6f, 11f, 'y', C("#f4eee6"), 8);
        Primitives.BoxInto(b, new Vector3(0, 11.5f, 0.6f), new Vector3(1.8f, 1.6f, 2.4f), C("#8a3a2a"));
        return b.Build("windmill");
    }

    /// <summary>Four windmill sails in the XY plane.</summary>
    public static Mesh Sails()
    {
        var b = new MeshBuilderLite();
        Color c = C("#f7f4ec");
        Primitives.BoxInto(b, new Vector3(0, 3.2f, 0), new Vector3(1.1f, 6f, 0.1f), c);
        Primitives.BoxInto(b, new Vector3(0, -3.2f, 0), new Vector3(1.1f, 6f, 0.1f), c);
        Primitives.BoxInto(b, new Vector3(3.2f, 0, 0), new Vector3(6f, 1.1f, 0.1f), c);
        Primitives.BoxInto(b, new Vector3(-3.2f, 0, 0), new Vector3(6f, 1.1f, 0.1f), c);
        Primitives.BoxInto(b, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), C("#5a4030"));
        return b.Build("sails");
    }

    /// <summary>A spray cannon: a post with a nozzle pointing up.</summary>
    public static Mesh Cannon()
    {
        var b = new MeshBuilderLite();
        CylInto(b, new Vector3(0, 0.6f, 0), 0.7f, 1.2f, 'y', C("#ff8a1f"), 8);
        CylInto(b, new Vector3(0, 1.6f, 0), 0.3f, 1f, 'y', C("#2a2d33"), 8);
        return b.Build("cannon");
    }

    /// <summary>A big display tyre, its axle along X.</summary>
    public static Mesh ShowTyre()
    {
        var b = new MeshBuilderLite();
        CylInto(b, Vector3.Zero, 2.4f, 1.4f, 'x', C("#15161a"), 18);
        CylInto(b, Vector3.Zero, 1.5f, 1.5f, 'x', C("#c9ced6"), 6);
        return b.Build("show tyre");
    }

    /// <summary>A floating wheel: a fat orange float ring round the tyre, its axle along X.</summary>
    public static Mesh FloatWheel(float radius, float width)
    {
        var b = new MeshBuilderLite();
        CylInto(b, Vector3.Zero, radius * 1.12f, width * 1.3f, 'x', C("#ff7a1a"), 14);
        CylInto(b, Vector3.Zero, radius * 0.6f, width * 1.35f, 'x', C("#f5f2ea"), 6);
        return b.Build("float wheel");
    }

    /// <summary>Two pontoons along the car's sides, for the car's length.</summary>
    public static Mesh Pontoons(float width, float length)
    {
        var b = new MeshBuilderLite();
        CylInto(b, new Vector3(-width * 0.5f - 0.25f, 0, 0), 0.32f, length * 0.8f, 'z', C("#ffd23f"), 10);
        CylInto(b, new Vector3(width * 0.5f + 0.25f, 0, 0), 0.32f, length * 0.8f, 'z', C("#ffd23f"), 10);
        return b.Build("pontoons");
    }

    /// <summary>Small mud flaps behind the rear wheels.</summary>
    public static Mesh MudFlaps(float width)
    {
        var b = new MeshBuilderLite();
        Primitives.BoxInto(b, new Vector3(-width * 0.38f, 0, 0), new Vector3(0.45f, 0.35f, 0.05f), C("#1b1d22"));
        Primitives.BoxInto(b, new Vector3(width * 0.38f, 0, 0), new Vector3(0.45f, 0.35f, 0.05f), C("#1b1d22"));
        return b.Build("mud flaps");
    }

    /// <summary>A flat arrow pointing along +Z.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilderLite();
        Color c = C("#ffd23f");
        Primitives.BoxInto(b, new Vector3(0, 0, -0.4f), new Vector3(0.5f, 0.15f, 1.4f), c);
        for (int i = 0; i < 5; i++)
            Primitives.BoxInto(b, new Vector3(0, 0, 0.45f + i * 0.16f), new Vector3(1.5f - i * 0.3f, 0.15f, 0.17f), c);
        return b.Build("arrow");
    }

    /// <summary>A sea plane with wave texture coordinates: the texture repeats every <paramref name="waveLength"/> metres.</summary>
    public static Mesh Sea(float size, int tiles, float waveLength, Color a, Color b)
    {
        var m = new Mesh("sea");
        int n = tiles + 1;
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var col = new Color[n * n];
        var nor = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -size / 2 + size * i / tiles, z = -size / 2 + size * j / tiles;
                int k = i * n + j;
                v[k] = new Vector3(x, 0, z);
                uv[k] = new Vector2(x / waveLength, z / waveLength);
                // A darker sea far out, lighter water in the middle near the road.
                float r = MathF.Min(1f, MathF.Sqrt(x * x + z * z) / (size * 0.5f));
                col[k] = Color.Lerp(b, a, r);
                nor[k] = Vector3.UnitY;
            }
        var idx = new List<int>();
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                int k = i * n + j;
                idx.AddRange(new[] { k, k + 1, k + n + 1, k, k + n + 1, k + n });
            }
        m.Vertices = v;
        m.Uvs = uv;
        m.Colors = col;
        m.Normals = nor;
        m.Indices = idx.ToArray();
        m.MarkChanged();
        return m;
    }

    private static Texture2D? _waves;

    /// <summary>Drops the painted wave pattern; the next sea paints it again.</summary>
    internal static void Forget() => _waves = null;

    /// <summary>A repeating wave pattern: soft light crests on a white base that the vertex colour tints.</summary>
    public static Texture2D Waves()
    {
        if (_waves != null) return _waves;
        const int S = 64;
        var t = new Texture2D(S, S, Color.White);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = x / (float)S * 2f * MathF.PI, w = y / (float)S * 2f * MathF.PI;
                float crest = MathF.Sin(u * 2f + MathF.Sin(w) * 1.5f) * 0.5f + MathF.Sin(w * 3f + u) * 0.3f + MathF.Sin((u - w) * 1f) * 0.2f;
                float k = 0.82f + 0.12f * crest + (crest > 0.72f ? 0.25f : 0f);
                t.SetPixel(x, y, new Color(MathF.Min(1f, k), MathF.Min(1f, k), MathF.Min(1f, k + 0.04f)));
            }
        t.Repeat = true;
        t.Apply();
        _waves = t;
        return t;
    }
}
