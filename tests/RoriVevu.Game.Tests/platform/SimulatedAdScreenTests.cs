/*
 * Drives the simulated ad screen through AdsFixture, which joins a runtime, the screen and the ad
 * simulation. The full-screen tests present an ad, let real time pass, press the close button and
 * look at the callbacks, the canvas order and the audio hold. The banner test sets a screen size
 * first, then shows a strip and measures its rectangle after a frame.
 */
using RoriVevu.Engine.UI;
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.admob;
using RoriVevu.Game.Tests.ads;
using Xunit;

namespace RoriVevu.Game.Tests.platform;

public sealed class SimulatedAdScreenTests
{
    [Fact]
    public void A_full_screen_ad_counts_down_in_real_time_on_top_and_closes_by_its_button()
    {
        var fx = new AdsFixture();
        // With -1 the ad does not close by itself after its end, which leaves the closing to the
        // button press below.
        fx.Simulation.CloseAfterEnd = -1;
        bool? closedFinished = null;
        int finished = 0;
        // At this scale 1.1 real seconds are about a thousandth of a game second, so a countdown
        // in game time would still show 3.
        fx.Rt.Clock.TimeScale = 0.001f;

        Assert.True(fx.Screen.TryPresent(new FullScreenAd { Network = "Test", Format = "Rewarded video", Rewarded = true, Seconds = 3, OnFinished = () => finished++, OnClosed = f => closedFinished = f }, fx.Rt.Clock.RealTime));
        // One ad holds the screen at a time: a second is refused, not queued or swapped in.
        Assert.False(fx.Screen.TryPresent(new FullScreenAd { Network = "Other", Format = "x" }, fx.Rt.Clock.RealTime));
        fx.Run(1.1);
        // 3 - 1.1 leaves 1.9 seconds, and the text rounds up to 2.
        Assert.Equal("2", fx.Screen.CountdownText);
        Canvas canvas = fx.Screen.FullScreenNode.GetComponent<Canvas>()!;
        Assert.Equal(fx.Rt.Ui.Canvases.Max(c => c.SortOrder), canvas.SortOrder);

        fx.Run(2.5);
        // After 3.6 seconds the three are over and OnFinished has run once, yet the ad stays up.
        // Finishing and closing are separate events.
        Assert.Equal(1, finished);
        Assert.NotNull(fx.Screen.Current);
        Assert.True(fx.Rt.Ui.Press(SimulatedAdScreen.CloseHandler));
        Assert.True(closedFinished);
        Assert.False(fx.Screen.FullScreenNode.ActiveSelf);
        fx.Rt.Advance(1);
        Assert.Empty(fx.Rt.Ui.ButtonsBoundTo(SimulatedAdScreen.CloseHandler));
    }

    [Fact]
    public void The_game_is_not_heard_while_a_full_screen_ad_is_up()
    {
        var fx = new AdsFixture();
        fx.Simulation.CloseAfterEnd = -1;
        fx.Rt.Advance(1);
        Assert.False(fx.Rt.Audio.Held);
        Assert.True(fx.Screen.TryPresent(new FullScreenAd { Network = "Test", Format = "Interstitial", Seconds = 2 }, fx.Rt.Clock.RealTime));
        fx.Rt.Advance(1);
        Assert.True(fx.Rt.Audio.AdShowing);
        Assert.True(fx.Rt.Audio.Held);
        fx.Run(3);
        Assert.True(fx.Rt.Audio.Held, "still up after its end until it is closed");
        Assert.True(fx.Rt.Ui.Press(SimulatedAdScreen.CloseHandler));
        fx.Rt.Advance(1);
        // The hold is read a frame after the press, once the runtime has had a chance to see that
        // the ad is gone.
        Assert.False(fx.Rt.Audio.Held);
    }

    [Theory]
    [InlineData(AdPosition.Bottom, 320, 50)]
    [InlineData(AdPosition.TopLeft, 300, 250)]
    [InlineData(AdPosition.TopRight, 320, 50)]
    public void Banners_sit_at_their_position_at_their_scaled_size(AdPosition position, int width, int height)
    {
        var fx = new AdsFixture();
        fx.Rt.Graphics.ScreenWidth = 1920;
        fx.Rt.Graphics.ScreenHeight = 1080;
        SimulatedBannerStrip strip = fx.Screen.CreateBanner("AdMob", "unit", new AdSize(width, height), position, SimulatedAdmobClient.Accent);
        strip.Show();
        fx.Rt.Advance(1);

        var r = strip.Node.GetComponent<UiRect>()!.ScreenRect;
        // At 1920 by 1080 the scale is 2, so a 320 by 50 banner measures 640 by 100. At the bottom
        // it spans y 980 to 1080, since y grows downwards.
        Assert.Equal(width * 2, r.Width, 0.5);
        Assert.Equal(height * 2, r.Height, 0.5);
        switch (position)
        {
            case AdPosition.Bottom:
                Assert.Equal(1080, r.Y + r.Height, 0.5);
                Assert.Equal(960, r.X + r.Width / 2, 0.5);
                break;
            case AdPosition.TopLeft:
                Assert.Equal(0, r.X, 0.5);
                Assert.Equal(0, r.Y, 0.5);
                break;
            // Only TopRight reaches this branch with the rows above.
            default:
                Assert.Equal(1920, r.X + r.Width, 0.5);
                Assert.Equal(0, r.Y, 0.5);
                break;
        }
    }
}
