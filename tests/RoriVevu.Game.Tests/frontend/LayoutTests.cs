/*
 * Checks where menu controls lie on screen and who receives input while an ad is up. The theory
 * crosses a table of screen openers with the window sizes, shows a simulated banner, opens the
 * screen and compares the rectangles of its controls with the banner, the window and each other.
 * The fact puts a full-screen ad over the career levels and sends it a click, a handler press and
 * Escape. Both start from the shared fixture and wait 30 frames for entrance tweens before they
 * rely on positions.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.garage;
using RoriVevu.Game.platform;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

/// <summary>Every main-menu screen at every window size the game supports, with a banner shown at the bottom.</summary>
public class LayoutTests
{
    public static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (1024, 768), (800, 600) };

    /// <summary>
    /// Each action runs after the main menu is open. Some entries switch panels directly instead of
    /// pressing buttons, so they must hide the main panel themselves or its controls would be
    /// measured too. The key also names the screen in failure messages.
    /// </summary>
    private static readonly Dictionary<string, Action<FrontendFixture>> Screens = new()
    {
        ["main"] = _ => { },
        ["cars"] = f => f.Main.OpenCarSelection(),
        ["paint"] = f =>
        {
            f.Main.OpenCustomise();
            f.Showroom.colorfun();
        },
        ["rewards"] = f => f.Main.OpenRewards(),
        ["modes"] = f => { f.Main.MainPanel!.SetActive(false); f.Main.ModePanel!.SetActive(true); },
        ["stunt levels"] = f => { f.Main.MainPanel!.SetActive(false); f.Main.StuntLevelPanel!.SetActive(true); },
        ["water levels"] = f => { f.Main.MainPanel!.SetActive(false); f.Main.WaterLevelPanel!.SetActive(true); },
        ["career levels"] = f => { f.Main.MainPanel!.SetActive(false); f.Main.careerlevelPanel!.SetActive(true); },
        ["settings"] = f => f.Main.settingbtn(),
        ["profile"] = f => f.Main.userPanel!.SetActive(true),
        ["quit"] = f => f.Main.OnExitbtn(),
    };

    /// <summary>
    /// Gives one case for each pair of screen and size: 11 screens by 4 sizes make 44.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from s in Screens.Keys from z in Sizes select new object[] { s, z.W, z.H };

    /// <summary>
    /// Two rectangles overlap only when they cross by more than half a pixel on both axes, so
    /// touching edges and rounding pass. With a ending at 100, a neighbour starting at 99.5 is
    /// clear and one starting at 99.4 is not.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Climbs the parents up to the root; a node counts as within itself.
    /// </summary>
    private static bool Within(SceneNode n, SceneNode ancestor)
    {
        for (SceneNode? p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_control_lies_under_the_banner_or_off_screen_and_the_banner_takes_its_clicks(string screen, int w, int h)
    {
        using var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            // Every level open, so every level button counts.
            p.SetInt(Keys.compare, 25);
            p.SetInt(Keys.compare2, 25);
            p.SetInt(Keys.compare3, 25);
        });
        // The size is set before the scenes load, so their first layout already uses it.
        f.Rt.Graphics.ScreenWidth = w;
        f.Rt.Graphics.ScreenHeight = h;
        f.EnterMain();
        SimulatedAdScreen ads = f.Find<SimulatedAdNetworks>().Screen;
        SimulatedBannerStrip banner = ads.CreateBanner("AdMob", "test", AdSize.Banner, AdPosition.Bottom, Color.White);
        banner.Show();
        Screens[screen](f);
        // Past every entrance tween.
        f.Rt.Advance(30);

        Rect b = banner.Node.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(b.Width > 0 && b.YMax >= h - 1, "the banner is on screen at the bottom");
        // The ad's own buttons are left out, since the banner's would always lie under the banner.
        var controls = f.Rt.Ui.VisibleSelectables.Where(s => !Within(s.Node, ads.BannerNode) && !Within(s.Node, ads.FullScreenNode)).ToList();
        Assert.NotEmpty(controls);
        foreach (Selectable s in controls)
        {
            Rect r = s.Node.GetComponent<UiRect>()!.ScreenRect;
            Assert.False(Overlaps(r, b), $"{screen} at {w}x{h}: {s.Node.Name} {r} lies under the banner {b}");
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{screen} at {w}x{h}: {s.Node.Name} {r} is off screen");
        }

        // Controls the player can reach on this screen do not lie over each other.
        var reachable = controls.Where(s => f.Rt.Ui.ClickablePoint(s) != null).ToList();
        Assert.NotEmpty(reachable);
        foreach (Selectable a in reachable)
            foreach (Selectable c in reachable)
            {
                // A control nested in another lies over it by design, so such pairs are skipped.
                if (a == c || Within(a.Node, c.Node) || Within(c.Node, a.Node)) continue;
                Rect ra = a.Node.GetComponent<UiRect>()!.ScreenRect, rc = c.Node.GetComponent<UiRect>()!.ScreenRect;
                Assert.False(Overlaps(ra, rc), $"{screen} at {w}x{h}: {a.Node.Name} {ra} overlaps {c.Node.Name} {rc}");
            }

        // The picker gives its place through its own fields, so it is checked apart from the
        // controls, and only where it is enabled.
        if (f.Showroom.colorPicker is { Enabled: true } picker)
        {
            var pr = new Rect(picker.positionLeft, picker.positionTop, picker.textureWidth, picker.textureHeight);
            Assert.False(Overlaps(pr, b), $"the picker {pr} lies under the banner {b}");
        }

        // A click on the banner is the banner's.
        Assert.Null(f.Rt.Ui.HitTest(b.Center));
        // A null hit alone would also fit an empty spot; this shows that the banner holds the
        // pointer.
        Assert.True(f.Rt.Ui.BlocksPointer(b.Center));
    }

    [Fact]
    public void An_ad_on_screen_takes_the_clicks_presses_and_keys_meant_for_the_menu()
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); p.SetInt(Keys.compare3, 25); });
        f.EnterMain();
        f.Main.MainPanel!.SetActive(false);
        f.Main.careerlevelPanel!.SetActive(true);
        f.Rt.Advance(30);
        UiButton level = f.Main.careerLevelNum[0];
        Vector2 at = level.Node.GetComponent<UiRect>()!.ScreenRect.Center;
        SimulatedAdScreen ads = f.Find<SimulatedAdNetworks>().Screen;
        Assert.True(ads.TryPresent(new FullScreenAd { Network = "AdMob", Format = "Interstitial", Seconds = 30 }, 0));
        f.Rt.Advance(1);

        // Hover, press and release, one frame each, so the menu would see a complete click.
        foreach (bool down in new[] { false, true, false })
        {
            f.Rt.Input.BeginFrame();
            f.Rt.Input.SetPointer(at);
            f.Rt.Input.SetMouseButton(0, down);
            f.Rt.Frame(FrontendFixture.Dt);
        }
        Assert.False(f.Rt.Ui.Press("LevelSelection(0)"));
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(RoriVevu.Engine.Input.Key.Escape, true);
        f.Rt.Frame(FrontendFixture.Dt);
        Assert.Equal(0, f.Prefs.GetInt(Keys.env));
        Assert.True(f.Main.careerlevelPanel.ActiveSelf);
        Assert.False(f.Main.QuitPanel!.ActiveSelf);
        Assert.Equal("Main", f.Rt.Scenes.ActiveName);
        // Escape closed the interstitial, as its close button does, and went no further.
        Assert.Null(ads.Current);

        f.Rt.Advance(1);
        // The same press now works, which shows that it was the ad that refused it before.
        Assert.True(f.Rt.Ui.Press("LevelSelection(0)"));
    }
}
