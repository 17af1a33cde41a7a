using System.Numerics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Physics;

/// <summary>A shape that bodies collide with, or a trigger volume when <see cref="IsTrigger"/> is set.</summary>
/// <remarks>
/// A collider on a node with a <see cref="PhysicsBody"/> (or below one) moves with that body; any other collider is static
/// and follows its node when the node is moved. Colliders ignore node scale: give their size in metres.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger volume reports enter, stay and leave instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>The tag of the collider's node, compared as exact text by the game's rules.</summary>
    public string Tag => Node.Tag;

    /// <summary>Offset of the shape's centre from its node, in the node's axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Sliding friction against other surfaces (0 slides freely).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    internal PhysicsWorld? World;

    // Index in the world's trigger list, or -1.
    internal int TriggerIndex = -1;

    private static long _made;

    // The order colliders were made in: the world keeps its volumes in it, so a volume switched off and on again
    // meets a car in the same order as in a freshly built scene.
    internal readonly long Serial = Interlocked.Increment(ref _made);

    /// <summary>Half extents of the shape's local bounding box around <see cref="Center"/>.</summary>
    internal abstract Vector3 LocalHalfExtents { get; }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => PhysicsWorld.Of(runtime).AddCollider(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => World?.RemoveCollider(this);

    /// <inheritdoc />
    protected internal override Component CloneShallow()
    {
        var c = (Collider)base.CloneShallow();
        c.World = null;
        c.AttachedBody = null;
        c.TriggerIndex = -1;
        return c;
    }
}
