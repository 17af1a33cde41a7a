namespace RoriVevu.Game.editor;

/// <summary>What one driver made of a track.</summary>
public enum DriverVerdict
{
    /// <summary>Not driven yet.</summary>
    Pending,

    /// <summary>The driver finished the track (the human model: by its rule over its runs).</summary>
    Passed,

    /// <summary>The driver did not.</summary>
    Failed,

    /// <summary>The game has no such driver to ask.</summary>
    Unavailable,
}
