/*
 * Tests the rules of a parking level on a GameManager wired by hand in an empty scene: payment,
 * health, checkpoints, the clock and pausing. The nested Lot class builds the scene with its
 * panels, ten level nodes, a player and, if asked, a GameTime clock. Tests then either call the
 * manager's methods or let frames run, and read the outcome from the panels, the texts, the
 * preferences and whether the player is frozen.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.parking;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

public class ParkingManagerTests
{
    private const float Dt = PlayFixture.Dt;

    /// <summary>A parking manager with its panels, a level of <paramref name="checkpoints"/> checkpoints, a frozen-able player.</summary>
    private sealed class Lot : IDisposable
    {
        /// <summary>
        /// The level is a zero-based index, so 7 stands for Level 8. Without a time limit no
        /// GameTime is added and Clock stays null.
        /// </summary>
        public Lot(int level = 0, int checkpoints = 2, float? timeLimit = null)
        {
            // The instance is static, so a manager from an earlier test would still be there when
            // this one starts.
            GameManager.instance = null;
            (Rt, Scene) = PlayFixture.EmptyScene();
            SceneNode Panel(string name, bool shown = false)
            {
                SceneNode n = Scene.CreateNode(name);
                n.SetActive(shown);
                return n;
            }
            var levels = new List<SceneNode>();
            for (int i = 0; i < 10; i++)
            {
                SceneNode l = Scene.CreateNode($"Level {i + 1}");
                // Only the level being played gets checkpoints, placed at z 10, 20 and so on; the
                // other nodes just fill the list.
                if (i == level)
                    for (int k = 0; k < checkpoints; k++) l.AddChild($"Checkpoint {k + 1}").Position = new Vector3(0f, 0f, 10f * (k + 1));
                levels.Add(l);
            }
            Player = Scene.CreateNode("Player");
            Player.Tag = "Player";
            Player.AddComponent(new PhysicsBody { UseGravity = false });
            Player.AddComponent(new BoxCollider());
            Reward = Scene.CreateNode("RewardText").AddComponent(new UiText());
            Coins = Scene.CreateNode("CoinsText").AddComponent(new UiText());
            Counter = Scene.CreateNode("Counter").AddComponent(new UiText());
            SceneNode node = Scene.CreateNode("GameManager");
            // The references are set in the initializer, so they are in place before the component
            // joins the node and runs.
            Manager = node.AddComponent(new GameManager
            {
                gamePanel = Panel("gamePanel"), pausePanel = Panel("pausePanel"), completePanel = Panel("completePanel"), failPanel = Panel("failPanel"),
                RewardedPanel = Panel("RewardedPanel"), ErrorPanel = Panel("ErrorPanel"), next = Panel("next"), Level = levels,
                LevelCompleteTexts = new List<UiText> { Reward, Coins }, CheckPointCounter = Counter, CurrentLevel = level,
            });
            // The limit is split into minutes and seconds, 60 becoming 1 and 0, and repeated ten
            // times so that any level index finds its entry.
            if (timeLimit is { } t)
                Clock = node.AddComponent(new GameTime
                {
                    timeLimit = true, secs = Enumerable.Repeat(t % 60f, 10).ToList(), mins = Enumerable.Repeat(MathF.Floor(t / 60f), 10).ToList(),
                    text = Scene.CreateNode("Clock").AddComponent(new UiText()),
                });
            // One frame lets the components start, so tests find the first checkpoint and the
            // counter already set.
            Rt.Advance(1, Dt);
        }

        public Runtime Rt { get; }
        public Scene Scene { get; }
        public SceneNode Player { get; }
        public GameManager Manager { get; }
        public GameTime? Clock { get; }
        public UiText Reward { get; }
        public UiText Coins { get; }
        public UiText Counter { get; }
        /// <summary>
        /// Freezing shows as the player's body being kinematic.
        /// </summary>
        public bool Frozen => Player.GetComponent<PhysicsBody>()!.IsKinematic;
        public bool Shown(SceneNode? n) => n is { ActiveSelf: true };
        /// <summary>
        /// Turns seconds into a whole number of fixed steps, rounding to the nearest.
        /// </summary>
        public void Run(double seconds) => Rt.Advance((int)Math.Round(seconds / Dt), Dt);
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// The reward is 100 times the one-based level number: index 3 sets L4 and pays 400. With 20
    /// coins saved and 5 picked up, the total becomes 20 + 400 + 5 = 425.
    /// </summary>
    [Theory]
    [InlineData(0, "L1", 100)]
    [InlineData(3, "L4", 400)]
    [InlineData(7, "L8", 800)]
    [InlineData(9, "L10", 1000)]
    public void Completing_a_level_sets_its_key_and_pays_its_reward_and_the_coins_picked_up(int level, string key, int reward)
    {
        using var lot = new Lot(level);
        lot.Rt.Prefs.SetInt(Keys.coins, 20);
        for (int i = 0; i < 5; i++) lot.Manager.CoinPicked();
        lot.Manager.GameComplete();
        Assert.Equal(1, lot.Rt.Prefs.GetInt(key));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), lot.Reward.Text);
        Assert.Equal("5", lot.Coins.Text);
        Assert.Equal(20 + reward + 5, lot.Rt.Prefs.GetInt(Keys.coins));
        Assert.True(lot.Shown(lot.Manager.completePanel));
        Assert.False(lot.Shown(lot.Manager.gamePanel));
        // Level 8 has no next button.
        Assert.Equal(level != 7, lot.Shown(lot.Manager.next));
    }

    /// <summary>
    /// The first ending decides: after completion neither a second completion nor a failure has any
    /// effect, and after a failure nothing is paid or unlocked.
    /// </summary>
    [Fact]
    public void A_level_is_paid_once_and_never_after_it_failed()
    {
        using (var lot = new Lot(2))
        {
            lot.Manager.GameComplete();
            lot.Manager.GameComplete();
            Assert.Equal(300, lot.Rt.Prefs.GetInt(Keys.coins));
            lot.Manager.GameOver();
            Assert.False(lot.Shown(lot.Manager.failPanel));
        }
        using (var lot = new Lot(2))
        {
            lot.Manager.GameOver();
            lot.Manager.GameComplete();
            Assert.Equal(0, lot.Rt.Prefs.GetInt(Keys.coins));
            // Index 2 is the third level, so its key is L(3).
            Assert.Equal(0, lot.Rt.Prefs.GetInt(Keys.L(3)));
            Assert.False(lot.Shown(lot.Manager.completePanel));
        }
    }

    /// <summary>
    /// The numbers imply a start of 360: five hits leave 360 - 350 = 10, and the sixth gives -60.
    /// Health is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(5, false, 10f)]
    [InlineData(6, true, -60f)]
    public void Damage_hits_take_seventy_health_each_and_the_sixth_ends_the_level(int hits, bool failed, float health)
    {
        using var lot = new Lot();
        for (int i = 0; i < hits; i++) lot.Manager.HealthCheck();
        Assert.Equal(health, lot.Manager.CarHealth);
        Assert.Equal(failed, lot.Shown(lot.Manager.failPanel));
    }

    [Fact]
    public void The_first_checkpoint_shows_at_start_and_each_one_passed_reveals_the_next()
    {
        using var lot = new Lot(checkpoints: 4);
        List<SceneNode> cps = lot.Manager.checkPoint;
        // The list has one entry more than there are checkpoints, and the first checkpoint sits at
        // index 1.
        Assert.Equal(5, cps.Count);
        Assert.Equal("4", lot.Counter.Text);
        Assert.True(cps[1].ActiveSelf);
        Assert.All(cps.Skip(2), c => Assert.False(c.ActiveSelf));
        // A checkpoint passed out of turn is ignored and the index stays at 1.
        lot.Manager.CheckpointPassed(cps[3]);
        Assert.Equal(1, lot.Manager.checkpointIndex);
        lot.Manager.CheckpointPassed(cps[1]);
        // The frame comes before the checks, so the change may take until the next update to show.
        lot.Rt.Advance(1, Dt);
        Assert.False(cps[1].ActiveSelf);
        Assert.True(cps[2].ActiveSelf);
        Assert.Equal("3", lot.Counter.Text);
    }

    [Fact]
    public void Running_out_of_time_offers_one_continue_which_adds_twenty_seconds()
    {
        using var lot = new Lot(timeLimit: 60f);
        lot.Run(30);
        Assert.False(lot.Shown(lot.Manager.RewardedPanel));
        // 61 seconds in all, just past the limit of 60.
        lot.Run(31);
        Assert.True(lot.Shown(lot.Manager.RewardedPanel));
        Assert.True(lot.Frozen);
        // The expired clock reads 0:00 with a single minute digit, unlike the two digits it shows
        // while running.
        Assert.Equal("0:00", lot.Clock!.text!.Text);
        // Closed some other way: no second offer for the same time-out.
        lot.Manager.RewardedPanel!.SetActive(false);
        // The clock is still at zero here, so the offer must be tied to the moment of running out
        // and not repeated on later frames.
        lot.Run(2);
        Assert.False(lot.Shown(lot.Manager.RewardedPanel));

        lot.Manager.RewardUser();
        Assert.False(lot.Frozen);
        // Twenty seconds were added, and 20 - 10.1 = 9.9 is shown rounded down as 9.
        lot.Run(10.1);
        Assert.Equal("00:09", lot.Clock.text.Text);
        lot.Run(10);
        // Another 10 seconds use up the added time, and this new run-out makes an offer of its
        // own; refusing it fails the level.
        Assert.True(lot.Shown(lot.Manager.RewardedPanel));
        lot.Manager.RewardedNo();
        Assert.True(lot.Shown(lot.Manager.failPanel));
        Assert.False(lot.Shown(lot.Manager.RewardedPanel));
    }

    [Fact]
    public void A_minute_on_the_clock_rolls_over_to_fifty_nine_seconds_and_the_clock_holds_while_paused()
    {
        using var lot = new Lot(timeLimit: 60f);
        // The clock drops from 1:00 straight to 59 seconds, so after 1.5 seconds it holds about
        // 57.5 and shows 57, not 58.
        lot.Run(1.5);
        Assert.Equal("00:57", lot.Clock!.text!.Text);
        lot.Manager.Pause();
        Assert.True(lot.Frozen);
        // Twice the limit, so a clock that kept running would have expired and brought up the
        // continue panel.
        lot.Run(120);
        Assert.Equal("00:57", lot.Clock.text.Text);
        Assert.False(lot.Shown(lot.Manager.RewardedPanel));
        lot.Manager.Resume();
        Assert.False(lot.Frozen);
        lot.Run(1);
        Assert.Equal("00:56", lot.Clock.text.Text);
    }

    /// <summary>
    /// The clock passes its limit of 10 after the failure, and must then neither show the offer nor
    /// freeze the player.
    /// </summary>
    [Fact]
    public void Time_running_out_after_the_level_failed_offers_no_continue()
    {
        using var lot = new Lot(timeLimit: 10f);
        lot.Manager.GameOver();
        lot.Run(12);
        Assert.False(lot.Shown(lot.Manager.RewardedPanel));
        Assert.False(lot.Frozen);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("failed", false)]
    [InlineData("complete", false)]
    [InlineData("continue offered", false)]
    public void The_back_key_pauses_only_while_no_end_panel_is_up(string end, bool pauses)
    {
        using var lot = new Lot();
        switch (end)
        {
            case "failed": lot.Manager.GameOver(); break;
            case "complete": lot.Manager.GameComplete(); break;
            case "continue offered": lot.Manager.ShowRewardedPanel(); break;
        }
        // Taken before the key press because some endings may already have frozen the player; the
        // back key must leave that as it was.
        bool frozen = lot.Frozen;
        lot.Rt.Input.SetKey(Engine.Input.Key.Escape, true);
        lot.Rt.Frame(Dt);
        Assert.Equal(pauses, lot.Shown(lot.Manager.pausePanel));
        Assert.Equal(pauses || frozen, lot.Frozen);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("pad pulled out")]
    public void The_pause_control_pauses_and_resumes_and_a_pulled_out_pad_pauses(string how)
    {
        using var lot = new Lot();
        // The pad is connected and polled first in each case, so that pulling it out later
        // registers as a change.
        lot.Rt.Gamepads[0].Connected = true;
        lot.Rt.PollGamepads();
        lot.Run(0.5);
        // Holds the control for one frame and releases it for another, so a second call counts as
        // a new press and not as one long hold.
        void Press()
        {
            lot.Rt.Input.BeginFrame();
            if (how == "escape") lot.Rt.Input.SetKey(Engine.Input.Key.Escape, true);
            else lot.Rt.Input.SetButton(Engine.Input.GamepadButton.Start, true);
            lot.Rt.Frame(Dt);
            lot.Rt.Input.BeginFrame();
            lot.Rt.Input.SetKey(Engine.Input.Key.Escape, false);
            lot.Rt.Input.SetButton(Engine.Input.GamepadButton.Start, false);
            lot.Rt.Frame(Dt);
        }
        if (how == "pad pulled out")
        {
            lot.Rt.Gamepads[0].Connected = false;
            lot.Rt.PollGamepads();
            lot.Rt.Advance(1, Dt);
        }
        else Press();
        Assert.True(lot.Shown(lot.Manager.pausePanel));
        Assert.True(lot.Frozen);
        // Pulling the pad out only pauses; there is no matching press that would resume.
        if (how == "pad pulled out") return;
        // The same control that paused now has to close the panel and release the player.
        Press();
        Assert.False(lot.Shown(lot.Manager.pausePanel));
        Assert.False(lot.Frozen);
    }
}
