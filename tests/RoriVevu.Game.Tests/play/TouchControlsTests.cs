/*
 * Checks that the on-screen pedals and nitro button follow the onScreenInUse setting together.
 */
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public sealed class TouchControlsTests
{
    [Fact]
    public void The_nitro_button_hides_and_shows_with_the_pedals()
    {
        using var f = new LevelStateFixture();
        f.Run(5);
        Assert.False(f.Shown("Gas"));
        Assert.False(f.Shown("NitroButton"));

        VehicleSettings.Instance.onScreenInUse = true;
        f.Run(0.1);
        Assert.True(f.Shown("Gas"));
        Assert.True(f.Shown("NitroButton"));
        // The settings object is static and outlives the fixture, so the flag is put back.
        VehicleSettings.Instance.onScreenInUse = false;
    }
}
