using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.driving;

/// <summary>
/// A little say over the car in the air, to help a person land a jump: the throttle tips the nose down and the brake
/// lifts it, a steering key rolls the car toward its side. It acts only once all four wheels have been off the ground
/// for a moment, and gently: the car's own levelling in the air pulls against it, so a held key tilts the car a little
/// way and no further, and letting go brings it back level. Only a key pressed in the air counts: the throttle held up
/// the ramp and over the jump must not tip the nose into the landing; let go and pressed again, it does. A car upside
/// down (over the top of a loop) or held still by the slow-motion lock is left alone.
/// <para>It answers a person only: the player's keys, pad or on-screen pedals, or a replay of a run where they drove.
/// The AI driver, a script's override and the test driver get none, so their runs stay as they were.</para>
/// </summary>
public sealed class AirControl
{
    /// <summary>Seconds all four wheels must be off the ground before the keys act: a real jump, not a bump.</summary>
    public const float Delay = 0.12f;

    /// <summary>Turn rate a held throttle or brake adds each second around the car's pitch axis, rad/s².</summary>
    public const float PitchRate = 2f;

    /// <summary>Turn rate a held steering key adds each second around the car's roll axis, rad/s².</summary>
    public const float RollRate = 1.5f;

    /// <summary>The keys never spin the car faster than this around either axis, rad/s.</summary>
    public const float MaxSpin = 1.2f;

    /// <summary>An input at or below this counts as a key let go.</summary>
    public const float Released = 0.05f;

    private float _airborne;

    // Per channel (throttle, brake, left, right): let go since the take-off, so a press now is meant for the air.
    private readonly bool[] _free = new bool[4];

    /// <summary>Seconds the car has had all wheels off the ground.</summary>
    public float Airborne => _airborne;

    /// <summary>Whether the step's inputs are a person's: the player's controls gave the steering, or a replay did that
    /// recorded them as a person's.</summary>
    public static bool Heeds(VehicleController car) => car.SteerGiver switch
    {
        VehiclePlayerInput => true,
        ReplayDriver replay => replay.AirControlNow,
        _ => false,
    };

    /// <summary>One physics step, after the car's: counts the time in the air and, once it is a jump and a person drives,
    /// turns the car by the inputs it drives with.</summary>
    public void Step(PhysicsBody body, VehicleController car, bool inAir, float dt) => Step(body, car, inAir, Heeds(car), dt);

    /// <summary>One physics step with who drives given.</summary>
    public void Step(PhysicsBody body, VehicleController car, bool inAir, bool person, float dt)
    {
        _airborne = inAir ? _airborne + dt : 0f;
        float gas = Heed(0, Math.Clamp(car.gasInput, 0f, 1f), inAir), brake = Heed(1, Math.Clamp(car.brakeInput, 0f, 1f), inAir);
        float steerLeft = Heed(2, Math.Clamp(-car.steerInput, 0f, 1f), inAir), steerRight = Heed(3, Math.Clamp(car.steerInput, 0f, 1f), inAir);
        if (!person || _airborne <= Delay || body.IsKinematic || body.Constraints != Constraints.None) return;
        float pitch = gas - brake;
        float roll = steerRight - steerLeft;
        if (pitch == 0f && roll == 0f) return;
        Quaternion q = body.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        if (up.Y < -0.2f) return;
        Vector3 right = Vector3.Transform(Vector3.UnitX, q), forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 w = body.AngularVelocity;
        // About the right axis a positive turn takes the nose down; about the forward axis a negative one drops the right side.
        w += right * Nudge(Vector3.Dot(w, right), pitch * PitchRate * dt);
        w += forward * Nudge(Vector3.Dot(w, forward), -roll * RollRate * dt);
        body.AngularVelocity = w;
    }

    // A channel's input as the air control takes it: nothing on the ground, nor while it is still held from the take-off.
    private float Heed(int channel, float value, bool inAir)
    {
        if (!inAir)
        {
            _free[channel] = false;
            return 0f;
        }
        if (value <= Released) _free[channel] = true;
        return _free[channel] ? value : 0f;
    }

    // The change to a spin the keys ask for, up to the bound in their direction (a faster spin is left as it is).
    private static float Nudge(float spin, float change)
    {
        if (change > 0f) return Math.Clamp(MaxSpin - spin, 0f, change);
        if (change < 0f) return -Math.Clamp(MaxSpin + spin, 0f, -change);
        return 0f;
    }
}
