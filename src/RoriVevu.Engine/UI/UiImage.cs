using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>A filled panel, picture or icon, with an optional fill amount for bars.</summary>
public sealed class UiImage : Component
{
    private float _fill = 1f;

    /// <summary>Colour (tint of the texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional second colour: the panel is drawn as a vertical gradient into it.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Optional picture.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Optional icon drawn inside the rectangle.</summary>
    public UiIcon Icon { get; set; }

    /// <summary>Colour of the icon.</summary>
    public Color IconColor { get; set; } = Color.White;

    /// <summary>Rounded corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in reference units (0 for none).</summary>
    public float Outline { get; set; }

    /// <summary>Outline colour.</summary>
    public Color OutlineColor { get; set; } = Color.White.WithAlpha(0.6f);

    /// <summary>How the fill amount shows.</summary>
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>The filled part, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill;
    }

    /// <summary>Takes pointer presses (a panel in front blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
