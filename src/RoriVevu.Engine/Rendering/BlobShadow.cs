using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Rendering;

/// <summary>A soft dark patch on the ground under a node (cars), drawn at quality levels with shadows.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Half extents of the patch along the node's right and forward, in metres.</summary>
    public Vector2 Size { get; set; } = new(1.1f, 2.3f);

    /// <summary>Patches are not drawn when the ground is farther below than this.</summary>
    public float MaxHeight { get; set; } = 12f;

    /// <summary>Where the ground was found this frame and how strong the patch is (0 when none).</summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>The ground's normal under the node.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>0..1, fading with height above the ground.</summary>
    public float Strength { get; private set; }

    /// <summary>Finds the ground under the node; the host calls it before drawing.</summary>
    public void Probe(PhysicsWorld? world)
    {
        Strength = 0f;
        if (world == null) return;
        PhysicsBody? own = Node.GetComponent<PhysicsBody>();
        if (!world.Raycast(Node.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, MaxHeight, out RaycastHit hit, own)) return;
        GroundPoint = hit.Point;
        GroundNormal = hit.Normal;
        Strength = Math.Clamp(1f - hit.Distance / MaxHeight, 0f, 1f);
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Shadows.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Shadows.Remove(this);
}
