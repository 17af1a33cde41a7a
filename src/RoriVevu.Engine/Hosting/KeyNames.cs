using RoriVevu.Engine.Input;

namespace RoriVevu.Engine.Hosting;

/// <summary>Key names as play scripts write them ("Space", "Escape", "F", "Up", "1").</summary>
public static class KeyNames
{
    /// <summary>Finds a key by name, ignoring case; digits name the number row.</summary>
    public static bool TryParse(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Alpha0 + (name[0] - '0');
            return true;
        }
        string n = name.ToLowerInvariant() switch
        {
            "return" => "Enter",
            "esc" => "Escape",
            "arrowup" => "Up",
            "arrowdown" => "Down",
            "arrowleft" => "Left",
            "arrowright" => "Right",
            "shift" => "LeftShift",
            "ctrl" => "LeftControl",
            _ => name,
        };
        return Enum.TryParse(n, true, out key) && key is not (Key.None or Key.Count);
    }
}

/// <summary>Gamepad control names as play scripts write them: buttons ("South" or "A", "Start", "DpadUp" or "Up") and
/// axis directions ("RightTrigger", "LeftX-" for the left stick pushed left).</summary>
public static class PadNames
{
    /// <summary>Finds a gamepad button or axis direction by name, ignoring case.</summary>
    public static bool TryParse(string name, out InputSource source)
    {
        source = default;
        string n = name.ToLowerInvariant() switch
        {
            "a" => "South",
            "b" => "East",
            "x" => "West",
            "y" => "North",
            "up" => "DpadUp",
            "down" => "DpadDown",
            "left" => "DpadLeft",
            "right" => "DpadRight",
            "select" => "Back",
            "lb" => "LeftBumper",
            "rb" => "RightBumper",
            _ => name,
        };
        if (Enum.TryParse(n, true, out GamepadButton b) && b != GamepadButton.Count && !char.IsAsciiDigit(n[0]))
        {
            source = InputSource.OfButton(b);
            return true;
        }
        bool negative = n.EndsWith('-');
        string axis = n.EndsWith('-') || n.EndsWith('+') ? n[..^1] : n;
        if (axis.Length > 0 && !char.IsAsciiDigit(axis[0]) && Enum.TryParse(axis, true, out GamepadAxis a) && a != GamepadAxis.Count)
        {
            source = InputSource.OfAxis(a, negative);
            return true;
        }
        return false;
    }
}
