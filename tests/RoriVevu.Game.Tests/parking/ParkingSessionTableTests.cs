/*
 * Drives the parking scene without a window, frame by frame, through a table of starting state,
 * event and expected outcome. Each case builds a Park, which owns the runtime, the ads and the
 * scenes; Reach then plays the level from Driving into the starting state, Do plays one event, and
 * the test compares state, panel, controls and physics. A second test taps the restart key in six
 * states and recognises a restart by a replaced GameManager. Static state is shared between cases,
 * so a Park clears it before it builds anything, and is disposed when its case ends.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using RoriVevu.Game.parking;
using RoriVevu.Game.platform;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes.parking;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.ads;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

/// <summary>
/// The table of the level's states in the parking scene, built by its builder around the third parking level with
/// its time cut to five seconds, ads on and off: the parking level has no countdown, no fall and no "+10 seconds";
/// its time-out offers a continue for a rewarded video, which stands as the revive offer does.
/// </summary>
[Collection("level states")]
public class ParkingSessionTableTests
{
    /// <summary>
    /// Length in seconds of each simulated frame; waits given in seconds are converted to a whole
    /// number of these.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Park : IDisposable
    {
        public Park(bool ads, int timeLimit)
        {
            Ads = ads;
            // These statics outlive a test, so what an earlier case left in them has to go before
            // the new scenes are built. The test collection keeps xUnit from running its classes
            // in parallel over the same statics.
            AdManager.ResetInstance();
            AdManager.OnRewardedAdNotAvailable = null;
            GameManager.ForgetShared();
            AdSimulationSettings simulation = AdSimulationSettings.AllFill(0.3);
            // Short ads keep the waits small: a rewarded video of 2 s that closes 0.25 s after its
            // end fits the 4 s that "continue watched" allows.
            simulation.InterstitialSeconds = 1;
            simulation.RewardedSeconds = 2;
            simulation.AppOpenSeconds = 1;
            simulation.CloseAfterEnd = 0.25;
            string root = GameOptions.DefaultContentRoot();
            // Index 2 is the third level, counted from zero. The with expression copies the loaded
            // level and changes only its time limit.
            ParkingLevel level = ParkingLevel.LoadFile(ParkingLevel.PathOf(root, 2)) with { TimeLimit = timeLimit };
            CarCatalog catalog = CarCatalog.Load(root);
            var options = new GameOptions { NoAds = !ads };
            Rt = Runtime.CreateHeadless();
            // The ad manager is built with ads off too, because "late reward" needs
            // AdManager.Instance either way. It is used after the parking scene has been loaded
            // over Start, so it has to live on across that load.
            Rt.Scenes.Register(new SceneDefinition("Start", 0, s => s.Add(AdManagerBuilder.Build(AdsFixture.TestConfig(), simulation, !ads))));
            Rt.Scenes.Register(new SceneDefinition(ParkingScene.Name, 1, s => ParkingScene.Assemble(s, options, level, 2, catalog, 0)));
            Rt.Scenes.Register(new SceneDefinition(GameManager.MenuScene, 2, s => s.CreateNode("Menu")));
            Rt.Scenes.LoadNow("Start");
            Run(1.0);
            Rt.Scenes.LoadNow(ParkingScene.Name);
            Rt.Advance(1, Dt);
        }

        public bool Ads { get; }
        public Runtime Rt { get; }
        /// <summary>
        /// Looked up at each read, not kept, because a restart replaces the scene's objects; the
        /// restart test relies on Manager then giving the new one.
        /// </summary>
        public LevelSession Session => Rt.Scenes.FindObjectOfType<LevelSession>()!;
        public GameManager Manager => Rt.Scenes.FindObjectOfType<GameManager>()!;
        public LevelState State => Session.State;
        public SimulatedAdScreen AdScreen => Rt.Scenes.FindObjectOfType<SimulatedAdNetworks>()!.Screen;

        /// <summary>
        /// Inactive nodes are searched too, and a node that does not exist counts as not shown, so
        /// a wrong name gives false and not an error.
        /// </summary>
        public bool Shown(string node) => Rt.Scenes.Find(node, includeInactive: true)?.ActiveInHierarchy ?? false;

        public string Panel
        {
            // The ad is asked first because it covers whatever panel is up; after that the first
            // active panel in the list wins. With ads off the ad screen is not looked up at all.
            get
            {
                if (Ads && AdScreen.Current != null) return "Ad";
                foreach (string p in new[] { "PausePanel", "RewardedPanel", "FailPanel", "CompletePanel" })
                    if (Shown(p)) return p;
                return "None";
            }
        }

        /// <summary>
        /// Rounds up to whole frames. The 1e-6 absorbs floating-point error, so a quotient a hair
        /// above a whole number does not cost an extra frame: 0.1 s gives 6 frames.
        /// </summary>
        public void Run(double seconds) => Rt.Advance((int)Math.Ceiling(seconds / Dt - 1e-6), Dt);

        /// <summary>
        /// The limit counts simulated time: 8 s allows up to 480 frames. Callers take false to mean
        /// that the condition did not come true in time.
        /// </summary>
        public bool RunUntil(Func<bool> condition, double seconds) => Rt.AdvanceUntil(condition, (int)Math.Ceiling(seconds / Dt), Dt);

        /// <summary>
        /// The result is that of the press itself; the frame after it lets the level act before the
        /// caller checks anything.
        /// </summary>
        public bool Press(string handler)
        {
            bool pressed = Rt.Ui.Press(handler);
            Rt.Advance(1, Dt);
            return pressed;
        }

        /// <summary>
        /// Key down and key up get a frame each, so the level sees a whole key stroke, and two
        /// frames pass.
        /// </summary>
        public void Tap(Key key)
        {
            Rt.Input.BeginFrame();
            Rt.Input.SetKey(key, true);
            Rt.Frame(Dt);
            Rt.Input.BeginFrame();
            Rt.Input.SetKey(key, false);
            Rt.Frame(Dt);
        }

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// This level has no countdown, so it must be Driving already. ReviveOffer, Failed and
    /// FullScreenAd share the way through the time-out, which needs a time limit below the 8 s
    /// waited: 5 works, 60 would fail the assertion. A state with no case here stays in Driving and
    /// is caught by the last assertion.
    /// </summary>
    private static void Reach(Park p, LevelState state)
    {
        Assert.Equal(LevelState.Driving, p.State);
        switch (state)
        {
            case LevelState.Paused:
                Assert.True(p.Press("Pause"));
                break;
            case LevelState.ReviveOffer or LevelState.Failed or LevelState.FullScreenAd:
                Assert.True(p.RunUntil(() => p.State == LevelState.ReviveOffer, 8), "the time did not run out");
                if (state == LevelState.Failed) Assert.True(p.Press("RewardedNo"));
                if (state == LevelState.FullScreenAd)
                {
                    Assert.True(p.Press("RewardedYes"));
                    Assert.True(p.RunUntil(() => p.AdScreen.Current != null, 9), "the rewarded ad did not show");
                }
                break;
            case LevelState.Completed:
                p.Manager.GameComplete();
                p.Run(0.1);
                break;
        }
        Assert.Equal(state, p.State);
    }

    /// <summary>
    /// Plays one event and leaves judging the outcome to the caller. A name without a case does
    /// nothing, so a new row with a new event needs a case here.
    /// </summary>
    private static void Do(Park p, string ev)
    {
        switch (ev)
        {
            case "pause":
                // Escape stands in when no pause button takes the press.
                if (!p.Press("Pause")) p.Tap(Key.Escape);
                break;
            case "escape":
                p.Tap(Key.Escape);
                break;
            case "resume":
                Assert.True(p.Press("Resume"));
                break;
            case "focus lost":
                p.Rt.NotifyFocus(false);
                p.Run(0.1);
                p.Rt.NotifyFocus(true);
                p.Run(0.1);
                // Coming back brings an app-open ad, as on a phone; the level stays paused under it.
                if (p.Ads) Assert.True(p.RunUntil(() => p.State != LevelState.FullScreenAd, 4), "the app-open ad did not close");
                p.Run(0.1);
                break;
            case "pad in use pulled out":
                // The pad has to be polled as connected first, otherwise pulling it out would be
                // no change to notice.
                p.Rt.Gamepads[0].Connected = true;
                p.Rt.PollGamepads();
                p.Run(0.1);
                p.Rt.Gamepads[0].Connected = false;
                p.Rt.PollGamepads();
                p.Run(0.1);
                break;
            case "time-out":
                // Stops at the first state other than Driving; the caller's check decides whether
                // it is the right one.
                p.RunUntil(() => p.State != LevelState.Driving, 8);
                break;
            case "continue watched":
                Assert.True(p.Press("RewardedYes"));
                // With ads off there is no video to wait for, and the press alone has to bring the
                // continue.
                if (p.Ads)
                {
                    Assert.True(p.RunUntil(() => p.AdScreen.Current != null, 9), "the rewarded ad did not show");
                    Assert.True(p.RunUntil(() => p.AdScreen.Current == null, 4), "the rewarded ad did not close");
                }
                p.Run(0.3);
                break;
            case "continue declined":
                Assert.True(p.Press("RewardedNo"));
                break;
            case "late reward":
                // The continue's video was paid for, but its reward arrives once the level has failed.
                p.Rt.Prefs.SetString(Keys.RewardType, "PositionReset");
                // Called directly, with no video played here, so the event works with ads off as
                // well.
                AdManager.Instance!.RewardUser();
                p.Run(0.3);
                break;
            case "wrecked":
                // The table expects this to end in Failed at once, without the continue offer that
                // a time-out brings.
                for (int i = 0; i < 6; i++) p.Manager.HealthCheck();
                p.Run(0.1);
                break;
            case "finish":
                p.Manager.GameComplete();
                p.Run(0.1);
                break;
        }
    }

    /// <summary>
    /// Columns are from, event, reached, panel, controls shown and time limit, and with ads put in
    /// front they must match the test's parameters in order. A limit of 60 keeps the clock out of
    /// the way; 5 lets it run out within the 8 s waited. The 15 rows, with ads on and off, give 30
    /// cases.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        object[][] rows =
        {
            new object[] { LevelState.Driving, "pause", LevelState.Paused, "PausePanel", false, 60 },
            new object[] { LevelState.Driving, "escape", LevelState.Paused, "PausePanel", false, 60 },
            new object[] { LevelState.Driving, "focus lost", LevelState.Paused, "PausePanel", false, 60 },
            new object[] { LevelState.Driving, "pad in use pulled out", LevelState.Paused, "PausePanel", false, 60 },
            new object[] { LevelState.Paused, "resume", LevelState.Driving, "None", true, 60 },
            new object[] { LevelState.Paused, "escape", LevelState.Driving, "None", true, 60 },
            new object[] { LevelState.Driving, "time-out", LevelState.ReviveOffer, "RewardedPanel", false, 5 },
            new object[] { LevelState.ReviveOffer, "escape", LevelState.ReviveOffer, "RewardedPanel", false, 5 },
            new object[] { LevelState.ReviveOffer, "continue watched", LevelState.Driving, "None", true, 5 },
            new object[] { LevelState.ReviveOffer, "continue declined", LevelState.Failed, "FailPanel", false, 5 },
            new object[] { LevelState.Failed, "late reward", LevelState.Driving, "None", true, 5 },
            new object[] { LevelState.Failed, "escape", LevelState.Failed, "FailPanel", false, 5 },
            new object[] { LevelState.Driving, "wrecked", LevelState.Failed, "FailPanel", false, 60 },
            new object[] { LevelState.Driving, "finish", LevelState.Completed, "CompletePanel", false, 60 },
            new object[] { LevelState.Completed, "escape", LevelState.Completed, "CompletePanel", false, 60 },
        };
        foreach (bool ads in new[] { true, false })
            foreach (object[] row in rows)
                yield return new object[] { ads }.Concat(row).ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_parking_level_answers_each_state_and_event_as_the_other_scenes_do(bool ads, LevelState from, string ev, LevelState reached, string panel, bool controls, int timeLimit)
    {
        using var p = new Park(ads, timeLimit);
        Reach(p, from);
        Do(p, ev);
        Assert.Equal(reached, p.State);
        Assert.Equal(panel, p.Panel);
        Assert.Equal(controls, p.Shown("GamePanel"));
        Assert.Equal(ParkingScene.Name, p.Rt.Scenes.ActiveName);
        // Held, the car stands frozen; driving, it moves (a declined continue leaves it where the offer held it).
        bool frozen = p.Manager.Player!.GetComponent<Engine.Physics.PhysicsBody>()!.IsKinematic;
        if (reached is LevelState.Paused or LevelState.ReviveOffer) Assert.True(frozen);
        if (reached == LevelState.Driving) Assert.False(frozen);
        if (reached == LevelState.Driving)
        {
            Assert.Equal(1f, p.Rt.Clock.TimeScale);
            Assert.False(p.Rt.Audio.Paused);
        }
    }

    /// <summary>
    /// An ad cannot cover the level with ads off, so there are 6 cases with ads and 5 without.
    /// </summary>
    public static IEnumerable<object[]> RestartCases() =>
        from ads in new[] { true, false }
        from state in new[] { LevelState.Driving, LevelState.Paused, LevelState.ReviveOffer, LevelState.FullScreenAd, LevelState.Failed, LevelState.Completed }
        where ads || state != LevelState.FullScreenAd
        select new object[] { ads, state };

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void The_restart_key_plays_the_parking_level_again_except_under_the_continue_offer_or_an_ad(bool ads, LevelState state)
    {
        using var p = new Park(ads, 5);
        Reach(p, state);
        // Taken before the key, since Manager looks the object up afresh. A restart builds the
        // scene again with a new GameManager, so the reference shows it even where the state is
        // Driving both before and after.
        GameManager before = p.Manager;
        p.Tap(Key.R);
        p.Run(0.1);
        Assert.Equal(ParkingScene.Name, p.Rt.Scenes.ActiveName);
        bool restarts = state is not (LevelState.ReviveOffer or LevelState.FullScreenAd);
        Assert.Equal(restarts, !ReferenceEquals(before, p.Manager));
        if (restarts)
        {
            Assert.Equal(LevelState.Driving, p.State);
            Assert.Equal("None", p.Panel);
            Assert.Equal(1f, p.Rt.Clock.TimeScale);
        }
    }
}
