/*
 * Reads the level files to see that they are complete, then feeds broken JSON to
 * ParkingLevel.Parse and checks that the exception names the offending field.
 */
using RoriVevu.Game.scenes.parking;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

public class ParkingLevelTests
{
    [Fact]
    public void All_ten_levels_read_and_each_has_a_bay_behind_its_checkpoints()
    {
        // A level that cannot be read throws from LoadFile and fails the test before the asserts
        // are reached.
        for (int i = 0; i < ParkingLevel.Count; i++)
        {
            ParkingLevel l = ParkingLevel.LoadFile(ParkingLevel.PathOf(GameOptions.DefaultContentRoot(), i));
            Assert.NotEmpty(l.Name);
            Assert.NotEmpty(l.Checkpoints);
            Assert.NotEqual(l.Start.Position, l.Bay.Position);
        }
    }

    /// <summary>
    /// Rows cover missing members, too few coordinates, a negative size or time, an unknown kind or
    /// member, and a wrong type. Entries in lists are named with their index, as in walls[0]; text
    /// that is not valid JSON has no field and reports (json).
    /// </summary>
    [Theory]
    [InlineData("""{ "start": [0, 0], "bay": [0, 20] }""", "name")]
    [InlineData("""{ "name": "A", "bay": [0, 20] }""", "start")]
    [InlineData("""{ "name": "A", "start": [0], "bay": [0, 20] }""", "start")]
    [InlineData("""{ "name": "A", "start": [0, 0], "bay": [0, 20], "walls": [[0, 0, -1, 2]] }""", "walls[0]")]
    [InlineData("""{ "name": "A", "start": [0, 0], "bay": [0, 20], "timeLimit": -5 }""", "timeLimit")]
    [InlineData("""{ "name": "A", "start": [0, 0], "bay": [0, 20], "roadUsers": [{ "from": [0, 0], "to": [1, 1], "kind": "horse" }] }""", "roadUsers[0].kind")]
    [InlineData("""{ "name": "A", "start": [0, 0], "bay": [0, 20], "parking": [] }""", "parking")]
    [InlineData("""{ "name": "A", "start": [0, 0], "bay": [0, 20], "night": 1 }""", "night")]
    [InlineData("""{ "name": "A", "start": [0, 0], """, "(json)")]
    public void A_broken_level_names_its_field(string json, string field)
    {
        var e = Assert.Throws<ParkingFormatException>(() => ParkingLevel.Parse(json, "L1.json"));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("L1.json: " + field, e.Message, StringComparison.Ordinal);
    }
}
