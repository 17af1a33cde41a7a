using RoriVevu.Engine.Audio;

namespace RoriVevu.Game.scenes;

/// <summary>The game's sounds, made in code.</summary>
public static class Sounds
{
    /// <summary>A bright two-note chime.</summary>
    public static AudioClip Chime() => AudioClip.Synthesize("chime", 0.6f, t =>
    {
        float env = MathF.Exp(-t * 6f);
        float f = t < 0.12f ? 880f : 1318.5f;
        return 0.45f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
    });

    /// <summary>A short soft click for buttons.</summary>
    public static AudioClip Click() => AudioClip.Synthesize("click", 0.06f, t =>
        0.5f * MathF.Exp(-t * 90f) * MathF.Sin(2 * MathF.PI * 1800f * t));
}
