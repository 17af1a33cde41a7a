using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>A line (or lines) of text.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Size in reference units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement in the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Drawn with a soft drop shadow for contrast over 3D scenes.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Bold weight.</summary>
    public bool Bold { get; set; } = true;
}
