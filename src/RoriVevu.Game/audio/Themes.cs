using RoriVevu.Engine.Audio;

namespace RoriVevu.Game.audio;

/// <summary>
/// The game's music, composed in code: each theme runs two to three minutes in sections (an intro, a main part and a
/// second part on other chords, a breakdown without drums, the main part again and an ending that leads back to the
/// start), so a level does not hear the same few bars over and over. At 22.05 kHz, which music needs; streamed, so a
/// theme is worked out as it plays instead of being held (it would be 6 MB of samples).
/// </summary>
public static class Themes
{
    private const int Rate = 22050;
    private const float Tau = 2f * MathF.PI;

    /// <summary>One theme's character: tempo, the two chord progressions (roots in Hz) and how busy it is.</summary>
    public sealed record Style(string Name, float Bpm, float[] MainRoots, float[] SecondRoots, bool SquareLead, float Hats, float Lead, bool Minor);

    private enum Part { Intro, Main, Second, Breakdown, Ending }

    // The lead's steps above its root, worked out once rather than for every sample.
    private static readonly float[] Semitones = Enumerable.Range(0, 13).Select(k => MathF.Pow(2f, k / 12f)).ToArray();

    private static readonly (Part Part, int Bars)[] Form =
    {
        (Part.Intro, 8), (Part.Main, 16), (Part.Second, 16), (Part.Breakdown, 8), (Part.Main, 16), (Part.Second, 8), (Part.Main, 8), (Part.Ending, 4),
    };

    /// <summary>Bars in a theme.</summary>
    public static int Bars => Form.Sum(f => f.Bars);

    // One bar of a theme: which section it is in, where in that section, and the section's melody.
    private readonly record struct BarPlan(Part Part, int Index, int Bars, int First, float[] Roots, int[] Notes);

    /// <summary>Renders a theme in its sections; it ends where it began, so it loops.</summary>
    public static AudioClip Compose(Style style)
    {
        float beatLen = 60f / style.Bpm, barLen = beatLen * 4f;
        int n = (int)(barLen * Bars * Rate);
        uint seed = (uint)style.Name.GetHashCode(StringComparison.Ordinal) | 1u;
        // Scale steps for the lead above each root: a pentatonic of the mode.
        int[] steps = style.Minor ? new[] { 0, 3, 5, 7, 10, 12 } : new[] { 0, 2, 4, 7, 9, 12 };
        var plan = new BarPlan[Bars];
        int bar0 = 0;
        foreach ((Part part, int bars) in Form)
        {
            float[] roots = part == Part.Second ? style.SecondRoots : style.MainRoots;
            // A melody per section: one note each half beat, picked by a seeded walk over the scale.
            var notes = new int[bars * 8];
            int at = 2;
            for (int i = 0; i < notes.Length; i++)
            {
                seed = seed * 1664525u + 1013904223u;
                int move = (int)(seed >> 29) - 3;
                at = Math.Clamp(at + (move is > 1 or < -1 ? move / 2 : move), 0, steps.Length - 1);
                notes[i] = (seed & 0x1000) != 0 && i % 8 != 0 ? -1 : steps[at];
            }
            for (int b = 0; b < bars; b++) plan[bar0 + b] = new BarPlan(part, b, bars, (int)((bar0 + b) * barLen * Rate), roots, notes);
            bar0 += bars;
        }
        // The last and first 40 ms meet at silence, so the loop's seam does not click.
        int edge = Rate / 25;
        float barSamples = barLen * Rate;
        // Streamed: each sample is worked out from its index alone, as the mixer asks for it.
        return AudioClip.Stream(style.Name, n, Rate, i =>
        {
            int bar = Math.Clamp((int)(i / barSamples), 0, plan.Length - 1);
            while (bar + 1 < plan.Length && i >= plan[bar + 1].First) bar++;
            while (bar > 0 && i < plan[bar].First) bar--;
            BarPlan p = plan[bar];
            Part part = p.Part;
            int b = p.Index, bars = p.Bars;
            float root = p.Roots[b % p.Roots.Length];
            // How far into its section a bar is, 0..1: the intro builds, the ending settles.
            float through = (b + 1f) / bars;
            float t = i / (float)Rate, tb = t - bar * barLen;
            float beat = tb / beatLen, inBeat = beat - MathF.Floor(beat);
            float half = beat * 2f - MathF.Floor(beat * 2f);
            bool drums = part is Part.Main or Part.Second || (part == Part.Intro && b >= bars / 2) || (part == Part.Ending && b < bars - 1);
            float bass = MathF.Sin(Tau * root * t) * MathF.Exp(-inBeat * 3f) * 0.42f * MathF.Min(1f, inBeat * 200f);
            if (part == Part.Breakdown) bass = MathF.Sin(Tau * root * t) * 0.22f;
            float kick = drums ? MathF.Sin(Tau * (50f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat * beatLen * 2.5f) * MathF.Exp(-inBeat * 12f) * 0.5f : 0f;
            float hat = drums ? (Noise(i) * 2f - 1f) * MathF.Exp(-half * 40f) * 0.09f * style.Hats : 0f;
            // The snare on two and four in the second part.
            float snare = part == Part.Second && ((int)beat % 2 == 1) ? (Noise(i + 7) * 2f - 1f) * MathF.Exp(-inBeat * 18f) * 0.16f : 0f;
            // A held chord (root, third, fifth an octave up) under everything, fuller in the breakdown.
            float third = style.Minor ? 1.1892f : 1.2599f;
            float pad = (MathF.Sin(Tau * root * 2f * t) + MathF.Sin(Tau * root * 2f * third * t) + MathF.Sin(Tau * root * 3f * t)) * (part == Part.Breakdown ? 0.07f : 0.035f);
            int note = p.Notes[(b * 8 + (int)(beat * 2f)) % p.Notes.Length];
            float lead = 0f;
            if (note >= 0 && part != Part.Intro)
            {
                float f = root * 4f * Semitones[note] * (part == Part.Second ? 2f : 1f);
                float env = MathF.Min(1f, half * 40f) * MathF.Exp(-half * 2.5f);
                float w = style.SquareLead ? MathF.Sign(MathF.Sin(Tau * f * t)) * 0.6f : MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(2f * Tau * f * t);
                lead = w * env * 0.075f * style.Lead;
            }
            float level = part switch
            {
                Part.Intro => 0.55f + 0.45f * through,
                Part.Ending => 1f - 0.5f * through,
                _ => 1f,
            };
            float seam = 1f;
            if (i < edge) seam *= i / (float)edge;
            if (n - 1 - i < edge) seam *= (n - 1 - i) / (float)edge;
            return (bass + kick + hat + snare + pad + lead) * 0.78f * level * seam;
        });
    }

    private static float Noise(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        return (x & 0xffff) / 65535f;
    }
}
