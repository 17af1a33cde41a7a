using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class SplashTests
{
    /// <summary>Answers the consent screen with the splash draws pinned to their lowest or highest values.</summary>
    private static loadmenu Splash(FrontendFixture f, bool largest)
    {
        f.Start();
        loadmenu splash = f.Find<loadmenu>();
        splash.randomRange = (min, max) => largest ? max : min;
        f.Find<GDPRScript>().AcceptGdprButton();
        return splash;
    }

    [Theory]
    [InlineData(false, 8.0, 9.0)]
    [InlineData(true, 10.0, 11.0)]
    public void The_bar_fills_by_time_and_the_menu_load_starts_after_three_seconds_and_the_first_draw(bool largest, double fullAt, double loadAt)
    {
        using var f = new FrontendFixture();
        loadmenu splash = Splash(f, largest);
        UiText percent = splash.Loadingpercent!;

        f.Run(fullAt - 0.05);
        Assert.NotEqual("100%", percent.Text);
        Assert.True(splash.loadingBar!.FillAmount is > 0.97f and < 1f);
        f.Run(0.1);
        Assert.Equal("100%", percent.Text);

        f.Run(loadAt - fullAt - 0.1);
        Assert.Null(splash.async);
        // Each of the two waits may end a frame late.
        f.Run(0.1);
        Assert.NotNull(splash.async);
    }

    [Fact]
    public void The_menu_loads_in_the_background_and_the_ad_manager_comes_along()
    {
        using var f = new FrontendFixture();
        loadmenu splash = Splash(f, largest: false);
        f.Run(9.2);
        Assert.NotNull(splash.async);
        // The menu is built on a worker thread; give it real time to finish.
        var give = System.Diagnostics.Stopwatch.StartNew();
        while (f.Rt.Scenes.ActiveName != SceneNames.Main && give.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
            f.Rt.Advance(1);
        }
        Assert.Equal(SceneNames.Main, f.Rt.Scenes.ActiveName);
        f.Rt.Advance(2);
        Assert.NotNull(f.Ads);
        Assert.NotNull(MainScript.inst);
    }

    [Fact]
    public void A_frame_longer_than_the_time_left_still_ends_at_100_percent()
    {
        using var f = new FrontendFixture();
        loadmenu splash = Splash(f, largest: false);
        f.Run(7.9);
        f.Rt.Advance(1, 0.3f);
        Assert.Equal("100%", splash.Loadingpercent!.Text);
        Assert.Equal(1f, splash.loadingBar!.FillAmount);
    }

    [Fact]
    public void A_missing_main_menu_shows_a_notice_instead_of_hanging()
    {
        using var f = new FrontendFixture(withMainMenu: false);
        loadmenu splash = Splash(f, largest: false);
        f.Run(9.2);
        Assert.NotNull(splash.async!.Error);
        SceneNotice notice = f.Find<SceneNotice>();
        Assert.True(notice.noticePanel!.ActiveSelf);
        Assert.Contains("could not be opened", notice.message!.Text, StringComparison.Ordinal);
    }
}
