using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.Tests.editor;

/// <summary>Small tracks the editor tests share.</summary>
internal static class EditorTracks
{
    /// <summary>A track a car finishes: a start, three pieces, a checkpoint, the finish.</summary>
    public static TrackDefinition Small() => new()
    {
        Name = "Small",
        Decor = 0,
        Segments = new[]
        {
            new TrackSegment { Kind = SegmentKind.Straight, Length = 60f },
            new TrackSegment { Kind = SegmentKind.Curve, Angle = 45f, Radius = 60f },
            new TrackSegment { Kind = SegmentKind.Straight, Length = 40f },
            new TrackSegment { Kind = SegmentKind.Checkpoint },
            new TrackSegment { Kind = SegmentKind.Straight, Length = 40f },
            new TrackSegment { Kind = SegmentKind.Finish },
        },
    };

    /// <summary>A track whose landing stands ten metres above the take-off, too far to jump: no car reaches the finish.</summary>
    public const string Unreachable = """
        { "version": 1, "name": "Wall", "segments": [
          { "type": "straight", "length": 40 }, { "type": "gap", "length": 80, "drop": -10 },
          { "type": "straight", "length": 40 }, { "type": "finish" } ] }
        """;
}
