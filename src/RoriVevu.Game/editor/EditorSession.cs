namespace RoriVevu.Game.editor;

/// <summary>The editor's state that outlives its scene: the track, its file and its verdict, while a test drive runs.</summary>
public sealed class EditorSession
{
    /// <summary>The track being edited (a new one until the player opens or imports another).</summary>
    public TrackDocument Document { get; set; } = new();

    /// <summary>The file in the tracks folder, once saved.</summary>
    public string? File { get; set; }

    /// <summary>The verdict on the track as it stood when certified, and that track.</summary>
    public (scenes.tracks.TrackDefinition Track, Certification Verdict)? Certified { get; set; }

    /// <summary>The road piece a test drive starts from (0: the start).</summary>
    public int DriveFrom { get; set; }

    /// <summary>The player's track being raced from MY TRACKS, or null for a test drive from the editor.</summary>
    public StoredTrack? Racing { get; set; }

    /// <summary>The line the editor shows on its return.</summary>
    public string Message { get; set; } = "";

    /// <summary>The certification of the track as it stands now, or null when it changed since.</summary>
    public Certification? Verdict => Certified is { } c && c.Track == Document.Track ? c.Verdict : null;
}
