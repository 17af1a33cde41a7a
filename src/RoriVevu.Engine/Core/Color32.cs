namespace RoriVevu.Engine.Core;

/// <summary>A colour with 8-bit channels, as palettes are written down.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The colour with channels from 0 to 1 (each divided by 255).</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Color32 FromHex(string hex)
    {
        Color c = Color.FromHex(hex);
        return new Color32(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    }
}
