/*
 * Builds a ring on a bare scene node and checks, by node name, which of its mesh renderers draw at
 * each of three graphics quality levels.
 */
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class LitRingsTests
{
    [Theory]
    [InlineData(0, new[] { "Housing", "Lights" })]
    [InlineData(1, new[] { "Halo", "Housing", "Lights" })]
    [InlineData(2, new[] { "Halo", "Housing", "Lights" })]
    public void The_cheap_path_draws_the_ring_and_its_lamps_but_not_its_halo(int quality, string[] drawn)
    {
        var scene = new Scene("Rings", -1);
        SceneNode ring = scene.CreateNode("Boost Ring");
        LitRings.Build(ring, 4f, 0.35f, Color.FromHex("#30d0ff"), 12);
        QualityLevel q = Graphics.Levels[quality];
        // Sorted because the comparison is order-sensitive, so expected names must be
        // alphabetical; duplicates stay, so a second renderer on a "Lights" node would fail.
        string[] seen = ring.GetComponentsInChildren<MeshRenderer>().Where(r => r.DrawnAt(q)).Select(r => r.Node.Name).Order().ToArray();
        Assert.Equal(drawn, seen);
    }
}
