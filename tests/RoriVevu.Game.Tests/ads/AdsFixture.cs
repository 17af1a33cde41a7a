/*
 * Sets up a complete ad system without a window or real networks, and gives tests the means to
 * move it through time. The constructor resets the shared game state, registers three scenes,
 * loads the start scene and then looks up the manager, the simulated networks and their handlers
 * in it. Nothing advances until a test calls Run, RunUntil, Settle or EnterGameplay, so settings
 * can still be changed after construction. Results are read from the device log, the simulated
 * screen and the counters.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.platform;
using RoriVevu.Game.play;
using Tarvo;

namespace RoriVevu.Game.Tests.ads;

/// <summary>A headless runtime whose start scene holds the ad manager built from test settings, plus a gameplay scene with a counting fail controller.</summary>
internal sealed class AdsFixture
{
    public const float Dt = 1f / 60f;

    public AdsFixture(AdSimulationSettings? simulation = null, Action<AdConfiguration>? configure = null, bool noAds = false, bool awaitWorkerCallbacks = true, bool holdForConsent = false)
    {
        SharedGameState.Reset();

        Simulation = simulation ?? AdSimulationSettings.AllFill();
        // The ad lengths are written into the caller's own settings object, replacing what it
        // held, while fill rates and latencies stay as given. Tests rely on these lengths: half a
        // second into a two-second rewarded ad is before its end.
        Simulation.InterstitialSeconds = 1;
        Simulation.RewardedSeconds = 2;
        Simulation.AppOpenSeconds = 1;
        Simulation.CloseAfterEnd = 0.25;
        Config = TestConfig();
        // Runs after the test defaults and before the scene is built, so a test can replace an
        // entry such as rewardedAdSequences[0] and have the manager built with it.
        configure?.Invoke(Config);

        Rt = Runtime.CreateHeadless();
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Start, 0, s =>
        {
            SceneNode root = AdManagerBuilder.Build(Config, Simulation, noAds);
            // Set before the root joins the scene, so the manager has the flag from its first
            // moment there.
            root.GetComponent<AdManager>()!.waitForConsent = holdForConsent;
            s.Add(root);
        }));
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Main, 1, s => s.CreateNode("Menu")));
        Rt.Scenes.Register(new SceneDefinition("Gameplay", 2, s => s.CreateNode("FailVolume").AddComponent(new CountingFailScript())));
        // The lookups below need the scene's objects at once, hence LoadNow and not LoadScene,
        // which EnterGameplay has to follow with frames.
        Rt.Scenes.LoadNow(SceneNames.Start);
        Manager = Rt.Scenes.FindObjectOfType<AdManager>()!;
        Networks = Manager.Node.GetComponentInChildren<SimulatedAdNetworks>()!;
        Networks.awaitWorkerCallbacks = awaitWorkerCallbacks;
        // The worker shares the simulation's seed, or takes 0 when there is none, and is put in
        // place before the first frame is run.
        Networks.worker = Worker = new SteppedAdWorker(Simulation.Seed ?? 0);
        Admob = Manager.Node.GetComponentInChildren<AdmobHandler>()!;
        Lumen = Manager.Node.GetComponentInChildren<LumenAdsHandler>()!;
        Chartboost = Manager.Node.GetComponentInChildren<ChartboostManager>()!;
        // The callback is static and assigned, not added to, so only the fixture built last counts
        // unavailable rewarded ads.
        AdManager.OnRewardedAdNotAvailable = () => NotAvailable++;
    }

    public Runtime Rt { get; }
    public AdSimulationSettings Simulation { get; }
    public AdConfiguration Config { get; }
    public AdManager Manager { get; }
    public SimulatedAdNetworks Networks { get; }
    public SteppedAdWorker Worker { get; }
    public AdmobHandler Admob { get; }
    public LumenAdsHandler Lumen { get; }
    public ChartboostManager Chartboost { get; }
    public SimulatedAdScreen Screen => Networks.Screen;
    public int NotAvailable { get; private set; }
    public ManualLocalClock LocalClock => (ManualLocalClock)Rt.Services.LocalClock;
    public IReadOnlyList<string> Log => Rt.Services.DeviceLog.Recent;

    /// <summary>
    /// Counts whole lines that match exactly; a line that merely contains the text is not counted.
    /// </summary>
    public int LogCount(string line) => Log.Count(l => l == line);

    /// <summary>Runs whole frames covering the given real seconds.</summary>
    public void Run(double seconds, float dt = Dt) => Rt.Advance((int)Math.Ceiling(seconds / dt - 1e-6), dt);

    /// <summary>Runs until a condition holds; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30, float dt = Dt)
    {
        // The limit is a number of frames, rounded down, and not wall-clock time: 2.55 s at 0.1 s
        // a frame allows 25 frames.
        if (!Rt.AdvanceUntil(condition, (int)(maxSeconds / dt), dt)) throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s");
    }

    /// <summary>Loads the gameplay scene and returns its fail controller once it has started.</summary>
    public CountingFailScript EnterGameplay()
    {
        Rt.Scenes.LoadScene("Gameplay");
        Rt.Advance(2);
        return Rt.Scenes.FindObjectOfType<CountingFailScript>()!;
    }

    /// <summary>Lets the networks start and the start-up loads end.</summary>
    public void Settle(double seconds = 3) => Run(seconds);

    /// <summary>
    /// Fills in only the Android ids, which is why desktopIdPlatform names Android: a desktop test
    /// run would otherwise not be pointed at them. Both sequence lists get one entry, so 0 is the
    /// index that tests pass when they execute a sequence.
    /// </summary>
    public static AdConfiguration TestConfig()
    {
        var s = new AdSettings { desktopIdPlatform = RuntimePlatform.Android };
        s.bannerSimpleAndroid = Units("banner");
        s.bannerRectAndroid = Units("rect");
        s.appOpenAndroid = Units("appopen");
        s.interstitialAndroid = Units("interstitial");
        s.rewardedInterstitialAndroid = Units("rewardedinterstitial");
        s.rewardedAndroid = Units("rewarded");
        s.lumenAppIDAndroid = "lumen-app";
        s.lumenBannerIDAndroid = "lumen-banner";
        s.lumenInterstitialIDAndroid = "lumen-interstitial";
        s.lumenRewardVideoIDAndroid = "lumen-rewarded";
        var c = new AdConfiguration { settings = s };
        c.interstitialAdSequences.Add(AdConfiguration.DefaultSequence());
        c.rewardedAdSequences.Add(AdConfiguration.DefaultSequence());
        return c;
    }

    /// <summary>
    /// Makes one readable id per price floor, so "interstitial" becomes interstitial-high,
    /// interstitial-med and interstitial-all. Tests look for these names in the load requests and
    /// use them as keys for unit fill rates.
    /// </summary>
    public static AdSettings.AdmobAd Units(string format) => new()
    {
        highECPMFloorID = $"{format}-high",
        medECPMFloorID = $"{format}-med",
        allECPMFloorID = $"{format}-all",
    };

    /// <summary>Simulation where each network fills or not as given, after a fixed latency.</summary>
    public static AdSimulationSettings Filling(bool admob, bool lumen, bool chartboost, double latency = 0.5)
    {
        // Starts with every network filling and then replaces the formats of those that should
        // not, so a network left on keeps the same latency as one turned off.
        AdSimulationSettings s = AdSimulationSettings.AllFill(latency);
        Func<FormatSimulation> never = () => FormatSimulation.Never(latency);
        if (!admob) s.Admob.WithAll(never, AdSimulationSettings.AdmobFormats);
        if (!lumen) s.Lumen.WithAll(never, AdSimulationSettings.LumenFormats);
        if (!chartboost) s.Chartboost.WithAll(never, AdSimulationSettings.ChartboostFormats);
        return s;
    }
}
