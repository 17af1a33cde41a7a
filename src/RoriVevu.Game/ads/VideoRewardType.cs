namespace Tarvo;

/// <summary>What a caller says a rewarded ad is for; the manager only stores it.</summary>
public enum VideoRewardType
{
    /// <summary>Nothing named.</summary>
    NONE = 0,

    /// <summary>More time.</summary>
    EXTRA_TIME = 1,

    /// <summary>Coins.</summary>
    COINS = 2,

    /// <summary>Several times the coins.</summary>
    XCOINS = 3,

    /// <summary>A weapon for one use.</summary>
    ONETIME_WEAPON = 4,

    /// <summary>One of several ads that unlock a weapon.</summary>
    XADS_FOR_WEAPON_UNLOCK = 5,
}
