namespace RoriVevu.Engine.Input;

/// <summary>Gamepad axes: sticks in -1..1, triggers in 0..1.</summary>
public enum GamepadAxis
{
#pragma warning disable CS1591
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
#pragma warning restore CS1591
    /// <summary>Number of axes; not an axis.</summary>
    Count,
}
