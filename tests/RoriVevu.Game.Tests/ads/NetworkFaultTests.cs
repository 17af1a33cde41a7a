/*
 * Puts the ad code under faulty conditions: callbacks raised on a worker thread, callbacks racing
 * the frames, networks that never fill, loads that come too late and adapters that are absent. The
 * tests make requests, advance frames by hand and then look at the count of off-thread calls, the
 * device log, the simulated screen and the rewards paid. One test breaks the threading rule on
 * purpose, which shows that a count of zero elsewhere means something. The last test builds its
 * own runtime, because the shared fixture comes with its adapters in place.
 */
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.admob;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class NetworkFaultTests
{
    /// <summary>
    /// Recognises the log lines that betray a threading slip or a caught exception, for example one
    /// containing " failed: System.NullReferenceException". An ordinary failed load does not match
    /// unless its line carries one of these texts.
    /// </summary>
    private static bool IsFault(string line) =>
        line.Contains("off the main thread", StringComparison.Ordinal) || line.Contains(" failed: System.", StringComparison.Ordinal) || line.Contains("failed on the worker thread", StringComparison.Ordinal);

    [Fact]
    public void Admob_events_arrive_on_another_thread_and_the_adapter_hands_them_to_the_main_thread()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        int main = Environment.CurrentManagedThreadId;
        int raisedOn = -1;
        IAdmobInterstitialAd probe = fx.Networks.Admob.CreateInterstitial("probe");
        // The handler only notes the thread it runs on and calls nothing on the network, so it
        // adds nothing to the off-thread count checked at the end. The starting value of -1 tells
        // an event that was never raised from one raised on the wrong thread.
        probe.OnAdLoaded += () => raisedOn = Environment.CurrentManagedThreadId;
        probe.LoadAd(new AdRequest());

        fx.Settle();

        Assert.NotEqual(-1, raisedOn);
        Assert.NotEqual(main, raisedOn);
        Assert.Equal(SteppedAdWorker.ThreadId, raisedOn);
        Assert.True(fx.Admob.isInitialized);
        Assert.Contains("ADMOB Banner_HighECPM Loaded", fx.Log);
        Assert.Equal(0, fx.Networks.OffThreadCalls);
    }

    [Fact]
    public void A_handler_that_skips_the_hand_over_is_caught()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        IAdmobBannerView view = fx.Networks.Admob.CreateBannerView("probe", AdSize.Banner, AdPosition.Top);
        // Show is subscribed directly, so it runs on the thread that raises the event, with no
        // hand-over to the main thread.
        view.OnBannerAdLoaded += view.Show;
        view.LoadAd(new AdRequest());

        fx.Settle(1);

        Assert.True(fx.Networks.OffThreadCalls > 0);
    }

    [Fact]
    public void Callbacks_racing_the_frames_never_reach_game_state_off_the_main_thread()
    {
        // Each seed gets a fresh fixture, which passes it on to the worker as well, so a failing
        // run can be repeated by its number.
        for (int run = 0; run < 25; run++)
        {
            AdSimulationSettings sim = AdSimulationSettings.AllFill();
            sim.Seed = run;
            // With half the loads failing and latencies of 0 to 0.05 s against frames of 0.01 s,
            // answers of both kinds come back within a few frames, in among the new requests.
            foreach (string f in AdSimulationSettings.AdmobFormats)
                sim.Admob.Formats[f] = new FormatSimulation { FillRate = 0.5, LatencyMin = 0, LatencyMax = 0.05 };
            sim.Admob.InitLatency = 0;
            var fx = new AdsFixture(sim, awaitWorkerCallbacks: false);
            CountingFailScript fail = fx.EnterGameplay();

            for (int frame = 0; frame < 240; frame++)
            {
                // The intervals share no common factor, so the requests keep meeting in different
                // combinations: all five at frame 0, the first two again at 77, 154 and 231.
                if (frame % 7 == 0) fx.Admob.RequestNewRewardedAd();
                if (frame % 11 == 0) fx.Manager.RequestInterstitial();
                if (frame % 13 == 0) fx.Manager.ShowBanner();
                if (frame % 17 == 0) fx.Manager.ShowAdmobBannerRectangle();
                if (frame % 19 == 0) fx.Admob.RequestNewAppOpenAd();
                fx.Worker.Step();
                fx.Rt.Advance(1, 0.01f);
            }
            // Let every held callback report before the state is checked.
            for (int wait = 0; wait < 100 && !fx.Networks.IsIdle; wait++)
            {
                fx.Worker.ReleaseAll();
                fx.Rt.Advance(1, 0.01f);
            }
            Assert.True(fx.Networks.IsIdle);
            fx.Rt.Advance(2, 0.01f);

            Assert.Equal(0, fx.Networks.OffThreadCalls);
            // Without callbacks raised on the worker, the zero above would prove nothing.
            Assert.True(fx.Networks.WorkerRaises > 0);
            Assert.DoesNotContain(fx.Log, IsFault);
            // Once every callback is in, each ready flag agrees with the ad objects behind it.
            AdmobHandler h = fx.Admob;
            bool interstitialLoaded = new[] { h.interstitialHighECPM, h.interstitialMedECPM, h.interstitialAllECPM }
                .Any(i => i!.interstitialAd?.IsLoaded() == true);
            Assert.Equal(interstitialLoaded, h.IsAnyInterstitialAdReady);
            bool rewardedLoaded = new[] { h.rewardedInterstitialHighECPM, h.rewardedInterstitialMedECPM, h.rewardedInterstitialAllECPM }.Any(r => r!.rewardedInterstitialAd != null)
                || new[] { h.rewardedHighECPM, h.rewardedMedECPM, h.rewardedAllECPM }.Any(r => r!.IsAdAvailable());
            // A held rewarded interstitial outlives a failed reload, so only one direction holds here.
            if (h.IsAnyRewardedAdReady) Assert.True(rewardedLoaded);
            Assert.Equal(0, fail.Rewards);
        }
    }

    [Fact]
    public void With_every_network_failing_nothing_is_shown_nothing_is_paid_and_nothing_breaks()
    {
        var fx = new AdsFixture(AdsFixture.Filling(false, false, false, 0.3));
        fx.Settle();
        CountingFailScript fail = fx.EnterGameplay();

        fx.Manager.ShowBanner();
        fx.Manager.ShowAdmobBannerRectangle();
        fx.Manager.RequestInterstitial();
        fx.Settle();
        // The first call came while the loads could still be under way; this one comes after they
        // have had time to fail.
        fx.Manager.ShowBanner();
        fx.Manager.ExecuteSequence_Interstitial(0);
        fx.Manager.ExecuteSequence_Rewarded(0);
        fx.Run(12);

        Assert.Equal(0, fx.Screen.Presented);
        Assert.Equal(0, fail.Rewards);
        // One, although two sequences ran: the interstitial that could not be shown is not
        // reported as a missing rewarded ad.
        Assert.Equal(1, fx.NotAvailable);
        Assert.DoesNotContain(fx.Screen.BannerNode.Children, b => b.ActiveSelf);
        Assert.DoesNotContain(fx.Log, IsFault);
    }

    [Fact]
    public void A_load_slower_than_the_cover_shows_nothing_now_and_nothing_by_itself_later()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(20));
        fx.Settle(1);
        CountingFailScript fail = fx.EnterGameplay();

        fx.Manager.ExecuteSequence_Rewarded(0);
        // About 10 s have passed since the start, past the end of the loading cover but only half
        // of the 20 s latency.
        fx.Run(9);
        Assert.False(fx.Manager.adLoadingCanvas!.ActiveSelf);
        Assert.Equal(1, fx.NotAvailable);

        // Another 25 s take the clock past the latency. The ad is then ready, yet it must wait for
        // a new request, since the one that wanted it has already been told there was none.
        fx.Run(25, 0.1f);
        Assert.True(fx.Admob.IsAnyRewardedAdReady);
        Assert.Equal(0, fx.Screen.Presented);
        Assert.Equal(0, fail.Rewards);
    }

    [Fact]
    public void Missing_adapters_are_reported_and_no_network_starts()
    {
        // No fixture is built here, so the shared state has to be reset by hand.
        SharedGameState.Reset();
        var rt = RoriVevu.Engine.Runtime.CreateHeadless();
        var scene = new RoriVevu.Engine.Scenes.Scene(SceneNames.Start, 0);
        scene.CreateNode("AdManager").AddComponent(new AdManager());
        rt.Scenes.Run(scene);
        rt.Advance(2);

        Assert.Contains("Admob, Lumen or Chartboost Ad Handler/Manager is missing!", rt.Services.DeviceLog.Recent);
        // With no adapters these calls must do no harm. The 600 frames, about 10 s, let anything
        // they started run on, and an exception caught there would show in the log.
        AdManager.Instance!.ExecuteSequence_Interstitial(0);
        AdManager.Instance.ExecuteSequence_Rewarded(0);
        AdManager.Instance.ShowBanner();
        rt.Advance(600, 1f / 60f);
        Assert.DoesNotContain(rt.Services.DeviceLog.Recent, l => l.Contains("failed: System.", StringComparison.Ordinal));
    }
}
