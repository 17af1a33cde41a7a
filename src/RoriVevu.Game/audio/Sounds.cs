using RoriVevu.Engine.Audio;

namespace RoriVevu.Game.audio;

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
        0.4f * MathF.Min(1f, t * 2000f) * MathF.Exp(-t * 90f) * MathF.Sin(2 * MathF.PI * 1800f * t));

    // Made once, by whichever thread asks first; the others wait for that one.
    private static Lazy<AudioClip>? _menuLoop;

    /// <summary>
    /// The menu music: two minutes of soft chords, a plucked bass, an arpeggio and a gentle kick, in sections (an intro
    /// without the kick, a main part on A minor, F, C, G, a second part on F, G, E minor, A minor, a breakdown
    /// without the kick, the main part again), looping seamlessly. Made once and shared.
    /// </summary>
    public static AudioClip MenuLoop() => LazyInitializer.EnsureInitialized(ref _menuLoop, static () => new Lazy<AudioClip>(MakeMenuLoop)).Value;

    /// <summary>Whether the menu music is being made already (beside the window opening, say).</summary>
    public static bool MenuLoopStarted => _menuLoop != null;

    /// <summary>Whether the menu music is made, so asking for it does not wait.</summary>
    public static bool MenuLoopReady => _menuLoop is { IsValueCreated: true };

    /// <summary>Drops the generated menu music; the next menu makes it again.</summary>
    internal static void Forget() => _menuLoop = null;

    private static AudioClip MakeMenuLoop()
    {
        float[][] main =
        {
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
            new[] { 196f, 261.63f, 329.63f },
            new[] { 196f, 246.94f, 293.66f },
        };
        float[][] second =
        {
            new[] { 174.61f, 220f, 261.63f },
            new[] { 196f, 246.94f, 293.66f },
            new[] { 164.81f, 196f, 246.94f },
            new[] { 220f, 261.63f, 329.63f },
        };
        float[] mainBass = { 110f, 87.31f, 130.81f, 98f };
        float[] secondBass = { 87.31f, 98f, 82.41f, 110f };
        int[] arp = { 0, 1, 2, 1, 2, 1, 0, 1 };
        const float Bar = 2f, Beat = 0.5f, Step = 0.25f, Tau = 2f * MathF.PI;
        const int Bars = 60;

        // Held notes are tuned to whole cycles over eight seconds (so over the whole piece), so its end meets its start
        // without a click.
        static float Loop(float f) => MathF.Round(f * Bar * 4f) / (Bar * 4f);

        static float Pad(float[] chord, float t)
        {
            float v = 0f;
            foreach (float f in chord)
                v += MathF.Sin(Tau * Loop(f) * t) + 0.6f * MathF.Sin(Tau * Loop(f * 1.004f) * t) + 0.2f * MathF.Sin(Tau * Loop(2f * f) * t);
            return v;
        }

        // Sections by bar: intro 0-3 (no kick), main 4-23, second 24-39, breakdown 40-47 (second's chords), main 48-59.
        static bool Second(int bar) => bar is >= 24 and < 48;
        float[] Chord(int bar) => (Second(bar) ? second : main)[bar % 4];

        // Streamed: worked out as it plays, from the sample's time alone.
        const int Rate = 22050;
        return AudioClip.Stream("menu music", (int)(Bar * Bars * Rate), Rate, i =>
        {
            float t = i / (float)Rate;
            int c = (int)(t / Bar) % Bars;
            float tc = t - c * Bar;
            bool intro = c < 4, breakdown = c is >= 40 and < 48;
            // The new chord fades in over the old one; at the start the old one is the last chord, so the loop is seamless.
            float w = MathF.Min(1f, tc / 0.25f);
            float pad = Pad(Chord(c), t) * w;
            if (w < 1f) pad += Pad(Chord((c + Bars - 1) % Bars), t) * (1f - w);
            pad *= 0.028f * (0.85f + 0.15f * MathF.Sin(Tau * 0.5f * t)) * (breakdown ? 1.4f : 1f);

            float tb = t % Beat;
            float pluck = MathF.Min(1f, tb / 0.006f) * MathF.Exp(-tb * 5f);
            float root = (Second(c) ? secondBass : mainBass)[c % 4];
            float fb = root * ((int)(tc / Beat) == 3 ? 1.5f : 1f);
            float b = breakdown ? 0f : 0.16f * pluck * (MathF.Sin(Tau * fb * t) + 0.3f * MathF.Sin(Tau * 2f * fb * t));

            int n = (int)(t / Step);
            float tn = t - n * Step;
            float fa = Chord(c)[arp[n % arp.Length]] * (Second(c) ? 4f : 2f);
            float a = 0.045f * MathF.Min(1f, tn / 0.004f) * MathF.Exp(-tn * 9f) * (MathF.Sin(Tau * fa * t) + 0.25f * MathF.Sin(Tau * 3f * fa * t));

            // A soft kick on the first and third beat of each bar: a tone falling from 175 Hz to 55 Hz.
            float tk = tc % (2f * Beat);
            float kick = intro || breakdown ? 0f : 0.22f * MathF.Exp(-tk * 18f) * MathF.Sin(Tau * (55f * tk + 4f * (1f - MathF.Exp(-tk * 30f))));

            // As loud as a level's mix, under the clicks.
            return 1.5f * (pad + b + a + kick);
        });
    }
}
