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
