namespace RoriVevu.Engine.Audio;

/// <summary>Mixes the live sources and one-shots into a mono buffer; the window host feeds it to the sound card.</summary>
public sealed class AudioMixer
{
    private sealed class Voice
    {
        public double Position;
        public int PlayCount = -1;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<(AudioClip Clip, double Pos, float Volume, bool Music)> _shots = new();
    private readonly List<AudioSource> _gone = new();

    /// <summary>Fills the buffer with the next samples at the given output rate.</summary>
    public void Mix(AudioSystem audio, Span<float> output, int sampleRate)
    {
        output.Clear();
        foreach ((AudioClip clip, float volume, bool music) in audio.PendingOneShots)
            if (_shots.Count < 32) _shots.Add((clip, 0, volume, music));
        audio.PendingOneShots.Clear();
        if (audio.Paused) return;

        foreach (AudioSource s in audio.Sources)
        {
            if (s.Clip == null || !s.IsPlaying) continue;
            if (!_voices.TryGetValue(s, out Voice? v)) _voices[s] = v = new Voice();
            if (v.PlayCount != s.PlayCount)
            {
                v.PlayCount = s.PlayCount;
                v.Position = 0;
            }
            float vol = audio.EffectiveVolume(s);
            v.Position = MixClip(s.Clip, v.Position, s.Clip.SampleRate / (double)sampleRate * s.Pitch, vol, s.Loop, output);
        }
        // Forget voices of sources that went away.
        _gone.Clear();
        foreach (AudioSource s in _voices.Keys)
            if (!s.IsLive) _gone.Add(s);
        foreach (AudioSource s in _gone) _voices.Remove(s);

        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            (AudioClip clip, double pos, float volume, bool music) = _shots[i];
            float vol = volume * audio.Volume * (music ? audio.MusicVolume : audio.EffectsVolume);
            double next = MixClip(clip, pos, clip.SampleRate / (double)sampleRate, vol, false, output);
            if (next >= clip.Samples.Length) _shots.RemoveAt(i);
            else _shots[i] = (clip, next, volume, music);
        }

        // Gentle limiter: loud moments squash instead of clipping harshly.
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            output[i] = x / (1f + MathF.Abs(x) * 0.35f);
        }
    }

    private static double MixClip(AudioClip clip, double pos, double step, float vol, bool loop, Span<float> output)
    {
        float[] data = clip.Samples;
        int n = data.Length;
        if (n == 0 || vol <= 0f) return AdvanceOnly(pos, step * output.Length, n, loop);
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop) return pos;
                pos -= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(pos - i0);
            output[i] += (data[i0] + (data[i1] - data[i0]) * t) * vol;
            pos += step;
        }
        return pos;
    }

    private static double AdvanceOnly(double pos, double by, int n, bool loop)
    {
        pos += by;
        if (loop && n > 0) pos %= n;
        return pos;
    }
}
