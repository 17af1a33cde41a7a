namespace RoriVevu.Engine.Audio;

/// <summary>The listener (master volume, pause) and every live source; the host mixes from it.</summary>
public sealed class AudioSystem
{
    private float _volume = 1f;

    /// <summary>Live sources.</summary>
    public List<AudioSource> Sources { get; } = new();

    /// <summary>One-shot sounds waiting for the host.</summary>
    public List<(AudioClip Clip, float Volume, bool Music)> PendingOneShots { get; } = new();

    /// <summary>Master volume 0..1 (the listener's volume).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Pauses every sound.</summary>
    public bool Paused { get; set; }

    /// <summary>Volume of music sources, 0..1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Volume of effect sources, 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    internal void OneShot(AudioClip clip, float volume, bool music)
    {
        if (!Paused && PendingOneShots.Count < 64) PendingOneShots.Add((clip, volume, music));
    }

    internal void Advance(double realDt)
    {
        if (Paused) return;
        foreach (AudioSource s in Sources) s.Advance(realDt);
    }

    /// <summary>The volume a source is heard at, all factors included.</summary>
    public float EffectiveVolume(AudioSource s) => Paused ? 0f : _volume * s.Volume * (s.IsMusic ? MusicVolume : EffectsVolume);
}
