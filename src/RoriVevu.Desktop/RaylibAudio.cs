using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoriVevu.Engine.Audio;

namespace RoriVevu.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound card through one stereo raylib audio stream; silent without a device.
/// Normally the sound is mixed on a thread of its own, kept about 200 ms ahead of the card from the moment the game
/// last captured (each frame hands over a new one), so a slow frame or a scene build is never heard as a gap: the card
/// takes from that queue when it asks. Under --fixed-step the game's time comes from the
/// frame count, so each frame mixes exactly one frame's worth of sound, and the loop waits for the card when it runs
/// ahead: what is heard stays in step with the game, and a recording of it lines up with the play script.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Output rate in samples per second.</summary>
    public const int Rate = 44100;

    private const int Block = 1024;
    private const int PerFrame = Rate / 60;
    // About a second ahead, so slow frames or a scene build do not leave the card without sound.
    private const int Ahead = 48 * Block;
    private readonly AudioMixer _mixer = new();
    private readonly float[] _queue = new float[(Ahead + Block + PerFrame) * 2 * 2];
    private int _queued;
    private readonly bool _frameLocked;
    private AudioStream _stream;

    // Free-running: the moment to mix from (replaced each frame), the feeder thread and the queue the card takes from.
    private const int Chunk = 256;
    private const int QueueMs = 200;
    private const int Target = Rate * QueueMs / 1000;
    private readonly object _gate = new();
    private AudioFrame? _latest;
    private readonly float[] _ring = new float[Rate * 2];
    private int _ringRead, _ringCount;
    private readonly object _ringGate = new();
    private readonly float[] _chunk = new float[Chunk * 2];
    private Thread? _feeder;
    private volatile bool _stopping;
    private long _starved;
    private static RaylibAudio? _playing;

    /// <summary>Sample frames the card asked for when the queue was empty (heard as silence).</summary>
    public long Starved => Interlocked.Read(ref _starved);

    public bool Ready { get; }

    /// <summary>Frames of sound mixed but not yet handed to the card.</summary>
    public int Queued => _queued;

    private readonly Action<string> _log;

    public RaylibAudio(Action<string> log, bool frameLocked)
    {
        _log = log;
        _frameLocked = frameLocked;
        // Free-running on a PulseAudio desktop, the sound goes to the server straight from the feeder, with a queue
        // there of QueueMs; elsewhere through raylib's device, from the feeder's own queue.
        if (!frameLocked && PulseOutput.Open(Rate, QueueMs) is { } pulse)
        {
            _pulse = pulse;
            Ready = true;
            StartFeeder();
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            log($"Audio unavailable: {e.Message}");
        }
        if (!Ready)
        {
            log("No audio device: the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        // raylib pans every stream with a sine-like law that leaves each side at 0.6875 in the middle; the mixer has
        // placed its sounds already, so the stream is lifted back to unity and is heard as loud as it was mixed.
        Raylib.SetAudioStreamVolume(_stream, 1f / 0.6875f);
        if (!frameLocked)
        {
            _playing = this;
            Raylib.SetAudioStreamCallback(_stream, &TakeFromQueue);
            StartFeeder();
        }
        Raylib.PlayAudioStream(_stream);
    }

    private PulseOutput? _pulse;

    // The one thread of the game's own besides the main one: it only mixes, from captured moments it is handed under
    // a lock, so nothing of the game's state is touched off the main thread.
    private void StartFeeder()
    {
        _latest = new AudioFrame { Held = true };
        _feeder = new Thread(_pulse != null ? FeedPulse : FeedLoop) { IsBackground = true, Name = "sound feeder", Priority = ThreadPriority.Highest };
        _feeder.Start();
    }

    private void FeedPulse()
    {
        PulseOutput.RaiseThisThread();
        var chunk = new float[Rate / 100 * 2];
        while (!_stopping)
        {
            lock (_gate) _mixer.Mix(_latest!, chunk, Rate);
            if (!_pulse!.Write(chunk))
            {
                _log("Sound: the sound server went away; the game runs silent.");
                return;
            }
        }
    }

    private void FeedLoop()
    {
        PulseOutput.RaiseThisThread();
        while (!_stopping)
        {
            int have;
            lock (_ringGate) have = _ringCount;
            while (have < Target && !_stopping)
            {
                lock (_gate) _mixer.Mix(_latest!, _chunk, Rate);
                lock (_ringGate)
                {
                    int cap = _ring.Length / 2;
                    int write = (_ringRead + _ringCount) % cap;
                    for (int i = 0; i < Chunk; i++)
                    {
                        int at = (write + i) % cap;
                        _ring[2 * at] = _chunk[2 * i];
                        _ring[2 * at + 1] = _chunk[2 * i + 1];
                    }
                    _ringCount = Math.Min(cap, _ringCount + Chunk);
                    have = _ringCount;
                }
            }
            Thread.Sleep(2);
        }
    }

    // Called by the sound card's thread (inside raylib) for the next frames of the stream.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void TakeFromQueue(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        RaylibAudio? self = _playing;
        if (self == null)
        {
            output.Clear();
            return;
        }
        lock (self._ringGate)
        {
            int cap = self._ring.Length / 2;
            int n = Math.Min((int)frames, self._ringCount);
            for (int i = 0; i < n; i++)
            {
                int at = (self._ringRead + i) % cap;
                output[2 * i] = self._ring[2 * at];
                output[2 * i + 1] = self._ring[2 * at + 1];
            }
            self._ringRead = (self._ringRead + n) % cap;
            self._ringCount -= n;
            if (n < frames)
            {
                output[(2 * n)..].Clear();
                self._starved += frames - n;
            }
        }
    }

    public void Pump(AudioSystem audio)
    {
        if (!Ready)
        {
            audio.PendingOneShots.Clear();
            return;
        }
        if (_frameLocked)
        {
            PumpFrame(audio);
            return;
        }
        AudioFrame next = audio.Capture();
        lock (_gate)
        {
            // One-shots the feeder has not mixed yet go on with the new moment.
            if (_latest is { OneShots.Count: > 0 } old) next.OneShots.InsertRange(0, old.OneShots);
            _latest = next;
        }
    }

    private void PumpFrame(AudioSystem audio)
    {
        // A card that stopped taking sound must not make the queue overflow: the oldest sound goes.
        if ((_queued + PerFrame) * 2 > _queue.Length) _queued = 0;
        _mixer.Mix(audio, _queue.AsSpan(_queued * 2, PerFrame * 2), Rate);
        _queued += PerFrame;
        Feed();
        // Running ahead of the card: wait for it, so the game's clock and the sound's stay together.
        var wait = Stopwatch.StartNew();
        while (_queued > Ahead && wait.ElapsedMilliseconds < 500)
        {
            Thread.Sleep(1);
            Feed();
        }
    }

    private void Feed()
    {
        while (_queued >= Block && Raylib.IsAudioStreamProcessed(_stream))
        {
            fixed (float* p = _queue) Raylib.UpdateAudioStream(_stream, p, Block);
            _queued -= Block;
            Array.Copy(_queue, Block * 2, _queue, 0, _queued * 2);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        _stopping = true;
        _feeder?.Join(1000);
        if (Starved > 0) _log($"Sound: the card went without sound for {Starved * 1000 / Rate} ms in all");
        if (_pulse != null)
        {
            // A feeder stuck in a write keeps the stream; the process is ending anyway.
            if (_feeder is not { IsAlive: true }) _pulse.Dispose();
            return;
        }
        Raylib.UnloadAudioStream(_stream);
        if (_playing == this) _playing = null;
        Raylib.CloseAudioDevice();
    }
}
