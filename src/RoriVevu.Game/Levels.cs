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
}
