using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Rendering;

/// <summary>Draws a mesh at its node with a material.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material it is drawn with.</summary>
    public Material Material { get; set; } = new(Core.Color.White);

    /// <summary>Casts a shadow at quality levels that draw shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn even beyond the draw distance (sky dome, far hills).</summary>
    public bool IgnoreDrawDistance { get; set; }

    /// <summary>An effect (a glow, a halo): drawn only at quality levels with effects, never on the cheap path.</summary>
    public bool EffectsOnly { get; set; }

    /// <summary>Whether it is drawn at all at a quality level.</summary>
    public bool DrawnAt(QualityLevel quality) => quality.Effects || !EffectsOnly;

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Graphics.Renderers.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Graphics.Renderers.Remove(this);
}
