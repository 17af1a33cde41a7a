/*
 * Generates vertex, normal, colour and index data for basic solids and keeps no state between
 * calls. Each mesh method fills a fresh MeshBuilderLite through Quad or Tri and hands it to Build,
 * which also computes the bounds. Box goes through BoxInto, which can also append several boxes to
 * one builder. Corner order matters: (b - a) x (c - a) has to point the same way as the normals
 * passed in, or a face would turn inward.
 */
using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>Simple meshes made in code: boxes, planes, spheres, cylinders, wedges.</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilderLite();
        BoxInto(b, Vector3.Zero, size, color ?? Color.White);
        return b.Build("box");
    }

    /// <summary>Adds a box to a builder, its sides shaded a little so the edges read without lighting.</summary>
    public static void BoxInto(MeshBuilderLite b, Vector3 c, Vector3 size, Color col)
    {
        // Corners lie half the size either side of c, so a size of 2 on X spans c.X - 1 to c.X +
        // 1. Faces share no vertices (24 per box), because a shared corner could hold only one
        // normal and one shade.
        Vector3 h = size / 2;
        b.Quad(c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), Vector3.UnitZ, col);
        b.Quad(c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), -Vector3.UnitZ, col);
        b.Quad(c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z), Vector3.UnitX, col.Scaled(0.9f));
        b.Quad(c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, -h.Z), -Vector3.UnitX, col.Scaled(0.9f));
        b.Quad(c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), Vector3.UnitY, col.Scaled(1.05f));
        b.Quad(c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), -Vector3.UnitY, col.Scaled(0.7f));
    }

    /// <summary>A flat ground plane on y = 0, split into tiles with alternating shades.</summary>
    public static Mesh Plane(float width, float depth, int tiles, Color a, Color b)
    {
        var m = new MeshBuilderLite();
        // Zero or negative counts become one tile, which keeps the divisions below valid.
        tiles = Math.Max(1, tiles);
        float tw = width / tiles, td = depth / tiles;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                // With width 10 and 4 tiles, tw is 2.5 and x0 runs -5, -2.5, 0, 2.5.
                float x0 = -width / 2 + i * tw, z0 = -depth / 2 + j * td;
                m.Quad(new(x0, 0, z0 + td), new(x0 + tw, 0, z0 + td), new(x0 + tw, 0, z0), new(x0, 0, z0), Vector3.UnitY, ((i + j) & 1) == 0 ? a : b);
            }
        return m.Build("plane");
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int sectors = 24, Color? color = null)
    {
        var m = new MeshBuilderLite();
        Color c = color ?? Color.White;
        for (int r = 0; r < rings; r++)
        {
            // t is the angle down from the +Y pole, from 0 to pi; p below runs once around the Y
            // axis.
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < sectors; s++)
            {
                float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
                Vector3 P(float t, float p) => new(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                // These points lie on the unit sphere, so they serve as normals unchanged and are
                // scaled by the radius only for positions. In the first ring a and b both sit on
                // the pole, so the first triangle there has no area; in the last ring d and e meet
                // the same way.
                Vector3 a = P(t0, p0), b = P(t0, p1), d = P(t1, p0), e = P(t1, p1);
                m.Tri(a * radius, b * radius, e * radius, a, b, e, c);
                m.Tri(a * radius, e * radius, d * radius, a, e, d, c);
            }
        }
        return m.Build("sphere");
    }

    /// <summary>A cylinder along Y centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 24, Color? color = null)
    {
        var m = new MeshBuilderLite();
        Color c = color ?? Color.White;
        float h = height / 2;
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2 * MathF.PI * s / sides, a1 = 2 * MathF.PI * (s + 1) / sides;
            Vector3 n0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), n1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = n0 * radius - Vector3.UnitY * h, b1 = n1 * radius - Vector3.UnitY * h;
            Vector3 t0 = b0 + Vector3.UnitY * height, t1 = b1 + Vector3.UnitY * height;
            // Wall corners use radial normals so neighbouring sides shade as one round surface;
            // the caps add their own vertices with vertical normals, which keeps the rim sharp.
            m.Tri(b0, t1, b1, n0, n1, n1, c);
            m.Tri(b0, t0, t1, n0, n0, n1, c);
            m.Tri(new Vector3(0, h, 0), t1, t0, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, c);
            m.Tri(new Vector3(0, -h, 0), b0, b1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, c);
        }
        return m.Build("cylinder");
    }

    /// <summary>A ramp wedge: flat bottom, rising along +Z from height 0 to the given height.</summary>
    public static Mesh Wedge(float width, float height, float length, Color? color = null)
    {
        var m = new MeshBuilderLite();
        Color c = color ?? Color.White;
        float w = width / 2;
        // The origin is the middle of the low edge, not the centre of the solid.
        Vector3 a = new(-w, 0, 0), b = new(w, 0, 0), d = new(-w, 0, length), e = new(w, 0, length);
        Vector3 dt = new(-w, height, length), et = new(w, height, length);
        // Perpendicular to the slope direction (0, height, length), since length * height - height
        // * length is zero. Height 3 and length 4 give (0, 0.8, -0.6).
        Vector3 slopeN = Vector3.Normalize(new Vector3(0, length, -height));
        m.Quad(a, dt, et, b, slopeN, c);
        m.Quad(d, e, et, dt, Vector3.UnitZ, c);
        m.Quad(a, b, e, d, -Vector3.UnitY, c);
        m.Tri(a, d, dt, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, c);
        m.Tri(b, et, e, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, c);
        return m.Build("wedge");
    }
}
