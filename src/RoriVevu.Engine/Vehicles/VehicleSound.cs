using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// The car's own sound, heard from where the car is: an engine whose pitch follows the revs (with the drop at each gear
/// change) and whose tone follows the load, crossfading a hard-pulling note and a softer coasting one; the skid noise and
/// a tyre squeal that follow the slip; wind that grows with speed; a thump on landing and crashes by how hard they hit.
/// Sits after the <see cref="VehicleController"/> on the car and only listens to it.
/// </summary>
public sealed class VehicleSound : Script
{
    /// <summary>Name of the child node that holds the car's audio sources.</summary>
    public const string AudioRootName = "All Audio Sources";

    /// <summary>Name of each skid sound source under <see cref="AudioRootName"/>.</summary>
    public const string SkidSoundName = "Skid Sound AudioSource";

    /// <summary>Name of the engine sound source (the note under load) under <see cref="AudioRootName"/>.</summary>
    public const string EngineSoundName = "Engine Sound AudioSource";

    /// <summary>Name of the engine's coasting note under <see cref="AudioRootName"/>.</summary>
    public const string EngineOffLoadName = "Engine Off-load AudioSource";

    /// <summary>Name of the tyre squeal source under <see cref="AudioRootName"/>.</summary>
    public const string SquealName = "Tyre Squeal AudioSource";

    /// <summary>Name of the wind source under <see cref="AudioRootName"/>.</summary>
    public const string WindName = "Wind AudioSource";

    /// <summary>Up to this distance in metres the car is heard at full volume.</summary>
    public const float NearDistance = 12f;

    /// <summary>Beyond this distance in metres the car is not heard.</summary>
    public const float FarDistance = 180f;

    private VehicleController? _car;
    private AudioSource? _engine, _coast, _squeal, _wind;
    private readonly List<AudioSource> _skids = new();
    private float _load;
    private float _fallSpeed;
    private float _lastAir;
    private float _crashQuiet;

    /// <summary>The smoothed engine load the tone follows, 0 (coasting) .. 1 (pulling hard).</summary>
    public float Load => _load;

    private float _fade = 1f;
    private float _fadeTarget = 1f;

    /// <summary>Fades the whole car out over about a second (a finished level's panel is the player's moment, not the car's).</summary>
    public void FadeOut() => _fadeTarget = 0f;

    /// <summary>How loud the car is heard against its normal level, 0..1, while a fade runs.</summary>
    public float Fade => _fade;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _car = Node.GetComponent<VehicleController>();
        SceneNode root = Node.Find(AudioRootName) ?? Node.AddChild(AudioRootName);
        _engine = Source(root, EngineSoundName, CarClips.EngineUnderLoad, 0.5f);
        _coast = Source(root, EngineOffLoadName, CarClips.EngineCoasting, 0f);
        _squeal = Source(root, SquealName, CarClips.Squeal, 0f);
        _wind = Source(root, WindName, CarClips.Wind, 0f);
        // The wind is the rush of air past the driver: heard close to the car only.
        _wind.MinDistance = 4f;
        _wind.MaxDistance = 30f;
        int skids = 0;
        foreach (SceneNode c in root.Children) if (c.Name == SkidSoundName) skids++;
        for (; skids < Math.Max(1, _car?.Wheels.Count ?? 1); skids++) root.AddChild(SkidSoundName);
        foreach (SceneNode c in root.Children)
        {
            if (c.Name != SkidSoundName) continue;
            AudioSource s = c.GetComponent<AudioSource>() ?? c.AddComponent(new AudioSource { Loop = true, Volume = 0f, Spatial = true, MinDistance = NearDistance, MaxDistance = FarDistance });
            s.Clip ??= CarClips.Skid;
            _skids.Add(s);
        }
    }

    private static AudioSource Source(SceneNode root, string name, AudioClip clip, float volume)
    {
        SceneNode n = root.Find(name) ?? root.AddChild(name);
        AudioSource s = n.GetComponent<AudioSource>() ?? n.AddComponent(new AudioSource { Loop = true, Volume = volume, Spatial = true, MinDistance = NearDistance, MaxDistance = FarDistance });
        s.Clip ??= clip;
        // A car passing the camera drops in pitch as it goes by.
        s.Doppler = 1f;
        return s;
    }

    /// <inheritdoc />
    protected internal override void FixedUpdate()
    {
        VehicleController? car = _car ??= Node.GetComponent<VehicleController>();
        if (car == null) return;
        float dt = Time.DeltaTime;
        _crashQuiet = MathF.Max(0f, _crashQuiet - dt);
        bool live = car.canControl;
        _fade += Math.Clamp(_fadeTarget - _fade, -dt, dt);
        float rpm = car.EngineRpm01;
        float throttle = MathF.Max(car.ThrottleApplied, car.Reversing ? 0.5f : 0f);
        _load += (throttle - _load) * MathF.Min(1f, dt * 8f);
        float kmh = car.Body.Velocity.Length() * 3.6f;
        // The note rises with the road speed through the gears; the revs add the climb within a gear and the drop at
        // each change, so a fast car is heard higher than a slow one in any gear.
        float road = Math.Clamp(kmh / MathF.Max(60f, car.maxspeed), 0f, 1.2f);
        float pitch = 0.55f + 0.55f * rpm + 0.9f * road;
        // Set to sit level with the music under it: the two together make a level's mix.
        float level = (live ? 0.35f + 0.45f * throttle : 0.2f) * 0.55f;
        Drive(_engine, live && _fade > 0f, level * (0.35f + 0.65f * _load) * _fade, pitch);
        Drive(_coast, live && _fade > 0f, level * 0.75f * (1f - _load) * _fade, pitch);

        float slip = car.Slip01;
        foreach (AudioSource s in _skids) Drive(s, slip > 0.05f, slip * _fade, 1f);
        // The squeal sets in a little later than the skid noise and rises in pitch as the tyres let go; hard braking
        // and the handbrake at speed squeal too, by how hard and how fast.
        float fast = Math.Clamp((kmh - 15f) / 45f, 0f, 1f);
        float braking = car.Reversing ? 0f : MathF.Max(Math.Clamp((car.brakeInput - 0.3f) / 0.6f, 0f, 1f), car.handbrakeInput) * fast;
        float squeal = car.IsGrounded ? MathF.Max(Math.Clamp((slip - 0.12f) / 0.6f, 0f, 1f), 0.8f * braking) : 0f;
        Drive(_squeal, squeal > 0.02f, 0.55f * squeal * squeal * _fade, 0.9f + 0.25f * MathF.Max(slip, braking));

        float rush = Math.Clamp((kmh - 40f) / 200f, 0f, 1f);
        Drive(_wind, rush > 0.01f && _fade > 0f, 0.5f * rush * rush * _fade, 0.8f + 0.5f * rush);

        // A landing after a real jump thumps by how fast the car came down.
        if (car.IsGrounded && _lastAir > 0.35f)
        {
            float hit = Math.Clamp((_fallSpeed - 2f) / 10f, 0f, 1f);
            if (hit > 0f) Hit(CarClips.Thump, 0.35f + 0.65f * hit);
        }
        _lastAir = car.AirTime;
        if (!car.IsGrounded) _fallSpeed = MathF.Max(0f, -car.Body.Velocity.Y);
    }

    /// <inheritdoc />
    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (_engine == null || _crashQuiet > 0f || _fade < 0.5f) return;
        Vector3 n = collision.Normal;
        float into = n.LengthSquared() > 1e-6f ? MathF.Abs(Vector3.Dot(collision.RelativeVelocity, Vector3.Normalize(n))) : collision.RelativeVelocity.Length();
        float hit = Math.Clamp((into - 3f) / 14f, 0f, 1f);
        if (hit <= 0f) return;
        _crashQuiet = 0.15f;
        Hit(hit > 0.45f ? CarClips.CrashHeavy : CarClips.CrashLight, 0.3f + 0.7f * hit);
    }

    private void Hit(AudioClip clip, float volume) =>
        Runtime?.Audio.OneShot(clip, volume * _fade, AudioBus.Effects, Node.Position, NearDistance, FarDistance);

    private static void Drive(AudioSource? s, bool on, float volume, float pitch)
    {
        if (s == null) return;
        s.Volume = volume;
        s.Pitch = pitch;
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }
}
