/*
 * Builds two hidden UI pages, one for rebinding controls and one for display settings, and wires
 * their widgets to page components that do the actual work. Each builder makes an inactive
 * overlay, attaches the page component to the overlay's parent, fills a card with rows and returns
 * the page. Widgets call back into the page, while the labels and sliders it must read or refresh
 * are stored in its fields. The private row helpers share one layout and hand back the one widget
 * the page needs to keep. Positions are fixed numbers measured on the card, so adding a row means
 * rechecking those below it.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;

namespace RoriVevu.Game.scenes;

/// <summary>Builds the controls and display pages the settings panel opens.</summary>
public static class SettingsPages
{
    /// <summary>Draws above the settings panel, below dialogs.</summary>
    public const int PageOrder = FrontendUi.OverlayOrder + 2;

    /// <summary>The controls page: a row an action with its two keys and gamepad control, the stick settings, reset.</summary>
    public static ControlsPage Controls(Scene scene)
    {
        SceneNode overlay = FrontendUi.Overlay(scene, "ControlsPanel", PageOrder, 0.85f);
        overlay.SetActive(false);
        // The component sits on the overlay's parent, so switching the panel off does not also
        // deactivate the node that holds the page.
        var page = overlay.Parent!.AddComponent(new ControlsPage { panel = overlay });
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1560, 1040)));
        FrontendUi.Heading(card, "CONTROLS", UiIcon.Gear, new Vector2(0, 26), 700, 58f);
        Ui.IconButton(card, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-24, 24), 84f).OnClick(page.CloseControls);

        string[] heads = { "Key", "Second key", "Gamepad" };
        // The columns leave 20 units between them: 430 + 310 = 740 before 760, and 760 + 310 =
        // 1070 before 1090. The last ends at 1490, which leaves the same 70 margin on the 1560
        // card as the action names have on the left.
        float[] colX = { 430, 760, 1090 };
        float[] colW = { 310, 310, 400 };
        for (int c = 0; c < 3; c++)
            Ui.Label(card, "Head " + heads[c], heads[c], Ui.TopLeft, new Vector2(colX[c], 118), new Vector2(colW[c], 44), 30f, Theme.TextDim);
        // Rows close enough that every action, the stick settings and the status fit on the card above its buttons.
        const float pitch = 58f;
        // Relies on the actions being numbered from 0 without gaps, with Count last, because the
        // number sets both the row and the binding index.
        for (InputAction a = 0; a < InputAction.Count; a++)
        {
            float y = 166 + (int)a * pitch;
            Ui.Label(card, "Action " + a, InputBindings.ActionName(a), Ui.TopLeft, new Vector2(70, y + 2), new Vector2(340, 50), 34f, Theme.Text, TextAlign.Left);
            for (int slot = 0; slot < 3; slot++)
            {
                // Three slots per action in one flat numbering: action 2, slot 1 gives 2 * 3 + 1 =
                // 7.
                int index = (int)a * 3 + slot;
                UiButton b = Ui.Button(card, $"Bind {a} {slot}", "", Ui.TopLeft, new Vector2(colX[slot], y), new Vector2(colW[slot], 52), primary: false, fontSize: 30f);
                b.OnClick(page.RebindControl, index);
                // Labels are added in the same order as the indices, so slotLabels[7] belongs to
                // the button that rebinds index 7. Reordering either loop or skipping a slot would
                // break that match.
                page.slotLabels.Add(Ui.Label(b.Node, "Label", "-", Ui.Center, Vector2.Zero, new Vector2(colW[slot] - 16, 48), 30f));
            }
        }

        // The rest of the card hangs below the last action row. With ten actions sy is 758 and the
        // status line ends at 928, just above the bottom buttons, whose top is at 1040 - 24 - 84 =
        // 932; an eleventh would overlap them.
        float sy = 166 + (int)InputAction.Count * pitch + 12;
        page.deadZoneSlider = SliderRow(card, "Stick dead zone", sy, 0f, 0.5f);
        // Subscribed only after the slider has its range and is stored in the page, so building
        // the row cannot call the page early.
        page.deadZoneSlider.ValueChanged += _ => page.OnDeadZoneChanged();
        page.sensitivitySlider = SliderRow(card, "Stick sensitivity", sy + 62, 0.5f, 2f);
        page.sensitivitySlider.ValueChanged += _ => page.OnSensitivityChanged();

        page.status = Ui.Label(card, "Status", "Choose a control to change it.", Ui.TopLeft, new Vector2(70, sy + 120), new Vector2(1420, 50), 32f, Theme.Gold, TextAlign.Left);
        Ui.Button(card, "Reset", "RESET TO DEFAULTS", Ui.BottomLeft, new Vector2(70, -24), new Vector2(520, 84), primary: false, fontSize: 34f).OnClick(page.ResetControls);
        Ui.Button(card, "Done", "DONE", Ui.BottomRight, new Vector2(-70, -24), new Vector2(320, 84), icon: UiIcon.Check, fontSize: 38f).OnClick(page.CloseControls);
        return page;
    }

    /// <summary>
    /// The display page opened from a level's pause panel: a button under the panel's others, the page above the
    /// level's UI; the level goes on waiting underneath, so every choice applies to the run in progress.
    /// </summary>
    public static DisplayPage DisplayFromPause(Scene scene, SceneNode pausePanel)
    {
        DisplayPage page = Display(scene);
        SceneNode box = pausePanel.Find("Box") ?? pausePanel;
        UiRect rect = box.GetComponent<UiRect>()!;
        // Placed from the box's old height, so this must run before the box grows. For a box 700
        // high the button spans 660 to 770, and the new height of 830 leaves 60 beneath it.
        UiButton button = Ui.Button(box, "DisplayButton", "Display", Ui.TopCenter, new Vector2(0, rect.Size.Y - 40), new Vector2(520, 110), primary: false, icon: UiIcon.Gear);
        rect.Size = new Vector2(rect.Size.X, rect.Size.Y + 130);
        button.OnClick(page.OpenDisplay);
        return page;
    }

    /// <summary>The display page: fullscreen, borderless, window size, vsync, frame cap, quality, render scale, field of view, chase camera, HUD size.</summary>
    public static DisplayPage Display(Scene scene)
    {
        SceneNode overlay = FrontendUi.Overlay(scene, "DisplayPanel", PageOrder, 0.85f);
        overlay.SetActive(false);
        var page = overlay.Parent!.AddComponent(new DisplayPage { panel = overlay });
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1240, 1040)));
        FrontendUi.Heading(card, "DISPLAY", UiIcon.Gear, new Vector2(0, 30), 640, 60f);
        Ui.IconButton(card, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-24, 24), 84f).OnClick(page.CloseDisplay);

        // Rows 78 apart, so that every choice fits above DONE.
        page.fullscreenValue = ToggleRow(card, "Fullscreen  (Alt+Enter, F11)", 116, page.ToggleFullscreen, "ToggleFullscreen");
        page.borderlessValue = ToggleRow(card, "Borderless window", 194, page.ToggleBorderless, "ToggleBorderless");
        page.windowSizeValue = StepRow(card, "Window size", 272, page.NextWindowSize);
        page.vsyncValue = ToggleRow(card, "Vertical sync", 350, page.ToggleVsync, "ToggleVsync");
        page.frameCapValue = StepRow(card, "Frame cap", 428, page.NextFrameCap);
        page.qualityValue = StepRow(card, "Graphics quality", 506, page.NextQuality);
        page.renderScaleValue = StepRow(card, "Render scale", 584, page.NextRenderScale);

        Ui.Label(card, "FovLabel", "Field of view", Ui.TopLeft, new Vector2(70, 672), new Vector2(420, 56), 36f, Theme.Text, TextAlign.Left);
        // The range goes below zero, so the value is a signed adjustment and not the angle itself.
        page.fovSlider = Ui.Node(card, "Fov Slider", Ui.TopLeft, new Vector2(500, 682), new Vector2(420, 44)).AddComponent(new UiSlider { MinValue = -10f, MaxValue = 20f, WholeNumbers = true });
        page.fovSlider.ValueChanged += _ => page.OnFovChanged();
        page.fovValue = Ui.Label(card, "FovValue", "", Ui.TopLeft, new Vector2(940, 672), new Vector2(240, 56), 34f, Theme.Gold);

        page.chaseValue = StepRow(card, "Chase camera", 750, page.NextChaseDistance);

        Ui.Label(card, "HudLabel", "HUD size", Ui.TopLeft, new Vector2(70, 838), new Vector2(420, 56), 36f, Theme.Text, TextAlign.Left);
        // A scale factor, with 1 lying inside the range and not at its middle.
        page.hudSlider = Ui.Node(card, "Hud Slider", Ui.TopLeft, new Vector2(500, 848), new Vector2(420, 44)).AddComponent(new UiSlider { MinValue = 0.75f, MaxValue = 1.15f });
        page.hudSlider.ValueChanged += _ => page.OnHudScaleChanged();
        page.hudValue = Ui.Label(card, "HudValue", "", Ui.TopLeft, new Vector2(940, 838), new Vector2(240, 56), 34f, Theme.Gold);

        // The button's top is at 1040 - 30 - 90 = 920, only 26 below the end of the HUD row at
        // 894, so another row needs a taller card or tighter spacing.
        Ui.Button(card, "Done", "DONE", Ui.BottomCenter, new Vector2(0, -30), new Vector2(340, 90), icon: UiIcon.Check, fontSize: 38f).OnClick(page.CloseDisplay);
        return page;
    }

    /// <summary>
    /// Returns the text inside the button, left empty here for the page to fill with the current
    /// state. The node name is passed separately from the visible label, so rewording the label
    /// leaves the button's name alone.
    /// </summary>
    private static UiText ToggleRow(SceneNode card, string label, float y, Action toggle, string name)
    {
        Ui.Label(card, label, label, Ui.TopLeft, new Vector2(70, y + 10), new Vector2(560, 56), 36f, Theme.Text, TextAlign.Left);
        UiButton b = Ui.Button(card, name, "", Ui.TopLeft, new Vector2(740, y), new Vector2(300, 76), primary: false, fontSize: 36f);
        b.OnClick(toggle);
        return Ui.Label(b.Node, "Label", "", Ui.Center, Vector2.Zero, new Vector2(280, 70), 36f);
    }

    /// <summary>
    /// Both arrows share one callback, which receives -1 or 1 as the direction. The value is
    /// centred on x = 890, in line with the toggle buttons (740 + 150).
    /// </summary>
    private static UiText StepRow(SceneNode card, string label, float y, Action<int> step)
    {
        Ui.Label(card, label, label, Ui.TopLeft, new Vector2(70, y + 10), new Vector2(560, 56), 36f, Theme.Text, TextAlign.Left);
        Ui.IconButton(card, label + " Previous", UiIcon.ArrowLeft, Ui.TopLeft, new Vector2(640, y), 76f).OnClick(step, -1);
        UiText value = Ui.Label(card, label + " Value", "", Ui.TopLeft, new Vector2(730, y + 10), new Vector2(320, 56), 36f, Theme.Gold);
        Ui.IconButton(card, label + " Next", UiIcon.ArrowRight, Ui.TopLeft, new Vector2(1060, y), 76f).OnClick(step, 1);
        return value;
    }

    /// <summary>
    /// The slider runs from 430 to 1070, exactly under the two key columns.
    /// </summary>
    private static UiSlider SliderRow(SceneNode card, string label, float y, float min, float max)
    {
        Ui.Label(card, label, label, Ui.TopLeft, new Vector2(70, y), new Vector2(360, 50), 34f, Theme.Text, TextAlign.Left);
        return Ui.Node(card, label + " Slider", Ui.TopLeft, new Vector2(430, y + 4), new Vector2(640, 44)).AddComponent(new UiSlider { MinValue = min, MaxValue = max });
    }
}
