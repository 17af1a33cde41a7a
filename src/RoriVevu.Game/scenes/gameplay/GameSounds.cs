using RoriVevu.Engine.Audio;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>Sounds of a level, made in code.</summary>
public static class GameSounds
{
    /// <summary>A countdown beep.</summary>
    public static AudioClip Beep(float hz, float seconds = 0.28f) => AudioClip.Synthesize("beep", seconds, t =>
    {
        float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 5f);
        return 0.45f * env * (MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz * t));
    });

    /// <summary>A short coin tick for counting bonuses.</summary>
    public static AudioClip Tick() => AudioClip.Synthesize("tick", 0.05f, t => 0.35f * MathF.Exp(-t * 70f) * MathF.Sin(2 * MathF.PI * 2400f * t));

    private static AudioClip? _loop;

    /// <summary>Drops the generated driving beat; the next level makes it again.</summary>
    internal static void Forget() => _loop = null;

    /// <summary>A driving beat: bass, hats and a simple riff, eight seconds, made once.</summary>
    public static AudioClip DriveLoop() => _loop ??= AudioClip.Synthesize("drive loop", 8f, t =>
    {
        float beat = t * 2.5f; // 150 bpm
        float inBeat = beat - MathF.Floor(beat);
        int bar = (int)(t / 1.6f) % 4;
        float[] roots = { 55f, 55f, 65.4f, 49f };
        float bass = MathF.Sin(2 * MathF.PI * roots[bar] * t) * MathF.Exp(-inBeat * 3f) * 0.5f;
        float kick = MathF.Sin(2 * MathF.PI * (50f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat) * MathF.Exp(-inBeat * 12f) * 0.6f;
        float half = beat * 2f - MathF.Floor(beat * 2f);
        float hat = (Noise(t) * 2f - 1f) * MathF.Exp(-half * 40f) * 0.12f;
        float lead = MathF.Sign(MathF.Sin(2 * MathF.PI * roots[bar] * 4f * t)) * 0.05f * (0.5f + 0.5f * MathF.Sin(t * 3f));
        return (bass + kick + hat + lead) * 0.8f;
    });

    private static float Noise(float t)
    {
        uint x = (uint)(t * 44100f) * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        return (x & 0xffff) / 65535f;
    }
}
