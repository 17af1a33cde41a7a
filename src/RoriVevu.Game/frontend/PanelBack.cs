using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>Escape (or the gamepad's B) closes the panel this sits on, when nothing in front of it takes the key.</summary>
public class PanelBack : Script
{
    /// <summary>What closing the panel does.</summary>
    public Action? back;

    /// <inheritdoc />
    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East)) && Rt.Ui.TakesKeys(Node) && !Rt.Ui.TextEntryTakesKeys) back?.Invoke();
    }
}
