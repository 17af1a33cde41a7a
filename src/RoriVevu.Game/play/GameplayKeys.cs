using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The pause control (Escape, the gamepad's Start) pauses the level and resumes it; the restart control starts it again.</summary>
public sealed class GameplayKeys : Script
{
    public GameSceneController? controller;

    protected override void Update()
    {
        if (controller == null) return;
        if (Bindings.Pressed(Input, InputAction.Restart) && controller.playerControls is { ActiveInHierarchy: true })
        {
            controller.OnRestart();
            return;
        }
        if (!Bindings.Pressed(Input, InputAction.Pause)) return;
        if (controller.PausePanel is { ActiveInHierarchy: true }) controller.OnResume();
        // Only a level being driven can be paused; the panels of a finished or failed level have their own buttons.
        else if (controller.playerControls is { ActiveInHierarchy: true }) controller.OnPause();
    }
}
