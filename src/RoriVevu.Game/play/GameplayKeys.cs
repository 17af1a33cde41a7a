using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>Escape or the gamepad's Start pauses the level and resumes it again; R or the gamepad's Back restarts
/// it at once, Backspace or the left bumper puts the car back on the last checkpoint.</summary>
public sealed class GameplayKeys : Script
{
    public GameSceneController? controller;

    /// <summary>The restart keys, read here and nowhere else.</summary>
    public static bool RestartPressed(InputState input) => input.GetKeyDown(Key.R) || input.GetButtonDown(GamepadButton.Back);

    /// <summary>The back-to-checkpoint keys.</summary>
    public static bool CheckpointPressed(InputState input) => input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.LeftBumper);

    protected override void Update()
    {
        if (controller == null) return;
        if (RestartPressed(Input) && CanRestart(controller))
        {
            controller.OnRestart();
            return;
        }
        if (CheckpointPressed(Input))
        {
            controller.RestartFromCheckpoint();
            return;
        }
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetButtonDown(GamepadButton.Start)) return;
        if (controller.PausePanel is { ActiveInHierarchy: true }) controller.OnResume();
        // Only a level being driven can be paused; the panels of a finished or failed level have their own buttons.
        else if (controller.playerControls is { ActiveInHierarchy: true }) controller.OnPause();
    }

    // A restart key works while the level runs, paused, failed or finished, but not under an ad or a revive offer.
    private bool CanRestart(GameSceneController c) =>
        !c.ResetFlag && (c.PausePanel == null || Rt.Ui.TakesKeys(c.PausePanel));
}
