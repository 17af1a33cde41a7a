namespace RoriVevu.Engine.Vehicles;

/// <summary>The vehicle layer's shared settings asset, one for the whole game.</summary>
public sealed class VehicleSettings
{
    /// <summary>Keyboard and gamepad control.</summary>
    public const int Keyboard = 0;

    /// <summary>Keyboard and gamepad plus the on-screen controls.</summary>
    public const int Mobile = 1;

    /// <summary>The one shared instance.</summary>
    public static VehicleSettings Instance { get; } = new();

    /// <summary>Control type: keyboard 0, mobile 1.</summary>
    public int controllerType;

    /// <summary>Set while the player drives with touch or the mouse on the on-screen controls, cleared when they drive
    /// with the keyboard or a gamepad; the on-screen pedals are drawn only while it is set.</summary>
    public bool onScreenInUse;

    /// <summary>Whether the on-screen controls are in use.</summary>
    public bool UsesOnScreenControls => controllerType == Mobile;
}
