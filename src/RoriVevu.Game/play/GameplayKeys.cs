using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>Escape or the gamepad's Start pauses the level and resumes it again.</summary>
public sealed class GameplayKeys : Script
{
    public GameSceneController? controller;

    protected override void Update()
    {
        if (controller == null) return;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetButtonDown(GamepadButton.Start)) return;
        if (controller.PausePanel is { ActiveInHierarchy: true }) controller.OnResume();
        // Only a level being driven can be paused; the panels of a finished or failed level have their own buttons.
        else if (controller.playerControls is { ActiveInHierarchy: true }) controller.OnPause();
    }
}
