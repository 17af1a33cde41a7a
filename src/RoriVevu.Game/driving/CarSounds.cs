using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.audio;

namespace RoriVevu.Game.driving;

/// <summary>
/// What a car sounds like in a level beyond its engine and tyres: the boost rings it drives through, its nitro while it
/// burns, the splash when it hits the water and the lapping while it floats. It only listens to the level's volumes.
/// </summary>
public class CarSounds : Script
{
    /// <summary>Name of the nitro source under the car's audio node.</summary>
    public const string NitroName = "Nitro AudioSource";

    /// <summary>Name of the floating source under the car's audio node.</summary>
    public const string FloatName = "Floating AudioSource";

    private AudioSource? _nitro;
    private AudioSource? _float;
    private PhysicsBody? _body;
    private int _inWater;
    private float _ringQuiet;

    /// <summary>True while the car's nitro burns (the player's car reads the nitro script).</summary>
    public bool NitroBurning => nos.inst is { NOS: true } && Node.Tag == Tags.Player;

    /// <inheritdoc />
    protected override void Awake()
    {
        _body = Node.GetComponent<PhysicsBody>();
        SceneNode root = Node.Find(VehicleSound.AudioRootName) ?? Node.AddChild(VehicleSound.AudioRootName);
        _nitro = Loop(root, NitroName, GameSounds.Nitro);
        _float = Loop(root, FloatName, GameSounds.Floating);
    }

    private static AudioSource Loop(SceneNode root, string name, AudioClip clip)
    {
        SceneNode n = root.Find(name) ?? root.AddChild(name);
        return n.GetComponent<AudioSource>() ?? n.AddComponent(new AudioSource
        {
            Clip = clip, Loop = true, Spatial = true, Volume = 0f, MinDistance = VehicleSound.NearDistance, MaxDistance = VehicleSound.FarDistance,
        });
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _ringQuiet = MathF.Max(0f, _ringQuiet - Time.DeltaTime);
        Hold(_nitro, NitroBurning, 0.7f);
        Hold(_float, _inWater > 0, 0.6f);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Circle or Tags.Booost when _ringQuiet <= 0f:
                _ringQuiet = 0.3f;
                GameSounds.PlayAt(Rt, GameSounds.BoostRing, Node.Position, 0.9f);
                break;
            case Tags.Water or Tags.Swim:
                if (_inWater++ == 0)
                {
                    float speed = _body?.Velocity.Length() ?? 0f;
                    GameSounds.PlayAt(Rt, GameSounds.Splash, Node.Position, Math.Clamp(0.35f + speed / 25f, 0.35f, 1f));
                }
                break;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag is Tags.Water or Tags.Swim) _inWater = Math.Max(0, _inWater - 1);
    }

    /// <inheritdoc />
    protected override void OnDisable() => _inWater = 0;

    private static void Hold(AudioSource? s, bool on, float volume)
    {
        if (s == null) return;
        s.Volume = volume;
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }
}
