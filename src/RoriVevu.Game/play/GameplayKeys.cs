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
        // The level's state decides: pause while it runs, resume when paused, nothing on the other panels.
        controller.OnBackKey();
    }
}
