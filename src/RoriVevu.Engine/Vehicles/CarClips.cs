using RoriVevu.Engine.Audio;

namespace RoriVevu.Engine.Vehicles;

/// <summary>The car's sounds, made in code once and shared by every car. Loops hold whole cycles, so they repeat seamlessly.</summary>
public static class CarClips
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>Firing note of the engine clips at pitch 1, in hertz; the sources' pitch scales it with the revs.</summary>
    public const float FiringHz = 60f;

    private static readonly Lazy<AudioClip> Under = new(() => Engine("engine under load", 1f));
    private static readonly Lazy<AudioClip> Coast = new(() => Engine("engine coasting", 0f));
    private static readonly Lazy<AudioClip> SquealClip = new(MakeSqueal);
    private static readonly Lazy<AudioClip> WindClip = new(MakeWind);
    private static readonly Lazy<AudioClip> SkidClip = new(MakeSkid);
    private static readonly Lazy<AudioClip> ThumpClip = new(MakeThump);
    private static readonly Lazy<AudioClip> Heavy = new(() => Crash("crash heavy", 0.9f, 70f, 7u));
    private static readonly Lazy<AudioClip> Light = new(() => Crash("crash light", 0.45f, 160f, 11u));

    /// <summary>The engine pulling hard: a buzzing note rich in upper harmonics with a rasp on each firing.</summary>
    public static AudioClip EngineUnderLoad => Under.Value;

    /// <summary>The engine coasting: a rounder, quieter note with little above the third harmonic.</summary>
    public static AudioClip EngineCoasting => Coast.Value;

    /// <summary>Tyres sliding: a wavering high tone over a little hiss.</summary>
    public static AudioClip Squeal => SquealClip.Value;

    /// <summary>Air rushing past: soft low noise.</summary>
    public static AudioClip Wind => WindClip.Value;

    /// <summary>Rough tyre noise on the road.</summary>
    public static AudioClip Skid => SkidClip.Value;

    /// <summary>The suspension bottoming out on a landing.</summary>
    public static AudioClip Thump => ThumpClip.Value;

    /// <summary>A hard hit: low crunch and rattling metal.</summary>
    public static AudioClip CrashHeavy => Heavy.Value;

    /// <summary>A knock against something.</summary>
    public static AudioClip CrashLight => Light.Value;

    /// <summary>Repeatable noise in -1..1.</summary>
    public static float Noise(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 8388608f - 1f;
    }

    // One second of firing pulses: 60 whole cycles, so the loop has no seam. Load brings in the upper harmonics and the rasp.
    private static AudioClip Engine(string name, float load)
    {
        uint seed = 99u;
        float rough = 0f;
        int harmonics = load > 0.5f ? 9 : 4;
        return AudioClip.Synthesize(name, 1f, t =>
        {
            float a = Tau * FiringHz * t;
            float v = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                // Under load the harmonics fall off slowly (a buzz); coasting they fall fast (a hum).
                float amp = load > 0.5f ? 1f / k : 1f / (k * k);
                v += amp * MathF.Sin(k * a + 0.7f * k);
            }
            // Each firing: a short burst of noise at the start of the cycle, rougher under load.
            float phase = t * FiringHz - MathF.Floor(t * FiringHz);
            rough = 0.6f * rough + 0.4f * Noise(ref seed);
            float burst = MathF.Exp(-phase * 9f) * (1f - phase);
            // A slow wobble of the firing strength, whole cycles per second, gives the idle its lope.
            float lope = 1f + 0.12f * MathF.Sin(Tau * 3f * t) + 0.06f * MathF.Sin(Tau * 7f * t);
            float body = load > 0.5f ? 0.32f * v + 0.22f * rough * burst : 0.42f * v + 0.06f * rough * burst;
            return body * lope * 0.85f;
        });
    }

    private static AudioClip MakeSqueal()
    {
        uint seed = 5u;
        return AudioClip.Synthesize("tyre squeal", 1f, t =>
        {
            // A tone near 1 kHz wavering five times a second, with a rough fifth above it.
            float wobble = 18f * MathF.Sin(Tau * 5f * t) / (Tau * 5f);
            float a = Tau * (960f * t + wobble);
            float v = MathF.Sin(a) + 0.35f * MathF.Sin(1.5f * a) + 0.15f * MathF.Sin(2f * a);
            float amp = 0.75f + 0.25f * MathF.Sin(Tau * 9f * t);
            return 0.35f * v * amp + 0.05f * Noise(ref seed);
        });
    }

    private static AudioClip MakeWind()
    {
        const int rate = 44100;
        int n = rate * 2;
        var raw = new float[n];
        uint seed = 3u;
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            lp += 0.06f * (Noise(ref seed) - lp);
            lp2 += 0.3f * (lp - lp2);
            raw[i] = lp2;
        }
        // The two ends overlap by a quarter of a second, so the loop joins without a seam.
        int fade = rate / 4;
        var s = new float[n - fade];
        for (int i = 0; i < s.Length; i++)
        {
            float x = raw[i];
            if (i < fade)
            {
                float w = i / (float)fade;
                x = x * w + raw[n - fade + i] * (1f - w);
            }
            s[i] = Math.Clamp(x * 5f, -1f, 1f);
        }
        return new AudioClip("wind", s, rate);
    }

    private static AudioClip MakeSkid()
    {
        uint state = 12345u;
        return AudioClip.Synthesize("skid", 1f, t => 0.3f * Noise(ref state) * (0.7f + 0.3f * MathF.Sin(Tau * 900f * t)));
    }

    private static AudioClip MakeThump()
    {
        uint seed = 17u;
        float lp = 0f;
        return AudioClip.Synthesize("landing thump", 0.45f, t =>
        {
            // A falling low tone and a dull knock.
            float f = 45f + 80f * MathF.Exp(-t * 25f);
            float tone = MathF.Sin(Tau * f * t) * MathF.Exp(-t * 9f);
            lp += 0.08f * (Noise(ref seed) - lp);
            float knock = lp * 3f * MathF.Exp(-t * 30f);
            return 0.7f * MathF.Min(1f, t * 400f) * (tone + knock);
        });
    }

    private static AudioClip Crash(string name, float seconds, float low, uint seed)
    {
        float lp = 0f;
        return AudioClip.Synthesize(name, seconds, t =>
        {
            float n = Noise(ref seed);
            lp += 0.15f * (n - lp);
            float crunch = lp * 2.2f * MathF.Exp(-t * 12f);
            float boom = MathF.Sin(Tau * low * t) * MathF.Exp(-t * 14f);
            // Metal: a few inharmonic partials ringing on.
            float ring = (MathF.Sin(Tau * 523f * t) + 0.7f * MathF.Sin(Tau * 1187f * t) + 0.5f * MathF.Sin(Tau * 2039f * t)) * MathF.Exp(-t * 7f) * 0.18f;
            float rattle = n * 0.25f * MathF.Exp(-t * 20f) * (0.5f + 0.5f * MathF.Sin(Tau * 31f * t));
            return 0.6f * MathF.Min(1f, t * 600f) * (crunch + boom + ring + rattle);
        });
    }
}
