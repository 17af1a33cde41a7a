/*
 * Exercises TrackDocument, the editor's model of one track, with no scene or window. A test starts
 * from a small track, selects or places a piece, edits it, then reads Track, Selected and Problem
 * back. The selection links these calls: Place, Move, Rotate, Resize and Delete work from the
 * piece selected at that moment, so their order matters. Edits step on a grid and go into a
 * bounded undo history, both checked with exact numbers. Two theories feed in palette entries and
 * broken roads, and the palette pieces also make a round trip through TrackJson and TrackLoader.
 */
using RoriVevu.Game.editor;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.editor;

public class TrackDocumentTests
{
    /// <summary>
    /// Only the segments of a new track are replaced. Index 0 (the straight), index 1 (the finish)
    /// and the 200 m road length used by the tests below come from here.
    /// </summary>
    private static TrackDefinition Long() => TrackDocument.NewTrack() with
    {
        Segments = new[] { new TrackSegment { Kind = SegmentKind.Straight, Length = 200f }, new TrackSegment { Kind = SegmentKind.Finish } },
    };

    [Fact]
    public void The_palette_holds_every_piece_kind_volume_tag_and_object()
    {
        // The comparison is of sequences, so the palette must list the kinds in the order the enum
        // declares them, with no gap and no duplicate. Filtering by Layer first keeps the Segment
        // values of volume and object entries out.
        Assert.Equal(Enum.GetValues<SegmentKind>(), TrackPalette.All.Where(e => e.Layer == PieceLayer.Segment).Select(e => e.Segment));
        Assert.Equal(LevelTags.Placeable, TrackPalette.All.Where(e => e.Layer == PieceLayer.Volume).Select(e => e.Tag));
        Assert.Equal(Enum.GetValues<ObjectKind>(), TrackPalette.All.Where(e => e.Layer == PieceLayer.Object).Select(e => e.Object));
    }

    public static TheoryData<int> PaletteIndexes()
    {
        // The theory gets indexes, not entries, so a newly added palette entry is tested without a
        // change here.
        var d = new TheoryData<int>();
        for (int i = 0; i < TrackPalette.All.Count; i++) d.Add(i);
        return d;
    }

    // Each piece placed as the palette makes it is a level the game reads back to the same piece, field for field.
    [Theory]
    [MemberData(nameof(PaletteIndexes))]
    public void Every_palette_piece_reads_back_through_the_level_reader(int index)
    {
        PaletteEntry entry = TrackPalette.All[index];
        var doc = new TrackDocument(Long());
        PieceRef placed = doc.Place(entry);
        // Place returns the reference of the new piece and also selects it; later tests rely on
        // this to edit a piece straight after placing it.
        Assert.Equal(placed, doc.Selected);
        // A finish ends the road, so a second one cannot be a valid track: that is the check's to say.
        if (entry.Segment == SegmentKind.Finish && entry.Layer == PieceLayer.Segment)
        {
            // The road from Long already ends in a finish, so this placement makes two. The edit
            // is still accepted, and only Problem reports it.
            Assert.Contains("exactly one finish", doc.Problem!.Reason, StringComparison.Ordinal);
            return;
        }
        Assert.Null(doc.Problem);
        TrackDefinition back = TrackLoader.Parse(TrackJson.Write(doc.Track), "t.json");
        // The three lists are compared element by element, so a field that is lost or rounded in
        // writing or reading shows up here.
        Assert.Equal(doc.Track.Segments, back.Segments);
        Assert.Equal(doc.Track.Volumes, back.Volumes);
        Assert.Equal(doc.Track.Objects, back.Objects);
    }

    [Fact]
    public void A_road_piece_goes_after_the_selection_and_never_after_the_finish()
    {
        var doc = new TrackDocument(Long());
        PaletteEntry curve = TrackPalette.All.First(e => e.Segment == SegmentKind.Curve);
        // With the finish at index 1 selected, going after it would mean index 2. The curve takes
        // index 1 instead and pushes the finish back. The second curve, placed with index 0
        // selected, also lands at 1, giving straight, curve, curve, finish.
        doc.Select(new PieceRef(PieceLayer.Segment, 1));
        Assert.Equal(new PieceRef(PieceLayer.Segment, 1), doc.Place(curve));
        Assert.Equal(SegmentKind.Finish, doc.Track.Segments[^1].Kind);
        doc.Select(new PieceRef(PieceLayer.Segment, 0));
        Assert.Equal(new PieceRef(PieceLayer.Segment, 1), doc.Place(curve));
        Assert.Equal(new[] { SegmentKind.Straight, SegmentKind.Curve, SegmentKind.Curve, SegmentKind.Finish }, doc.Track.Segments.Select(s => s.Kind));
    }

    /// <summary>
    /// A step is 15 degrees: 90 becomes 105. From 15 one step down would be 0, a straight, so the
    /// step goes on to -15, and likewise from -15 up to 15. 270 is the upper limit, so a step up
    /// leaves it there.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, 105f)]
    [InlineData(15f, -1, -15f)]
    [InlineData(-15f, 1, 15f)]
    [InlineData(270f, 1, 270f)]
    public void Rotating_a_turn_steps_by_the_grid_and_never_makes_it_straight(float angle, int direction, float expected)
    {
        var doc = new TrackDocument(Long());
        doc.Place(TrackPalette.All.First(e => e.Segment == SegmentKind.Curve));
        // The starting angle is written into the curve just placed, which stays selected, so
        // Rotate then works on it.
        doc.ReplaceSegment(doc.Selected!.Value.Index, doc.SelectedSegment! with { Angle = angle });
        doc.Rotate(direction);
        Assert.Equal(expected, doc.SelectedSegment!.Angle);
    }

    [Fact]
    public void Edits_snap_to_the_grid()
    {
        var doc = new TrackDocument(Long());
        doc.ReplaceSegment(0, new TrackSegment { Kind = SegmentKind.Straight, Length = 33.3f });
        // Lengths snap to multiples of 5 m: 33.3 goes to 35, and two resize steps add 10 to give
        // 45.
        Assert.Equal(35f, doc.Track.Segments[0].Length);
        doc.Resize(2);
        Assert.Equal(45f, doc.Track.Segments[0].Length);
        doc.Place(TrackPalette.All.First(e => e.Tag == Tags.Grip));
        doc.Move(along: 3, across: -2);
        // A step along is 5 m and a step across is 1 m, so from 0 and 0 the zone goes to 15 and
        // -2. Rotating a zone then takes it to the other side of the centreline, from -2 to 2.
        Assert.Equal((15f, -2f), (doc.Track.Volumes[0].At, doc.Track.Volumes[0].Side));
        doc.Rotate(1);
        Assert.Equal(2f, doc.Track.Volumes[0].Side);
    }

    [Fact]
    public void Moving_a_road_piece_swaps_it_with_its_neighbour_and_delete_selects_the_one_before()
    {
        var doc = new TrackDocument(EditorTracks.Small());
        // The small track begins straight, curve, straight, checkpoint. Moving the curve one place
        // on swaps it with the second straight, and the selection goes with it to index 2.
        doc.Select(new PieceRef(PieceLayer.Segment, 1));
        Assert.True(doc.Move(1));
        Assert.Equal(new[] { SegmentKind.Straight, SegmentKind.Straight, SegmentKind.Curve, SegmentKind.Checkpoint }, doc.Track.Segments.Take(4).Select(s => s.Kind));
        Assert.Equal(new PieceRef(PieceLayer.Segment, 2), doc.Selected);
        Assert.True(doc.Delete());
        Assert.Equal(new PieceRef(PieceLayer.Segment, 1), doc.Selected);
        Assert.Equal(5, doc.Track.Segments.Count);
        doc.Select(new PieceRef(PieceLayer.Segment, 0));
        // The first piece has no neighbour before it, so Move reports false.
        Assert.False(doc.Move(-1));
    }

    [Fact]
    public void Undo_goes_back_two_hundred_edits_and_redo_comes_forward_again()
    {
        var doc = new TrackDocument(Long());
        var states = new List<TrackDefinition> { doc.Track };
        for (int i = 0; i < 250; i++)
        {
            // The length differs from that of the round before: 105 to 295 in steps of 5, and 305
            // when i % 40 is 0. The values lie on the grid, so snapping leaves them as they are.
            doc.ReplaceSegment(0, doc.Track.Segments[0] with { Length = 100f + 5f * (i % 40) + (i % 40 == 0 ? 5f * 41 : 0f) });
            doc.SetRules(timeLimit: i);
            states.Add(doc.Track);
        }
        // Two edits a round, the oldest forgotten past the depth.
        Assert.Equal(TrackDocument.HistoryDepth, doc.UndoCount);
        for (int i = 0; i < TrackDocument.HistoryDepth; i++) Assert.True(doc.Undo());
        Assert.False(doc.Undo());
        // The 250 rounds make 500 edits, and 200 undo steps cover the last 100 rounds. states[0]
        // is the starting track, so the state after round 150 is states[150].
        Assert.Equal(states[150], doc.Track);
        for (int i = 0; i < TrackDocument.HistoryDepth; i++) Assert.True(doc.Redo());
        Assert.Equal(states[^1], doc.Track);
        Assert.False(doc.Redo());

        // One undo leaves something to redo; the new edit after it must discard that.
        doc.Undo();
        doc.Delete();
        Assert.Equal(0, doc.RedoCount);
    }

    [Fact]
    public void Undo_brings_back_the_selection_with_the_piece()
    {
        var doc = new TrackDocument(EditorTracks.Small());
        doc.Select(new PieceRef(PieceLayer.Segment, 3));
        doc.Delete();
        doc.Undo();
        // Delete had moved the selection to index 2, so finding the checkpoint here shows that
        // undo restored the selection to index 3 as well as the piece.
        Assert.Equal(SegmentKind.Checkpoint, doc.SelectedSegment!.Kind);
        Assert.Equal(EditorTracks.Small().Segments, doc.Track.Segments);
    }

    /// <summary>
    /// A row holds the road, the field name of the piece at fault, or null when the fault belongs
    /// to no single piece, and part of the reason. In the first row the 270 degree curve of radius
    /// 25 ends 25 m beside the first straight, heading back towards it, and the last straight
    /// crosses it at 95 m. The slope row climbs 8 m in 10 m.
    /// </summary>
    public static TheoryData<TrackSegment[], string?, string> Broken() => new()
    {
        // The road curls round and comes back over its own start.
        {
            new[]
            {
                new TrackSegment { Kind = SegmentKind.Straight, Length = 120f },
                new TrackSegment { Kind = SegmentKind.Curve, Angle = 270f, Radius = 25f },
                new TrackSegment { Kind = SegmentKind.Straight, Length = 120f },
                new TrackSegment { Kind = SegmentKind.Finish },
            },
            "segments[2]", "lies on the road of segments[0]"
        },
        { new[] { new TrackSegment { Kind = SegmentKind.Straight, Length = 120f } }, null, "exactly one finish" },
        {
            new[] { new TrackSegment { Kind = SegmentKind.Gap, Length = 10f }, new TrackSegment { Kind = SegmentKind.Straight, Length = 120f }, new TrackSegment { Kind = SegmentKind.Finish } },
            "segments[0]", "cannot start with a gap"
        },
        {
            new[] { new TrackSegment { Kind = SegmentKind.Straight, Length = 80f }, new TrackSegment { Kind = SegmentKind.Slope, Length = 10f, Rise = 8f }, new TrackSegment { Kind = SegmentKind.Finish } },
            "segments[1]", "steeper than a car can climb"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void The_check_names_the_offending_piece_and_the_reason(TrackSegment[] road, string? piece, string reason)
    {
        var doc = new TrackDocument(TrackDocument.NewTrack() with { Segments = road });
        TrackProblem p = doc.Problem!;
        Assert.Equal(piece, p.Piece?.Field);
        Assert.Contains(reason, p.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_volume_past_the_finish_is_the_volume_to_blame()
    {
        var doc = new TrackDocument(Long());
        doc.Place(TrackPalette.All.First(e => e.Tag == Tags.Booost));
        // Fifty steps of 5 m put the zone at 250 m on a 200 m road. A move is one undo step, so
        // ten undos bring it to 200 m, and a zone exactly on the finish line is still valid.
        for (int i = 0; i < 50; i++) doc.Move(1);
        Assert.Equal(new PieceRef(PieceLayer.Volume, 0), doc.Problem!.Piece);
        // Ten steps back it stands on the finish line again.
        for (int i = 0; i < 10; i++) doc.Undo();
        Assert.Equal(200f, doc.Track.Volumes[0].At);
        Assert.Null(doc.Problem);
    }
}
