namespace RoriVevu.Game.content;

/// <summary>A content file the game cannot use: names the file, the field and the reason, so the message can be shown as it is.</summary>
public abstract class ContentFileException : Exception
{
    /// <summary>Creates the error for a file, a field path such as "segments[3].radius", and a reason.</summary>
    protected ContentFileException(string file, string field, string reason)
        : base($"{file}: {field}: {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    /// <summary>The content file.</summary>
    public string File { get; }

    /// <summary>The field at fault.</summary>
    public string Field { get; }

    /// <summary>What is wrong.</summary>
    public string Reason { get; }
}
