namespace Tarvo;

/// <summary>Everything content/ads/adsettings.json gives the ad manager: the settings, both sequence lists and the links.</summary>
public sealed class AdConfiguration
{
    /// <summary>The network ids, positions and target store.</summary>
    public AdSettings settings = new();

    /// <summary>Interstitial sequences by number.</summary>
    public List<AdNetworkSequence> interstitialAdSequences = new();

    /// <summary>Rewarded sequences by number.</summary>
    public List<AdNetworkSequence> rewardedAdSequences = new();

    /// <summary>The candidate links by field name (RateLinkAndroid, MoreLinkAndroid, ..., PrivacyPLink).</summary>
    public Dictionary<string, string> links = new(StringComparer.Ordinal);

    /// <summary>Picks the Amazon store links.</summary>
    public bool isAmazon;

    /// <summary>The sequence every list falls back to: each network once.</summary>
    public static AdNetworkSequence DefaultSequence() => AdNetworkSequence.Of(ADNetWork.ADMOB, ADNetWork.LUMEN, ADNetWork.CHARTBOOST);
}
