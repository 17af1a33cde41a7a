using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>Escape (or the gamepad's B) closes the panel this sits on, when nothing in front of it takes the key.</summary>
public class PanelBack : Script
{
    /// <summary>What closing the panel does.</summary>
    public Action? back;

    /// <summary>Escape or B was pressed as a back key: not while a text entry takes the keys (it only ends the typing).</summary>
    public static bool BackPressed(InputState input, UiSystem ui) =>
        (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East)) && !ui.TextEntryTakesKeys;

    /// <inheritdoc />
    protected override void Update()
    {
        if (BackPressed(Input, Rt.Ui) && Rt.Ui.TakesKeys(Node)) back?.Invoke();
    }
}
