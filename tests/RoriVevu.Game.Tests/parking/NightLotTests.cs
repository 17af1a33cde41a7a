/*
 * Builds a parking scene for a given level and compares the lamps registered with the graphics to
 * the lamp heads of its lot. The test works out the LotDressing a second time for itself, so it
 * relies on the same level giving the same layout each time. A separate test reads the level files
 * and ties the night flag to the level's name.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using RoriVevu.Game.parking;
using RoriVevu.Game.scenes.parking;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

/// <summary>A parking level played by night has a night sky and a pool of light under every lamp of its lot; by day no lamp is lit.</summary>
public class NightLotTests
{
    /// <summary>
    /// Shared manager state is cleared before the scene is assembled, and two frames run so that
    /// its lamps are registered. The caller disposes the runtime.
    /// </summary>
    private static Runtime Lot(ParkingLevel level)
    {
        GameManager.ForgetShared();
        string root = GameOptions.DefaultContentRoot();
        CarCatalog catalog = CarCatalog.Load(root);
        Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.Register(new SceneDefinition(ParkingScene.Name, 1, s => ParkingScene.Assemble(s, new GameOptions { NoAds = true }, level, 8, catalog, 0)));
        rt.Scenes.LoadNow(ParkingScene.Name);
        rt.Advance(2);
        return rt;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lamps_light_the_lot_only_by_night(bool night)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay part of
        // the JSON.
        ParkingLevel level = ParkingLevel.Parse($$"""
            { "name": "N", "night": {{(night ? "true" : "false")}}, "start": [0, -30], "bay": [0, 20], "checkpoints": [[0, 0]] }
            """, "test");
        using Runtime rt = Lot(level);
        Assert.Equal(night, rt.Scenes.Active.Environment.Night);
        LotDressing dressing = LotDressing.Of(level);
        Assert.NotEmpty(dressing.LampHeads);
        // Besides the car's headlights, one lamp over every lamp head, its light thrown straight down onto the asphalt.
        List<Lamp> posts = rt.Graphics.Lamps.Where(l => l.Node.Name == "Lamp").ToList();
        // By day the same lot still has lamp heads, but the expected number of lit lamps is 0.
        Assert.Equal(night ? dressing.LampHeads.Count : 0, posts.Count);
        foreach (Lamp l in posts)
        {
            Assert.Contains(dressing.LampHeads, h => Vector3.Distance(h, l.WorldPosition) < 0.01f);
            // A dot product above 0.99 allows a tilt of about 8 degrees from straight down.
            Assert.True(Vector3.Dot(l.Node.Forward, -Vector3.UnitY) > 0.99f, $"a lamp points along {l.Node.Forward}");
            Assert.True(l.WorldPosition.Y > 5f);
        }
        // The headlights are there by day as well, so a count of 0 posts does not just mean that
        // no lamp was registered.
        Assert.Contains(rt.Graphics.Lamps, l => l.Node.Name == "Headlight beam");
    }

    [Fact]
    public void Night_shift_is_played_by_night_and_the_other_levels_by_day()
    {
        for (int i = 0; i < ParkingLevel.Count; i++)
        {
            ParkingLevel l = ParkingLevel.LoadFile(ParkingLevel.PathOf(GameOptions.DefaultContentRoot(), i));
            // The match is case-sensitive and works both ways: a level with Night in its name must
            // be dark, and a dark level must have it.
            Assert.Equal(l.Name.Contains("Night", StringComparison.Ordinal), l.Night);
        }
    }
}
