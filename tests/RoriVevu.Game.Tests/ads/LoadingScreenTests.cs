/*
 * Runs the loading screen and the ShowAd trigger on the simulated ad networks and checks what the
 * player would see. A test builds its own AdsFixture, lets start-up settle, adds a node to the
 * active scene and then moves time on by hand. Results are read from the percent text, the node's
 * active flag and the ad on the simulated screen.
 */
using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.ads.loading;
using RoriVevu.Game.platform;
using Xunit;

namespace RoriVevu.Game.Tests.ads;

public sealed class LoadingScreenTests
{
    private static (SceneNode Node, LoadingAd Script) AddLoadingScreen(AdsFixture fx)
    {
        var node = new SceneNode("Loading");
        var bar = node.AddComponent(new UiImage { Fill = FillMethod.Horizontal });
        var text = node.AddComponent(new UiText());
        LoadingAd script = node.AddComponent(new LoadingAd { loadingBar = bar, Loadingpercent = text });
        fx.Rt.Scenes.Active.Add(node);
        return (node, script);
    }

    [Fact]
    public void With_time_stopped_the_loading_screen_does_not_advance()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Rt.Clock.TimeScale = 0f;

        (SceneNode node, LoadingAd script) = AddLoadingScreen(fx);
        // Ten seconds is well over the four the bar needs, so a screen that ignored the zero time
        // scale would have filled and closed by now.
        fx.Run(10);

        Assert.Equal("0%", script.Loadingpercent!.Text);
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void The_bar_stops_at_100_percent_and_the_screen_closes_on_an_interstitial()
    {
        var fx = new AdsFixture(AdSimulationSettings.AllFill(0.2));
        fx.Settle();
        fx.Run(0.3, 0.3f);

        // Frames of 0.3 s overshoot the four seconds on the bar's last step.
        (SceneNode node, LoadingAd script) = AddLoadingScreen(fx);
        var shown = new List<int>();
        // Fifteen frames of 0.3 s make 4.5 s. Thirteen reach 3.9 s and the fourteenth 4.2 s, so
        // the text is sampled after every frame to catch a value above 100 or a step backwards.
        for (int i = 0; i < 15; i++)
        {
            fx.Rt.Advance(1, 0.3f);
            shown.Add(int.Parse(script.Loadingpercent!.Text.TrimEnd('%'), CultureInfo.InvariantCulture));
        }

        Assert.Equal(100, shown.Max());
        Assert.Equal(shown.OrderBy(p => p), shown);
        Assert.False(node.ActiveSelf);
        Assert.Equal("AdMob", fx.Screen.Current?.Network);
        Assert.Equal("Interstitial", fx.Screen.Current?.Format);
    }

    [Theory]
    [InlineData(0.3, true)]
    [InlineData(3.0, false)]
    public void ShowAd_shows_the_interstitial_it_requested_a_second_earlier_only_if_it_loaded_in_time(double latency, bool shown)
    {
        var fx = new AdsFixture(AdsFixture.Filling(true, false, false, 0.2));
        fx.Settle();
        // Replaced only after start-up has settled, so the latency under test applies to the
        // request ShowAd makes. At 0.3 s the ad is in before the show one second later; at 3.0 s
        // it is still loading when the 1.3 s run ends.
        fx.Networks.settings.Admob.Formats["interstitial"] = FormatSimulation.Always(latency);

        fx.Rt.Scenes.Active.Add(new SceneNode("Trigger")).AddComponent(new ShowAd());
        fx.Run(1.3);

        Assert.Equal(shown, fx.Screen.Current != null);
    }
}
