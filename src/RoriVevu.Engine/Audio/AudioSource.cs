using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Audio;

/// <summary>Plays a clip at its node; the engine tracks playback so "is playing" holds headless too.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 6f;
    private float _maxDistance = 150f;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch factor.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
    }

    /// <summary>Starts over when the end is reached.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts playing when the source becomes live.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group the source plays through.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Music rather than effects (the settings have a volume for each).</summary>
    public bool IsMusic
    {
        get => Bus == AudioBus.Music;
        set => Bus = value ? AudioBus.Music : (Bus == AudioBus.Music ? AudioBus.Effects : Bus);
    }

    /// <summary>Heard from its place: quieter with distance and to the side it is on.</summary>
    public bool Spatial { get; set; }

    /// <summary>Up to this distance in metres a spatial source is heard at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.1f, value) : _minDistance;
    }

    /// <summary>Beyond this distance in metres a spatial source is not heard.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(_minDistance, value) : _maxDistance;
    }

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Playback position in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Bumped each time playback restarts, so the host can restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Time = 0;
        IsPlaying = true;
        PlayCount++;
    }

    /// <summary>Stops playback (the mixer lets it fade out briefly rather than cut it).</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever the source plays, through the same bus and from the same place.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (Runtime is not { } rt) return;
        if (Spatial && Node != null)
            rt.Audio.OneShot(clip, volume * _volume, Bus, Node.Position, _minDistance, _maxDistance);
        else
            rt.Audio.OneShot(clip, volume * _volume, Bus);
    }

    internal void Advance(double realDt)
    {
        if (!IsPlaying || Clip == null) return;
        Time += realDt * _pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Math.Max(1e-3, Clip.Length);
        else IsPlaying = false;
    }

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime)
    {
        runtime.Audio.Sources.Add(this);
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime)
    {
        runtime.Audio.Sources.Remove(this);
        IsPlaying = false;
    }
}
