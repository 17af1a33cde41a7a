namespace RoriVevu.Game;

/// <summary>How many modes there are and how many levels each holds.</summary>
public static class Levels
{
    /// <summary>Stunt, water stunt and career.</summary>
    public const int Modes = 3;

    /// <summary>Levels in each mode, numbered from 0.</summary>
    public const int PerMode = 25;

    /// <summary>The number of the last level of a mode.</summary>
    public const int Last = PerMode - 1;

    /// <summary>The folder name of each mode's levels.</summary>
    public static readonly IReadOnlyList<string> ModeNames = new[] { "stunt", "water", "career" };

    /// <summary>A level's name in files kept per level: "stunt/03".</summary>
    public static string Key(int mode, int number) =>
        $"{ModeNames[Math.Clamp(mode, 0, ModeNames.Count - 1)]}/{number.ToString("00", System.Globalization.CultureInfo.InvariantCulture)}";
}
