using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The controls page of the settings: every action with its two keys and its gamepad control, changed by
/// pressing the new one; a control taken from another action is swapped and the page says so.
/// </summary>
public sealed class ControlsPage : Script
{
    /// <summary>The page's overlay.</summary>
    public SceneNode? panel;

    /// <summary>What the page tells the player: the prompt while waiting, then what changed.</summary>
    public UiText? status;

    /// <summary>The binding buttons' labels, three an action (key, second key, gamepad), in action order.</summary>
    public List<UiText> slotLabels = new();

    /// <summary>The stick's dead zone, 0..0.5.</summary>
    public UiSlider? deadZoneSlider;

    /// <summary>The stick's sensitivity, 0.5..2.</summary>
    public UiSlider? sensitivitySlider;

    private int _waiting = -1;
    private int _armedFrame;
    private int _frame;

    /// <summary>Waiting for the player to press the new control.</summary>
    public bool IsCapturing => _waiting >= 0;

    /// <inheritdoc />
    protected override void Start() => Refresh();

    /// <summary>Opens the page.</summary>
    public void OpenControls()
    {
        panel?.SetActive(true);
        _waiting = -1;
        if (status != null) status.Text = "Choose a control to change it.";
        Refresh();
    }

    /// <summary>Closes the page (a capture in progress is cancelled).</summary>
    public void CloseControls()
    {
        _waiting = -1;
        panel?.SetActive(false);
    }

    /// <summary>Starts waiting for the new control of one slot (action x 3 + slot).</summary>
    public void RebindControl(int index)
    {
        if (index < 0 || index >= (int)InputAction.Count * 3) return;
        _waiting = index;
        // The Enter or click that chose the slot must not become its new control.
        _armedFrame = _frame;
        var (action, slot) = Split(index);
        if (status != null)
            status.Text = slot == BindingSlot.Pad
                ? $"Press a gamepad button or move a stick or trigger for {InputBindings.ActionName(action)}. Escape cancels."
                : $"Press the new key for {InputBindings.ActionName(action)}. Escape cancels, Delete clears.";
        Refresh();
    }

    /// <summary>Puts every control back to the defaults.</summary>
    public void ResetControls()
    {
        _waiting = -1;
        Bindings.ResetToDefaults();
        Bindings.Save(Prefs);
        if (status != null) status.Text = "Every control is back to its default.";
        Refresh();
    }

    /// <summary>The dead-zone slider moved.</summary>
    public void OnDeadZoneChanged()
    {
        if (deadZoneSlider == null) return;
        Bindings.SteerDeadZone = deadZoneSlider.Value;
        Bindings.Save(Prefs);
    }

    /// <summary>The sensitivity slider moved.</summary>
    public void OnSensitivityChanged()
    {
        if (sensitivitySlider == null) return;
        Bindings.SteerSensitivity = sensitivitySlider.Value;
        Bindings.Save(Prefs);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _frame++;
        if (_waiting < 0 || _frame <= _armedFrame + 1) return;
        var (action, slot) = Split(_waiting);
        if (Input.GetKeyDown(Key.Escape))
        {
            _waiting = -1;
            if (status != null) status.Text = "Nothing changed.";
            Refresh();
            return;
        }
        if (slot != BindingSlot.Pad && (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)))
        {
            _waiting = -1;
            Bindings.Clear(action, slot);
            Bindings.Save(Prefs);
            if (status != null) status.Text = $"{InputBindings.ActionName(action)}: slot cleared.";
            Refresh();
            return;
        }
        if (InputBindings.FirstPressed(Input, gamepad: slot == BindingSlot.Pad) is not InputSource source) return;
        InputSource? before = Bindings.Get(action, slot);
        InputAction? other = Bindings.Rebind(action, slot, source);
        Bindings.Save(Prefs);
        _waiting = -1;
        if (status != null)
            status.Text = other is InputAction o
                ? $"{source.DisplayName} was {InputBindings.ActionName(o)}'s: {InputBindings.ActionName(o)} now uses {before?.DisplayName ?? "nothing"} there."
                : $"{InputBindings.ActionName(action)} now uses {source.DisplayName}.";
        Refresh();
    }

    /// <summary>Writes the table into the labels and sliders.</summary>
    public void Refresh()
    {
        for (int i = 0; i < slotLabels.Count && i < (int)InputAction.Count * 3; i++)
        {
            var (action, slot) = Split(i);
            slotLabels[i].Text = i == _waiting ? "press..." : Bindings.Get(action, slot)?.DisplayName ?? "-";
        }
        deadZoneSlider?.SetValueWithoutNotify(Bindings.SteerDeadZone);
        sensitivitySlider?.SetValueWithoutNotify(Bindings.SteerSensitivity);
    }

    private static (InputAction, BindingSlot) Split(int index) => ((InputAction)(index / 3), (BindingSlot)(index % 3));
}
