using System.Globalization;
using RoriVevu.Game.platform.admob;


namespace Tarvo;

/// <summary>One AdMob app-open unit: loaded ads are shown when the game returns to the front, for up to four hours.</summary>
public class AdmobAppOpenAd : AdmobAdObject
{
    /// <summary>How long after loading an app-open ad may be shown.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromHours(4);

#pragma warning disable CS1591 // the unit's state
    public string appopenAdID = "";
    public string appopenAdName = "";
    public IAdmobAppOpenAd? appOpenAd;
    public DateTime loadTime;
    public bool isShowingAd;
#pragma warning restore CS1591

    private IAdmobAppOpenAd? _subscribed;
    private int _request;

    /// <summary>Whether an ad is loaded and not yet used.</summary>
    public bool IsLoaded { get; set; }

    /// <summary>An ad is held and was loaded less than four hours ago.</summary>
    public bool IsAdAvailable => appOpenAd != null && UtcNow - loadTime < MaxAge;

    private DateTime UtcNow => App.Now.ToUniversalTime();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (admobHandler == null) admobHandler = FindObjectOfType<AdmobHandler>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
    }

    /// <summary>Stores the unit and its name.</summary>
    public void SetupAppOpenAd(string adId, string name)
    {
        appopenAdID = adId;
        appopenAdName = name;
    }

    /// <summary>Loads an ad for the unit in the game's orientation.</summary>
    public void RequestNewAd()
    {
        IAdmobClient? c = Client;
        if (c == null) return;
        int request = ++_request;
        c.LoadAppOpenAd(appopenAdID, ScreenOrientation.Landscape, new AdRequest(), (ad, error) => OnMainThread(c, () =>
        {
            if (request != _request) return;
            if (error != null)
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error.GetMessage()));
                IsLoaded = false;
                admobHandler?.AfterAppOpenLoadCallback(this, false);
            }
            else if (ad != null)
            {
                if (appOpenAd != null && !isShowingAd) appOpenAd.Destroy();
                appOpenAd = ad;
                loadTime = UtcNow;
                Log("ADMOB " + appopenAdName + " loaded");
                IsLoaded = true;
                admobHandler?.AfterAppOpenLoadCallback(this, true);
            }
            else
            {
                Log("ADMOB " + appopenAdName + " not loaded");
                IsLoaded = false;
                admobHandler?.AfterAppOpenLoadCallback(this, false);
            }
        }));
    }

    /// <summary>Shows the held ad if it is still fresh.</summary>
    public void ShowAdIfAvailable()
    {
        IAdmobAppOpenAd? ad = appOpenAd;
        IAdmobClient? c = Client;
        if (!IsAdAvailable || ad == null || c == null) return;
        if (_subscribed != ad)
        {
            _subscribed = ad;
            ad.OnAdDidDismissFullScreenContent += () => OnMainThread(c, () =>
            {
                Log("ADMOB " + appopenAdName + " OnAdDidDismissFullScreenContent");
                isShowingAd = false;
                IsLoaded = false;
                admobHandler?.RequestNewAppOpenAd();
            });
            ad.OnAdFailedToPresentFullScreenContent += _ => OnMainThread(c, () =>
            {
                Log("ADMOB " + appopenAdName + " OnAdFailedToPresentFullScreenContent");
                admobHandler?.RequestNewAppOpenAd();
            });
            ad.OnAdDidPresentFullScreenContent += () => OnMainThread(c, () =>
            {
                Log("ADMOB " + appopenAdName + " OnAdDidPresentFullScreenContent");
                isShowingAd = true;
            });
            ad.OnAdDidRecordImpression += () => OnMainThread(c, () => Log("ADMOB " + appopenAdName + " OnAdDidRecordImpression"));
            ad.OnPaidEvent += _ => OnMainThread(c, () =>
            {
                Log("ADMOB " + appopenAdName + " OnPaidEvent");
                IsLoaded = false;
            });
        }
        ad.Show();
    }

    /// <summary>Releases the held ad.</summary>
    public void DestroyAppOpenAdObject()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }
}
