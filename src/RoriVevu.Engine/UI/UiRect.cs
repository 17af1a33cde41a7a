using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>Where a UI node sits inside its parent: anchors, pivot, position and size in reference units (Y down).</summary>
public sealed class UiRect : Component
{
    /// <summary>Lower anchor corner as a fraction of the parent (0,0 top left).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor corner as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that the position refers to (0,0 top left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the anchored span (the full size when both anchors meet).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Extra scale about the pivot, used by animations.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Opacity multiplier for this node and below, used by fades.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Extra offset used by animations.</summary>
    public Vector2 AnimOffset { get; set; }

    /// <summary>The laid-out rectangle in window pixels, updated each frame.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Opacity including the parents', updated each frame.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>Stretches the node over its whole parent.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchors the node at one point of the parent with a fixed size.</summary>
    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>
    /// Drawn over the whole window, even where banners claim an edge (a dialog's dimmed backdrop); the children
    /// are still laid out in the rectangle this node would have had.
    /// </summary>
    public bool FillsWindow { get; set; }

    internal void Layout(Rect parent, float scale, float parentAlpha)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X * scale, h = (ay1 - ay0) + Size.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + (Position.X + AnimOffset.X) * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + (Position.Y + AnimOffset.Y) * scale;
        w *= Scale; h *= Scale;
        ScreenRect = new Rect(px - w * Pivot.X, py - h * Pivot.Y, MathF.Max(0f, w), MathF.Max(0f, h));
        EffectiveAlpha = parentAlpha * Math.Clamp(Alpha, 0f, 1f);
    }
}
