namespace Tarvo;

/// <summary>The two AdMob banner kinds.</summary>
public enum BannerType
{
    /// <summary>The standard 320x50 banner.</summary>
    SimpleBanner = 0,

    /// <summary>The 300x250 medium rectangle.</summary>
    BannerRect = 1,
}
