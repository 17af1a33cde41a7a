using RoriVevu.Game.content;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>A level file that cannot be used: names the file, the field and the reason.</summary>
public sealed class TrackFormatException : ContentFileException
{
    /// <summary>Creates the error for a file, a field path such as "segments[3].radius", and a reason.</summary>
    public TrackFormatException(string file, string field, string reason) : base(file, field, reason) { }

    /// <summary>Creates the exception for an error the field reader found.</summary>
    public TrackFormatException(ContentError error) : base(error) { }
}
