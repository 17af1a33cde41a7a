/*
 * Simulates start-up, full-screen ads and one banner in memory, with latency, fill results and
 * failures taken from the shared host and its settings. Initialize must succeed before Load can
 * fill a placement, and Show then uses up that loaded ad and reports to its listener. FormatOf
 * ties a placement to its format for both steps. The banner runs on its own path: LoadBanner
 * creates the strip, ShowBanner reveals it if the placement matches, and HideBanner hides it or
 * drops it.
 */
using RoriVevu.Engine.Core;

namespace RoriVevu.Game.platform.lumen;

/// <summary>The Lumen Ads client on the desktop: start-up, placement loads and shows, a banner, consent metadata; callbacks on the main thread.</summary>
public sealed class SimulatedLumenAdsClient : ILumenAdsClient
{
    /// <summary>The network's colour on the overlay.</summary>
    public static readonly Color Accent = Color.FromHex("#9b6cf2");

    private readonly SimulatedAdNetworks _host;
    /// <summary>
    /// Holds at most one ready ad per placement: loading the same id twice before a show still
    /// allows one show.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly List<LumenMetaData> _metaData = new();
    private readonly List<string> _loads = new();
    private LumenBannerPosition _bannerPosition = LumenBannerPosition.BOTTOM_CENTER;
    /// <summary>
    /// Set and cleared together with the strip, so it names the placement the current strip was
    /// loaded for.
    /// </summary>
    private string? _bannerPlacement;
    private SimulatedBannerStrip? _bannerStrip;
    /// <summary>
    /// The options of the last ShowBanner, kept so HideBanner can call their hideCallback; null
    /// once the banner has been hidden.
    /// </summary>
    private LumenBannerOptions? _shownBanner;

    internal SimulatedLumenAdsClient(SimulatedAdNetworks host) => _host = host;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>How many times start-up was asked for.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>The consent and other metadata handed over, in order.</summary>
    public IReadOnlyList<LumenMetaData> MetaData => _metaData;

    /// <summary>Every placement asked to load, in order (banners included).</summary>
    public IReadOnlyList<string> LoadRequests => _loads;

    /// <summary>The banner's position as last set.</summary>
    public LumenBannerPosition BannerPosition => _bannerPosition;

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsBannerVisible => _bannerStrip?.IsVisible ?? false;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode, ILumenInitializationListener listener)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(Initialize));
        InitializeCalls++;
        NetworkSimulation n = _host.settings.Lumen;
        // Drawn against the failure rate, so true means start-up fails; the result is fixed now
        // and reported after the latency.
        bool fails = _host.Fills(n.InitFailRate);
        _host.After(n.InitLatency, () =>
        {
            // A blank game id is reported as INVALID_ARGUMENT whatever the draw said.
            if (string.IsNullOrWhiteSpace(gameId)) listener.OnInitializationFailed(LumenInitializationError.INVALID_ARGUMENT, "The game id is empty.");
            else if (fails) listener.OnInitializationFailed(LumenInitializationError.INTERNAL_ERROR, "The ad server did not answer in time.");
            else
            {
                // Set before the listener hears of it, so the listener can call Load at once.
                // Nothing sets it back to false, so a later failed Initialize leaves the client
                // ready.
                IsInitialized = true;
                listener.OnInitializationComplete();
            }
        });
    }

    /// <inheritdoc />
    public void Load(string placementId, ILumenLoadListener listener)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(Load));
        // Recorded before the checks, so requests that are rejected appear in LoadRequests too.
        _loads.Add(placementId);
        string? format = FormatOf(placementId);
        // A missing start-up takes precedence: an unknown placement asked for too early reports
        // INITIALIZE_FAILED, not INVALID_ARGUMENT.
        if (!IsInitialized || format == null)
        {
            (LumenLoadError code, string message) = !IsInitialized
                ? (LumenLoadError.INITIALIZE_FAILED, "Lumen Ads is not initialized.")
                : (LumenLoadError.INVALID_ARGUMENT, $"Placement '{placementId}' does not exist.");
            _host.After(0, () => listener.OnAdFailedToLoad(placementId, code, message));
            return;
        }
        FormatSimulation f = _host.settings.Lumen.For(format);
        bool fills = _host.Fills(f.FillRateFor(placementId));
        SimulatedFailure failure = _host.Failure(f, new SimulatedFailure(nameof(LumenLoadError.NO_FILL), "No fill for this placement."));
        // Loads in progress are not tracked, so two requests for one placement run side by side
        // and each answers its own listener.
        _host.After(_host.Latency(f), () =>
        {
            if (fills)
            {
                // Added before the callback, so the listener can show the ad from inside
                // OnAdLoaded.
                _loaded.Add(placementId);
                listener.OnAdLoaded(placementId);
            }
            else
            {
                // Only the code falls back to NO_FILL when it is not a LumenLoadError name in
                // exact case; the configured message is passed on unchanged.
                LumenLoadError code = Enum.TryParse(failure.Code, false, out LumenLoadError c) ? c : LumenLoadError.NO_FILL;
                listener.OnAdFailedToLoad(placementId, code, failure.Message);
            }
        });
    }

    /// <inheritdoc />
    public void Show(string placementId, ILumenShowListener listener)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(Show));
        // Remove tests for the ad and takes it in one step, so a second Show of the placement gets
        // NOT_READY until another load fills. Before start-up the test stops early and nothing is
        // removed.
        if (!IsInitialized || !_loaded.Remove(placementId))
        {
            (LumenShowError code, string message) = !IsInitialized
                ? (LumenShowError.NOT_INITIALIZED, "Lumen Ads is not initialized.")
                : (LumenShowError.NOT_READY, $"Placement '{placementId}' is not ready.");
            _host.After(0, () => listener.OnShowFailure(placementId, code, message));
            return;
        }
        // A placement mapped to anything but exactly "rewarded" is presented as an interstitial,
        // with the interstitial length.
        bool rewarded = FormatOf(placementId) == "rewarded";
        bool shown = _host.Screen.TryPresent(new FullScreenAd
        {
            Network = "Lumen Ads",
            Format = rewarded ? "Rewarded video" : "Video interstitial",
            Unit = placementId,
            Rewarded = rewarded,
            Seconds = rewarded ? _host.settings.RewardedSeconds : _host.settings.InterstitialSeconds,
            Accent = Accent,
            OnShown = () => listener.OnShowStart(placementId),
            OnClosed = finished => listener.OnShowComplete(placementId, finished ? LumenShowCompletionState.COMPLETED : LumenShowCompletionState.SKIPPED),
        }, _host.Now);
        if (!shown) _host.After(0, () => listener.OnShowFailure(placementId, LumenShowError.ALREADY_SHOWING, "Another ad is already showing."));
    }

    /// <inheritdoc />
    public void SetMetaData(LumenMetaData metaData)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(SetMetaData));
        // Keeps the object itself, so entries set on it later also show through MetaData.
        _metaData.Add(metaData);
        // Category "gdpr" with "consent" set to "true" logs "metadata gdpr consent=true" after the
        // client's name.
        _host.Log($"Simulated Lumen Ads: metadata {metaData.Category} {string.Join(", ", metaData.Values.Select(kv => $"{kv.Key}={kv.Value}"))}");
    }

    /// <inheritdoc />
    public void SetBannerPosition(LumenBannerPosition position) => _bannerPosition = position;

    /// <inheritdoc />
    public void LoadBanner(string placementId, LumenBannerLoadOptions options)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(LoadBanner));
        _loads.Add(placementId);
        FormatSimulation f = _host.settings.Lumen.For("banner");
        // A blank placement id never fills, and the host is not asked for a draw.
        bool fills = !string.IsNullOrWhiteSpace(placementId) && _host.Fills(f.FillRateFor(placementId));
        SimulatedFailure failure = _host.Failure(f, new SimulatedFailure(nameof(LumenLoadError.NO_FILL), "No fill for the banner."));
        // Taken at request time, so a SetBannerPosition call during the latency affects the next
        // load, not this one.
        LumenBannerPosition position = _bannerPosition;
        _host.After(_host.Latency(f), () =>
        {
            if (!fills)
            {
                // A failed load returns before touching the strip, so a banner already on screen
                // stays there.
                options.errorCallback?.Invoke(string.IsNullOrWhiteSpace(placementId) ? "The banner placement id is empty." : failure.Message);
                return;
            }
            // Read before the old strip is destroyed, so a replacement for a visible banner comes
            // up visible as well.
            bool wasVisible = IsBannerVisible;
            _bannerStrip?.Destroy();
            _bannerStrip = _host.Screen.CreateBanner("Lumen Ads", placementId, AdSize.Banner, ToScreen(position), Accent);
            _bannerPlacement = placementId;
            if (wasVisible) _bannerStrip.Show();
            options.loadCallback?.Invoke();
        });
    }

    /// <inheritdoc />
    public void ShowBanner(string placementId, LumenBannerOptions options)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(ShowBanner));
        // A banner that is not loaded, or is loaded for another placement, leads only to a log
        // line; none of the option callbacks run.
        if (_bannerStrip == null || _bannerPlacement != placementId)
        {
            _host.Log($"Simulated Lumen Ads: banner '{placementId}' is not loaded.");
            return;
        }
        _shownBanner = options;
        _bannerStrip.Show();
        options.showCallback?.Invoke();
    }

    /// <inheritdoc />
    public void HideBanner(bool destroy)
    {
        _host.MainThreadOnly("Lumen Ads", nameof(HideBanner));
        // Read before Hide, because hideCallback is due only when the banner really was on screen.
        bool wasVisible = IsBannerVisible;
        _bannerStrip?.Hide();
        // With destroy false the strip and its placement stay, so ShowBanner works again without a
        // load; with true a new LoadBanner must fill first.
        if (destroy)
        {
            _bannerStrip?.Destroy();
            _bannerStrip = null;
            _bannerPlacement = null;
        }
        LumenBannerOptions? shown = _shownBanner;
        // Cleared before the callback runs, so a hideCallback that shows the banner again does not
        // lose its new options.
        _shownBanner = null;
        if (wasVisible) shown?.hideCallback?.Invoke();
    }

    /// <summary>The format a placement serves, or null when the placement does not exist.</summary>
    private string? FormatOf(string placementId)
    {
        if (string.IsNullOrWhiteSpace(placementId)) return null;
        Dictionary<string, string> placements = _host.settings.Lumen.Placements;
        // One configured entry is enough to switch off the name rule: an id missing from the list
        // then gives null, which Load reports as INVALID_ARGUMENT. With an empty list,
        // "level_reward" gives "rewarded" and "level_end" gives "interstitial".
        if (placements.Count > 0) return placements.GetValueOrDefault(placementId);
        // Without a placement list, the name tells: the game's rewarded placements say so.
        return placementId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? "rewarded" : "interstitial";
    }

    /// <summary>
    /// CENTER has no arm of its own and is covered by the default, as is a value outside the enum.
    /// </summary>
    private static AdPosition ToScreen(LumenBannerPosition p) => p switch
    {
        LumenBannerPosition.TOP_LEFT => AdPosition.TopLeft,
        LumenBannerPosition.TOP_CENTER => AdPosition.Top,
        LumenBannerPosition.TOP_RIGHT => AdPosition.TopRight,
        LumenBannerPosition.BOTTOM_LEFT => AdPosition.BottomLeft,
        LumenBannerPosition.BOTTOM_CENTER => AdPosition.Bottom,
        LumenBannerPosition.BOTTOM_RIGHT => AdPosition.BottomRight,
        _ => AdPosition.Center,
    };
}
