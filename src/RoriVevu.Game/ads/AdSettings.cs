using RoriVevu.Engine.Services;

namespace Tarvo;

/// <summary>The ad configuration: network ids, banner positions and the target store (content/ads/adsettings.json).</summary>
public sealed class AdSettings
{
    /// <summary>The AdMob ad units of one format for the high, medium and no price floor.</summary>
    public sealed class AdmobAd
    {
        /// <summary>Unit with the high price floor.</summary>
        public string highECPMFloorID = "";

        /// <summary>Unit with the medium price floor.</summary>
        public string medECPMFloorID = "";

        /// <summary>Unit without a floor.</summary>
        public string allECPMFloorID = "";
    }

#pragma warning disable CS1591 // the ids are named after their network, format and platform
    public string admobAppIDAndroid = "";
    public string admobAppIDIOS = "";
    public BannersPosition bannerSimplePosition = BannersPosition.Bottom;
    public AdmobAd bannerSimpleAndroid = new();
    public AdmobAd bannerSimpleIOS = new();
    public BannersPosition bannerRectPosition = BannersPosition.TopLeft;
    public AdmobAd bannerRectAndroid = new();
    public AdmobAd bannerRectIOS = new();
    public AdmobAd appOpenAndroid = new();
    public AdmobAd appOpenIOS = new();
    public AdmobAd interstitialAndroid = new();
    public AdmobAd interstitialIOS = new();
    public AdmobAd rewardedInterstitialAndroid = new();
    public AdmobAd rewardedInterstitialIOS = new();
    public AdmobAd rewardedAndroid = new();
    public AdmobAd rewardedIOS = new();
    public string lumenAppIDAndroid = "";
    public string lumenBannerIDAndroid = "";
    public string lumenInterstitialIDAndroid = "";
    public string lumenRewardVideoIDAndroid = "";
    public string lumenAppIDIOS = "";
    public string lumenBannerIDIOS = "";
    public string lumenInterstitialIDIOS = "";
    public string lumenRewardVideoIDIOS = "";
    public TargetPlatform cbTargetPlatform = TargetPlatform.GooglePlay;
    public string cbAppIDAndroid = "";
    public string cbSignatureAndroid = "";
    public string cbAppIDIOS = "";
    public string cbSignatureIOS = "";
    public string cbAppIDAmazon = "";
    public string cbSignatureAmazon = "";
#pragma warning restore CS1591

    /// <summary>
    /// The phone whose ids the networks are given when the game runs on a desktop, where neither the Android nor the
    /// iPhone ids would otherwise apply and every load would fail.
    /// </summary>
    public RuntimePlatform desktopIdPlatform = RuntimePlatform.Android;

    /// <summary>The platform whose ids apply: the running one, or on a desktop the one named above.</summary>
    public RuntimePlatform IdPlatform(RuntimePlatform running) =>
        running is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer ? running : desktopIdPlatform;
}
