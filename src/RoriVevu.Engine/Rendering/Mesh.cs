using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>A triangle mesh made in code: positions, normals, texture coordinates, vertex colours, indices.</summary>
public sealed class Mesh
{
    /// <summary>An empty mesh with a name for logs.</summary>
    public Mesh(string name = "mesh") => Name = name;

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    /// <summary>Vertex normals (one per vertex).</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Texture coordinates (one per vertex, or none).</summary>
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Vertex colours (one per vertex, or none for white).</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>
    /// Per-vertex material, or none for the renderer's material alone: X the share of the material's colour added to
    /// the vertex colour (1 for paint, 0 for a part of its own colour), Y the gloss, Z 1 where the surface is unlit. One
    /// mesh can so be a whole car, drawn at once, that still takes its paint from its material.
    /// </summary>
    public Vector3[] Finishes { get; set; } = Array.Empty<Vector3>();

    /// <summary>Triangle corner indices, three per triangle; (b - a) x (c - a) points out of the front face.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/> so the host re-uploads the mesh.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds centre.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Local bounds radius around the centre.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after changing the arrays: recomputes bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        if (Vertices.Length > 0)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            BoundsCenter = (min + max) * 0.5f;
            float r2 = 0f;
            foreach (Vector3 v in Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, BoundsCenter));
            BoundsRadius = MathF.Sqrt(r2);
        }
        Version++;
    }

    /// <summary>Computes flat-ish smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            Vector3 fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
