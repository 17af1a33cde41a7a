using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>One thing the editor's palette can place: a kind of road piece, a volume tag or a level object.</summary>
public sealed record PaletteEntry(string Label, PieceLayer Layer, SegmentKind Segment = default, string Tag = "", ObjectKind Object = default)
{
    /// <summary>The road piece this entry places, with sizes a car can drive.</summary>
    public TrackSegment NewSegment() => Segment switch
    {
        SegmentKind.Straight => new TrackSegment { Kind = Segment, Length = 30f },
        SegmentKind.Water => new TrackSegment { Kind = Segment, Length = 40f },
        SegmentKind.Curve => new TrackSegment { Kind = Segment, Angle = 90f, Radius = 40f },
        SegmentKind.Banked => new TrackSegment { Kind = Segment, Angle = 90f, Radius = 40f, Bank = 15f },
        SegmentKind.Slope => new TrackSegment { Kind = Segment, Length = 40f, Rise = 5f },
        SegmentKind.Ramp => new TrackSegment { Kind = Segment, Length = 15f, Rise = 3f },
        SegmentKind.Gap => new TrackSegment { Kind = Segment, Length = 15f },
        SegmentKind.Loop => new TrackSegment { Kind = Segment, Radius = 10f, Shift = -1f },
        _ => new TrackSegment { Kind = Segment },
    };

    /// <summary>The volume this entry places, <paramref name="at"/> metres along the road.</summary>
    public LevelVolume NewVolume(float at) => new() { Tag = Tag, At = at };

    /// <summary>The object this entry places, <paramref name="at"/> metres along the road.</summary>
    public LevelObject NewObject(float at) => Object switch
    {
        ObjectKind.Helicopter => new LevelObject { Kind = Object, At = at, Carry = 60f },
        ObjectKind.Beacons => new LevelObject { Kind = Object, At = at, Count = 4, Spacing = 25f },
        ObjectKind.Burst => new LevelObject { Kind = Object, At = at, Side = 10f },
        _ => new LevelObject { Kind = Object, At = at, Side = 20f },
    };
}
