namespace RoriVevu.Game.scenes.tracks;

/// <summary>A level file that cannot be used: names the file, the field and the reason.</summary>
public sealed class TrackFormatException : Exception
{
    /// <summary>Creates the error.</summary>
    public TrackFormatException(string file, string field, string reason)
        : base($"{file}: {field}: {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    /// <summary>The field path, such as "segments[3].radius".</summary>
    public string Field { get; }

    /// <summary>What is wrong.</summary>
    public string Reason { get; }
}
