using System.Numerics;

namespace RoriVevu.Engine.UI;

/// <summary>Where an animated UI node sits: offset in reference units, scale and opacity.</summary>
public readonly record struct UiPose(Vector2 Offset, float Scale = 1f, float Alpha = 1f)
{
    /// <summary>In place, full size, opaque.</summary>
    public static readonly UiPose Rest = new(Vector2.Zero);
}
