using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>What a track file holds: the track, the run that certified it when it came with one, and whether the file says it was certified.</summary>
public sealed record TrackFileContent(TrackDefinition Track, Replay? Reference, bool Certified = false);
