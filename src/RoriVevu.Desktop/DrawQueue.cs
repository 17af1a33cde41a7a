using System.Numerics;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Desktop;

/// <summary>
/// The opaque meshes of a frame, gathered after culling and drawn nearest first, so the depth test throws away the
/// pixels of whatever lies behind them before they are shaded. Meshes at about the same depth keep their materials
/// together, so a material's values are set once for the run of them.
/// </summary>
internal sealed class DrawQueue
{
    /// <summary>One mesh to draw: its renderer, mesh, world matrix and depth along the view.</summary>
    public readonly record struct Item(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, float Depth, int Order);

    // Depths closer than this are treated as level for grouping by material (metres).
    private const float DepthBand = 2f;

    private readonly List<Item> _items = new();
    private readonly Dictionary<Material, int> _materialIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes gathered this frame, in the order they will be drawn once <see cref="Sort"/> has run.</summary>
    public IReadOnlyList<Item> Items => _items;

    /// <summary>Empties the queue for a new frame.</summary>
    public void Clear()
    {
        _items.Clear();
        _materialIds.Clear();
    }

    /// <summary>Adds a mesh at a depth along the view (how far in front of the camera its bounds reach).</summary>
    public void Add(MeshRenderer r, Mesh mesh, Matrix4x4 world, float depth) =>
        _items.Add(new Item(r, mesh, world, MathF.Max(0f, depth), _items.Count));

    /// <summary>Nearest first; within one band of depth, by material; otherwise in the order added.</summary>
    public void Sort()
    {
        foreach (Item it in _items)
            if (!_materialIds.ContainsKey(it.Renderer.Material)) _materialIds[it.Renderer.Material] = _materialIds.Count;
        _items.Sort(Compare);
    }

    private int Compare(Item a, Item b)
    {
        int band = ((int)(a.Depth / DepthBand)).CompareTo((int)(b.Depth / DepthBand));
        if (band != 0) return band;
        int mat = _materialIds[a.Renderer.Material].CompareTo(_materialIds[b.Renderer.Material]);
        return mat != 0 ? mat : a.Order.CompareTo(b.Order);
    }
}
