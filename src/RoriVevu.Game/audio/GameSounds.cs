using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.audio;

/// <summary>
/// Sounds of a level, made in code: the countdown, coin ticks, the level themes, the boost ring, nitro, water, the
/// helicopter's rotor and a yacht breaking up. Clips that take a while to make are made once and shared.
/// </summary>
public static class GameSounds
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>A countdown beep.</summary>
    public static AudioClip Beep(float hz, float seconds = 0.28f) => AudioClip.Synthesize("beep", seconds, t =>
    {
        float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 5f) * MathF.Min(1f, (seconds - t) * 60f);
        return 0.45f * env * (MathF.Sin(Tau * hz * t) + 0.25f * MathF.Sin(2f * Tau * hz * t));
    });

    /// <summary>A short coin tick for counting bonuses.</summary>
    public static AudioClip Tick() => AudioClip.Synthesize("tick", 0.09f, t =>
        0.35f * MathF.Min(1f, t * 3000f) * MathF.Exp(-t * 70f) * MathF.Sin(Tau * 2400f * t));

    private static readonly Lazy<AudioClip>[] LevelThemes =
    {
        // Stunt: 150 bpm in A, a square lead and busy hats.
        new(() => Themes.Compose(new("stunt theme", 150f, new[] { 55f, 55f, 65.41f, 49f }, new[] { 43.65f, 49f, 55f, 41.2f }, true, 1f, 1f, true))),
        // Water: 116 bpm in D, softer, a rounded lead over a rolling bass.
        new(() => Themes.Compose(new("water theme", 116f, new[] { 73.42f, 65.41f, 58.27f, 65.41f }, new[] { 49f, 55f, 58.27f, 65.41f }, false, 0.5f, 0.8f, false))),
        // Career: 138 bpm in E minor, driving eighth-note bass.
        new(() => Themes.Compose(new("career theme", 138f, new[] { 41.2f, 49f, 55f, 36.71f }, new[] { 55f, 49f, 43.65f, 41.2f }, false, 0.8f, 0.9f, true))),
    };

    /// <summary>The theme of a mode's levels (0 stunt, 1 water, 2 career): two to three minutes in sections, a seamless loop.</summary>
    public static AudioClip LevelTheme(int mode) => LevelThemes[Math.Clamp(mode, 0, LevelThemes.Length - 1)].Value;

    /// <summary>The stunt levels' driving beat.</summary>
    public static AudioClip DriveLoop() => LevelTheme(0);

    private static readonly float[] StingNotes = { 392f, 369.99f, 311.13f };
    private static readonly float[] FanfareNotes = { 523.25f, 659.25f, 783.99f, 1046.5f };

    /// <summary>
    /// The fail sting: three falling notes on a muted brass-like tone over a low thud, a second and a half; played under
    /// the revive offer and again, lower, under the fail panel.
    /// </summary>
    public static AudioClip FailSting() => AudioClip.Synthesize("fail sting", 1.5f, t =>
    {
        int k = Math.Min(2, (int)(t / 0.22f));
        float tn = t - k * 0.22f;
        float len = k == 2 ? 1.5f - 0.44f : 0.22f;
        float f = StingNotes[k] * (1f - 0.03f * MathF.Min(1f, tn / len) * (k == 2 ? 1f : 0f));
        float env = MathF.Min(1f, tn * 60f) * MathF.Exp(-tn * (k == 2 ? 2.2f : 6f)) * MathF.Min(1f, (1.5f - t) * 20f);
        float tone = MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(2f * Tau * f * t) + 0.25f * MathF.Sin(3f * Tau * f * t);
        float thud = MathF.Sin(Tau * 55f * t) * MathF.Exp(-t * 7f) * 0.8f;
        return 0.4f * (tone * env + thud) * MathF.Min(1f, t * 400f);
    });

    /// <summary>The completion fanfare: a rising major arpeggio into a held chord with a shimmer, four and a half seconds.</summary>
    public static AudioClip Fanfare() => AudioClip.Synthesize("fanfare", 4.5f, t =>
    {
        float v = 0f;
        for (int k = 0; k < FanfareNotes.Length; k++)
        {
            float start = k * 0.12f;
            if (t < start) break;
            float tn = t - start;
            float hold = k == FanfareNotes.Length - 1 ? 2.4f : 0.5f;
            float env = MathF.Min(1f, tn * 80f) * MathF.Exp(-tn / hold);
            float f = FanfareNotes[k];
            v += env * (MathF.Sin(Tau * f * t) + 0.45f * MathF.Sin(2f * Tau * f * t) + 0.2f * MathF.Sin(3f * Tau * f * t));
        }
        float shimmer = MathF.Sin(Tau * 2093f * t) * 0.15f * MathF.Max(0f, MathF.Sin(Tau * 7f * t)) * MathF.Exp(-t * 1.2f);
        // The chord the arpeggio lands on, held under it and dying away.
        float chord = t < 0.36f ? 0f : MathF.Min(1f, (t - 0.36f) * 8f) * MathF.Exp(-(t - 0.36f) / 2.5f) * 0.5f
            * (MathF.Sin(Tau * 261.63f * t) + MathF.Sin(Tau * 329.63f * t) + MathF.Sin(Tau * 392f * t));
        return 0.3f * (v + shimmer + chord) * MathF.Min(1f, (4.5f - t) * 6f);
    });

    // Noise through a band: three one-pole low-passes (18 dB an octave above the top) less a one-pole low-pass at the
    // bottom, so a whoosh has body without the hiss up to 22 kHz of plain noise.
    private struct BandNoise
    {
        private float _a, _b, _c, _low;

        public float Next(ref uint seed, float top, float bottom)
        {
            float n = CarClips.Noise(ref seed);
            _a += top * (n - _a);
            _b += top * (_a - _b);
            _c += top * (_b - _c);
            _low += bottom * (_c - _low);
            return (_c - _low) * 3f;
        }
    }

    // A one-pole coefficient for a corner frequency at 44.1 kHz.
    private static float Pole(float hz) => 1f - MathF.Exp(-Tau * hz / 44100f);

    private static readonly Lazy<AudioClip> BoostClip = new(() =>
    {
        uint seed = 21u;
        var band = new BandNoise();
        return AudioClip.Synthesize("boost ring", 0.9f, t =>
        {
            // A rising whoosh (its band sweeping up from 600 Hz to 4 kHz) with a bright ring on top.
            float top = Pole(600f + 3400f * MathF.Min(1f, t * 1.6f));
            float w = band.Next(ref seed, top, Pole(250f));
            float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 3.5f);
            float f = 600f + 900f * t;
            float ring = MathF.Sin(Tau * f * t) * 0.35f + MathF.Sin(Tau * 1.5f * f * t) * 0.15f;
            return 0.6f * env * (w * 1.6f + ring);
        });
    });

    private static readonly Lazy<AudioClip> NitroClip = new(() =>
    {
        uint seed = 33u;
        var band = new BandNoise();
        // Settle the filters first, so the loop starts where it will be.
        for (int i = 0; i < 4410; i++) band.Next(ref seed, Pole(2500f), Pole(180f));
        var raw = new float[(int)(1.05f * 44100)];
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / 44100f;
            // A jet's roar in a band of 180 Hz to 2.5 kHz over a low rumble (40 whole cycles a second).
            float jet = band.Next(ref seed, Pole(2500f), Pole(180f));
            float roar = MathF.Sin(Tau * 40f * t) * 0.25f + MathF.Sin(Tau * 80f * t + 1f) * 0.12f;
            raw[i] = 0.55f * (jet * 1.2f + roar);
        }
        // One second that loops: its first 50 ms fade from what follows the second into the start, so the end runs
        // on into the beginning without a step.
        int n = 44100, fade = raw.Length - n;
        var loop = raw[..n];
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = raw[i] * w + raw[n + i] * (1f - w);
        }
        return new AudioClip("nitro", loop);
    });

    private static readonly Lazy<AudioClip> SplashClip = new(() =>
    {
        uint seed = 44u;
        float lp = 0f;
        return AudioClip.Synthesize("splash", 1.1f, t =>
        {
            lp += 0.2f * (CarClips.Noise(ref seed) - lp);
            float body = lp * 2f * MathF.Exp(-t * 4f);
            // Bubbles: short rising chirps after the impact.
            float bt = t * 9f - MathF.Floor(t * 9f);
            float bubble = MathF.Sin(Tau * (300f + 900f * bt) * bt / 9f) * MathF.Exp(-bt * 6f) * 0.25f * MathF.Exp(-t * 2f);
            return 0.8f * MathF.Min(1f, t * 300f) * (body + bubble);
        });
    });

    private static readonly Lazy<AudioClip> FloatClip = new(() =>
    {
        uint seed = 55u;
        float lp = 0f;
        return AudioClip.Synthesize("floating", 2f, t =>
        {
            // Water lapping at the car: soft noise swelling twice a second.
            lp += 0.04f * (CarClips.Noise(ref seed) - lp);
            float lap = 0.5f + 0.5f * MathF.Sin(Tau * 2f * t);
            return 0.9f * lp * 4f * lap * lap;
        });
    });

    private static readonly Lazy<AudioClip> RotorClip = new(() =>
    {
        uint seed = 66u;
        float lp = 0f;
        return AudioClip.Synthesize("rotor", 1f, t =>
        {
            // Blade slaps, 18 a second (whole cycles in the loop), over the turbine's whine.
            float phase = t * 18f - MathF.Floor(t * 18f);
            lp += 0.3f * (CarClips.Noise(ref seed) - lp);
            float slap = MathF.Exp(-phase * 14f) * (lp * 1.5f + MathF.Sin(Tau * 90f * t) * 0.6f);
            float whine = MathF.Sin(Tau * 1400f * t) * 0.04f;
            return 0.6f * (slap + whine);
        });
    });

    private static readonly Lazy<AudioClip> YachtClip = new(() =>
    {
        uint seed = 77u;
        float lp = 0f;
        return AudioClip.Synthesize("yacht breaking", 2.2f, t =>
        {
            // Splintering wood (crackles), a deep groan, then water rushing in.
            float n = CarClips.Noise(ref seed);
            lp += 0.1f * (n - lp);
            float crack = (n > 0.92f ? n : 0f) * MathF.Exp(-t * 2.5f) * 2f;
            float groan = MathF.Sin(Tau * (70f - 15f * t) * t) * MathF.Exp(-t * 1.2f) * 0.35f;
            float rush = lp * 2f * MathF.Min(1f, t * 1.5f) * MathF.Exp(-MathF.Max(0f, t - 1f) * 2f);
            return 0.7f * MathF.Min(1f, t * 200f) * MathF.Min(1f, (2.2f - t) * 10f) * (crack + groan + rush);
        });
    });

    /// <summary>Driving through a boost ring.</summary>
    public static AudioClip BoostRing => BoostClip.Value;

    /// <summary>The nitro burning, a loop.</summary>
    public static AudioClip Nitro => NitroClip.Value;

    /// <summary>A car hitting the water.</summary>
    public static AudioClip Splash => SplashClip.Value;

    /// <summary>Water lapping at a floating car, a loop.</summary>
    public static AudioClip Floating => FloatClip.Value;

    /// <summary>A helicopter's rotor, a loop.</summary>
    public static AudioClip Rotor => RotorClip.Value;

    /// <summary>A yacht breaking up.</summary>
    public static AudioClip YachtBreak => YachtClip.Value;

    /// <summary>A looping source for a helicopter's rotor, heard from where the helicopter is; play it when it flies.</summary>
    public static AudioSource RotorSource() =>
        new() { Clip = Rotor, Loop = true, Spatial = true, Volume = 0.8f, MinDistance = 15f, MaxDistance = 250f, Doppler = 1f };

    /// <summary>Plays a sound once from a place in the level (a yacht breaking, a splash).</summary>
    public static void PlayAt(Runtime runtime, AudioClip clip, Vector3 position, float volume = 1f) =>
        runtime.Audio.OneShot(clip, volume, AudioBus.Effects, position, 12f, 250f);

    private static float Noise(float t)
    {
        uint x = (uint)(t * 44100f) * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        return (x & 0xffff) / 65535f;
    }
}
