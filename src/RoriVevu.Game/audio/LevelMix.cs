using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;

namespace RoriVevu.Game.audio;

/// <summary>
/// Keeps a level's music under its effects: full while the car stands (the countdown, a stop), ducked while it drives
/// so the engine and the cues stay in front, and lower again under the revive offer and the fail panel, where the
/// level's own sound is off and the music and the fail sting carry the moment.
/// </summary>
public class LevelMix : Script
{
    /// <summary>The music's level while the car drives.</summary>
    public const float Driving = 0.85f;

    /// <summary>The music's level while the level's sound is off (revive offer, fail panel).</summary>
    public const float Failed = 0.6f;

    /// <summary>What the music is ducked to now, before easing.</summary>
    public float Target { get; private set; } = 1f;

    /// <inheritdoc />
    protected override void Update()
    {
        float kmh = player_Car.inst?.Node.GetComponent<VehicleController>() is { } car ? car.Body.Velocity.Length() * 3.6f : 0f;
        Target = Rt.Audio.Volume <= 0f ? Failed : kmh > 15f ? Driving : 1f;
        // Eased over about half a second, in real time: the music also moves while the game is slowed.
        float k = MathF.Min(1f, Time.UnscaledDeltaTime * 2f);
        Rt.Audio.MusicDuck += (Target - Rt.Audio.MusicDuck) * k;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Rt.Audio.MusicDuck = 1f;
}
