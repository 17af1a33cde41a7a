using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>How a surface looks: colour, optional texture with offset, emission.</summary>
public sealed class Material
{
    /// <summary>A material of a colour.</summary>
    public Material(Color color) => Color = color;

    /// <summary>Base colour (multiplied with the texture and vertex colours).</summary>
    public Color Color { get; set; }

    /// <summary>Optional texture.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Texture offset of the main texture ("_MainTex"), for scrolling textures.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture tiling.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shininess 0..1, used for highlights.</summary>
    public float Gloss { get; set; } = 0.3f;

    /// <summary>Drawn without lighting (sky, glow, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn with alpha blending after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Sets a named colour the way shaders name them ("_Color", "_EmissionColor").</summary>
    public void SetColor(string name, Color c)
    {
        if (name == "_EmissionColor") Emission = c;
        else Color = c;
    }

    /// <summary>Sets a named texture offset ("_MainTex").</summary>
    public void SetTextureOffset(string name, Vector2 offset) => TextureOffset = offset;

    /// <summary>Reads a named texture offset.</summary>
    public Vector2 GetTextureOffset(string name) => TextureOffset;

    /// <summary>A copy that can change without touching the original.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
