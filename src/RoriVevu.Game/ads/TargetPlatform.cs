namespace Tarvo;

/// <summary>The store the game is built for; on AMAZON only Chartboost serves ads.</summary>
public enum TargetPlatform
{
    /// <summary>Google Play.</summary>
    GooglePlay = 0,

    /// <summary>The App Store.</summary>
    IOS = 1,

    /// <summary>The Amazon store.</summary>
    AMAZON = 2,
}
