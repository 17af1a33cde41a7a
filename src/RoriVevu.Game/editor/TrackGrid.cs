namespace RoriVevu.Game.editor;

/// <summary>The steps the editor snaps every size and position to, so pieces meet cleanly and files stay readable.</summary>
public static class TrackGrid
{
    /// <summary>Lengths along the road and positions of volumes and objects, in metres.</summary>
    public const float Length = 5f;

    /// <summary>Turns, in degrees.</summary>
    public const float Angle = 15f;

    /// <summary>Radii of curves and loops, in metres.</summary>
    public const float Radius = 5f;

    /// <summary>Heights (rise, drop, lift), in metres.</summary>
    public const float Height = 0.5f;

    /// <summary>Offsets to the side of the road, in metres.</summary>
    public const float Side = 1f;

    /// <summary>The nearest multiple of <paramref name="step"/>.</summary>
    public static float Snap(float value, float step) => MathF.Round(value / step, MidpointRounding.AwayFromZero) * step;
}
