namespace RoriVevu.Engine.Persistence;

/// <summary>What the game kept when a saved file was found damaged.</summary>
public enum SaveKept
{
    /// <summary>Its backup was read instead.</summary>
    Backup,

    /// <summary>Only some values were lost; the rest of the file was kept.</summary>
    Partly,

    /// <summary>Nothing could be read: it starts afresh.</summary>
    Nothing,
}

/// <summary>
/// A saved file found damaged on reading, for the player to be told once: which file (its path), what was kept, and
/// when the backup that was restored had been written (local time), if one was.
/// </summary>
public sealed record SaveDamage(string Path, SaveKept Kept, DateTime? BackupWritten);
