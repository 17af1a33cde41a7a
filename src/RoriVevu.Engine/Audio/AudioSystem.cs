using System.Numerics;

namespace RoriVevu.Engine.Audio;

/// <summary>A one-shot sound waiting for the mixer; a position makes it heard from that place.</summary>
public readonly record struct OneShotRequest(AudioClip Clip, float Volume, AudioBus Bus, Vector3? Position, float MinDistance, float MaxDistance);

/// <summary>
/// The listener (master volume, pause, where it stands), the bus volumes and every live source; the host mixes from it.
/// Sound is held while the game pauses the listener, while a full-screen ad covers the game and while the window is
/// in the background.
/// </summary>
public sealed class AudioSystem
{
    private float _volume = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private float _interface = 1f;
    private float _duck = 1f;
    private bool _heldBefore;

    /// <summary>Live sources.</summary>
    public List<AudioSource> Sources { get; } = new();

    /// <summary>One-shot sounds waiting for the host.</summary>
    public List<OneShotRequest> PendingOneShots { get; } = new();

    /// <summary>Master volume 0..1 (the listener's volume).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp01(value, _volume);
    }

    /// <summary>The game paused the listener.</summary>
    public bool Paused { get; set; }

    /// <summary>A full-screen ad covers the game.</summary>
    public bool AdShowing { get; set; }

    /// <summary>The window is in the background.</summary>
    public bool FocusLost { get; set; }

    /// <summary>True while nothing may be heard: paused, under an ad or out of focus.</summary>
    public bool Held => Paused || AdShowing || FocusLost;

    /// <summary>Volume of the music bus, 0..1.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Clamp01(value, _music);
    }

    /// <summary>Volume of the effects bus, 0..1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Clamp01(value, _effects);
    }

    /// <summary>Volume of the interface bus, 0..1.</summary>
    public float InterfaceVolume
    {
        get => _interface;
        set => _interface = Clamp01(value, _interface);
    }

    /// <summary>
    /// How loud the music plays under the effects, 0..1: a level lowers it while the car drives so the engine and the
    /// cues stay in front, and the music stays clearly there.
    /// </summary>
    public float MusicDuck
    {
        get => _duck;
        set => _duck = Clamp01(value, _duck);
    }

    /// <summary>Where the listener stands (the camera that draws the frame); null when there is none.</summary>
    public Vector3? ListenerPosition { get; private set; }

    /// <summary>The listener's right-hand direction.</summary>
    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;

    /// <summary>Puts the listener at a place, facing so that <paramref name="right"/> is its right hand; null removes it.</summary>
    public void SetListener(Vector3? position, Vector3 right)
    {
        ListenerPosition = position;
        if (float.IsFinite(right.X) && right.LengthSquared() > 1e-6f) ListenerRight = Vector3.Normalize(right);
    }

    /// <summary>The volume of a bus.</summary>
    public float BusVolume(AudioBus bus) => bus switch
    {
        AudioBus.Music => _music,
        AudioBus.Interface => _interface,
        _ => _effects,
    };

    /// <summary>Sets the volume of a bus.</summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
        switch (bus)
        {
            case AudioBus.Music: MusicVolume = volume; break;
            case AudioBus.Interface: InterfaceVolume = volume; break;
            default: EffectsVolume = volume; break;
        }
    }

    /// <summary>Queues a sound heard everywhere alike.</summary>
    public void OneShot(AudioClip clip, float volume, AudioBus bus) => Enqueue(new OneShotRequest(clip, volume, bus, null, 0f, 0f));

    /// <summary>Queues a sound heard from a place.</summary>
    public void OneShot(AudioClip clip, float volume, AudioBus bus, Vector3 position, float minDistance = 6f, float maxDistance = 150f) =>
        Enqueue(new OneShotRequest(clip, volume, bus, position, minDistance, maxDistance));

    private void Enqueue(OneShotRequest r)
    {
        // A sound started while the game is held would burst out on resume; it is dropped instead.
        if (!Held && PendingOneShots.Count < 64 && float.IsFinite(r.Volume) && r.Volume > 0f) PendingOneShots.Add(r);
    }

    internal void Advance(double realDt)
    {
        if (Held) return;
        foreach (AudioSource s in Sources)
        {
            s.Advance(realDt);
            s.TrackDoppler(ListenerPosition, realDt);
        }
    }

    /// <summary>
    /// What is to be heard now, for a mixer that may run on another thread: the playing sources with their loudness,
    /// balance and pitch, and the one-shots queued since the last call (taken from the queue).
    /// </summary>
    public AudioFrame Capture()
    {
        // A hold that lasts a single capture (a level's car holds the sound while it is set up, and the level lets go
        // on its first frame) is not heard: on a slow frame it would be a gap in the music.
        bool held = Held && _heldBefore;
        _heldBefore = Held;
        var frame = new AudioFrame
        {
            Held = held,
            Volume = _volume,
            Music = _music,
            Effects = _effects,
            Interface = _interface,
            MusicDuck = _duck,
            Listener = ListenerPosition,
            ListenerRight = ListenerRight,
        };
        foreach (AudioSource s in Sources)
        {
            if (s.Clip == null || !s.IsPlaying || !s.IsLive) continue;
            float g = held ? 0f : (s.IgnoreListenerVolume ? 1f : _volume) * s.Volume * (s.Bus == AudioBus.Music ? _music * _duck : BusVolume(s.Bus));
            float pan = 0f;
            if (s.Spatial && s.Node != null && ListenerPosition != null)
            {
                Vector3 at = s.Node.Position;
                g *= DistanceGain(at, s.MinDistance, s.MaxDistance);
                pan = PanOf(at);
            }
            frame.Sources.Add(new SourceState(s, s.Clip, s.HeardCount, s.Loop, s.Bus, s.Pitch * s.DopplerPitch, g, pan));
        }
        frame.OneShots.AddRange(PendingOneShots);
        PendingOneShots.Clear();
        return frame;
    }

    /// <summary>How loud a source is heard, from its volume, its bus and the master volume; 0 while held.</summary>
    public float EffectiveVolume(AudioSource s) => Held ? 0f : (s.IgnoreListenerVolume ? 1f : _volume) * s.Volume * BusVolume(s.Bus);

    /// <summary>
    /// Loudness by distance: full up to <paramref name="min"/>, then falling as min / distance, and eased to nothing at
    /// <paramref name="max"/> so a sound does not stop with a step.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (!float.IsFinite(distance)) return 0f;
        min = MathF.Max(min, 0.01f);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float inverse = min / distance;
        float edge = (max - distance) / MathF.Max(max - min, 1e-3f);
        return inverse * MathF.Min(1f, edge * 4f);
    }

    /// <summary>Where a place sits to the listener's sides, -1 (left) .. 1 (right); 0 without a listener.</summary>
    public float PanOf(Vector3 position)
    {
        if (ListenerPosition is not { } at) return 0f;
        Vector3 d = position - at;
        float len = d.Length();
        if (len < 1e-3f) return 0f;
        return Math.Clamp(Vector3.Dot(d / len, ListenerRight), -1f, 1f);
    }

    /// <summary>The distance factor for a sound at a place; 1 without a listener.</summary>
    public float DistanceGain(Vector3 position, float min, float max) =>
        ListenerPosition is { } at ? Attenuation(Vector3.Distance(position, at), min, max) : 1f;

    private static float Clamp01(float value, float keep) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : keep;
}
