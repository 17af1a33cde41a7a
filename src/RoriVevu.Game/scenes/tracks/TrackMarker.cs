namespace RoriVevu.Game.scenes.tracks;

/// <summary>A marker at one centreline sample.</summary>
/// <param name="Kind">What goes here.</param>
/// <param name="Frame">Index of the centreline sample.</param>
/// <param name="Segment">Index of the level piece that made it.</param>
public readonly record struct TrackMarker(MarkerKind Kind, int Frame, int Segment);
