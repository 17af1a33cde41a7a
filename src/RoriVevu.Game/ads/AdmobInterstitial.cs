using RoriVevu.Game.platform.admob;


namespace Tarvo;

/// <summary>One AdMob interstitial unit.</summary>
public class AdmobInterstitial : AdmobAdObject
{
#pragma warning disable CS1591 // the unit's state
    public IAdmobInterstitialAd? interstitialAd;
    public string interstitialAdID = "";
    public string interstitialName = "";
    public float nextAdRequestTime;
    public float maxTimeRequestingNewAd = 120f;
#pragma warning restore CS1591

    /// <summary>The adapter's waterfall the current load belongs to (set by the adapter before it starts the load).</summary>
    internal int waterfall;

    /// <summary>Stores the unit and its name.</summary>
    public void SetupInterstitial(string adId, string name)
    {
        interstitialAdID = adId;
        interstitialName = name;
    }

    /// <summary>Creates a new interstitial for the unit, dropping the previous one, and loads it.</summary>
    public void RequestNewAd()
    {
        IAdmobClient? c = Client;
        if (c == null) return;
        interstitialAd?.Destroy();
        IAdmobInterstitialAd ad = c.CreateInterstitial(interstitialAdID);
        interstitialAd = ad;
        ad.OnAdLoaded += () => OnMainThread(c, () =>
        {
            if (ad != interstitialAd) return;
            Log("ADMOB " + interstitialName + ": Loaded");
            if (admobHandler != null) admobHandler.IsAnyInterstitialAdReady = true;
        });
        ad.OnAdFailedToLoad += _ => OnMainThread(c, () =>
        {
            if (ad != interstitialAd) return;
            Log("ADMOB " + interstitialName + ": Failed to load");
            admobHandler?.AfterInterstitialLoadCallback(this, false);
        });
        ad.OnAdClosed += () => OnMainThread(c, () => Log("ADMOB " + interstitialName + ": Closed"));
        ad.LoadAd(new AdRequest());
    }

    /// <summary>Shows the loaded interstitial; true when it went on screen.</summary>
    public bool ShowAd()
    {
        if (interstitialAd == null) return false;
        if (interstitialAd.IsLoaded())
        {
            Log("ADMOB " + interstitialName + " showing");
            interstitialAd.Show();
            return true;
        }
        Log(interstitialName + " is not ready yet.");
        return false;
    }

    /// <summary>Releases the interstitial.</summary>
    public void DestroyInterstitialAdObject()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }
}
