namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// What one source asks of a car for one physics step. A channel left null is not this source's to drive, and
/// falls through to the next source in <see cref="InputPriority"/> order.
/// </summary>
public readonly record struct InputFrame(float? Gas = null, float? Brake = null, float? Handbrake = null, float? Steer = null, bool? CutGas = null)
{
    /// <summary>Every driving channel set (what a player, the AI or a replay gives).</summary>
    public static InputFrame Drive(float gas, float brake, float handbrake, float steer) => new(gas, brake, handbrake, steer);

    /// <summary>This frame's channels where it has them, the other's elsewhere.</summary>
    public InputFrame Else(InputFrame lower) => new(Gas ?? lower.Gas, Brake ?? lower.Brake, Handbrake ?? lower.Handbrake, Steer ?? lower.Steer, CutGas ?? lower.CutGas);
}

/// <summary>Who may drive a car, in the order that decides between them: the first that gives a channel drives it.</summary>
public enum InputPriority
{
    /// <summary>A recorded run, step for step.</summary>
    Replay,

    /// <summary>A game script taking the controls for a while: the nitro's kick, the finish line's stop.</summary>
    Override,

    /// <summary>The player's controls or the AI driver.</summary>
    Driver,
}

/// <summary>Something that drives a car: asked once per physics step, just before the step uses what it gives.</summary>
public interface IVehicleInputSource
{
    /// <summary>Where this source stands in the order.</summary>
    InputPriority Slot { get; }

    /// <summary>The channels this source drives in the coming step; <c>null</c> gives nothing this step.</summary>
    InputFrame? Give(VehicleController car);
}
