namespace RoriVevu.Game.content;

/// <summary>A content file that a strict read refused, when the reader has no error of its own.</summary>
public sealed class ContentException(ContentError error) : ContentFileException(error);
