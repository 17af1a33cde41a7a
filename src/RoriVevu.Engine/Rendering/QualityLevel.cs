namespace RoriVevu.Engine.Rendering;

/// <summary>One graphics quality level and what it turns on.</summary>
/// <param name="Name">Name shown in the settings.</param>
/// <param name="Msaa">Multisample anti-aliasing on.</param>
/// <param name="Shadows">Blob shadows under objects.</param>
/// <param name="DrawDistance">Objects farther than this are not drawn.</param>
/// <param name="Effects">Particles, motion blur and other effects.</param>
public sealed record QualityLevel(string Name, bool Msaa, bool Shadows, float DrawDistance, bool Effects)
{
    /// <summary>Bright light bleeds softly past its edges (a glow worked out from the finished view).</summary>
    public bool Bloom { get; init; }

    /// <summary>Hot air bends the view behind a flame (a real refraction) instead of faint veils drawn round it.</summary>
    public bool HeatRefraction { get; init; }
}
