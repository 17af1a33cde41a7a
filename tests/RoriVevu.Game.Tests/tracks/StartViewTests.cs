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

    private static TrackDefinition Definition(int mode, int number) =>
        TrackLoader.Parse("""{ "name": "T", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "test.json", mode, number);
}
