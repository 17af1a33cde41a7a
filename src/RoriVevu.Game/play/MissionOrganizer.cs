using RoriVevu.Engine.Scripting;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.state;

namespace RoriVevu.Game.play;

/// <summary>Holds one mission per mode and, as the gameplay scene is created, switches on the stored mode's
/// mission and has the controller load the level.</summary>
public class MissionOrganizer : Script
{
    /// <summary>One mission per mode, by "env" (0 stunt, 1 water stunt, 2 career); all inactive in the scene data.</summary>
    public List<MissionMetaOrganiser> Missions = new();

    /// <summary>The controller that loads the level.</summary>
    public GameSceneController? gameSceneController;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A player's track is raced by the rules it was certified with, whatever mode the menu last chose.
        int m = editor.RacedTrack.Of(this) != null ? editor.RacedTrack.RulesMode : new SavedState(Prefs).Env;
        App.Log("Cur Mission is : " + m);
        int mission = m;
        if (mission < 0 || mission >= Missions.Count)
        {
            // A save from elsewhere (or a damaged one) can hold a mode this scene has no mission for; play stunt.
            mission = 0;
            App.Log($"Saved mode {m} has no mission here; playing mode 0");
        }
        if (mission < Missions.Count) Missions[mission].Node.SetActive(true);
        gameSceneController?.LoadGame();
        AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Start, "Selected Mode is " + m);
    }
}
