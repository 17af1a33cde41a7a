namespace Tarvo;

/// <summary>An ad network of the sequences.</summary>
public enum ADNetWork
{
    /// <summary>Lumen Ads, the video-ad network.</summary>
    LUMEN = 0,

    /// <summary>AdMob.</summary>
    ADMOB = 1,

    /// <summary>Chartboost.</summary>
    CHARTBOOST = 2,
}
