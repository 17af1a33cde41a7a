namespace RoriVevu.Engine.Input;

/// <summary>Gamepad buttons in the common layout (south is A on most pads).</summary>
public enum GamepadButton
{
#pragma warning disable CS1591 // the button names say it all
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
#pragma warning restore CS1591
    /// <summary>Number of buttons; not a button.</summary>
    Count,
}
