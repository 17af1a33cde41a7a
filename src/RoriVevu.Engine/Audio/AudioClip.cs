namespace RoriVevu.Engine.Audio;

/// <summary>
/// A sound as mono samples in -1..1; the game makes its sounds in code. Held as 16-bit samples, as a sound file would
/// hold them: the music runs minutes, and floats would take twice the memory for nothing anyone can hear.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What a sample of 1 is stored as.</summary>
    internal const float Full = 32767f;

    private readonly short[] _pcm;

    /// <summary>A clip from samples; values past -1..1 are clipped and anything not a number is silence.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, ToPcm(samples), sampleRate)
    {
    }

    private AudioClip(string name, short[] pcm, int sampleRate)
    {
        Name = name;
        _pcm = pcm;
        SampleRate = sampleRate;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples the clip holds.</summary>
    public int SampleCount => _pcm.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _pcm.Length / (float)SampleRate;

    /// <summary>One sample, in -1..1.</summary>
    public float this[int index] => _pcm[index] / Full;

    /// <summary>The stored samples, for the mixer.</summary>
    internal short[] Pcm => _pcm;

    /// <summary>The samples as floats in -1..1 (a new array), for looking at a clip or making another from it.</summary>
    public float[] ToFloats()
    {
        var f = new float[_pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = _pcm[i] / Full;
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
    /// A clip made sample by sample: <paramref name="sample"/> gets each sample's index and gives its value. Long
    /// clips (the music) are made so, straight into their 16-bit store, with no second copy in floats beside it.
    /// </summary>
    public static AudioClip Generate(string name, int count, int sampleRate, Func<int, float> sample)
    {
        var s = new short[Math.Max(0, count)];
        for (int i = 0; i < s.Length; i++) s[i] = ToSample(sample(i));
        return new AudioClip(name, s, sampleRate);
    }

    private static short[] ToPcm(float[] samples)
    {
        var s = new short[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = ToSample(samples[i]);
        return s;
    }

    private static short ToSample(float x) =>
        float.IsFinite(x) ? (short)MathF.Round(Math.Clamp(x, -1f, 1f) * Full) : (short)0;
}
