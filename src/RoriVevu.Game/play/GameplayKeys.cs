using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The pause control (Escape, the gamepad's Start) pauses the level and resumes it; the restart control (R, the
/// gamepad's Back) starts it again at once; Backspace or the left bumper puts the car back on the last checkpoint.</summary>
public sealed class GameplayKeys : Script
{
    public GameSceneController? controller;

    /// <summary>The back-to-checkpoint keys.</summary>
    public static bool CheckpointPressed(InputState input) => input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.LeftBumper);

    protected override void Update()
    {
        if (controller == null) return;
        if (Bindings.Pressed(Input, InputAction.Restart) && CanRestart(controller))
        {
            controller.OnRestart();
            return;
        }
        if (CheckpointPressed(Input))
        {
            controller.RestartFromCheckpoint();
            return;
        }
        if (!Bindings.Pressed(Input, InputAction.Pause)) return;
        if (controller.PausePanel is { ActiveInHierarchy: true }) controller.OnResume();
        // Only a level being driven can be paused; the panels of a finished or failed level have their own buttons.
        else if (controller.playerControls is { ActiveInHierarchy: true }) controller.OnPause();
    }

    // A restart key works while the level runs, paused, failed or finished, but not under an ad or a revive offer.
    private bool CanRestart(GameSceneController c) =>
        !c.ResetFlag && (c.PausePanel == null || Rt.Ui.TakesKeys(c.PausePanel));
}
