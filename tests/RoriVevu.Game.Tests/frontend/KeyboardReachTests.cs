using RoriVevu.Engine.Input;
using RoriVevu.Engine.UI;
using RoriVevu.Game.garage;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

/// <summary>Every control a player can click on a menu screen can be reached with the arrow keys alone.</summary>
public class KeyboardReachTests
{
    private static FrontendFixture Open(string[] open)
    {
        var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        foreach (string handler in open)
        {
            Assert.True(f.Rt.Ui.Press(handler), handler);
            f.Rt.Advance(2);
        }
        // Entrance tweens settle.
        f.Run(0.6);
        return f;
    }

    private static void Tap(FrontendFixture f, Key key)
    {
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(key, true);
        f.Rt.Frame(FrontendFixture.Dt);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(key, false);
        f.Rt.Frame(FrontendFixture.Dt);
    }

    // What a click could reach: on screen, not covered, and on the screen in front.
    private static List<Selectable> Clickable(FrontendFixture f) =>
        f.Rt.Ui.VisibleSelectables.Where(s => f.Rt.Ui.TakesKeys(s.Node) && f.Rt.Ui.ClickablePoint(s) != null).ToList();

    private static string Name(Selectable s) => s is UiButton { Bindings.Count: > 0 } b ? b.Bindings[0].Handler : s.Node.Name;

    public static TheoryData<string[]> Screens => new()
    {
        Array.Empty<string>(),
        new[] { "OpenCarSelection" },
        new[] { "OpenCustomise" },
        new[] { "OpenRewards" },
        new[] { "openProfile" },
        new[] { "settingbtn" },
        new[] { "settingbtn", "OpenControls" },
        new[] { "settingbtn", "OpenDisplay" },
        new[] { "OpenExtras" },
        new[] { "OnExitbtn" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Arrow_keys_reach_every_control_a_click_could_reach(string[] open)
    {
        using FrontendFixture f = Open(open);
        List<Selectable> all = Clickable(f);
        Assert.NotEmpty(all);

        // The first arrow press puts the focus on the screen; from there every widget reached is tried in every direction.
        Tap(f, Key.Down);
        Selectable first = Assert.IsAssignableFrom<Selectable>(f.Rt.Ui.Selected);
        var reached = new HashSet<Selectable> { first };
        var todo = new Queue<Selectable>([first]);
        while (todo.Count > 0)
        {
            Selectable from = todo.Dequeue();
            foreach (Key k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // Sliders take left and right for themselves.
                if (from is UiSlider && k is Key.Left or Key.Right) continue;
                f.Rt.Ui.Select(from);
                Tap(f, k);
                if (f.Rt.Ui.Selected is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        string missed = string.Join(", ", all.Where(s => !reached.Contains(s)).Select(Name));
        Assert.True(missed.Length == 0, $"not reachable by the arrow keys: {missed}");
        // Nothing behind the screen in front is reached either.
        Assert.All(reached, s => Assert.Contains(s, all));
    }

    [Fact]
    public void The_colour_picker_is_driven_by_keys_through_its_hue_and_shade_sliders()
    {
        using FrontendFixture f = Open(["OpenCustomise"]);
        MainMenu s = f.Showroom;
        var body = (UiButton)f.Node("PaintBody").GetComponent<UiButton>()!;
        var hue = f.Node("Hue Slider").GetComponent<UiSlider>()!;
        Engine.Core.Color before = s.currentVehicle!.bodyMat!.Color;

        f.Rt.Ui.Select(body);
        Tap(f, Key.Enter);
        // Down from BODY reaches the picker's sliders, past the show/hide button.
        Tap(f, Key.Down);
        Assert.Equal("colorfun", Name(f.Rt.Ui.Selected!));
        Tap(f, Key.Down);
        Assert.Equal("Hue Slider", Name(f.Rt.Ui.Selected!));
        for (int i = 0; i < 7; i++) Tap(f, Key.Right);
        f.Run(0.1);

        Assert.InRange(hue.Value, 0.34f, 0.36f);
        ColorPicker picker = s.colorPicker!;
        Assert.True(picker.Enabled);
        Engine.Core.Color painted = s.currentVehicle.bodyMat.Color;
        Assert.NotEqual(before, painted);
        Assert.Equal(picker.setColor, painted);
        // A third of the way round the hues at middle shade: green.
        Assert.True(painted.G > painted.R && painted.G > painted.B, $"{painted} is not green");
    }
    [Fact]
    public void On_the_cars_screen_right_goes_to_the_next_car_arrow_not_to_back()
    {
        using FrontendFixture f = Open(["OpenCarSelection"]);
        Assert.Equal("ModleSelctionBtn", Name(f.Rt.Ui.Selected!));
        Tap(f, Key.Right);
        Assert.Equal("NextModleBtn", Name(f.Rt.Ui.Selected!));
        Tap(f, Key.Enter);
        f.Run(0.1);
        Assert.Equal(1, f.Find<Game.garage.carsel>().ModleNum);
        Tap(f, Key.Left);
        Assert.Equal("PreviousModleBtn", Name(f.Rt.Ui.Selected!));
    }
}
