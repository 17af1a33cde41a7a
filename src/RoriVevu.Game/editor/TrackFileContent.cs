using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>What a track file holds: the track and, when it came with one, the run that certified it.</summary>
public sealed record TrackFileContent(TrackDefinition Track, Replay? Reference);
