/*
 * Runs a small scene frame by frame and checks how the UI turns by-name presses, the pointer, the
 * keyboard and the gamepad into clicks, focus moves and text edits. Build lays out three buttons
 * whose handlers append to one Menu's Clicks list, so a test reads back which handlers ran and in
 * what order. Frame, Tap and Pad feed the input: they begin an input frame, set the state and then
 * run a runtime frame, in that order. Changes made straight to the scene are followed by an
 * Advance before the test looks at their effect.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using Xunit;

namespace RoriVevu.Engine.Tests.UI;

public class UiSystemTests
{
    /// <summary>
    /// The method names are part of the tests: buttons are pressed by the strings "OnPlay" and
    /// "modeSelected(1)", so renaming a handler here breaks those calls.
    /// </summary>
    private sealed class Menu
    {
        public readonly List<string> Clicks = new();
        public void OnPlay() => Clicks.Add("play");
        public void modeSelected(int m) => Clicks.Add($"mode {m}");
    }

    /// <summary>
    /// Sizes and offsets are measured from the window's centre, with Y growing downward. At
    /// 1920x1080 the centre is (960, 540), so "play" sits at (960, 340), m0 at (760, 640) and m1 at
    /// (1160, 640).
    /// </summary>
    private static (Runtime, Menu, UiButton play, UiButton m0, UiButton m1) Build()
    {
        var menu = new Menu();
        // Filled inside the scene callback, where the compiler can't see that they are set, hence
        // the nullable locals and the ! on return.
        UiButton? play = null, m0 = null, m1 = null;
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode canvas = s.CreateNode("canvas");
            canvas.AddComponent(new Canvas());
            UiButton Button(string name, Vector2 pos)
            {
                SceneNode n = canvas.AddChild(name);
                n.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), pos, new Vector2(300, 100));
                return n.AddComponent(new UiButton());
            }
            play = Button("play", new Vector2(0, -200)).OnClick(menu.OnPlay);
            m0 = Button("m0", new Vector2(-200, 100)).OnClick(menu.modeSelected, 0);
            m1 = Button("m1", new Vector2(200, 100)).OnClick(menu.modeSelected, 1);
        });
        rt.Graphics.ScreenWidth = 1920;
        rt.Graphics.ScreenHeight = 1080;
        // A frame has to run at this window size before a test sends input, because the pointer
        // positions used below count on it.
        rt.Advance(1);
        return (rt, menu, play!, m0!, m1!);
    }

    [Fact]
    public void Buttons_are_pressed_by_handler_name_with_their_argument()
    {
        (Runtime rt, Menu menu, _, _, UiButton m1) = Build();
        // The name is the handler's method name, with the bound argument in brackets when there is
        // one. The argument tells m0 and m1 apart, as they share a handler.
        Assert.True(rt.Ui.Press("modeSelected(1)"));
        Assert.True(rt.Ui.Press("OnPlay"));
        // No button is bound with 7, so Press reports false and no click is recorded.
        Assert.False(rt.Ui.Press("modeSelected(7)"));
        // Hiding the node takes its button out of reach by name too, though the handler is still
        // bound.
        m1.Node.SetActive(false);
        rt.Advance(1);
        Assert.False(rt.Ui.Press("modeSelected(1)"));
        Assert.Equal(new[] { "mode 1", "play" }, menu.Clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        (Runtime rt, Menu menu, _, _, _) = Build();
        // The play button covers x 810 to 1110 and y 290 to 390, so the first point is its middle
        // and the second is outside the three buttons.
        Vector2 onPlay = new(960, 340), elsewhere = new(100, 100);
        // Starts with the mouse button up, so that the next frame is a fresh press over the
        // button.
        Frame(rt, onPlay, false);
        Frame(rt, onPlay, true);
        Frame(rt, onPlay, false);
        Frame(rt, onPlay, true);
        Frame(rt, elsewhere, false); // dragged off before release
        // Two presses but one release over the button: a click counted on press would give two
        // entries here.
        Assert.Equal(new[] { "play" }, menu.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_every_input()
    {
        (Runtime rt, Menu menu, UiButton play, _, _) = Build();
        // Checked by both routes, since a by-name press doesn't go through the pointer.
        play.Interactable = false;
        rt.Advance(1);
        Assert.False(rt.Ui.Press("OnPlay"));
        Frame(rt, new Vector2(960, 340), true);
        Frame(rt, new Vector2(960, 340), false);
        Assert.Empty(menu.Clicks);
    }

    [Fact]
    public void Arrow_keys_move_focus_by_position_and_enter_activates()
    {
        (Runtime rt, Menu menu, UiButton play, UiButton m0, UiButton m1) = Build();
        Tap(rt, Key.Down); // nothing focused yet: the top-most button takes focus
        Assert.Same(play, rt.Ui.Selected);
        Tap(rt, Key.Down);
        // m0 and m1 are equally far from play, 200 to either side and 300 below, so either may
        // win. Right then ends on m1 in both cases: from m0 it moves there, and from m1 there is
        // nothing further right.
        Assert.True(rt.Ui.Selected == m0 || rt.Ui.Selected == m1);
        Tap(rt, Key.Right);
        Assert.Same(m1, rt.Ui.Selected);
        Tap(rt, Key.Left);
        Assert.Same(m0, rt.Ui.Selected);
        Tap(rt, Key.Enter);
        Assert.Equal(new[] { "mode 0" }, menu.Clicks);
    }

    [Fact]
    public void A_dialog_in_front_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        (Runtime rt, Menu menu, UiButton play, _, _) = Build();
        Tap(rt, Key.Down);
        Assert.Same(play, rt.Ui.Selected);

        // A dialog over the whole window, with a backdrop that takes the pointer and one button.
        SceneNode dialog = rt.Scenes.Active.CreateNode("dialog");
        // The higher SortOrder is what puts this canvas in front of the menu, whose canvas sets
        // none.
        dialog.AddComponent(new Canvas { SortOrder = 5 });
        SceneNode dim = dialog.AddChild("dim");
        dim.AddComponent(new UiRect().Stretch());
        dim.AddComponent(new UiImage());
        SceneNode ok = dialog.AddChild("ok");
        ok.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        // The name is given by hand because a lambda has no usable one. The handler hides the
        // dialog while its own button is being activated.
        ok.AddComponent(new UiButton()).OnClick("OnOk", () => dialog.SetActive(false));
        rt.Advance(1);

        // Enter no longer reaches the button under the dialog: it shows where the focus starts instead.
        Tap(rt, Key.Enter);
        Assert.Empty(menu.Clicks);
        Assert.Same(ok.GetComponent<UiButton>(), rt.Ui.Selected);
        // The arrows stay inside the dialog.
        Tap(rt, Key.Up);
        // The play button lies above this one on the menu's canvas, so focus would jump to it if
        // the arrows looked beyond the front dialog.
        Assert.Same(ok.GetComponent<UiButton>(), rt.Ui.Selected);
        Tap(rt, Key.Enter);
        Assert.False(dialog.ActiveSelf);

        // Closed: the focus is back where it was, and Enter presses it.
        rt.Advance(1);
        // The frame before this is needed: the handler merely hides the dialog, and the UI hands
        // the focus back when it next runs.
        Assert.Same(play, rt.Ui.Selected);
        Tap(rt, Key.Enter);
        Assert.Equal(new[] { "play" }, menu.Clicks);
    }

    /// <summary>
    /// NaN is tested by itself because an ordinary clamp lets it through: its comparisons with both
    /// bounds are false. Here it has to end up as 0.
    /// </summary>
    [Fact]
    public void Image_fill_amount_is_clamped()
    {
        var img = new UiImage { FillAmount = 1.7f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -3f;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    /// <summary>
    /// On the pad, up and down turn the last letter, right adds one, and South starts and ends the
    /// editing. The text is checked between steps because each press builds on the one before.
    /// </summary>
    [Fact]
    public void A_gamepad_spells_a_name_letter_by_letter_within_the_limit()
    {
        UiTextInput? field = null;
        string? ended = null;
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode canvas = s.CreateNode("canvas");
            canvas.AddComponent(new Canvas());
            SceneNode n = canvas.AddChild("name");
            n.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
            field = n.AddComponent(new UiTextInput { Text = "", CharacterLimit = 3 });
            // Catches the text handed over when editing ends; it stays null if the event is never
            // raised.
            field.EndEdit += t => ended = t;
        });
        rt.Graphics.ScreenWidth = 1280;
        rt.Graphics.ScreenHeight = 720;
        rt.Input.GamepadConnected = true;
        rt.Advance(1);

        Pad(rt, GamepadButton.South); // nothing focused: shows the field
        Pad(rt, GamepadButton.South); // starts editing
        Assert.True(field!.IsEditing);
        Assert.True(field.ShowsPadHint);
        Pad(rt, GamepadButton.DpadDown); // an empty text starts from the end of the letters, backwards
        Assert.Equal(".", field.Text);
        Pad(rt, GamepadButton.DpadUp); // and wraps forward to the first
        Assert.Equal("A", field.Text);
        // Turns "A" into "B". The next two presses each add an "a", which fills the limit of 3.
        Pad(rt, GamepadButton.DpadUp);
        Pad(rt, GamepadButton.DpadRight); // a small letter after the first
        Pad(rt, GamepadButton.DpadRight);
        Pad(rt, GamepadButton.DpadRight); // over the limit: nothing added
        Assert.Equal("Baa", field.Text);
        Pad(rt, GamepadButton.DpadLeft);
        // Left and West take two letters off between them, from "Baa" to "B".
        Pad(rt, GamepadButton.West);
        Assert.Equal("B", field.Text);

        // A letter typed on a keyboard that the pad has no place for turns from the first letter.
        rt.Input.BeginFrame();
        rt.Input.AddText("é");
        rt.Frame(1f / 60f);
        // The text is "Bé" by now. Just the last letter is turned, so the "B" stays and "é"
        // becomes "A".
        Pad(rt, GamepadButton.DpadUp);
        Assert.Equal("BA", field.Text);

        Pad(rt, GamepadButton.South);
        Assert.False(field.IsEditing);
        Assert.False(field.ShowsPadHint);
        Assert.Equal("BA", ended);
    }

    private static void Pad(Runtime rt, GamepadButton b) => Tap(rt, down => rt.Input.SetButton(b, down));

    /// <summary>
    /// The pointer and button state must be in place before rt.Frame, as that is where the UI reads
    /// them.
    /// </summary>
    private static void Frame(Runtime rt, Vector2 pointer, bool down)
    {
        rt.Input.BeginFrame();
        rt.Input.SetPointer(pointer);
        rt.Input.SetMouseButton(0, down);
        rt.Frame(1f / 60f);
    }

    private static void Tap(Runtime rt, Key k) => Tap(rt, down => rt.Input.SetKey(k, down));

    // Down for a frame, then up for a frame.
    private static void Tap(Runtime rt, Action<bool> set)
    {
        rt.Input.BeginFrame();
        set(true);
        rt.Frame(1f / 60f);
        // The frame with the key up lets the same key be tapped again as a new press, as the tests
        // do with Down and DpadRight.
        rt.Input.BeginFrame();
        set(false);
        rt.Frame(1f / 60f);
    }
}
