/*
 * Follows the start of the game from the consent screen through the splash to the main menu,
 * including the ways it can fail. Accepting consent starts the loading bar on game time, and after
 * a further wait the splash begins loading the menu and keeps the operation in its async field. A
 * failed load leaves an Error there and a SceneNotice on screen. Tests about broken content work
 * on a temp copy of the content folder, and some replace the build scheduler to decide when the
 * menu is built.
 */
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scenes;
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
        // The draw must be replaced before consent is accepted, because accepting starts the timed
        // part that uses it. With fixed draws the moments of the bar and the load can be worked
        // out in advance.
        splash.randomRange = (min, max) => largest ? max : min;
        f.Find<GDPRScript>().AcceptGdprButton();
        return splash;
    }

    [Fact]
    public void The_splash_shows_before_its_music_and_a_fixed_step_run_starts_the_music_on_the_second_frame()
    {
        using var f = new FrontendFixture();
        f.Start(1);
        SceneNode audioNode = f.Node("Menu Audio");
        AudioSource music = audioNode.GetComponent<AudioSource>()!;
        Assert.False(music.IsPlaying);
        // As under --fixed-step (the parallel tests share the music, so the ready-when-made path is not pinned here).
        audioNode.GetComponent<MusicAfterFirstFrame>()!.waitOnSecondFrame = true;
        // The flag is set between the two frames, so this second frame is the one that starts the
        // music.
        f.Rt.Advance(1);
        Assert.True(music.IsPlaying);
        Assert.NotNull(music.Clip);
        Assert.True(music.Loop);
    }

    /// <summary>
    /// Each row gives the second at which the bar is full and the second at which the load starts,
    /// for the lowest and the highest draws. The load follows the full bar by one second in both.
    /// </summary>
    [Theory]
    [InlineData(false, 8.0, 9.0)]
    [InlineData(true, 10.0, 11.0)]
    public void The_bar_fills_by_time_and_the_menu_load_starts_after_three_seconds_and_the_first_draw(bool largest, double fullAt, double loadAt)
    {
        using var f = new FrontendFixture();
        loadmenu splash = Splash(f, largest);
        UiText percent = splash.Loadingpercent!;

        // Each moment is bracketed from both sides. In the first row the clock stands at 7.95 s
        // here, just short of full, and at 8.05 s after the next run. The run of 9 - 8 - 0.1 = 0.9
        // s then brings it to 8.95 s, with no load yet, and the last 0.1 s to 9.05 s, with the
        // load started.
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
        // This scheduler holds a build until RunAll is called, so the test decides when the menu
        // is ready. It must be in place before the splash asks for the load.
        var builds = new RoriVevu.Engine.Tests.Scenes.SteppedBuildScheduler();
        f.Rt.Scenes.BuildScheduler = builds;
        loadmenu splash = Splash(f, largest: false);
        // With the lowest draws the load starts at 9 s; the extra 0.2 s leaves room for waits that
        // end a frame late.
        f.Run(9.2);
        Assert.NotNull(splash.async);
        // The menu is built off the main thread, between two frames.
        Assert.Equal(1, builds.Pending);
        builds.RunAll();
        // A finished build does not switch scenes by itself; the runtime needs frames to make the
        // menu active.
        f.Rt.Advance(2);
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
        // The bar is full at 8 s with the lowest draws. One frame of 0.3 s from 7.9 s lands on 8.2
        // s and steps over that moment, so the fill has to be held at exactly 1.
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
        // The load operation exists even though it failed; the failure is carried in its Error and
        // does not throw into the frame.
        Assert.NotNull(splash.async!.Error);
        SceneNotice notice = f.Find<SceneNotice>();
        Assert.True(notice.noticePanel!.ActiveSelf);
        Assert.Contains("could not be opened", notice.message!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three ways to break the list: a value of the wrong type, text that is not JSON, and no file
    /// at all (null). The first can be traced to an entry, cars[0]; the other two have no field to
    /// name, so they are reported against "(file)".
    /// </summary>
    [Theory]
    [InlineData("{ \"cars\": [ { \"name\": 5 } ] }", "cars[0]")]
    [InlineData("{ not json", "(file)")]
    [InlineData(null, "(file)")]
    public void A_broken_car_list_is_logged_and_shown_short_with_the_way_out_and_no_full_path(string? cars, string field)
    {
        string root = Path.Combine(Path.GetTempPath(), "rorivevu-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The content is copied first, so that breaking a file does not touch the folder other
            // tests read.
            CopyFolder(GameOptions.DefaultContentRoot(), root);
            if (cars == null) File.Delete(Path.Combine(root, "cars.json"));
            else File.WriteAllText(Path.Combine(root, "cars.json"), cars);
            using var f = new FrontendFixture(contentRoot: root);
            var builds = new RoriVevu.Engine.Tests.Scenes.SteppedBuildScheduler();
            f.Rt.Scenes.BuildScheduler = builds;
            loadmenu splash = Splash(f, largest: false);
            f.Run(9.2);
            // The menu's build off the main thread gives up between two frames.
            builds.RunAll();
            f.Rt.Advance(2);
            Assert.NotNull(splash.async?.Error);

            SceneNotice notice = f.Find<SceneNotice>();
            Assert.True(notice.noticePanel!.ActiveSelf);
            // Title and message are joined because the file name may stand in either, while the
            // folder path must be in neither.
            string shown = notice.title!.Text + "\n" + notice.message!.Text;
            Assert.Contains("cars.json", shown, StringComparison.Ordinal);
            Assert.DoesNotContain(root, shown, StringComparison.Ordinal);
            Assert.All(notice.message.Text.Split('\n'), line => Assert.True(line.Length <= SceneNotice.LineLength, line));
            Assert.Contains(f.Log, l => l.Contains("cars.json: " + field, StringComparison.Ordinal));
            Assert.DoesNotContain(f.Log, l => l.Contains(root, StringComparison.Ordinal));
            // From the splash there is no screen to go back to: the notice stays and offers the way out.
            f.Run(SceneNotice.ShowSeconds + 1);
            Assert.True(notice.noticePanel.ActiveSelf);
            f.Press("QuitGame");
            Assert.True(f.Rt.Services.QuitRequested);
        }
        finally
        {
            // The fixture is a using local inside the try block, so it is disposed before its
            // content folder is deleted.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Ad_settings_that_cannot_be_read_are_logged_and_shown_once_at_start()
    {
        string root = Path.Combine(Path.GetTempPath(), "rorivevu-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameOptions.DefaultContentRoot(), root);
            string file = Path.Combine(root, "ads", "adsettings.json");
            // Replace does nothing if the setting is spelled or spaced differently in the file.
            // The settings would then stay readable and the test would fail for want of a notice,
            // so a change to the file's layout must be repeated here.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"bannerSimplePosition\": \"Bottom\"", "\"bannerSimplePosition\": \"Sideways\"", StringComparison.Ordinal));
            using var f = new FrontendFixture(contentRoot: root);
            f.Start(2);

            SceneNotice notice = f.Find<SceneNotice>();
            Assert.True(notice.noticePanel!.ActiveSelf);
            Assert.Contains("adsettings.json: bannerSimplePosition", notice.message!.Text, StringComparison.Ordinal);
            Assert.All(notice.message.Text.Split('\n'), line => Assert.True(line.Length <= SceneNotice.LineLength, line));
            Assert.Contains(f.Log, l => l.Contains("adsettings.json: bannerSimplePosition: must be one of", StringComparison.Ordinal));
            // It does not stand in the way: the consent buttons can still be pressed.
            f.Press("AcceptGdprButton");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Copies a folder tree by swapping the leading path. Folders are made first because File.Copy
    /// does not create them, and the target itself is made separately in case the source has no
    /// subfolders. The target must be new, since File.Copy throws on a file that already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Width is in characters and the dots count towards it. At width 9 "one two" fits and "three"
    /// would make 13, so it moves down; "three four" is 10, so the last line is cut to "three...".
    /// A word longer than the line is split: at width 5 the second line keeps two letters and three
    /// dots. Runs of spaces and line breaks become one space.
    /// </summary>
    [Theory]
    [InlineData("short", 50, 2, "short")]
    [InlineData("one two three four", 9, 2, "one two\nthree...")]
    [InlineData("one two three", 9, 2, "one two\nthree")]
    [InlineData("abcdefghijklmnop", 5, 2, "abcde\nfg...")]
    [InlineData("  spaced   out\n text ", 50, 1, "spaced out text")]
    public void Notice_texts_are_wrapped_to_their_panel(string text, int width, int lines, string expected)
    {
        Assert.Equal(expected, SceneNotice.Wrap(text, width, lines));
    }

    [Fact]
    public void A_reason_of_any_length_stays_within_its_lines()
    {
        // 200,000 repeats of five characters make a million, far beyond the 100 that two lines can
        // hold.
        string wrapped = SceneNotice.Wrap(string.Concat(Enumerable.Repeat("word ", 200_000)), 50, 2);
        string[] lines = wrapped.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.True(l.Length <= 50));
        Assert.EndsWith("...", wrapped, StringComparison.Ordinal);
    }
}
