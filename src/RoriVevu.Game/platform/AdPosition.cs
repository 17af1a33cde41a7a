namespace RoriVevu.Game.platform;

/// <summary>Where an AdMob banner sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Top centre.</summary>
    Top,

    /// <summary>Bottom centre.</summary>
    Bottom,

    /// <summary>Top left corner.</summary>
    TopLeft,

    /// <summary>Top right corner.</summary>
    TopRight,

    /// <summary>Bottom left corner.</summary>
    BottomLeft,

    /// <summary>Bottom right corner.</summary>
    BottomRight,

    /// <summary>Screen centre.</summary>
    Center,
}
