/*
 * Pins down what TrackLoader.Parse accepts and refuses, mostly with one-off JSON levels. Refusals
 * must be a TrackFormatException carrying the file name as passed in, the path of the offending
 * field and a reason, and the tests match fragments of these, so rewording a message can break
 * them. Pairs of tests hold several limits from both sides: the largest accepted value in one, the
 * first refused value in another. Later tests cover the road's shape, where Level and Repeat
 * assemble the JSON and TrackOverlap is also asked directly.
 */
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class TrackLoaderTests
{
    /// <summary>
    /// Leaves out width and top speed on purpose of the first test, which expects 12 and 200 for
    /// them; adding either field here would stop it from checking the defaults.
    /// </summary>
    private const string Good = """
        { "name": "Test", "timeLimit": 40, "opponents": true,
          "segments": [
            { "type": "straight", "length": 40 },
            { "type": "ramp", "length": 12, "rise": 3, "slowmo": true },
            { "type": "gap", "length": 14, "drop": 1 },
            { "type": "straight", "length": 30 },
            { "type": "finish" } ] }
        """;

    [Fact]
    public void A_good_level_reads_every_field()
    {
        TrackDefinition d = TrackLoader.Parse(Good, "stunt/07.json", 0, 7);
        Assert.Equal(("Test", 40, true, 12f, 200), (d.Name, d.TimeLimit, d.Opponents, d.Width, d.TopSpeed));
        Assert.Equal(5, d.Segments.Count);
        Assert.True(d.Segments[1].SlowMo);
        Assert.Equal(1f, d.Segments[2].Drop);
    }

    /// <summary>
    /// Each row breaks one rule and is otherwise meant to pass, so that no other rule answers
    /// first; the 80 m straights, for instance, keep clear of the minimum length that the 20 m row
    /// trips. The slope row rises 8 m over 10 m, a gradient of 0.8. In the "segmnts" row the
    /// misspelt field must be reported rather than the absent "segments", so unknown fields are
    /// checked before that one is missed.
    /// </summary>
    [Theory]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "name", "missing")]
    [InlineData("""{ "name": "x", "segmnts": [] }""", "segmnts", "unknown field")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straigt", "length": 80 }, { "type": "finish" } ] }""", "segments[0].type", "unknown piece")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": -3 }, { "type": "finish" } ] }""", "segments[0].length", "outside")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight" }, { "type": "finish" } ] }""", "segments[0].length", "missing")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": "far" }, { "type": "finish" } ] }""", "segments[0].length", "must be a number")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 } ] }""", "segments", "exactly one finish")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "curve", "angle": 2, "radius": 30 }, { "type": "finish" } ] }""", "segments[1].angle", "straight")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "slope", "length": 10, "rise": 8 }, { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "segments[0].rise", "steeper")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "gap", "length": 10 }, { "type": "loop", "radius": 8 }, { "type": "finish" } ] }""", "segments[2]", "must land")]
    [InlineData("""{ "name": "x", "timeLimit": 12.5, "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "timeLimit", "whole number")]
    [InlineData("""{ "name": "x", "theme": "mars", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "theme", "not one of")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 20 }, { "type": "finish" } ] }""", "segments", "only 20 m")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" }, ] """, "(file)", "not valid JSON: line 1")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "gap", "length": 10 }, { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "segments[0]", "cannot start with a gap")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "curve", "angle": 90, "radius": 30 }, { "type": "gap", "length": 10 }, { "type": "straight", "length": 30 }, { "type": "finish" } ] }""", "segments[2]", "a gap must follow")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "loop", "radius": 8 }, { "type": "gap", "length": 10 }, { "type": "straight", "length": 30 }, { "type": "finish" } ] }""", "segments[2]", "a gap must follow")]
    [InlineData("""{ "name": "x", "name": "y", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "name", "given twice")]
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80, "length": 90 }, { "type": "finish" } ] }""", "segments[0].length", "given twice")]
    [InlineData("""{ "name": "A name of sixty-one characters, one more than a level may use", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "name", "longer than 60")]
    [MemberData(nameof(TooManyPieces))]
    public void A_broken_level_names_file_field_and_reason(string json, string field, string reason)
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(json, "stunt/07.json"));
        Assert.Equal("stunt/07.json", e.File);
        // A prefix is enough, so a row may give "segments[2]" and still match a longer path below
        // that piece.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>A level of <paramref name="pieces"/> pieces: one-metre straights and the finish.</summary>
    private static string Pieces(int pieces, string name = "x") =>
        $$"""{ "name": "{{name}}", "segments": [ {{string.Concat(Enumerable.Repeat("""{ "type": "straight", "length": 1 }, """, pieces - 1))}}{ "type": "finish" } ] }""";

    /// <summary>
    /// 400 straights and the finish make 401 pieces, one over the limit. Their 400 m of road keeps
    /// the minimum length rule out of the way.
    /// </summary>
    public static TheoryData<string, string, string> TooManyPieces => new() { { Pieces(401), "segments", "more than 400 pieces" } };

    /// <summary>
    /// The counterpart of the two "a gap must follow" rows above, which refuse a gap after a curve
    /// or a loop.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "straight", "length": 40 }""")]
    [InlineData("""{ "type": "slope", "length": 40, "rise": 4 }""")]
    [InlineData("""{ "type": "water", "length": 40 }""")]
    [InlineData("""{ "type": "ramp", "length": 12, "rise": 3 }""")]
    public void A_gap_may_follow_a_ramp_or_a_stretch_of_road(string before)
    {
        // The leading straight puts the piece under test at index 1 and the gap at index 2, the
        // index read below.
        string json = $$"""{ "name": "x", "segments": [ { "type": "straight", "length": 40 }, {{before}}, { "type": "gap", "length": 10 }, { "type": "straight", "length": 30 }, { "type": "finish" } ] }""";
        Assert.Equal(SegmentKind.Gap, TrackLoader.Parse(json, "stunt/07.json").Segments[2].Kind);
    }

    [Fact]
    public void The_limits_themselves_are_allowed()
    {
        // 400 pieces and a name of 60 characters are the most a level may have, and are accepted.
        string sixty = new('n', 60);
        // Pieces counts the finish, so this is 399 straights and one finish. Together with the
        // 401-piece and 61-character rows above, it fixes both limits exactly.
        TrackDefinition d = TrackLoader.Parse(Pieces(400, sixty), "stunt/07.json");
        Assert.Equal(400, d.Segments.Count);
        Assert.Equal(sixty, d.Name);
    }

    /// <summary>
    /// The values go into the JSON unquoted, so true and false arrive as booleans and the rest as
    /// numbers. Zero must give the same result as false.
    /// </summary>
    [Theory]
    [InlineData("true", 2)]
    [InlineData("false", 0)]
    [InlineData("0", 0)]
    [InlineData("5", 5)]
    [InlineData("8", 8)]
    public void Opponents_are_a_flag_for_two_or_a_number_up_to_eight(string value, int count)
    {
        TrackDefinition d = TrackLoader.Parse($$"""{ "name": "x", "opponents": {{value}}, "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "career/08.json");
        // Opponents must agree with the count: 5 gives (5, true), while 0 gives (0, false).
        Assert.Equal((count, count > 0), (d.OpponentCount, d.Opponents));
    }

    /// <summary>
    /// 9 and -1 are the first values outside 0 to 8. A fraction gets its own reason instead of
    /// being rounded, and the escaped quotes make "many" a JSON string.
    /// </summary>
    [Theory]
    [InlineData("9", "outside")]
    [InlineData("-1", "outside")]
    [InlineData("2.5", "whole number")]
    [InlineData("\"many\"", "true, false or a number")]
    public void A_bad_opponent_count_names_the_field(string value, string reason)
    {
        var e = Assert.Throws<TrackFormatException>(() =>
            TrackLoader.Parse($$"""{ "name": "x", "opponents": {{value}}, "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "career/08.json"));
        Assert.Equal("opponents", e.Field);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_level_shipped_with_the_game_loads()
    {
        string root = GameOptions.DefaultContentRoot();
        int count = 0;
        for (int mode = 0; mode < 3; mode++)
            for (int n = 0; n < 25; n++)
            {
                string path = TrackLoader.PathOf(root, mode, n);
                // A missing file is passed over here, because this test is about loading;
                // ShippedLevelTests demands that all of them exist.
                if (!File.Exists(path)) continue;
                TrackDefinition d = TrackLoader.LoadFile(path, mode, n);
                Assert.False(string.IsNullOrEmpty(d.Name));
                count++;
            }
        // Without this count, a wrong or empty content folder would skip every file and pass.
        Assert.True(count >= 12, $"only {count} levels found under {root}");
    }

    /// <summary>
    /// Appends the finish itself, so callers must not add one. It needs at least one piece: with
    /// none, the list would open with a comma and not be valid JSON.
    /// </summary>
    private static string Level(params string[] pieces) =>
        "{ \"name\": \"x\", \"segments\": [ " + string.Join(", ", pieces) + ", { \"type\": \"finish\" } ] }";

    /// <summary>
    /// Returns the copies already joined by commas, so Level takes them as one argument. There is
    /// no trailing comma, unlike in the text Pieces builds.
    /// </summary>
    private static string Repeat(int n, string piece) => string.Join(", ", Enumerable.Repeat(piece, n));

    /// <summary>
    /// Four 90 degree curves close a circle, so a fifth lies on the first. 398 of them, with a
    /// finish, stay within 400 pieces and run about 5,000 m. In the rectangle the eighth piece,
    /// index 7, already arrives at the start, so it is named rather than the straight after it. In
    /// the flat crossing the turn begins at 100 m and ends heading sideways at Z 60, 40 m to one
    /// side, so the last 80 m straight cuts the first one at 60 m.
    /// </summary>
    public static TheoryData<string, string, string> OverlappingRoads() => new()
    {
        // Tight curves stacked on one spot: the second turn round lies on the first.
        { Level(Repeat(398, """{ "type": "curve", "angle": 90, "radius": 8 }""")), "segments[", "lies on the road of segments[" },
        { Level(Repeat(40, """{ "type": "curve", "angle": 90, "radius": 8 }""")), "segments[", "(curve)" },
        // A square whose last side runs back over the start.
        { Level("""{ "type": "straight", "length": 100 }""", """{ "type": "curve", "angle": 90, "radius": 20 }""", """{ "type": "straight", "length": 60 }""",
                """{ "type": "curve", "angle": 90, "radius": 20 }""", """{ "type": "straight", "length": 100 }""", """{ "type": "curve", "angle": 90, "radius": 20 }""",
                """{ "type": "straight", "length": 60 }""", """{ "type": "curve", "angle": 90, "radius": 20 }""", """{ "type": "straight", "length": 80 }"""), "segments[7] (curve)", "lies on the road of" },
        // The same crossing as the bridge below, but flat: the roads meet at one height.
        { Level("""{ "type": "straight", "length": 100 }""", """{ "type": "curve", "angle": 270, "radius": 40 }""", """{ "type": "straight", "length": 80 }"""), "segments[2] (straight)", "segments[0] (straight)" },
    };

    [Theory]
    [MemberData(nameof(OverlappingRoads))]
    public void A_road_that_lies_on_itself_is_refused_and_the_piece_named(string json, string field, string reason)
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(json, "stunt/07.json"));
        Assert.Equal("stunt/07.json", e.File);
        // The stacked curves give just "segments[", leaving open which piece is named; the other
        // rows fix the index and kind.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// On a 12 m wide road, the inner edge of a radius 8 curve runs only 2 m from its centre, so
    /// neighbouring stretches crowd together there. The bridge crosses near Z 60, about a third of
    /// the way up its own slope, while the upper road is at 20 m.
    /// </summary>
    public static TheoryData<string> RoadsThatMayMeet() => new()
    {
        // A loop comes back beside itself by design.
        Level("""{ "type": "straight", "length": 60 }""", """{ "type": "loop", "radius": 12 }""", """{ "type": "straight", "length": 60 }"""),
        Level("""{ "type": "straight", "length": 60 }""", """{ "type": "loop", "radius": 20, "shift": 14 }""", """{ "type": "straight", "length": 60 }"""),
        // A jump over a gap.
        Level("""{ "type": "straight", "length": 40 }""", """{ "type": "ramp", "length": 12, "rise": 3 }""", """{ "type": "gap", "length": 14 }""", """{ "type": "straight", "length": 40 }"""),
        // A tight curve whose inner edges are the same stretch of road.
        Level("""{ "type": "straight", "length": 60 }""", """{ "type": "curve", "angle": 120, "radius": 8 }""", """{ "type": "straight", "length": 60 }"""),
        // A bridge: the road climbs, turns and crosses over its own slope with room for a car.
        Level("""{ "type": "straight", "length": 40 }""", """{ "type": "slope", "length": 60, "rise": 20 }""", """{ "type": "curve", "angle": 270, "radius": 40 }""",
              """{ "type": "straight", "length": 80 }"""),
    };

    [Theory]
    [MemberData(nameof(RoadsThatMayMeet))]
    public void Loops_gaps_tight_curves_and_bridges_are_no_overlap(string json)
    {
        TrackDefinition d = TrackLoader.Parse(json, "stunt/07.json");
        // Parse already throws on an overlap, as the test above shows. Asking again directly fixes
        // null as the answer for a road that is clear.
        Assert.Null(TrackOverlap.FindOverlap(TrackPath.Build(d), d));
    }

    [Fact]
    public void A_road_too_long_to_build_is_refused_before_anything_is_built()
    {
        // Each curve is 1.5 x pi x 500, about 2,356 m. Five come to about 11,781 m and the sixth,
        // index 5, makes 14,137 m, which is over the limit. 399 curves and the finish are exactly
        // 400 pieces, so the piece limit stays quiet. Two such curves already turn 540 degrees and
        // lie on each other, so getting the length reason shows that length is checked before
        // overlap.
        string json = Level(Repeat(399, """{ "type": "curve", "angle": 270, "radius": 500 }"""));
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(json, "stunt/07.json"));
        Assert.Equal("segments[5]", e.Field);
        Assert.Contains("longer than", e.Reason, StringComparison.Ordinal);
    }
}
