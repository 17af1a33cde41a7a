using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The way home from a level that could not be built.</summary>
public sealed class ErrorPanelScript : Script
{
    /// <summary>Back to the main menu.</summary>
    public void OnHome()
    {
        LevelSession.SetGameSpeed(Rt, 1f);
        Scenes.LoadScene(SceneNames.Main);
    }
}
