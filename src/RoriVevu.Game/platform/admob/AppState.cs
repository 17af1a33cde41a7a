namespace RoriVevu.Game.platform.admob;

/// <summary>Whether the game is in front of the player or behind another window.</summary>
public enum AppState
{
    /// <summary>The game came back to the front.</summary>
    Foreground,

    /// <summary>The game went behind.</summary>
    Background,
}
