namespace Tarvo;

/// <summary>Where a banner goes, as the settings name it.</summary>
public enum BannersPosition
{
    /// <summary>Bottom centre.</summary>
    Bottom = 0,

    /// <summary>Top centre.</summary>
    Top = 1,

    /// <summary>Bottom left corner.</summary>
    BottomLeft = 2,

    /// <summary>Bottom right corner.</summary>
    BottomRight = 3,

    /// <summary>Top left corner.</summary>
    TopLeft = 4,

    /// <summary>Top right corner.</summary>
    TopRight = 5,
}
