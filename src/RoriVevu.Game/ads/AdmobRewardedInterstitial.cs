using System.Globalization;
using RoriVevu.Game.platform.admob;

namespace Tarvo;

/// <summary>One AdMob rewarded-interstitial unit.</summary>
public class AdmobRewardedInterstitial : AdmobAdObject
{
#pragma warning disable CS1591 // the unit's state
    public IAdmobRewardedInterstitialAd? rewardedInterstitialAd;
    public string rewardedAdID = "";
    public string rewardedName = "";
    public int rewardedAdCounter;
    public float nextAdRequestTime;
    public float maxTimeRequestingNewAd = 300f;
#pragma warning restore CS1591

    private int _request;

    /// <summary>Stores the unit and its name.</summary>
    public void SetupRewarded(string adId, string name)
    {
        rewardedAdID = adId;
        rewardedName = name;
    }

    /// <summary>Loads an ad for the unit; only the latest request's outcome counts.</summary>
    public void RequestNewAd()
    {
        IAdmobClient? c = Client;
        if (c == null) return;
        int request = ++_request;
        c.LoadRewardedInterstitial(rewardedAdID, new AdRequest(), (ad, _) => OnMainThread(c, () =>
        {
            if (request != _request) return;
            if (ad != null)
            {
                rewardedInterstitialAd?.Destroy();
                rewardedInterstitialAd = ad;
                rewardedAdCounter = 0;
                ad.OnAdFailedToPresentFullScreenContent += _ => OnMainThread(c, () => Log("ADMOB " + rewardedName + " has failed to present."));
                ad.OnAdDidPresentFullScreenContent += () => OnMainThread(c, () => Log("ADMOB " + rewardedName + " has presented."));
                ad.OnAdDidDismissFullScreenContent += () => OnMainThread(c, () => Log("ADMOB " + rewardedName + " has dismissed presentation."));
                ad.OnPaidEvent += _ => OnMainThread(c, () => Log("ADMOB " + rewardedName + " has received a paid event."));
                Log("ADMOB " + rewardedName + " loaded");
                admobHandler?.AfterRewardedInterstitialLoadCallback(this, true);
            }
            else
            {
                Log("ADMOB " + rewardedName + " not loaded");
                admobHandler?.AfterRewardedInterstitialLoadCallback(this, false);
            }
        }));
    }

    /// <summary>Shows the held ad; true when it was handed to the screen. A shown ad is used up and let go.</summary>
    public bool ShowAd()
    {
        IAdmobRewardedInterstitialAd? ad = rewardedInterstitialAd;
        IAdmobClient? c = Client;
        if (ad == null || c == null) return false;
        // The network shows each ad once; holding on to it would report a later show as done while nothing appears.
        rewardedInterstitialAd = null;
        int token = AdManager.Instance?.RewardToken() ?? 0;
        ad.Show(reward => OnMainThread(c, () =>
        {
            AdManager.Instance?.RewardUser(token);
            Log("ADMOB " + rewardedName + " OnUserEarnedReward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        }));
        return true;
    }

    /// <summary>Releases the held ad.</summary>
    public void DestroyRewardedInterstitialAdObject()
    {
        rewardedInterstitialAd?.Destroy();
        rewardedInterstitialAd = null;
    }
}
