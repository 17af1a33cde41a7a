using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The pause control (Escape, the gamepad's Start) pauses the level and resumes it; the restart control (R, the
/// gamepad's Back) starts it again at once; Backspace or the left bumper puts the car back on the last checkpoint.</summary>
public sealed class GameplayKeys : Script
{
    /// <summary>Whether the back-to-checkpoint keys work (not in a deadly run, which has one life).</summary>
    public bool checkpointKey = true;

    /// <summary>Pages opened over the pause panel (display); the pause control closes the one showing first.</summary>
    public List<frontend.DisplayPage> pages = new();

    /// <summary>The back-to-checkpoint keys.</summary>
    public static bool CheckpointPressed(InputState input) => input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.LeftBumper);

    protected override void Update()
    {
        if (LevelSession.Of(this) is not { } session) return;
        foreach (frontend.DisplayPage page in pages)
        {
            if (!page.IsOpen) continue;
            // Escape and B step back out of the page; the level stays paused underneath.
            if (Bindings.Pressed(Input, InputAction.Pause) || Input.GetButtonDown(GamepadButton.East)) page.CloseDisplay();
            return;
        }
        // The level's state decides what each key does.
        if (Bindings.Pressed(Input, InputAction.Restart) && session.CanRestart)
        {
            session.RestartKey();
            return;
        }
        if (checkpointKey && CheckpointPressed(Input))
        {
            session.RestartFromCheckpoint();
            return;
        }
        if (Bindings.Pressed(Input, InputAction.Pause)) session.BackKey();
    }
}
