/*
 * Pins GhostCar.Fade at five distances: 0 at 2.5 m, 1 at 7 m, 0.5 at their midpoint, 4.75 m.
 */
using RoriVevu.Game.runs;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public sealed class GhostFadeTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(4.75f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(40f, 1f)]
    public void The_ghost_fades_out_beside_the_players_car(float metres, float drawn)
    {
        Assert.Equal(drawn, GhostCar.Fade(metres), 3);
    }
}
