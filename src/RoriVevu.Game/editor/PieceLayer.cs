namespace RoriVevu.Game.editor;

/// <summary>Which list of a track a piece belongs to.</summary>
public enum PieceLayer
{
    /// <summary>A piece of the road (segments).</summary>
    Segment,

    /// <summary>A tagged rule volume beside or over the road.</summary>
    Volume,

    /// <summary>A level object: helicopter, yacht, spinner and the like.</summary>
    Object,
}
