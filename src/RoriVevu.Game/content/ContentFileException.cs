namespace RoriVevu.Game.content;

/// <summary>A content file the game cannot use: names the file, the field and the reason, so the message can be shown as it is.</summary>
public abstract class ContentFileException : Exception
{
    /// <summary>Creates the error for a file, a field path such as "segments[3].radius", and a reason.</summary>
    protected ContentFileException(string file, string field, string reason)
        : this(new ContentError(file, field, reason))
    {
    }

    /// <summary>Creates the exception for an error.</summary>
    protected ContentFileException(ContentError error)
        : base(error.ToString()) => Error = error;

    /// <summary>What is wrong.</summary>
    public ContentError Error { get; }

    /// <summary>The content file.</summary>
    public string File => Error.File;

    /// <summary>The field at fault.</summary>
    public string Field => Error.Field;

    /// <summary>What is wrong.</summary>
    public string Reason => Error.Reason;
}
