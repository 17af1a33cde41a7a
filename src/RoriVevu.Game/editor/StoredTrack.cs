using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>One of the player's tracks in the data folder.</summary>
/// <param name="File">The file name in the tracks folder.</param>
/// <param name="Track">The track.</param>
/// <param name="Reference">The test driver's run: the medal times and the ghost; null before certification.</param>
/// <param name="Certified">Both drivers passed it: it may be shared.</param>
public sealed record StoredTrack(string File, TrackDefinition Track, Replay? Reference, bool Certified);
