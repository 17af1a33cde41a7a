using System.Numerics;

namespace RoriVevu.Engine.Core;

/// <summary>An axis-aligned rectangle; Y grows downward in screen and canvas space.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float XMax => X + Width;

    /// <summary>Bottom edge.</summary>
    public float YMax => Y + Height;

    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether a point lies inside (edges included on the top-left only).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>The rectangle grown by a margin on every side (shrunk when negative).</summary>
    public Rect Inflate(float m) => new(X - m, Y - m, Width + 2 * m, Height + 2 * m);
}
