using RoriVevu.Engine.Core;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// What a surface of a level's mesh is made of, carried in its vertex colour's alpha (255 - 4 x kind) so one mesh per
/// stretch of road can hold asphalt, paint, grass and concrete; the host's shader gives each its grain.
/// </summary>
public enum Surface
{
    /// <summary>No grain of its own.</summary>
    Plain = 0,

    /// <summary>Road asphalt: fine grain and worn patches.</summary>
    Asphalt = 1,

    /// <summary>Lane paint and kerbs: worn in places.</summary>
    Paint = 2,

    /// <summary>Grass.</summary>
    Grass = 3,

    /// <summary>Sand, in ripples.</summary>
    Sand = 4,

    /// <summary>Snow, with a glint.</summary>
    Snow = 5,

    /// <summary>Rock and concrete.</summary>
    Rock = 6,
}

/// <summary>Marks colours with their surface.</summary>
public static class SurfaceColor
{
    /// <summary>The colour marked as the given surface (opaque surfaces only).</summary>
    public static Color Of(this Color c, Surface s) => s == Surface.Plain ? c : c with { A = (255 - 4 * (int)s) / 255f };

    /// <summary>The kind of a colour's surface, or plain.</summary>
    public static Surface KindOf(Color c)
    {
        int a = Color.ToByte(c.A), k = (255 - a) / 4;
        return k is >= 1 and <= 6 && 255 - 4 * k == a ? (Surface)k : Surface.Plain;
    }

    /// <summary>The ground of a theme.</summary>
    public static Surface Ground(string theme) => theme switch
    {
        "desert" => Surface.Sand,
        "snow" or "sky" => Surface.Snow,
        _ => Surface.Grass,
    };
}
