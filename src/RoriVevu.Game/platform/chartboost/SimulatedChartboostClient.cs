/*
 * Simulates interstitial and rewarded video ads in memory, with timing, fill results and failures
 * taken from the shared host and its settings. StartSession must succeed first, because until
 * IsInitialized is set a cache request ends in a failure event. CacheInterstitial and
 * CacheRewardedVideo feed one Cache method, which moves a location from a loading set to a cached
 * set. The two show methods feed one Show method, which needs a cached location, presents it on
 * the host's screen and raises the events as the ad finishes and closes.
 */
using RoriVevu.Engine.Core;

namespace RoriVevu.Game.platform.chartboost;

/// <summary>The Chartboost client on the desktop: cache, has and show per location, with events on the main thread.</summary>
public sealed class SimulatedChartboostClient : IChartboostClient
{
    /// <summary>The network's colour on the overlay.</summary>
    public static readonly Color Accent = Color.FromHex("#3fbf72");

    private readonly SimulatedAdNetworks _host;
    /// <summary>
    /// Locations are compared by reference, so two CBLocation objects with the same name are
    /// separate entries: caching one does not make the other ready.
    /// </summary>
    private readonly HashSet<CBLocation> _interstitials = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<CBLocation> _rewarded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<CBLocation> _loadingInterstitials = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<CBLocation> _loadingRewarded = new(ReferenceEqualityComparer.Instance);
    private bool _initStarted;

    internal SimulatedChartboostClient(SimulatedAdNetworks host) => _host = host;

    /// <summary>Whether start-up succeeded.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Interstitial loads asked for (repeats while one is loading included).</summary>
    public int InterstitialCacheCalls { get; private set; }

    /// <summary>Rewarded video loads asked for.</summary>
    public int RewardedCacheCalls { get; private set; }

    /// <inheritdoc />
    public event Action<bool>? DidInitialize;

    /// <inheritdoc />
    public event Action<CBLocation, int>? DidCompleteRewardedVideo;

    /// <inheritdoc />
    public event Action<CBLocation>? DidCloseRewardedVideo;

    /// <inheritdoc />
    public event Action<CBLocation, CBImpressionError>? DidFailToLoadRewardedVideo;

    /// <inheritdoc />
    public event Action<CBLocation>? DidCacheRewardedVideo;

    /// <inheritdoc />
    public event Action<CBLocation>? DidCloseInterstitial;

    /// <inheritdoc />
    public event Action<CBLocation, CBImpressionError>? DidFailToLoadInterstitial;

    /// <inheritdoc />
    public event Action<CBLocation>? DidCacheInterstitial;

    /// <summary>Starts the client's session (the real client starts itself from its own app id and signature).</summary>
    public void StartSession()
    {
        // A client starts once. After a failed start IsInitialized stays false, and a further call
        // returns here without raising DidInitialize.
        if (_initStarted) return;
        _initStarted = true;
        NetworkSimulation n = _host.settings.Chartboost;
        // Fills is asked with the failure rate here, so a true result means the start fails, hence
        // the negation.
        bool ok = !_host.Fills(n.InitFailRate);
        _host.After(n.InitLatency, () =>
        {
            // Set before the event, so a handler of DidInitialize can cache ads straight away.
            IsInitialized = ok;
            DidInitialize?.Invoke(ok);
        });
    }

    /// <inheritdoc />
    public void CacheInterstitial(CBLocation location)
    {
        InterstitialCacheCalls++;
        // The lambdas read the events when the load ends, so a handler subscribed during the
        // latency is still called.
        Cache("interstitial", location, _interstitials, _loadingInterstitials, l => DidCacheInterstitial?.Invoke(l), (l, e) => DidFailToLoadInterstitial?.Invoke(l, e));
    }

    /// <inheritdoc />
    public bool HasInterstitial(CBLocation location) => _interstitials.Contains(location);

    /// <inheritdoc />
    public void ShowInterstitial(CBLocation location) => Show(location, _interstitials, false, () => DidCloseInterstitial?.Invoke(location));

    /// <inheritdoc />
    public void CacheRewardedVideo(CBLocation location)
    {
        RewardedCacheCalls++;
        Cache("rewarded", location, _rewarded, _loadingRewarded, l => DidCacheRewardedVideo?.Invoke(l), (l, e) => DidFailToLoadRewardedVideo?.Invoke(l, e));
    }

    /// <inheritdoc />
    public bool HasRewardedVideo(CBLocation location) => _rewarded.Contains(location);

    /// <inheritdoc />
    public void ShowRewardedVideo(CBLocation location) => Show(location, _rewarded, true, () => DidCloseRewardedVideo?.Invoke(location));

    private void Cache(string format, CBLocation location, HashSet<CBLocation> cached, HashSet<CBLocation> loading, Action<CBLocation> onCached, Action<CBLocation, CBImpressionError> onFailed)
    {
        _host.MainThreadOnly("Chartboost", $"cache of {format}");
        // Already loaded or loading: the client does nothing more.
        if (cached.Contains(location) || loading.Contains(location)) return;
        if (!IsInitialized)
        {
            // Nothing enters the loading set on this path, so each request made before start-up
            // gets its own SessionNotStarted failure.
            _host.After(0, () => onFailed(location, CBImpressionError.SessionNotStarted));
            return;
        }
        FormatSimulation f = _host.settings.Chartboost.For(format);
        // The outcome is settled when the load is requested; the latency only delays the news of
        // it.
        bool fills = _host.Fills(f.FillRateFor(location.Name));
        SimulatedFailure failure = _host.Failure(f, new SimulatedFailure(nameof(CBImpressionError.NoAdFound), "No ad found."));
        loading.Add(location);
        _host.After(_host.Latency(f), () =>
        {
            // Cleared before either callback, so a failure handler can call the cache method again
            // without being turned away as a repeat.
            loading.Remove(location);
            if (fills)
            {
                // Added before the callback, so a handler that checks or shows the location finds
                // it ready.
                cached.Add(location);
                onCached(location);
            }
            else
            {
                // The code is matched by exact case: "NoAdFound" parses, while "noadfound" does
                // not and falls back to NoAdFound.
                onFailed(location, Enum.TryParse(failure.Code, false, out CBImpressionError e) ? e : CBImpressionError.NoAdFound);
            }
        });
    }

    private void Show(CBLocation location, HashSet<CBLocation> cached, bool rewarded, Action closed)
    {
        _host.MainThreadOnly("Chartboost", rewarded ? "show of rewarded video" : "show of interstitial");
        // Showing a location that is not cached raises no event, so a caller waiting for the close
        // event must check the matching Has method first.
        if (!cached.Contains(location)) return;
        bool shown = _host.Screen.TryPresent(new FullScreenAd
        {
            Network = "Chartboost",
            Format = rewarded ? "Rewarded video" : "Interstitial",
            Unit = location.Name,
            Rewarded = rewarded,
            Seconds = rewarded ? _host.settings.RewardedSeconds : _host.settings.InterstitialSeconds,
            Accent = Accent,
            OnFinished = rewarded ? () => DidCompleteRewardedVideo?.Invoke(location, 1) : null,
            OnClosed = _ => closed(),
        }, _host.Now);
        // A show while another ad is up keeps the ad cached for later.
        if (shown) cached.Remove(location);
    }
}
