namespace RoriVevu.Game.platform.lumen;

/// <summary>Where the Lumen Ads banner sits.</summary>
public enum LumenBannerPosition
{
    /// <summary>Top left corner.</summary>
    TOP_LEFT,

    /// <summary>Top centre.</summary>
    TOP_CENTER,

    /// <summary>Top right corner.</summary>
    TOP_RIGHT,

    /// <summary>Bottom left corner.</summary>
    BOTTOM_LEFT,

    /// <summary>Bottom centre.</summary>
    BOTTOM_CENTER,

    /// <summary>Bottom right corner.</summary>
    BOTTOM_RIGHT,

    /// <summary>Screen centre.</summary>
    CENTER,
}
