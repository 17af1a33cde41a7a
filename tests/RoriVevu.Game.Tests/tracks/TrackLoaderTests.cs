using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class TrackLoaderTests
{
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
    [InlineData("""{ "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" }, ] """, "line", "not valid JSON")]
    public void A_broken_level_names_file_field_and_reason(string json, string field, string reason)
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(json, "stunt/07.json"));
        Assert.Equal("stunt/07.json", e.File);
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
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
                if (!File.Exists(path)) continue;
                TrackDefinition d = TrackLoader.LoadFile(path, mode, n);
                Assert.False(string.IsNullOrEmpty(d.Name));
                count++;
            }
        Assert.True(count >= 12, $"only {count} levels found under {root}");
    }
}
