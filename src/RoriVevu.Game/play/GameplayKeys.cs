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
        if (Bindings.Pressed(Input, InputAction.Restart) && controller.State == LevelState.Driving)
        {
            controller.OnRestart();
            return;
        }
        if (!Bindings.Pressed(Input, InputAction.Pause)) return;
        // The level's state decides: pause while it runs, resume when paused, nothing on the other panels.
        controller.OnBackKey();
    }
}
