/*
 * Checks who gets the pointer and keys when canvases overlap, and how a banner pushes controls
 * away from its edge. Build lays out a menu, a hidden dialog above it and a hidden banner above
 * both; each test then shows what it needs and advances a frame so the layout catches up. Input
 * goes in two ways: Click plays real pointer frames at a point, while Ui.Press looks a button up
 * by the name of its handler. Scenery collects the clicks that got through.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using Xunit;

namespace RoriVevu.Engine.Tests.UI;

/// <summary>What is drawn on top takes the pointer and the keys; banners keep their screen edge free of controls.</summary>
public class CoverTests
{
    /// <summary>
    /// The handler names matter: the tests pass them to Ui.Press as strings, so renaming OnPlay
    /// here without changing those strings breaks the tests and not the build.
    /// </summary>
    private sealed class Scenery
    {
        public readonly List<string> Clicks = new();
        public UiButton Under = null!, Bottom = null!, OnTop = null!;
        public SceneNode Dialog = null!, Banner = null!, Menu = null!;
        public void OnPlay() => Clicks.Add("play");
        public void OnBottom() => Clicks.Add("bottom");
        public void OnClose() => Clicks.Add("close");
    }

    private static (Runtime Rt, Scenery S) Build(int width = 1920, int height = 1080)
    {
        var s = new Scenery();
        Runtime rt = TestScenes.Run(scene =>
        {
            SceneNode menu = scene.CreateNode("menu");
            menu.AddComponent(new Canvas());
            s.Menu = menu;
            s.Under = Button(menu, "play", new Vector2(0.5f, 0.5f), Vector2.Zero).OnClick(s.OnPlay);
            s.Bottom = Button(menu, "bottom", new Vector2(0.5f, 1f), Vector2.Zero).OnClick(s.OnBottom);

            SceneNode dialogCanvas = scene.CreateNode("dialog");
            dialogCanvas.AddComponent(new Canvas { SortOrder = 20 });
            s.Dialog = dialogCanvas.AddChild("dim");
            s.Dialog.AddComponent(new UiRect().Stretch());
            s.Dialog.AddComponent(new UiImage { Color = new Color(0, 0, 0, 0.7f) });
            s.OnTop = Button(s.Dialog, "close", new Vector2(0.5f, 0f), new Vector2(0, 100)).OnClick(s.OnClose);
            s.Dialog.SetActive(false);

            SceneNode banners = scene.CreateNode("banners");
            // ReservesEdges is what makes this canvas shrink the safe area when its banner lies
            // along an edge; the high sort order puts it over the dialog too.
            banners.AddComponent(new Canvas { SortOrder = 1000, ReservesEdges = true });
            s.Banner = banners.AddChild("banner");
            s.Banner.AddComponent(new UiRect().At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640, 100)));
            s.Banner.AddComponent(new UiImage { Color = Color.White });
            s.Banner.SetActive(false);
        });
        // The window size is set after the scene is running, so the frame below is needed before
        // any rectangle can be read at that size.
        rt.Graphics.ScreenWidth = width;
        rt.Graphics.ScreenHeight = height;
        rt.Advance(1);
        return (rt, s);
    }

    private static UiButton Button(SceneNode parent, string name, Vector2 anchor, Vector2 pos)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new UiRect()).At(anchor, pos, new Vector2(300, 100));
        n.AddComponent(new UiImage());
        return n.AddComponent(new UiButton());
    }

    private static void Click(Runtime rt, Vector2 p)
    {
        // Up, down, up, with a full frame for each: the first clears whatever state came before,
        // and the other two give the interface a press and a release to see.
        foreach (bool down in new[] { false, true, false })
        {
            rt.Input.BeginFrame();
            rt.Input.SetPointer(p);
            rt.Input.SetMouseButton(0, down);
            rt.Frame(1f / 60f);
        }
    }

    private static Rect RectOf(Component c) => c.Node.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// Strict comparisons, so rectangles that merely touch do not overlap: one ending at x = 100
    /// and one starting there are apart.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_dialog_on_top_takes_clicks_presses_and_keys_meant_for_what_lies_under_it()
    {
        (Runtime rt, Scenery s) = Build();
        Assert.True(rt.Ui.TakesKeys(s.Menu));
        s.Dialog.SetActive(true);
        rt.Advance(1);

        Click(rt, RectOf(s.Under).Center);
        Assert.Empty(s.Clicks);
        // The button is still shown and interactable, but no player could reach it.
        Assert.Contains(s.Under, rt.Ui.VisibleSelectables);
        Assert.False(rt.Ui.Press("OnPlay"));
        Assert.False(rt.Ui.TakesKeys(s.Menu));
        Assert.True(rt.Ui.TakesKeys(s.Dialog));

        Assert.True(rt.Ui.Press("OnClose"));
        Click(rt, RectOf(s.OnTop).Center);
        // One close comes from Press and the other from the pointer click, so both ways reach the
        // top button.
        Assert.Equal(new[] { "close", "close" }, s.Clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void A_banner_keeps_its_edge_free_of_controls_and_takes_its_own_clicks(int w, int h)
    {
        (Runtime rt, Scenery s) = Build(w, h);
        Rect before = RectOf(s.Bottom);
        // Without a banner the button sits on the bottom edge, just where the banner will appear,
        // so it has to move for the checks below to hold.
        Assert.True(before.YMax >= h - 1);
        s.Banner.SetActive(true);
        rt.Advance(1);

        Rect banner = RectOf(s.Banner.GetComponent<UiImage>()!);
        Rect bottom = RectOf(s.Bottom);
        Assert.False(Overlaps(banner, bottom), $"{bottom} overlaps the banner {banner}");
        Assert.True(bottom.YMax <= banner.Y + 0.5f);
        Assert.Equal(banner.Y, rt.Ui.SafeArea.YMax, 1);
        // The whole 1920x1080 layout fits the room left.
        Assert.True(RectOf(s.Under).Width <= rt.Ui.SafeArea.Width);

        Click(rt, banner.Center);
        Assert.Empty(s.Clicks);
        // The banner swallowed the click at its centre, but the button has moved clear and can
        // still be pressed.
        Assert.True(rt.Ui.Press("OnBottom"));

        s.Banner.SetActive(false);
        rt.Advance(1);
        // Hiding the banner must give the reserved edge back and return the button to exactly
        // where it was.
        Assert.Equal(before, RectOf(s.Bottom));
    }

    [Theory]
    [InlineData(1280, 720, 600f)]
    [InlineData(1920, 1080, 600f)]
    [InlineData(1024, 768, 600f)]
    [InlineData(800, 600, 600f)]
    [InlineData(1280, 720, 1400f)]
    public void A_rectangle_in_a_corner_keeps_its_side_free_and_leaves_the_game_at_least_half_the_window(int w, int h, float wide)
    {
        (Runtime rt, Scenery s) = Build(w, h);
        // Placed 40 by 36 units from the top left corner, where the banner would cover it if the
        // layout did not give way.
        UiButton corner = Button(s.Menu, "corner", Vector2.Zero, new Vector2(40, 36));
        // A medium rectangle (300x250 at two units a point) in the top left corner, or one far too wide for it.
        s.Banner.GetComponent<UiRect>()!.At(Vector2.Zero, Vector2.Zero, new Vector2(wide, wide * 5f / 6f));
        s.Banner.SetActive(true);
        rt.Advance(1);

        Rect banner = RectOf(s.Banner.GetComponent<UiImage>()!);
        Assert.True(rt.Ui.SafeArea.Width >= w / 2f - 0.5f, $"{rt.Ui.SafeArea} of {w}x{h}");
        // A banner wider than half the window cannot have its whole side kept free while the game
        // keeps its half, so the overlap is checked for narrower ones alone.
        if (banner.Width <= w / 2f)
        {
            Assert.False(Overlaps(banner, RectOf(corner)), $"{RectOf(corner)} overlaps the banner {banner}");
            Assert.Equal(banner.XMax, rt.Ui.SafeArea.X, 1);
        }
        Assert.True(rt.Ui.Press("OnPlay"));
    }

    [Fact]
    public void A_button_half_under_a_banner_is_pressed_where_it_shows()
    {
        (Runtime rt, Scenery s) = Build();
        // A banner canvas that claims nothing (mid-screen) still takes the pointer where it lies.
        s.Banner.GetComponent<UiRect>()!.At(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(640, 100));
        s.Banner.SetActive(true);
        rt.Advance(1);
        // Measured down from the middle of the window, the button spans -50 to 50 and the banner
        // -90 to 10. The banner is also the wider one, so the lower 40 units of the button are
        // left to click.
        Vector2? p = rt.Ui.ClickablePoint(s.Under);
        Assert.NotNull(p);
        Assert.False(RectOf(s.Banner.GetComponent<UiImage>()!).Contains(p!.Value));
        Assert.True(rt.Ui.Press("OnPlay"));
        Assert.Equal(new[] { "play" }, s.Clicks);
    }

    [Fact]
    public void A_dialogs_backdrop_reaches_under_the_banner_while_its_controls_keep_clear()
    {
        (Runtime rt, Scenery s) = Build(1280, 720);
        s.Dialog.GetComponent<UiRect>()!.FillsWindow = true;
        // Moves the close button to the bottom edge, where the banner is about to lie, so that it
        // has to be pushed up while its backdrop stays put.
        s.OnTop.Node.GetComponent<UiRect>()!.At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 100));
        s.Dialog.SetActive(true);
        s.Banner.SetActive(true);
        rt.Advance(1);
        Assert.Equal(new Rect(0, 0, 1280, 720), RectOf(s.Dialog.GetComponent<UiImage>()!));
        Assert.True(RectOf(s.OnTop).YMax <= rt.Ui.SafeArea.YMax + 0.5f);
        Assert.True(rt.Ui.SafeArea.Height < 720);
        Assert.False(rt.Ui.TakesKeys(s.Menu));
        // The banner lies over the full-window backdrop here, and a click on it must reach neither
        // the dialog nor the menu.
        Click(rt, RectOf(s.Banner.GetComponent<UiImage>()!).Center);
        Assert.Empty(s.Clicks);
    }
}
