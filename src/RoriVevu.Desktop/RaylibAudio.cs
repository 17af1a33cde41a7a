using Raylib_cs;
using RoriVevu.Engine.Audio;

namespace RoriVevu.Desktop;

/// <summary>Feeds the engine's mixer to the sound card through one stereo raylib audio stream; silent without a device.</summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Rate = 44100;
    private const int Block = 1024;
    private readonly AudioMixer _mixer = new();
    private readonly float[] _buffer = new float[Block * 2];
    private AudioStream _stream;

    public bool Ready { get; }

    public RaylibAudio(Action<string> log)
    {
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
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mixer.Mix(audio, _buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Block);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
