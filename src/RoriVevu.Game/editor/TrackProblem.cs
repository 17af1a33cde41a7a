namespace RoriVevu.Game.editor;

/// <summary>Why a track cannot be driven as it stands: the offending piece (when one is to blame), the field and the reason.</summary>
public sealed record TrackProblem(PieceRef? Piece, string Field, string Reason)
{
    /// <summary>The line the editor shows.</summary>
    public override string ToString() => $"{Field}: {Reason}";
}
