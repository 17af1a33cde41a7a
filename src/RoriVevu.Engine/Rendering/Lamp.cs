using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Rendering;

/// <summary>A light cone thrown along a node's forward (headlights, floodlights), lit where the scene asks for lamps.</summary>
public sealed class Lamp : Component
{
    /// <summary>Colour and strength of the light.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.82f);

    /// <summary>Where the light leaves, in the node's own space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The light's source in the world.</summary>
    public Vector3 WorldPosition => Vector3.Transform(Offset, Node.WorldMatrix);

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Lamps.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Lamps.Remove(this);
}
