using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Engine.UI;

/// <summary>One thing an immediate-mode script asked to draw this frame (window pixels).</summary>
/// <param name="Area">Where, in window pixels.</param>
/// <param name="Color">Fill or text colour.</param>
/// <param name="Texture">Picture, if any.</param>
/// <param name="Icon">Icon, if any.</param>
/// <param name="Label">Text, if any.</param>
/// <param name="Pressed">Drawn pressed.</param>
public readonly record struct GuiCommand(Rect Area, Color Color, Texture2D? Texture, UiIcon Icon, string? Label, bool Pressed);
