namespace RoriVevu.Engine.Audio;

/// <summary>
/// A sound as mono samples in -1..1; the game makes its sounds in code. Short sounds are held as 16-bit samples, as a
/// sound file would hold them. Long ones (the music, minutes of it) can be streamed instead: their samples are worked
/// out a block at a time as they play, from a function of the sample's index, so they take no memory at all.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What a sample of 1 is stored as.</summary>
    internal const float Full = 32767f;

    private readonly short[]? _pcm;
    private readonly Func<int, float>? _source;

    /// <summary>A clip from samples; values past -1..1 are clipped and anything not a number is silence.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, ToPcm(samples), sampleRate)
    {
    }

    private AudioClip(string name, short[] pcm, int sampleRate)
    {
        Name = name;
        _pcm = pcm;
        SampleCount = pcm.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int count, Func<int, float> source, int sampleRate)
    {
        Name = name;
        _source = source;
        SampleCount = Math.Max(0, count);
        SampleRate = sampleRate;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples the clip has.</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>One sample, in -1..1.</summary>
    public float this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SampleCount);
            return At(index) / Full;
        }
    }

    /// <summary>The held samples (null for a streamed clip), for the mixer.</summary>
    internal short[]? Pcm => _pcm;

    /// <summary>One stored sample; a streamed clip works it out (its source is a pure function of the index).</summary>
    internal short At(int index) => _pcm != null ? _pcm[index] : ToSample(_source!(index));

    /// <summary>Fills a block with the samples from <paramref name="start"/> on; past the end is silence.</summary>
    internal void Fill(int start, short[] into)
    {
        for (int k = 0; k < into.Length; k++)
        {
            int i = start + k;
            into[k] = i >= 0 && i < SampleCount ? At(i) : (short)0;
        }
    }

    /// <summary>The samples as floats in -1..1 (a new array), for looking at a clip or making another from it.</summary>
    public float[] ToFloats()
    {
        var f = new float[SampleCount];
        for (int i = 0; i < f.Length; i++) f[i] = At(i) / Full;
        return f;
    }

    /// <summary>A clip made by a function of time in seconds.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = ToSample(wave(i / (float)sampleRate));
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// A clip whose samples are worked out as they play: <paramref name="sample"/> gets a sample's index and gives its
    /// value. It must give the same value for the same index every time, from any thread, as the mixer asks for blocks
    /// in any order (a loop starting over, two voices playing the clip at once).
    /// </summary>
    public static AudioClip Stream(string name, int count, int sampleRate, Func<int, float> sample) => new(name, count, sample, sampleRate);

    private static short[] ToPcm(float[] samples)
    {
        var s = new short[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = ToSample(samples[i]);
        return s;
    }

    private static short ToSample(float x) =>
        float.IsFinite(x) ? (short)MathF.Round(Math.Clamp(x, -1f, 1f) * Full) : (short)0;
}
