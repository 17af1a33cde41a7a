using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>Levels of one place open on framings of their own, and the place's first level on the plain chase view.</summary>
public class StartViewTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Levels_of_one_place_each_open_on_their_own_framing(int mode, int first)
    {
        // Places take turns along a mode's levels: four of them in stunts, three elsewhere.
        int every = mode == 0 ? 4 : 3;
        var names = new List<string>();
        for (int n = first; n < Levels.PerMode; n += every) names.Add(StartView.Of(Definition(mode, n)).Name);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal("behind", names[0]);
    }

    [Theory]
    [InlineData(0, 9, "rear left, high")]
    [InlineData(1, 0, "head on, low")]
    [InlineData(2, 12, "behind")]
    public void A_level_that_names_its_framing_opens_on_it_and_keeps_it_when_written_again(int mode, int number, string view)
    {
        TrackDefinition def = TrackLoader.Parse($$"""{ "name": "T", "startView": "{{view}}", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "test.json", mode, number);
        Assert.Equal(view, StartView.Of(def).Name);
        // Another framing than the level's turn would give it, unless it names that one.
        Assert.Equal(view == StartView.Of(Definition(mode, number)).Name, StartView.Of(def) == StartView.Of(Definition(mode, number)));
        Assert.Equal(view, StartView.Of(TrackLoader.Parse(RoriVevu.Game.editor.TrackJson.Write(def), "again.json", mode, number)).Name);
    }

    [Fact]
    public void An_unknown_framing_is_a_fault_of_its_field()
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse("""{ "name": "T", "startView": "from the moon", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "stunt/07.json", 0, 7));
        Assert.Equal("startView", e.Field);
    }

    private static TrackDefinition Definition(int mode, int number) =>
        TrackLoader.Parse("""{ "name": "T", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "test.json", mode, number);
}
