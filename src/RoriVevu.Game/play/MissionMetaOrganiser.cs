using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>The levels of one mode, on the mission's node; inactive until its mode is chosen.</summary>
public class MissionMetaOrganiser : Script
{
    /// <summary>The mode's levels by level number (0-based); each level node is inactive until it is selected.</summary>
    public List<LevelOrganizer> Levels = new();
}
