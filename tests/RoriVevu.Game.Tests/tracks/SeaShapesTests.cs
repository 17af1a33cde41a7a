using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class SeaShapesTests
{
    [Fact]
    public void An_island_rises_from_its_surf_to_its_top_and_says_how_high_its_ground_is()
    {
        var b = new MeshBuilderLite();
        Func<float, float> ground = SeaShapes.Island(b, new Vector3(10f, 0f, -5f), 8f, 4f, Color.FromHex("#3f7d34"), 7);
        Mesh m = b.Build("island");
        Assert.True(m.TriangleCount > 50);
        float top = m.Vertices.Max(v => v.Y);
        Assert.Equal(4.3f, top, 3);
        Assert.Equal(top, ground(0f), 3);
        // Down the slope all the way to the beach, and never below the water.
        float last = ground(0f);
        for (float d = 0.5f; d <= 9f; d += 0.5f)
        {
            float h = ground(d);
            Assert.True(h <= last + 1e-4f && h >= 0f, $"at {d} m the ground is {h}");
            last = h;
        }
    }

    [Fact]
    public void A_yacht_has_a_hull_inside_its_collider_and_a_mast_above_its_cabin()
    {
        Mesh m = SeaShapes.Yacht(Color.White);
        // The hull keeps to the box it collides with (3.2 m by 10 m round z = 0.3).
        Assert.All(m.Vertices.Where(v => v.Y < 2f), v => Assert.True(MathF.Abs(v.X) <= 1.8f && v.Z >= -4.8f && v.Z <= 5.3f, $"{v}"));
        Assert.True(m.Vertices.Max(v => v.Y) > 8f, "a mast");
        Assert.True(m.Vertices.Min(v => v.Y) < -0.3f, "a keel under the water");
        // It narrows to its bow.
        float Width(float z) => m.Vertices.Where(v => MathF.Abs(v.Z - z) < 0.05f && v.Y < 1.3f).Select(v => MathF.Abs(v.X)).DefaultIfEmpty(0f).Max();
        Assert.True(Width(4.6f) < Width(0f) * 0.3f);
    }
}
