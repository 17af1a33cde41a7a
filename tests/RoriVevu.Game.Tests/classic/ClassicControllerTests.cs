/*
 * Tests the classic mode's play UI: the bonus timer, the brake button, the coin texts and the
 * limited resets. Bench builds a minimal scene with only the nodes GLPlayUI and the completion
 * script need, so a test can step time and read the result from panels, texts and sounds. Level
 * choice travels through the prefs, while GCParkingbarScrip.inst and GLPlayUI.rcounter are static
 * and outlive a single bench. The timed tests depend on the frame length, because the countdown
 * ends on a whole frame.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.classic;

public class ClassicControllerTests
{
    private const float Dt = PlayFixture.Dt;

    /// <summary>
    /// Owns the runtime and disposes it, so a test holds it in a using declaration. When the
    /// constructor returns, one frame has run and bonus_level has been called, which means the
    /// bonus and env values must be passed in and not set afterwards.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public Bench(int bonus = 1, int env = 0)
        {
            // The instance is static, so one left by an earlier test would otherwise still be
            // there when this scene is built.
            GCParkingbarScrip.inst = null;
            (Rt, Scene) = PlayFixture.EmptyScene();
            Rt.Prefs.SetInt(Keys.bonus_level, bonus);
            Rt.Prefs.SetInt(Keys.env, env);
            Controls = Scene.CreateNode("Controls");
            CompletePanel = Scene.CreateNode("CompletePanel");
            CompletePanel.SetActive(false);
            FailPanel = Scene.CreateNode("FailPanel");
            FailPanel.SetActive(false);
            Scene.CreateNode("GameSceneController").AddComponent(new GameSceneController());
            Completion = Scene.CreateNode("Finish").AddComponent(new GCParkingbarScrip { rcpanel = Controls, CompletePanel = CompletePanel });
            Instructions = Scene.CreateNode("BonusInstructions");
            Instructions.SetActive(false);
            TimerImage = Scene.CreateNode("BonusTimer");
            TimerImage.SetActive(false);
            TimerText = Scene.CreateNode("Time").AddComponent(new UiText());
            Hurry = Scene.CreateNode("Hurry").AddComponent(new AudioSource { Clip = new AudioClip("hurry", new float[640]) });
            Ui = Scene.CreateNode("GLPlayUI").AddComponent(new GLPlayUI
            {
                bonusins = Instructions, timerimage = TimerImage, timertxt = TimerText, timersound = Hurry, FailPanel = FailPanel,
            });
            // One frame lets the components start before bonus_level is called on the UI.
            Rt.Advance(1, Dt);
            Ui.bonus_level();
        }

        public Runtime Rt { get; }
        public Scene Scene { get; }
        public SceneNode Controls { get; }
        public SceneNode CompletePanel { get; }
        public SceneNode FailPanel { get; }
        public SceneNode Instructions { get; }
        public SceneNode TimerImage { get; }
        public UiText TimerText { get; }
        public AudioSource Hurry { get; }
        public GLPlayUI Ui { get; }
        public GCParkingbarScrip Completion { get; }
        /// <summary>
        /// Rounds to whole frames: at 1/64 s, 4.9 s becomes 314 frames or about 4.906 s. Checks
        /// therefore keep some distance from the moment they test.
        /// </summary>
        public void Run(double seconds) => Rt.Advance((int)Math.Round(seconds / Dt), Dt);
        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void The_bonus_timer_shows_its_instructions_for_five_seconds_then_completes_the_level_once_when_it_runs_out()
    {
        using var b = new Bench();
        Assert.True(b.Instructions.ActiveSelf);
        Assert.True(b.TimerImage.ActiveSelf);
        // The countdown waits for the instructions to go. This stops just short of five seconds,
        // and the next 0.2 s crosses them.
        b.Run(4.9);
        Assert.False(b.Ui.timerbool);
        b.Run(0.2);
        Assert.False(b.Instructions.ActiveSelf);
        Assert.True(b.Ui.timerbool);

        // About 54.6 s into the countdown the hurry sound is still silent; a second later it has
        // played and the text shows 4, so it sets in during the last few seconds.
        b.Run(54.5);
        Assert.Equal(0, b.Hurry.PlayCount);
        b.Run(1.0);
        Assert.True(b.Hurry.PlayCount > 0);
        Assert.True(b.Controls.ActiveSelf);
        Assert.Equal("4", b.TimerText.Text);
        b.Run(4.6);
        // Ran out (at 1/64 s frames it lands exactly on zero): the level completes, the hurry sound stops.
        Assert.Equal("0", b.TimerText.Text);
        Assert.True(b.Ui.bonuswin);
        Assert.False(b.Controls.ActiveSelf);
        Assert.False(b.Hurry.IsPlaying);
        int plays = b.Hurry.PlayCount;
        // The controls go as soon as time runs out but the complete panel follows later. The extra
        // seconds also show that the stopped timer neither counts on nor restarts the sound.
        b.Run(3.0);
        Assert.True(b.CompletePanel.ActiveSelf);
        Assert.Equal("0", b.TimerText.Text);
        Assert.Equal(plays, b.Hurry.PlayCount);
    }

    [Fact]
    public void Running_out_of_bonus_time_after_the_level_failed_completes_nothing()
    {
        using var b = new Bench();
        b.Run(30);
        b.FailPanel.SetActive(true);
        b.Run(40);
        // The flag is set even though the level was lost: it records that the bonus time ran out,
        // not that the player won. That completion was skipped shows in the controls, which stay
        // active.
        Assert.True(b.Ui.bonuswin, $"timer {b.Ui.timer} running {b.Ui.timerbool}");
        Assert.True(b.Controls.ActiveSelf);
        Assert.False(b.CompletePanel.ActiveSelf);
        Assert.False(b.Hurry.IsPlaying);
    }

    [Fact]
    public void A_frame_passing_zero_shows_minus_one_and_completes()
    {
        using var b = new Bench();
        // Frames of 0.03 s never land on zero: the last one passes it.
        b.Rt.Advance(2200, 0.03f);
        // Rounding down turns a small negative remainder such as -0.01 into -1, where cutting off
        // the decimals would give 0.
        Assert.Equal("-1", b.TimerText.Text);
        Assert.True(b.Ui.bonuswin);
        Assert.False(b.Controls.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_the_bonus_marker_the_timer_never_runs_but_the_event_is_recorded(int marker)
    {
        // Only a marker of 1 starts the timer; 2 is included to show that other non-zero values do
        // not count.
        using var b = new Bench(bonus: marker);
        b.Run(70);
        Assert.False(b.Instructions.ActiveSelf);
        Assert.False(b.Ui.timerbool);
        Assert.True(b.Controls.ActiveSelf);
        // The marker appears in both texts, the second time under the level label, so this pins
        // the exact strings sent, spelling and spaces included.
        Assert.Contains(RoriVevu.Game.platform.analytics.AnalyticsClient.For(b.Rt).Events, e => e.Texts.SequenceEqual(new[] { "Game Play Bonus Level ", "user selected Bonus Level is " + marker, "Selecte level is " + marker }));
    }

    /// <summary>
    /// Only forward speed triggers the brake: 30 drops to 0 and drag rises to 1, while a standing
    /// or reversing car keeps its speed and its drag of 0.2.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f)]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(-5f, -5f, 0.2f)]
    public void The_brake_button_stops_a_moving_car_and_raises_its_drag_and_release_lowers_it(float speed, float speedAfter, float dragAfter)
    {
        using var b = new Bench(bonus: 0);
        SceneNode car = b.Scene.CreateNode("Car");
        car.Tag = "Player";
        var body = car.AddComponent(new PhysicsBody { UseGravity = false, Drag = 0.2f });
        var vc = car.AddComponent(new VehicleController { Enabled = false });
        vc.speed = speed;
        b.Ui.speedresuce();
        Assert.Equal(speedAfter, vc.speed);
        Assert.Equal(dragAfter, body.Drag);
        b.Ui.speedinc();
        // Release sets a fixed 0.05 and does not restore the 0.2 the body began with, even in the
        // cases where braking changed nothing.
        Assert.Equal(0.05f, body.Drag);
    }

    [Fact]
    public void Coin_texts_show_the_coins_earned_and_each_cash_update_adds_the_parking_total_again()
    {
        using var b = new Bench(bonus: 0);
        b.Rt.Prefs.SetInt(Keys.coins, 40);
        b.Rt.Prefs.SetInt(Keys.coinsearned, 5);
        var t1 = b.Scene.CreateNode("t1").AddComponent(new UiText());
        var coins = b.Scene.CreateNode("coins").AddComponent(new UiText());
        b.Ui.t1 = t1;
        b.Ui.coins = coins;
        // Calling it twice is deliberate: 5 + 40 + 40 gives the 85 expected below, so an extra
        // call inflates the total.
        b.Ui.cashupdate();
        b.Ui.cashupdate();
        b.Ui.cointextupdate();
        Assert.Equal("2x 0", t1.Text);
        Assert.Equal("85", coins.Text);
    }

    [Fact]
    public void Three_resets_use_up_the_button_and_a_fourth_call_finds_no_counter_image_without_failing()
    {
        using var b = new Bench(bonus: 0);
        // Four images for three resets: the first belongs to the unused state, and reset k lights
        // the image at index k.
        var images = Enumerable.Range(0, 4).Select(i => b.Scene.CreateNode($"R{i}")).ToList();
        var button = b.Scene.CreateNode("Reset").AddComponent(new UiButton());
        SceneNode marker = b.Scene.CreateNode("dummy");
        marker.Position = new Vector3(3f, 5f, 7f);
        SceneNode car = b.Scene.CreateNode("Car");
        car.AddComponent(new PhysicsBody { UseGravity = false });
        b.Ui.R = images;
        b.Ui.r4 = button;
        b.Ui.dummy = marker;
        b.Ui.CarModle = new List<SceneNode> { car };
        for (int k = 1; k <= 3; k++)
        {
            b.Ui.Reset();
            // The counter is static, so this also requires it to be back at zero when the test
            // begins.
            Assert.Equal(k, GLPlayUI.rcounter);
            Assert.True(images[k].ActiveSelf);
            Assert.Equal(k < 3, button.Interactable);
        }
        // The car lands at the marker's x and z but 0.7 below its height: 5 becomes 4.3.
        Assert.Equal(new Vector3(3f, 4.3f, 7f), car.Position);
        // The list ends at index 3, so a fourth reset has no image to light. It must switch all of
        // them off without throwing.
        b.Ui.Reset();
        Assert.All(images, i => Assert.False(i.ActiveSelf));
    }
}
