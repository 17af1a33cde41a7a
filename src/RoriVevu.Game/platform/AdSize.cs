namespace RoriVevu.Game.platform;

/// <summary>A banner size in density-independent pixels.</summary>
/// <param name="Width">Width in dp.</param>
/// <param name="Height">Height in dp.</param>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320x50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300x250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}
