using System.Numerics;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Engine.Physics;

/// <summary>
/// A static surface made of triangles in the node's space, for roads, ramps and loops. Triangles are solid from their front
/// side; rays that meet a triangle from behind pass through. As a trigger it acts as its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles; clockwise seen from the front, like <see cref="Rendering.Mesh"/>.</summary>
    public Mesh? Mesh { get; set; }

    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private Vector3 _boundsHalf;
    private Vector3 _boundsCenter;

    internal override Vector3 LocalHalfExtents
    {
        get { UpdateBounds(); return _boundsHalf; }
    }

    internal Vector3 LocalBoundsCenter
    {
        get { UpdateBounds(); return _boundsCenter; }
    }

    private void UpdateBounds()
    {
        if (Mesh == _boundsMesh && (Mesh == null || Mesh.Version == _boundsVersion)) return;
        _boundsMesh = Mesh;
        _boundsVersion = Mesh?.Version ?? -1;
        if (Mesh == null || Mesh.Vertices.Length == 0) { _boundsHalf = _boundsCenter = Vector3.Zero; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in Mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _boundsHalf = (max - min) * 0.5f;
        _boundsCenter = (max + min) * 0.5f;
    }
}
