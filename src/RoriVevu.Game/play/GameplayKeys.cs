using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The pause control (Escape, the gamepad's Start) pauses the level and resumes it; the restart control (R, the
/// gamepad's Back) starts it again at once; Backspace or the left bumper puts the car back on the last checkpoint.</summary>
public sealed class GameplayKeys : Script
{
    public GameSceneController? controller;

    /// <summary>Whether the back-to-checkpoint keys work (not in a deadly run, which has one life).</summary>
    public bool checkpointKey = true;

    /// <summary>What the pause control does where the scene keeps its own pause (the classic scene); the controller's otherwise.</summary>
    public Action? togglePause;

    /// <summary>Pages opened over the pause panel (display); the pause control closes the one showing first.</summary>
    public List<frontend.DisplayPage> pages = new();

    /// <summary>The back-to-checkpoint keys.</summary>
    public static bool CheckpointPressed(InputState input) => input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.LeftBumper);

    protected override void Update()
    {
        if (controller == null) return;
        foreach (frontend.DisplayPage page in pages)
        {
            if (!page.IsOpen) continue;
            // Escape and B step back out of the page; the level stays paused underneath.
            if (Bindings.Pressed(Input, InputAction.Pause) || Input.GetButtonDown(GamepadButton.East)) page.CloseDisplay();
            return;
        }
        if (Bindings.Pressed(Input, InputAction.Restart) && CanRestart(controller))
        {
            controller.OnRestart();
            return;
        }
        if (checkpointKey && CheckpointPressed(Input))
        {
            controller.RestartFromCheckpoint();
            return;
        }
        if (!Bindings.Pressed(Input, InputAction.Pause)) return;
        // The level's state decides: pause while it runs, resume when paused, nothing on the other panels.
        if (togglePause != null) togglePause();
        else controller.OnBackKey();
    }

    // The restart key works in the countdown, while driving, paused, failed or finished; not while the car falls, a
    // revive is offered or an ad covers the game.
    private bool CanRestart(GameSceneController c) =>
        c.State is LevelState.CountingDown or LevelState.Driving or LevelState.Paused or LevelState.Failed or LevelState.TimedOut or LevelState.Completed
        && (c.PausePanel == null || Rt.Ui.TakesKeys(c.PausePanel));
}
