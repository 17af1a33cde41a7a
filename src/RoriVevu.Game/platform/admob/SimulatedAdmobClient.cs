using System.Globalization;
using RoriVevu.Engine.Core;

namespace RoriVevu.Game.platform.admob;

/// <summary>The AdMob client on the desktop: loads end by the configured fill rate and latency; events come from a worker thread.</summary>
public sealed class SimulatedAdmobClient : IAdmobClient
{
    /// <summary>The network's colour on the overlay.</summary>
    public static readonly Color Accent = Color.FromHex("#4c8df6");

    private static readonly SimulatedFailure NoFill = new("3", "No fill.");
    private readonly List<string> _loads = new();

    internal SimulatedAdmobClient(SimulatedAdNetworks host) => Host = host;

    internal SimulatedAdNetworks Host { get; }

    /// <summary>Every ad unit asked to load, in order (for checks).</summary>
    public IReadOnlyList<string> LoadRequests => _loads;

    /// <summary>How many times start-up was asked for.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>Whether the iPhone pause setting was turned on.</summary>
    public bool PausesOnBackground { get; private set; }

    /// <inheritdoc />
    public event Action<AppState>? AppStateChanged;

    /// <inheritdoc />
    public void Initialize(Action<AdmobInitStatus> onComplete)
    {
        Host.MainThreadOnly("AdMob", nameof(Initialize));
        InitializeCalls++;
        NetworkSimulation n = Host.settings.Admob;
        Host.After(n.InitLatency, () =>
        {
            bool ok = !Host.Fills(n.InitFailRate);
            var status = new AdmobInitStatus(ok, ok ? "AdMob ready" : "AdMob not ready (start-up timed out)");
            Host.RaiseOnWorker(() => onComplete(status));
        });
    }

    /// <inheritdoc />
    public void SetiOSAppPauseOnBackground(bool pause) => PausesOnBackground = pause;

    /// <inheritdoc />
    public void RunOnMainThread(Action action) => Host.EnqueueMainThread(action);

    /// <inheritdoc />
    public IAdmobBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Host.MainThreadOnly("AdMob", nameof(CreateBannerView));
        return new SimulatedAdmobBannerView(this, adUnitId, size, position);
    }

    /// <inheritdoc />
    public IAdmobInterstitialAd CreateInterstitial(string adUnitId)
    {
        Host.MainThreadOnly("AdMob", nameof(CreateInterstitial));
        return new SimulatedAdmobInterstitial(this, adUnitId);
    }

    /// <inheritdoc />
    public IAdmobRewardedAd CreateRewardedAd(string adUnitId)
    {
        Host.MainThreadOnly("AdMob", nameof(CreateRewardedAd));
        return new SimulatedAdmobRewardedAd(this, adUnitId);
    }

    /// <inheritdoc />
    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IAdmobRewardedInterstitialAd?, AdError?> onComplete)
    {
        Load("rewardedInterstitial", adUnitId, error =>
        {
            IAdmobRewardedInterstitialAd? ad = error == null ? new SimulatedAdmobRewardedInterstitialAd(this, adUnitId) : null;
            Host.RaiseOnWorker(() => onComplete(ad, error));
        });
    }

    /// <inheritdoc />
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAdmobAppOpenAd?, AdError?> onComplete)
    {
        Load("appOpen", adUnitId, error =>
        {
            IAdmobAppOpenAd? ad = error == null ? new SimulatedAdmobAppOpenAd(this, adUnitId, Host.UtcNow) : null;
            Host.RaiseOnWorker(() => onComplete(ad, error));
        });
    }

    /// <summary>Starts a load of a format; the outcome (null on success) comes on the main thread after the latency.</summary>
    /// <summary>Loads a full-screen ad and hands the outcome to the ad's loaded or failed event on a worker, as the network does.</summary>
    internal void LoadFullScreen(string format, string adUnitId, Func<bool> destroyed, Action<bool> setLoaded, Func<Action?> loadedEvent, Func<Action<AdError?>?> failedEvent) =>
        Load(format, adUnitId, error =>
        {
            if (destroyed()) return;
            setLoaded(error == null);
            Host.RaiseOnWorker(() =>
            {
                if (error == null) loadedEvent()?.Invoke();
                else failedEvent()?.Invoke(error);
            });
        });

    internal void Load(string format, string adUnitId, Action<AdError?> outcome)
    {
        Host.MainThreadOnly("AdMob", $"load of {format}");
        _loads.Add(adUnitId);
        FormatSimulation f = Host.settings.Admob.For(format);
        AdError? error;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = new AdError(1, "Invalid request: the ad unit id is empty.");
        }
        else if (Host.Fills(f.FillRateFor(adUnitId)))
        {
            error = null;
        }
        else
        {
            SimulatedFailure fail = Host.Failure(f, NoFill);
            error = new AdError(int.TryParse(fail.Code, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) ? code : 0, fail.Message);
        }
        Host.After(Host.Latency(f), () => outcome(error));
    }

    /// <summary>Puts a full-screen AdMob ad on the overlay; false when another ad is up.</summary>
    internal bool Present(string format, string unit, bool rewarded, double seconds, Action? shown, Action? finished, Action<bool> closed)
    {
        Host.MainThreadOnly("AdMob", $"show of {format}");
        return Host.Screen.TryPresent(new FullScreenAd
        {
            Network = "AdMob",
            Format = format,
            Unit = unit,
            Rewarded = rewarded,
            Seconds = seconds,
            Accent = Accent,
            OnShown = shown,
            OnFinished = finished,
            OnClosed = closed,
        }, Host.Now);
    }

    internal void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);
}
