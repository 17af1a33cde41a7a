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

    /// <summary>
    /// Heard whatever the listener's volume: a level's music and its fail sting go on while the level's own sound is
    /// turned off under the revive offer. The bus volume and holds (pause, ads, focus) still apply.
    /// </summary>
    public bool IgnoreListenerVolume { get; set; }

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

    /// <summary>
    /// How much a spatial source's pitch follows its speed toward or away from the listener, 0 (not at all) to 1 (as
    /// sound in air does): a car or a helicopter passing by drops in pitch.
    /// </summary>
    public float Doppler { get; set; }

    /// <summary>The pitch factor from the source's motion against the listener; 1 at rest.</summary>
    public float DopplerPitch { get; private set; } = 1f;

    private float _lastDistance = float.NaN;

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Playback position in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Bumped each time playback restarts, so the host can restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>
    /// Restarts asked for sooner than this many seconds after the last heard one leave the sound playing on: a sound
    /// restarted every frame (a coin counter) is heard at most 1 / this times a second instead of as a buzz. 0 hears
    /// every restart.
    /// </summary>
    public float MinRetrigger { get; set; }

    /// <summary>Restarts actually heard (see <see cref="MinRetrigger"/>); the mixer restarts its voice on each.</summary>
    public int HeardCount { get; private set; }

    private double _sinceHeard = double.PositiveInfinity;

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        PlayCount++;
        bool soon = _sinceHeard < MinRetrigger - 1e-4;
        IsPlaying = true;
        if (soon) return;
        Time = 0;
        _sinceHeard = 0;
        HeardCount++;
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
        _sinceHeard += realDt;
        if (!IsPlaying || Clip == null) return;
        Time += realDt * _pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Math.Max(1e-3, Clip.Length);
        else IsPlaying = false;
    }

    internal void TrackDoppler(System.Numerics.Vector3? listener, double realDt)
    {
        if (Doppler <= 0f || !Spatial || Node == null || listener is not { } ear || realDt <= 1e-5)
        {
            _lastDistance = float.NaN;
            DopplerPitch = 1f;
            return;
        }
        float d = System.Numerics.Vector3.Distance(Node.Position, ear);
        if (float.IsFinite(_lastDistance) && float.IsFinite(d))
        {
            // Speed away from the listener in m/s; a jump (a reset, a camera cut) is not a speed.
            float away = (float)((d - _lastDistance) / realDt);
            if (MathF.Abs(away) > 120f) away = 0f;
            const float SpeedOfSound = 343f;
            float want = Math.Clamp(SpeedOfSound / (SpeedOfSound + away * Math.Clamp(Doppler, 0f, 1f)), 0.75f, 1.3f);
            // Eased over about a tenth of a second, so frame-to-frame jitter is not heard as wobble.
            float k = (float)Math.Min(1.0, realDt / 0.1);
            DopplerPitch += (want - DopplerPitch) * k;
        }
        _lastDistance = d;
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
