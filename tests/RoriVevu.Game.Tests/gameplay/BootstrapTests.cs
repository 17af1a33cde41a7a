using RoriVevu.Engine;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

public class BootstrapTests
{
    [Theory]
    [InlineData(null, 1)] // nothing chosen yet: the default
    [InlineData(0f, 0)]
    [InlineData(2f, 2)]
    [InlineData(9f, 2)]   // a hand-edited value is held to the levels there are
    public void The_quality_chosen_last_time_holds_from_the_start(float? saved, int expected)
    {
        using Runtime rt = Runtime.CreateHeadless();
        if (saved is float q) rt.Prefs.SetFloat(Keys.Quality, q);
        Assert.NotNull(GameBootstrap.Prepare(rt, new GameOptions(), SceneNames.EngineShowcase));
        Assert.Equal(expected, rt.Graphics.QualityLevel);
    }
}
