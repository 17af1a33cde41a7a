using RoriVevu.Engine;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game;
using RoriVevu.Game.play;
using RoriVevu.Game.state;

namespace Tarvo;

/// <summary>
/// The one entry point for ads. Starts the three network adapters, forwards banner requests, shows full-screen ads
/// by walking a network sequence until one network shows, covers the wait for a rewarded ad, and turns a completed
/// rewarded ad into the level-fail controller's revive. Lives for the whole run; every scene reaches it as
/// <see cref="Singleton{T}.Instance"/>.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    /// <summary>Seconds of real time the rewarded loading cover waits at most.</summary>
    public const float RewardedLoadingWait = 8f;

    /// <summary>Seconds of real time after which the cover's close button appears.</summary>
    public const float CloseButtonAfter = 7f;

    /// <summary>The close button's handler name on the loading cover.</summary>
    public const string CloseLoadingHandler = nameof(CloseAdLoading);

    /// <summary>The configuration.</summary>
    public AdSettings settings = new();

    /// <summary>The AdMob adapter, found among the manager's nodes at start.</summary>
    public AdmobHandler? admobHandler;

    /// <summary>The Lumen Ads adapter.</summary>
    public LumenAdsHandler? lumenAdsHandler;

    /// <summary>The Chartboost adapter.</summary>
    public ChartboostManager? chartboostManager;

    /// <summary>The last banner position code worked out.</summary>
    public int caseSwitchInteger;

    /// <summary>What the last caller said the rewarded ad is for; stored only.</summary>
    public VideoRewardType videoRewardType = VideoRewardType.NONE;

    /// <summary>The index the last caller named; stored only.</summary>
    public int freeOneTimeWeaponIndex;

    /// <summary>Interstitial sequences by sequence number.</summary>
    public List<AdNetworkSequence> interstitialAdSequences = new();

    /// <summary>Rewarded sequences by sequence number.</summary>
    public List<AdNetworkSequence> rewardedAdSequences = new();

    /// <summary>The full-screen cover shown while a rewarded ad loads.</summary>
    public SceneNode? adLoadingCanvas;

    /// <summary>The cover's close button, shown after seven seconds of waiting.</summary>
    public SceneNode? closeButton;

#pragma warning disable CS1591 // store and policy links, named by store
    public string RateLink = "";
    public string MoreLink = "";
    public string PrivacyLink = "";
    public string RateLinkAndroid = "";
    public string MoreLinkAndroid = "";
    public string RateLinkAmazon = "";
    public string MoreLinkAmazon = "";
    public string RateLinkIOS = "";
    public string MoreLinkIOS = "";
    public string PrivacyPLink = "";
#pragma warning restore CS1591

    /// <summary>Picks the Amazon store links.</summary>
    public bool isAmazon;

    /// <summary>No ads: no network starts, nothing is shown, and every rewarded request is granted at once.</summary>
    public bool noAds;

    /// <summary>What was wrong with the ad content files; logged at start.</summary>
    public List<string> contentProblems = new();

    /// <summary>Raised when a rewarded sequence ends without any network showing an ad (this thread's game loop only).</summary>
    [ThreadStatic] public static Action? OnRewardedAdNotAvailable;

    /// <summary>
    /// Set when a consent question is still to be answered: until <see cref="ConsentAnswered"/> no network starts, so
    /// no ad is requested or shown before the player has chosen.
    /// </summary>
    public bool waitForConsent;

    private bool _duplicate;
    private int _coverCloses;
    private bool _heldForConsent;
    private bool _consentKnown;

    private bool IsAmazon => settings.cbTargetPlatform == TargetPlatform.AMAZON;

    /// <summary>Creates the ad manager in the running scene and keeps it across scene loads; the one already running when there is one.</summary>
    public static AdManager Create(Runtime runtime, GameOptions options)
    {
        AdManager? running = runtime.Scenes.FindObjectOfType<AdManager>(includeInactive: true);
        if (running is { IsDestroyed: false }) return running;
        SceneNode root = AdManagerBuilder.Build(options);
        runtime.Scenes.Active.Add(root);
        runtime.Scenes.DontDestroyOnLoad(root);
        return root.GetComponent<AdManager>()!;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        AdManager? held = Held;
        if (held != null && held != this && held.Runtime == Runtime)
        {
            // The start scene was loaded again: the manager that survived keeps serving, this copy goes.
            _duplicate = true;
            App.Log("AdManager: one already runs; the new copy removes itself.");
            Destroy(Node);
            return;
        }
        Register();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_duplicate) return;
        foreach (string problem in contentProblems) App.Log($"Ad settings: {problem}");
        adLoadingCanvas?.SetActive(false);
        closeButton?.SetActive(false);
        if (waitForConsent && !_consentKnown)
        {
            _heldForConsent = true;
            App.Log("AdManager: waiting for the consent answer before any ad network starts.");
        }
        else InitializeNetworks();
        Scenes.DontDestroyOnLoad(Node);
        if (isAmazon)
        {
            RateLink = RateLinkAmazon;
            MoreLink = MoreLinkAmazon;
        }
        else
        {
            RateLink = RateLinkAndroid;
            MoreLink = MoreLinkAndroid;
        }
        PrivacyLink = PrivacyPLink;
    }

    /// <summary>The consent question is answered (now, or on an earlier run): start the networks if they wait for it.</summary>
    public void ConsentAnswered()
    {
        _consentKnown = true;
        if (!_heldForConsent) return;
        _heldForConsent = false;
        InitializeNetworks();
    }

    /// <summary>True while the networks wait for the consent answer.</summary>
    public bool HeldForConsent => _heldForConsent;

    /// <summary>Finds the adapters and starts the networks.</summary>
    public void InitializeNetworks()
    {
        admobHandler = Node.GetComponentInChildren<AdmobHandler>();
        lumenAdsHandler = Node.GetComponentInChildren<LumenAdsHandler>();
        chartboostManager = Node.GetComponentInChildren<ChartboostManager>();
        if (admobHandler == null || lumenAdsHandler == null || chartboostManager == null)
        {
            App.Log("Admob, Lumen or Chartboost Ad Handler/Manager is missing!");
            return;
        }
        if (noAds)
        {
            App.Log("Ads are off: no ad network starts and rewarded requests are granted at once.");
            return;
        }
        chartboostManager.InitChartboost();
        if (!IsAmazon)
        {
            int simple = PositionBannerSimpleInteger();
            int rect = PositionBannerRectInteger();
            admobHandler.Initialize(simple, rect);
            lumenAdsHandler.InitLumenAds();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_duplicate || IsAmazon || admobHandler == null) return;
        try
        {
            admobHandler.HideAllSimpleBanners();
            admobHandler.HideAllBannerRects();
        }
        catch (Exception)
        {
            // Hiding on the way out must never stop the rest of the shutdown.
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_duplicate || IsAmazon || admobHandler == null) return;
        admobHandler.DestroyAllAdObjects();
    }

    // ---- banner position codes ----

    /// <summary>The AdMob position code (1 to 6) of the simple banner.</summary>
    public int PositionBannerSimpleInteger() => PositionCode(settings.bannerSimplePosition);

    /// <summary>The AdMob position code (1 to 6) of the rectangle banner.</summary>
    public int PositionBannerRectInteger() => PositionCode(settings.bannerRectPosition);

    private int PositionCode(BannersPosition position)
    {
        int? code = position switch
        {
            BannersPosition.Bottom => 1,
            BannersPosition.Top => 2,
            BannersPosition.BottomLeft => 3,
            BannersPosition.BottomRight => 4,
            BannersPosition.TopLeft => 5,
            BannersPosition.TopRight => 6,
            _ => null,
        };
        if (code is int c) caseSwitchInteger = c;
        return caseSwitchInteger;
    }

    // ---- full-screen ads ----

    /// <summary>Shows an interstitial by an interstitial sequence; on AMAZON straight from Chartboost.</summary>
    public void ExecuteSequence_Interstitial(int sequenceNo)
    {
        if (noAds) return;
        if (IsAmazon)
        {
            chartboostManager?.ShowInterstitial();
            return;
        }
        StartRoutine(ShowInterstitial_SeperateThread(sequenceNo));
    }

    /// <summary>Shows a rewarded ad by a rewarded sequence; the reward comes later through <see cref="RewardUser"/>.</summary>
    public void ExecuteSequence_Rewarded(int sequenceNo)
    {
        if (noAds)
        {
            RewardUser();
            return;
        }
        StartRoutine(ShowRewardedAd_SeperateThread(sequenceNo));
    }

    /// <summary>Stores what the ad is for, then shows a rewarded ad by a rewarded sequence.</summary>
    public void ExecuteSequence_Rewarded(int sequenceNo, VideoRewardType videoRewardType, int oneTimeWeaponIndex)
    {
        this.videoRewardType = videoRewardType;
        freeOneTimeWeaponIndex = oneTimeWeaponIndex;
        ExecuteSequence_Rewarded(sequenceNo);
    }

    /// <summary>Asks the networks to load an interstitial.</summary>
    public void RequestInterstitial()
    {
        if (noAds) return;
        chartboostManager?.RequestNewInterstitial();
        if (IsAmazon) return;
        admobHandler?.RequestNewInterstitial();
        lumenAdsHandler?.RequestNewInterstitial();
    }

    /// <summary>Asks for an interstitial after a delay in game seconds.</summary>
    public void RequestInterstitialDelayed(float delayTime) => Invoke(RequestInterstitial, delayTime);

    /// <summary>Stores what the next rewarded ad is for.</summary>
    public void UpdaterRewardType(VideoRewardType newType) => videoRewardType = newType;

    /// <summary>True from a rewarded request until an ad is handed to the screen or the request gives up (the loading
    /// cover is up meanwhile); the level keeps its revive count still while this holds.</summary>
    public bool RewardedRequestRunning { get; private set; }

    /// <summary>True while an earned reward waits its tenth of a second before it is paid.</summary>
    public bool RewardPending => _rewardsPending > 0;

    private int _rewardsPending;

    /// <summary>Pays a reward; the revive follows 0.1 s of real time later. The adapters go through
    /// <see cref="RewardUser(int)"/>, which pays each show once.</summary>
    public void RewardUser()
    {
        if (Runtime == null) return;
        StartRoutine(WaitAndRewardUser());
    }

    // Tokens of rewarded ads handed to the screen whose reward has not been paid yet.
    private readonly HashSet<int> _unpaidShows = new();
    private int _lastShow;

    /// <summary>
    /// A token for one rewarded ad an adapter is handing to the screen; the adapter gives it back with the network's
    /// report that the ad earned its reward. Networks report twice at times, or after the ad has closed: the token
    /// makes the first report of a show pay and every later one do nothing.
    /// </summary>
    public int RewardToken()
    {
        int token = ++_lastShow;
        _unpaidShows.Add(token);
        return token;
    }

    /// <summary>Pays the reward of the show the token stands for, once; true when this report paid.</summary>
    public bool RewardUser(int token)
    {
        if (!_unpaidShows.Remove(token))
        {
            App.Log("Rewarded ad: this show's reward was already paid; the repeated report is ignored");
            return false;
        }
        RewardUser();
        return true;
    }

    /// <summary>The loading cover's close button: stops waiting for a rewarded ad; none is shown for this request.</summary>
    public void CloseAdLoading()
    {
        _coverCloses++;
        closeButton?.SetActive(false);
        adLoadingCanvas?.SetActive(false);
    }

    private IEnumerator<Wait?> ShowInterstitial_SeperateThread(int sequenceNo)
    {
        yield return Wait.EndOfFrame;
        bool sequenceCompleted = false;
        foreach (ADNetWork network in Networks(interstitialAdSequences, sequenceNo) ?? [])
        {
            sequenceCompleted = network switch
            {
                ADNetWork.ADMOB => admobHandler?.ShowInterstitial() ?? false,
                ADNetWork.LUMEN => lumenAdsHandler?.ShowInterstitialAd() ?? false,
                ADNetWork.CHARTBOOST => chartboostManager?.ShowInterstitial() ?? false,
                _ => false,
            };
            yield return Wait.EndOfFrame;
            if (sequenceCompleted) yield break;
            yield return Wait.EndOfFrame;
        }
        yield return Wait.EndOfFrame;
    }

    private IEnumerator<Wait?> ShowRewardedAd_SeperateThread(int sequenceNo)
    {
        chartboostManager?.RequestNewRewardedAd();
        if (!IsAmazon)
        {
            admobHandler?.RequestNewRewardedAd();
            lumenAdsHandler?.RequestNewRewardedAd();
        }
        RewardedRequestRunning = true;
        float time = 0f;
        int closes = _coverCloses;
        adLoadingCanvas?.SetActive(true);
        closeButton?.SetActive(false);
        while (!RewardedAvailable() && time < RewardedLoadingWait)
        {
            time += Time.UnscaledDeltaTime;
            if (time > CloseButtonAfter && closeButton is { ActiveSelf: false }) closeButton.SetActive(true);
            yield return Wait.EndOfFrame;
            if (_coverCloses != closes)
            {
                RewardedRequestRunning = false;
                yield break;
            }
        }
        closeButton?.SetActive(false);
        adLoadingCanvas?.SetActive(false);
        yield return Wait.EndOfFrame;

        ADNetWork[]? networks = Networks(rewardedAdSequences, sequenceNo);
        // From here the request ends within this frame: an ad is on screen, or none could be shown.
        RewardedRequestRunning = false;
        if (networks == null) yield break;
        foreach (ADNetWork network in networks)
        {
            bool sequenceCompleted = network switch
            {
                ADNetWork.ADMOB => admobHandler?.ShowRewardedAd() ?? false,
                ADNetWork.LUMEN => lumenAdsHandler?.ShowRewardedAd() ?? false,
                ADNetWork.CHARTBOOST => chartboostManager?.ShowRewardedAd() ?? false,
                _ => false,
            };
            if (sequenceCompleted) yield break;
            yield return Wait.EndOfFrame;
        }
        OnRewardedAdNotAvailable?.Invoke();
        yield return Wait.EndOfFrame;
    }

    private bool RewardedAvailable() => IsAmazon
        ? chartboostManager?.IsRewardedAvailable() ?? false
        : admobHandler?.IsAnyRewardedAdReady ?? false;

    private IEnumerator<Wait?> WaitAndRewardUser()
    {
        _rewardsPending++;
        yield return Wait.RealSeconds(0.1f);
        _rewardsPending--;
        // The parking levels' continue offer marks its rewarded video; the reward goes to their manager.
        if (Runtime is { } rt && new SavedState(rt.Prefs).RewardType == SavedState.PositionReset && RoriVevu.Game.parking.GameManager.Instance is { } parking)
        {
            parking.RewardUser();
            yield break;
        }
        GCFailScript? failController = GCFailScript.instance;
        if (failController is { IsDestroyed: false, Runtime: not null }) failController.rewardSuccessfull();
    }

    /// <summary>The networks of a sequence, or null when the list holds no sequence of that number.</summary>
    private static ADNetWork[]? Networks(List<AdNetworkSequence> sequences, int sequenceNo) =>
        sequenceNo >= 0 && sequenceNo < sequences.Count && sequences[sequenceNo] is { } s ? s.adNetworks ?? [] : null;

    // ---- banners ----

    /// <summary>Shows the AdMob simple banner.</summary>
    public void ShowBanner()
    {
        if (IsAmazon || noAds) return;
        admobHandler?.ShowSimpleBanner();
    }

    /// <summary>Hides the AdMob simple banner.</summary>
    public void HideBanner()
    {
        if (IsAmazon) return;
        admobHandler?.HideAllSimpleBanners();
    }

    /// <summary>Shows the AdMob rectangle banner.</summary>
    public void ShowAdmobBannerRectangle()
    {
        if (IsAmazon || noAds) return;
        admobHandler?.ShowBannerRect();
    }

    /// <summary>Hides the AdMob rectangle banner.</summary>
    public void HideAdmobBannerRectangle()
    {
        if (IsAmazon) return;
        admobHandler?.HideAllBannerRects();
    }

    /// <summary>Shows (true) or hides the AdMob simple banner.</summary>
    public void ShowBannerSimpleAdmob(bool show)
    {
        if (IsAmazon) return;
        if (show) ShowBanner();
        else admobHandler?.HideAllSimpleBanners();
    }

    /// <summary>Shows (true) or hides the AdMob rectangle banner.</summary>
    public void ShowBannerRectAdmob(bool show)
    {
        if (IsAmazon) return;
        if (show) ShowAdmobBannerRectangle();
        else admobHandler?.HideAllBannerRects();
    }

    /// <summary>Shows (true) or hides the Lumen Ads banner.</summary>
    public void ShowBannerLumen(bool show)
    {
        if (IsAmazon) return;
        if (!show) lumenAdsHandler?.HideBanner();
        else if (!noAds) lumenAdsHandler?.ShowBanner();
    }

    /// <summary>Hides the simple banners of both networks; the rectangle banner stays.</summary>
    public void HideAllBanners()
    {
        if (IsAmazon) return;
        ShowBannerSimpleAdmob(false);
        ShowBannerLumen(false);
    }

    /// <summary>Hides the AdMob rectangle banners.</summary>
    public void HideAllBannerRects()
    {
        if (IsAmazon) return;
        ShowBannerRectAdmob(false);
    }

    /// <summary>Asks Lumen Ads to load its banner.</summary>
    public void RequestLumenBanner()
    {
        if (noAds) return;
        lumenAdsHandler?.RequestNewBanner();
    }
}
