using System.Numerics;

namespace RoriVevu.Engine.Audio;

/// <summary>
/// Mixes the live sources and one-shots into interleaved stereo; the window host feeds it to the sound card. Every
/// change of loudness is a short ramp, so starting, stopping, pausing and restarting never click; music fades in and out
/// slowly, so the themes of two scenes cross over. A limiter keeps the sum below full scale.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds a theme takes to fade in or out when its scene starts or ends.</summary>
    public const float MusicFade = 1.2f;

    /// <summary>Seconds a sound takes to fade out when it stops or the game is held.</summary>
    public const float Release = 0.03f;

    /// <summary>Seconds a sound takes to reach its volume when it starts.</summary>
    public const float Attack = 0.004f;

    /// <summary>Highest sample the limiter lets through.</summary>
    public const float Ceiling = 0.9f;

    private const int MaxVoices = 96;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public AudioSource? Source;
        public int PlayCount;
        public double Position;
        public float Gain;
        public float Step = 1f;
        public float Left = 1f, Right = 1f;
        public bool Loop;
        public AudioBus Bus;
        public bool Released;
        public bool Settled;
        // One-shots keep what they were queued with.
        public float Volume;
        public Vector3? At;
        public float Min, Max;

        // The samples it reads from: a held clip's own, or the block of a streamed clip worked out last (one sample
        // longer than a block, so the sample after the block's last is there to blend towards).
        public short[]? Data;
        public int DataStart, DataEnd;
        public short First;
    }

    // Samples of a streamed clip worked out at once: about 50 ms of music at 22.05 kHz.
    private const int BlockLength = 1024;

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioSource, Voice> _bySource = new();
    private readonly Dictionary<AudioSource, SourceState> _playing = new();
    private float _limiter = 1f;

    /// <summary>Voices sounding or fading out.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Fills an interleaved stereo buffer (left, right, left, ...) with the next samples at the given rate.</summary>
    public void Mix(AudioSystem audio, Span<float> output, int sampleRate) => Mix(audio.Capture(), output, sampleRate);

    /// <summary>
    /// Fills an interleaved stereo buffer from a captured moment; the frame's one-shots start here and are taken from it,
    /// so mixing the same frame again (the game is slow to send the next) goes on without repeating them.
    /// </summary>
    public void Mix(AudioFrame frame, Span<float> output, int sampleRate)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0 || sampleRate <= 0) return;
        bool held = frame.Held;

        foreach (OneShotRequest r in frame.OneShots)
        {
            if (_voices.Count >= MaxVoices) break;
            _voices.Add(new Voice { Clip = r.Clip, Bus = r.Bus, Volume = r.Volume, At = r.Position, Min = r.MinDistance, Max = r.MaxDistance, Step = r.Clip.SampleRate / (float)sampleRate });
        }
        frame.OneShots.Clear();

        // Sources that play get a voice; a restart lets the old voice fade out under the new one.
        _playing.Clear();
        foreach (SourceState s in frame.Sources)
        {
            _playing[s.Source] = s;
            if (_bySource.TryGetValue(s.Source, out Voice? v) && (v.PlayCount != s.HeardCount || v.Clip != s.Clip))
            {
                v.Released = true;
                v.Source = null;
                _bySource.Remove(s.Source);
                v = null;
            }
            if (v == null && _voices.Count < MaxVoices)
            {
                v = new Voice { Clip = s.Clip, Source = s.Source, PlayCount = s.HeardCount, Loop = s.Loop, Bus = s.Bus, Step = s.Clip.SampleRate / (float)sampleRate * s.Pitch };
                _voices.Add(v);
                _bySource[s.Source] = v;
            }
        }

        float attack = 1f / (Attack * sampleRate);
        float release = 1f / (Release * sampleRate);
        float slow = 1f / (MusicFade * sampleRate);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            SourceState state = default;
            if (v.Source != null && !_playing.TryGetValue(v.Source, out state))
            {
                v.Released = true;
                _bySource.Remove(v.Source);
                v.Source = null;
            }
            bool fromSource = v.Source != null;
            float target, pan;
            if (v.Released || held) (target, pan) = (0f, 0f);
            else if (fromSource) (target, pan) = (state.Gain, state.Pan);
            else (target, pan) = frame.Place(new OneShotRequest(v.Clip, v.Volume, v.Bus, v.At, v.Min, v.Max));

            if (held && v.Gain <= 0f)
            {
                // Held in place until the game goes on; a released voice is done.
                if (v.Released) Drop(i);
                continue;
            }

            float newStep = fromSource ? v.Clip.SampleRate / (float)sampleRate * state.Pitch : v.Clip.SampleRate / (float)sampleRate;
            bool music = v.Bus == AudioBus.Music;
            float up = music && !v.Settled ? slow : attack;
            float down = music && !held && (v.Released || !v.Settled) ? slow : release;
            (float l, float r) = Balance(pan);
            bool alive = Render(v, output, frames, target, newStep, l, r, up, down);
            if (!v.Settled && target > 0f && v.Gain >= target * 0.999f) v.Settled = true;
            if (!alive || (v.Released && v.Gain <= 0f)) Drop(i);
        }

        // Peak limiter: instant attack, a short release, so loud moments duck instead of clipping.
        float rel = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
        int limited = 0;
        for (int i = 0; i < frames; i++)
        {
            float a = output[2 * i], b = output[2 * i + 1];
            if (!float.IsFinite(a)) a = 0f;
            if (!float.IsFinite(b)) b = 0f;
            float peak = MathF.Max(MathF.Abs(a), MathF.Abs(b));
            if (peak * _limiter > Ceiling) _limiter = Ceiling / peak;
            if (_limiter < 0.99f) limited++;
            output[2 * i] = a * _limiter;
            output[2 * i + 1] = b * _limiter;
            _limiter += (1f - _limiter) * rel;
        }
        LimitedFrames += limited;
        MixedFrames += frames;
    }

    /// <summary>Sample frames mixed so far.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>Sample frames of those in which the limiter held the sum down by more than 1 %.</summary>
    public long LimitedFrames { get; private set; }

    private void Drop(int i)
    {
        Voice v = _voices[i];
        if (v.Source != null) _bySource.Remove(v.Source);
        _voices.RemoveAt(i);
    }

    // Pan law: the middle is heard full on both sides; a sound to one side fades the other to 30 %.
    private static (float Left, float Right) Balance(float pan) =>
        (1f - 0.7f * MathF.Max(0f, pan), 1f - 0.7f * MathF.Max(0f, -pan));

    /// <summary>Adds one voice's block; gain, pitch and balance glide over the block. False when a one-off clip ended.</summary>
    private static bool Render(Voice v, Span<float> output, int frames, float target, float step, float left, float right, float up, float down)
    {
        AudioClip clip = v.Clip;
        int n = clip.SampleCount;
        if (n == 0) return false;
        if (v.Data == null)
        {
            v.First = clip.At(0);
            if (clip.Pcm is { } held) (v.Data, v.DataStart, v.DataEnd) = (held, 0, n);
            else (v.Data, v.DataStart, v.DataEnd) = (new short[BlockLength + 1], 0, 0);
        }
        short[] data = v.Data;
        float g = v.Gain;
        const float ToUnit = 1f / AudioClip.Full;
        float dStep = (step - v.Step) / frames;
        float st = v.Step;
        float dl = (left - v.Left) / frames, dr = (right - v.Right) / frames;
        float pl = v.Left, pr = v.Right;
        double pos = v.Position;
        bool loop = v.Loop;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    v.Position = pos;
                    v.Gain = g;
                    return false;
                }
                pos %= n;
            }
            if (g < target) g = MathF.Min(target, g + up);
            else if (g > target) g = MathF.Max(target, g - down);
            int i0 = (int)pos;
            if (i0 < v.DataStart || i0 >= v.DataEnd)
            {
                // Only a streamed clip runs off its block: work out the block this sample is in.
                int start = i0 - i0 % BlockLength;
                clip.Fill(start, data);
                (v.DataStart, v.DataEnd) = (start, Math.Min(n, start + BlockLength));
            }
            int k = i0 - v.DataStart;
            int a = data[k];
            int b = i0 + 1 < n ? data[k + 1] : (loop ? v.First : a);
            float t = (float)(pos - i0);
            float x = (a + (b - a) * t) * (g * ToUnit);
            pl += dl;
            pr += dr;
            output[2 * i] += x * pl;
            output[2 * i + 1] += x * pr;
            st += dStep;
            pos += st;
        }
        v.Position = pos;
        v.Gain = g;
        v.Step = step;
        v.Left = left;
        v.Right = right;
        return true;
    }
}
