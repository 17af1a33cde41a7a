using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>Collects triangles with normals and colours, then makes a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilderLite
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _v.Count;

    /// <summary>Adds a triangle with one normal per corner.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        int k = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(na); _n.Add(nb); _n.Add(nc);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _uv.Add(Vector2.Zero); _uv.Add(Vector2.UnitX); _uv.Add(Vector2.One);
        _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
    }

    /// <summary>Adds a quad a-b-c-d with one normal, with texture coordinates over the quad.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
    {
        int k = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int i = 0; i < 4; i++) { _n.Add(n); _c.Add(color); }
        _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(1, 0)); _uv.Add(new Vector2(1, 1)); _uv.Add(new Vector2(0, 1));
        _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
        _i.Add(k); _i.Add(k + 2); _i.Add(k + 3);
    }

    /// <summary>Makes the mesh.</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Uvs = _uv.ToArray(),
            Indices = _i.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
