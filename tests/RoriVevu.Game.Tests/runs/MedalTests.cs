/*
 * Checks that Medals rates a run by its step count against the level's reference run, and that
 * each level in the content folder has such a reference.
 */
using RoriVevu.Game.runs;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public class MedalTests
{
    /// <summary>
    /// The limits include their end value: with a reference of 1000, gold reaches to 1070 and
    /// bronze to 1400.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, Medal.Driver)]
    [InlineData(900, 1000, Medal.Driver)]
    [InlineData(1001, 1000, Medal.Gold)]
    [InlineData(1070, 1000, Medal.Gold)]
    [InlineData(1071, 1000, Medal.Silver)]
    [InlineData(1200, 1000, Medal.Silver)]
    [InlineData(1400, 1000, Medal.Bronze)]
    [InlineData(1401, 1000, Medal.None)]
    [InlineData(500, 0, Medal.None)]     // a level without a reference time has no medals
    [InlineData(0, 1000, Medal.None)]    // no run
    public void A_time_wins_the_medal_of_its_ratio_to_the_reference(int steps, int reference, Medal medal) =>
        Assert.Equal(medal, Medals.For(steps, reference));

    [Fact]
    public void Every_shipped_level_has_a_reference_time_from_the_test_driver()
    {
        // Reads the real content folder, so a level without a usable reference makes this fail.
        string root = GameOptions.DefaultContentRoot();
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
                Assert.True(Medals.ReferenceSteps(root, mode, n) > 0, $"{Levels.Key(mode, n)} has no reference run of this version of the level; run verify-levels");
    }
}
