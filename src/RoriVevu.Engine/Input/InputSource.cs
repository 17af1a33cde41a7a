using System.Globalization;

namespace RoriVevu.Engine.Input;

/// <summary>What kind of control an <see cref="InputSource"/> is.</summary>
public enum InputSourceKind
{
    /// <summary>A keyboard key.</summary>
    Key,

    /// <summary>A gamepad button.</summary>
    Button,

    /// <summary>One direction of a gamepad axis (a stick half or a trigger).</summary>
    Axis,
}

/// <summary>One physical control bound to an action: a key, a gamepad button, or one direction of an axis.</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code, bool Negative = false)
{
    /// <summary>A keyboard key.</summary>
    public static InputSource OfKey(Key key) => new(InputSourceKind.Key, (int)key);

    /// <summary>A gamepad button.</summary>
    public static InputSource OfButton(GamepadButton button) => new(InputSourceKind.Button, (int)button);

    /// <summary>An axis read in its positive direction, or its negative one.</summary>
    public static InputSource OfAxis(GamepadAxis axis, bool negative = false) => new(InputSourceKind.Axis, (int)axis, negative);

    /// <summary>Keys belong to the keyboard column of the controls page; buttons and axes to the gamepad one.</summary>
    public bool IsKeyboard => Kind == InputSourceKind.Key;

    /// <summary>The source names a real key, button or axis.</summary>
    public bool IsValid => Kind switch
    {
        InputSourceKind.Key => Code > (int)Input.Key.None && Code < (int)Input.Key.Count,
        InputSourceKind.Button => Code >= 0 && Code < (int)GamepadButton.Count,
        InputSourceKind.Axis => Code >= 0 && Code < (int)GamepadAxis.Count,
        _ => false,
    };

    /// <summary>The name shown to the player ("Up", "F", "Pad South", "Left stick left").</summary>
    public string DisplayName => Kind switch
    {
        InputSourceKind.Key => KeyDisplayName((Key)Code),
        InputSourceKind.Button => "Pad " + ButtonDisplayName((GamepadButton)Code),
        _ => AxisDisplayName((GamepadAxis)Code, Negative),
    };

    /// <summary>The stored form: "key:F", "button:North", "axis:LeftX-".</summary>
    public string Serialize() => Kind switch
    {
        InputSourceKind.Key => "key:" + ((Key)Code).ToString(),
        InputSourceKind.Button => "button:" + ((GamepadButton)Code).ToString(),
        _ => "axis:" + ((GamepadAxis)Code).ToString() + (Negative ? "-" : "+"),
    };

    /// <summary>Reads the stored form; false for anything that does not name a real control.</summary>
    public static bool TryParse(string text, out InputSource source)
    {
        source = default;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0) return false;
        string kind = text[..colon], name = text[(colon + 1)..];
        switch (kind)
        {
            case "key" when Enum.TryParse(name, false, out Key k) && !int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                source = OfKey(k);
                break;
            case "button" when Enum.TryParse(name, false, out GamepadButton b) && !int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                source = OfButton(b);
                break;
            case "axis" when name.Length > 1 && name[^1] is '+' or '-'
                             && Enum.TryParse(name[..^1], false, out GamepadAxis a)
                             && !int.TryParse(name[..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                source = OfAxis(a, name[^1] == '-');
                break;
            default:
                return false;
        }
        return source.IsValid;
    }

    private static string KeyDisplayName(Key key) => key switch
    {
        >= Input.Key.Alpha0 and <= Input.Key.Alpha9 => ((int)(key - Input.Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Input.Key.LeftShift => "Left Shift",
        Input.Key.RightShift => "Right Shift",
        Input.Key.LeftControl => "Left Ctrl",
        Input.Key.RightControl => "Right Ctrl",
        Input.Key.LeftAlt => "Left Alt",
        Input.Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    private static string ButtonDisplayName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A / south",
        GamepadButton.East => "B / east",
        GamepadButton.West => "X / west",
        GamepadButton.North => "Y / north",
        GamepadButton.LeftBumper => "left bumper",
        GamepadButton.RightBumper => "right bumper",
        GamepadButton.Back => "Back / Select",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        GamepadButton.DpadUp => "d-pad up",
        GamepadButton.DpadDown => "d-pad down",
        GamepadButton.DpadLeft => "d-pad left",
        GamepadButton.DpadRight => "d-pad right",
        _ => b.ToString(),
    };

    private static string AxisDisplayName(GamepadAxis a, bool negative) => a switch
    {
        GamepadAxis.LeftTrigger => "left trigger",
        GamepadAxis.RightTrigger => "right trigger",
        GamepadAxis.LeftX => negative ? "left stick left" : "left stick right",
        GamepadAxis.LeftY => negative ? "left stick up" : "left stick down",
        GamepadAxis.RightX => negative ? "right stick left" : "right stick right",
        _ => negative ? "right stick up" : "right stick down",
    };
}
