using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes;

/// <summary>
/// Meshes made in code for cars and tracks: boxes, cylinders, ramps, loops, banked curves. Triangles are clockwise seen from
/// their front, so a collider built from them is solid from the side the normals face.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "box") => new Builder().Box(Vector3.Zero, size).ToMesh(name);

    /// <summary>A box with its lid narrowed (a car cabin): top face scaled by the factors in x and z.</summary>
    public static Mesh TaperedBox(Vector3 size, float topWidth, float topLength, string name = "cabin")
    {
        Vector3 h = size * 0.5f;
        Vector3 t = new(h.X * topWidth, h.Y, h.Z * topLength);
        var b = new Builder();
        Vector3[] c =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z),
            new(-t.X, t.Y, -t.Z), new(t.X, t.Y, -t.Z), new(t.X, t.Y, t.Z), new(-t.X, t.Y, t.Z),
        };
        b.Hexahedron(c);
        return b.ToMesh(name);
    }

    /// <summary>A closed cylinder along the x axis (a wheel), centred on the origin.</summary>
    public static Mesh CylinderX(float radius, float width, int segments = 18, string name = "cylinder")
    {
        var b = new Builder();
        float hw = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 p0 = new(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            Vector3 p1 = new(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            Vector3 l = new(-hw, 0f, 0f), r = new(hw, 0f, 0f);
            b.Quad(p0 + l, p1 + l, p1 + r, p0 + r);
            b.Triangle(l, p1 + l, p0 + l);
            b.Triangle(r, p0 + r, p1 + r);
        }
        return b.ToMesh(name);
    }

    /// <summary>A wedge ramp rising along +z from height 0 to <paramref name="height"/> over <paramref name="length"/>, base at y = 0.</summary>
    public static Mesh Ramp(float width, float length, float height, string name = "ramp")
    {
        float hw = width * 0.5f;
        var b = new Builder();
        Vector3 a = new(-hw, 0f, 0f), bb = new(hw, 0f, 0f), c = new(hw, height, length), d = new(-hw, height, length);
        Vector3 e = new(-hw, 0f, length), f = new(hw, 0f, length);
        b.Quad(a, d, c, bb);              // the slope
        b.Quad(f, c, d, e);               // the back wall
        b.Triangle(a, e, d);              // left side
        b.Triangle(bb, c, f);             // right side
        return b.ToMesh(name);
    }

    /// <summary>A flat square of tiles at y = 0, facing up.</summary>
    public static Mesh Ground(float size, int tiles, string name = "ground")
    {
        var b = new Builder();
        float step = size / tiles, h = size * 0.5f;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                float x0 = -h + i * step, z0 = -h + j * step;
                b.Quad(new(x0, 0f, z0), new(x0, 0f, z0 + step), new(x0 + step, 0f, z0 + step), new(x0 + step, 0f, z0));
            }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A loop of a radius whose road shifts sideways by <paramref name="shift"/> over one turn, so the way out passes beside
    /// the way in. It starts at the origin heading +z (with the small sideways lean of the helix) and its inside faces the car.
    /// </summary>
    public static Mesh Loop(float radius, float width, float shift, int segments, bool outside = false, string name = "loop")
    {
        var b = new Builder();
        float hw = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = i * MathF.Tau / segments, t1 = (i + 1) * MathF.Tau / segments;
            Vector3 c0 = LoopPoint(radius, shift, t0), c1 = LoopPoint(radius, shift, t1);
            Vector3 l0 = c0 - Vector3.UnitX * hw, r0 = c0 + Vector3.UnitX * hw, l1 = c1 - Vector3.UnitX * hw, r1 = c1 + Vector3.UnitX * hw;
            if (!outside) b.Quad(l0, l1, r1, r0);
            else
            {
                Vector3 o0 = -LoopNormal(t0) * 0.25f, o1 = -LoopNormal(t1) * 0.25f;
                b.Quad(r0 + o0, r1 + o1, l1 + o1, l0 + o0);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Centre of the loop's road at angle t (radians from the bottom).</summary>
    public static Vector3 LoopPoint(float radius, float shift, float t) =>
        new(shift * t / MathF.Tau, radius - radius * MathF.Cos(t), radius * MathF.Sin(t));

    private static Vector3 LoopNormal(float t) => new(0f, MathF.Cos(t), -MathF.Sin(t));

    /// <summary>
    /// A banked half-turn: the road turns right around a centre at (radius, 0, 0) through <paramref name="degrees"/>, its outer
    /// edge raised by the bank angle.
    /// </summary>
    public static Mesh BankedCurve(float radius, float width, float degrees, float bankDegrees, int segments, string name = "banked")
    {
        var b = new Builder();
        float rise = width * MathF.Sin(bankDegrees * MathF.PI / 180f);
        float inner = radius - width * 0.5f, outer = radius + width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * degrees / segments * MathF.PI / 180f, a1 = (i + 1) * degrees / segments * MathF.PI / 180f;
            Vector3 Pt(float a, float r, float y) => new(radius - r * MathF.Cos(a), y, r * MathF.Sin(a));
            b.Quad(Pt(a0, outer, rise), Pt(a1, outer, rise), Pt(a1, inner, 0.02f), Pt(a0, inner, 0.02f));
            b.Quad(Pt(a0, outer, 0f), Pt(a1, outer, 0f), Pt(a1, outer, rise), Pt(a0, outer, rise));
        }
        return b.ToMesh(name);
    }

    /// <summary>Joins meshes into one (for big static colliders).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new Builder();
        foreach ((Mesh m, Matrix4x4 t) in parts) b.Append(m, t);
        return b.ToMesh(name);
    }

    /// <summary>Joins meshes into one, each part painted with a vertex colour (a car's wheel: tyre and rim in one draw).</summary>
    public static Mesh CombineColored(string name, params (Mesh Mesh, Matrix4x4 Transform, Color Color)[] parts) =>
        Join(name, parts.Select(p => (p.Mesh, p.Transform, p.Color, (Vector3?)null)));

    /// <summary>
    /// Joins meshes into one whose parts keep materials of their own (see <see cref="Mesh.Finishes"/>): each part's
    /// vertex colour, the share of the renderer's colour added to it, its gloss and whether it is unlit. A whole car
    /// so goes out in one draw and still takes its paint from its renderer's material.
    /// </summary>
    public static Mesh CombineFinished(string name, params (Mesh Mesh, Matrix4x4 Transform, Color Color, Vector3 Finish)[] parts) =>
        Join(name, parts.Select(p => (p.Mesh, p.Transform, p.Color, (Vector3?)p.Finish)));

    private static Mesh Join(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Color, Vector3? Finish)> parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var f = new List<Vector3>();
        var idx = new List<int>();
        bool finished = false;
        foreach ((Mesh m, Matrix4x4 t, Color col, Vector3? finish) in parts)
        {
            int k = v.Count;
            bool painted = m.Colors.Length == m.Vertices.Length;
            finished |= finish != null;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(m.Vertices[i], t));
                n.Add(i < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], t)) : Vector3.UnitY);
                c.Add(painted ? new Color(m.Colors[i].R * col.R, m.Colors[i].G * col.G, m.Colors[i].B * col.B, m.Colors[i].A * col.A) : col);
                f.Add(finish ?? Vector3.Zero);
            }
            foreach (int i in m.Indices) idx.Add(k + i);
        }
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
        if (finished) mesh.Finishes = f.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Collects triangles with flat normals and optional vertex colours.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public Builder Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int k = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
            return this;
        }

        // Front is the side cross(p1 - p0, p2 - p0) points to.
        public Builder Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            Triangle(p0, p1, p2);
            return Triangle(p0, p2, p3);
        }

        public Builder Box(Vector3 centre, Vector3 size)
        {
            Vector3 h = size * 0.5f;
            Vector3[] c = new Vector3[8];
            for (int i = 0; i < 4; i++)
            {
                Vector3 corner = i switch { 0 => new(-h.X, 0f, -h.Z), 1 => new(h.X, 0f, -h.Z), 2 => new(h.X, 0f, h.Z), _ => new(-h.X, 0f, h.Z) };
                c[i] = centre + corner - Vector3.UnitY * h.Y;
                c[i + 4] = centre + corner + Vector3.UnitY * h.Y;
            }
            return Hexahedron(c);
        }

        // Corners: bottom 0-3 then top 4-7, each ring (-x,-z), (+x,-z), (+x,+z), (-x,+z).
        public Builder Hexahedron(Vector3[] c)
        {
            Quad(c[4], c[7], c[6], c[5]); // top
            Quad(c[0], c[1], c[2], c[3]); // bottom
            Quad(c[0], c[4], c[5], c[1]); // back (-z)
            Quad(c[2], c[6], c[7], c[3]); // front (+z)
            Quad(c[3], c[7], c[4], c[0]); // left (-x)
            Quad(c[1], c[5], c[6], c[2]); // right (+x)
            return this;
        }

        public void Append(Mesh m, Matrix4x4 t)
        {
            int k = _v.Count;
            foreach (Vector3 v in m.Vertices) _v.Add(Vector3.Transform(v, t));
            foreach (Vector3 n in m.Normals) _n.Add(Vector3.Normalize(Vector3.TransformNormal(n, t)));
            foreach (int i in m.Indices) _i.Add(k + i);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Indices = _i.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
