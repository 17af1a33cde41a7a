using System.Globalization;
using RoriVevu.Game.platform.admob;

namespace Tarvo;

/// <summary>One AdMob rewarded unit; an earned reward becomes the ad manager's <see cref="AdManager.RewardUser"/>.</summary>
public class AdmobRewarded : AdmobAdObject
{
    /// <summary>Loads since start; reset by each successful load.</summary>
    [ThreadStatic] public static int rewardedAdCounter;

#pragma warning disable CS1591 // the unit's state
    public IAdmobRewardedAd? rewardedAd;
    public string rewardedAdID = "";
    public string rewardedName = "";
    public float nextAdRequestTime;
    public float maxTimeRequestingNewAd = 300f;
#pragma warning restore CS1591

    // The reward token of each ad handed to the screen: its reward may come after it closed and was replaced.
    private readonly Dictionary<IAdmobRewardedAd, int> _shown = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stores the unit and its name.</summary>
    public void SetupRewarded(string adId, string name)
    {
        rewardedAdID = adId;
        rewardedName = name;
    }

    /// <summary>Creates a new rewarded ad for the unit, dropping the previous one, and loads it.</summary>
    public void RequestNewAd()
    {
        IAdmobClient? c = Client;
        if (c == null) return;
        // A dropped ad that is on screen still pays its reward: only load events are tied to the current ad.
        rewardedAd?.Destroy();
        IAdmobRewardedAd ad = c.CreateRewardedAd(rewardedAdID);
        rewardedAd = ad;
        ad.OnAdLoaded += () => OnMainThread(c, () =>
        {
            if (ad != rewardedAd) return;
            rewardedAdCounter = 0;
            Log("ADMOB " + rewardedName + " Loaded");
            if (admobHandler != null) admobHandler.IsAnyRewardedAdReady = true;
        });
        ad.OnUserEarnedReward += reward => OnMainThread(c, () =>
        {
            if (_shown.TryGetValue(ad, out int token)) AdManager.Instance?.RewardUser(token);
            Log("ADMOB " + rewardedName + " OnUserEarnedReward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        });
        ad.OnAdClosed += () => OnMainThread(c, () => Log("ADMOB " + rewardedName + " Closed"));
        ad.OnAdFailedToLoad += error => OnMainThread(c, () =>
        {
            if (ad != rewardedAd) return;
            if (error != null) Log("ADMOB " + rewardedName + " loading failed: " + error.GetMessage());
            admobHandler?.AfterRewardedLoadCallback(this, false);
        });
        ad.OnAdFailedToShow += error => OnMainThread(c, () => Log("ADMOB " + rewardedName + " failed to show: " + error?.GetMessage()));
        ad.LoadAd(new AdRequest());
    }

    /// <summary>Whether a loaded rewarded ad is held.</summary>
    public bool IsAdAvailable() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>Shows the loaded rewarded ad; true when it went on screen.</summary>
    public bool ShowAd()
    {
        if (rewardedAd == null) return false;
        if (rewardedAd.IsLoaded())
        {
            Log("ADMOB " + rewardedName + " showing");
            if (AdManager.Instance is { } manager) _shown[rewardedAd] = manager.RewardToken();
            rewardedAd.Show();
            return true;
        }
        Log("ADMOB " + rewardedName + " is not ready yet.");
        return false;
    }

    /// <summary>Releases the rewarded ad.</summary>
    public void DestroyRewardedAdObject()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }
}
