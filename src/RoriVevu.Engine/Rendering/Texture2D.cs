using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>A texture made in code; pixels can be read and written, then applied.</summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    /// <summary>A texture of a size, filled with a colour.</summary>
    public Texture2D(int width, int height, Color fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, fill);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Repeat (true) or clamp (false) at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/> so the host re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel at x, y (clamped to the edges).</summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets a pixel; ignored outside the texture.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) _pixels[y * Width + x] = c;
    }

    /// <summary>The pixel under texture coordinates 0..1 (origin bottom left).</summary>
    public Color GetPixelBilinear(float u, float v) => GetPixel((int)(u * (Width - 1) + 0.5f), (int)(v * (Height - 1) + 0.5f));

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Hands pixel changes to the host.</summary>
    public void Apply() => Version++;
}
