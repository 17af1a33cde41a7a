using System.Diagnostics;
using Raylib_cs;
using RoriVevu.Engine.Audio;

namespace RoriVevu.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound card through one stereo raylib audio stream; silent without a device.
/// Normally the card asks for sound and the mixer fills what it asks. Under --fixed-step the game's time comes from the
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
    private readonly float[] _buffer = new float[Block * 2];
    private readonly float[] _queue = new float[(Ahead + Block + PerFrame) * 2 * 2];
    private int _queued;
    private readonly bool _frameLocked;
    private AudioStream _stream;

    public bool Ready { get; }

    /// <summary>Frames of sound mixed but not yet handed to the card.</summary>
    public int Queued => _queued;

    public RaylibAudio(Action<string> log, bool frameLocked)
    {
        _frameLocked = frameLocked;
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
        Raylib.PlayAudioStream(_stream);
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
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mixer.Mix(audio, _buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Block);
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
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
