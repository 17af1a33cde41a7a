namespace RoriVevu.Game.platform;

/// <summary>How the simulated ad networks behave and look on the desktop.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>The AdMob format names.</summary>
    public static readonly string[] AdmobFormats = ["banner", "bannerRect", "interstitial", "rewarded", "rewardedInterstitial", "appOpen"];

    /// <summary>The Lumen Ads format names.</summary>
    public static readonly string[] LumenFormats = ["interstitial", "rewarded", "banner"];

    /// <summary>The Chartboost format names.</summary>
    public static readonly string[] ChartboostFormats = ["interstitial", "rewarded"];

    /// <summary>No ads at all: nothing is shown and every rewarded request is granted at once.</summary>
    public bool NoAds { get; set; }

    /// <summary>A fixed seed for the simulation's random numbers; without one they are a stream of the run's seed.</summary>
    public int? Seed { get; set; }

    /// <summary>Reference units per banner dp (the 1920x1080 canvas is about twice a phone's dp width).</summary>
    public double BannerScale { get; set; } = 2.0;

    /// <summary>Real seconds an interstitial runs.</summary>
    public double InterstitialSeconds { get; set; } = 5;

    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public double RewardedSeconds { get; set; } = 15;

    /// <summary>Real seconds an app-open ad runs.</summary>
    public double AppOpenSeconds { get; set; } = 4;

    /// <summary>Real seconds a finished ad stays up before it closes by itself; negative to wait for the close button.</summary>
    public double CloseAfterEnd { get; set; } = 1.5;

    /// <summary>The AdMob network.</summary>
    public NetworkSimulation Admob { get; set; } = new();

    /// <summary>The Lumen Ads network.</summary>
    public NetworkSimulation Lumen { get; set; } = new();

    /// <summary>The Chartboost network.</summary>
    public NetworkSimulation Chartboost { get; set; } = new();

    /// <summary>Every network fills every load after a fixed time and starts at once (tests).</summary>
    public static AdSimulationSettings AllFill(double latency = 0.5) => Uniform(() => FormatSimulation.Always(latency));

    /// <summary>Every network fails every load after a fixed time (tests).</summary>
    public static AdSimulationSettings NoneFill(double latency = 0.5) => Uniform(() => FormatSimulation.Never(latency));

    private static AdSimulationSettings Uniform(Func<FormatSimulation> make) => new()
    {
        Admob = new NetworkSimulation { InitLatency = 0.1 }.WithAll(make, AdmobFormats),
        Lumen = new NetworkSimulation { InitLatency = 0.1 }.WithAll(make, LumenFormats),
        Chartboost = new NetworkSimulation { InitLatency = 0.1 }.WithAll(make, ChartboostFormats),
    };
}
