namespace RoriVevu.Engine.Input;

/// <summary>The things a player does in a level; every consumer reads them through <see cref="InputBindings"/>.</summary>
public enum InputAction
{
#pragma warning disable CS1591 // the action names say it all
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Camera, Pause, Restart,
#pragma warning restore CS1591
    /// <summary>Held, the chase camera looks behind the car.</summary>
    LookBack,
    /// <summary>Number of actions; not an action.</summary>
    Count,
}
