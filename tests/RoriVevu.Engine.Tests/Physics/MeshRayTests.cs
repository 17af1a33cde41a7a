using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Physics;

public class MeshRayTests
{
    /// <summary>Two 1 m quads of an 8 m wide road along +Z, split along their diagonals as the road mesh splits them,
    /// on a floor node standing at (2, 1, 3); a 1 m box stands over the diagonal of the first quad.</summary>
    private static PhysicsScene Strip()
    {
        var s = PhysicsScene.Create(ground: false);
        var b = new MeshBuilderLite();
        for (int i = 0; i < 2; i++)
            b.Quad(new Vector3(-4f, 0f, i), new Vector3(-4f, 0f, i + 1), new Vector3(4f, 0f, i + 1), new Vector3(4f, 0f, i), Vector3.UnitY, Color.White);
        SceneNode floor = s.Scene.CreateNode("Floor");
        floor.Position = new Vector3(2f, 1f, 3f);
        floor.AddComponent(new MeshCollider { Mesh = b.Build("strip") });
        SceneNode box = s.StaticBox("Box", new Vector3(0f, 3f, 3.25f), Vector3.One);
        box.Tag = "Box";
        return s;
    }

    public static TheoryData<string, float, float, string?, float> Rays => new()
    {
        // A ray exactly through the edge two triangles share must meet one of them, never fall through between them.
        { "the first quad's diagonal", 2f, 3.5f, "Floor", 4f },
        { "the diagonal near its end", 5f, 3.875f, "Floor", 4f },
        { "the edge between the two quads", 3f, 4f, "Floor", 4f },
        { "inside a triangle", 0.3f, 4.6f, "Floor", 4f },
        // The nearest surface wins, a box over the mesh as much as a triangle.
        { "the box over the diagonal", 0f, 3.25f, "Box", 1.5f },
        { "beside the strip", 6.5f, 4f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_down_meets_the_nearest_surface_even_on_a_seam(string where, float x, float z, string? expected, float distance)
    {
        using PhysicsScene s = Strip();
        bool hit = s.World.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, 10f, out RaycastHit h);
        Assert.True(hit == (expected != null), where);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Node.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(x, 5f - distance, z), h.Point);
        Assert.Equal(1f, h.Normal.Y, 4);
    }

    [Theory]
    [InlineData(2f, 3.5f)]
    [InlineData(3f, 4f)]
    public void A_ray_from_under_the_strip_passes_through_it_on_a_seam_too(float x, float z)
    {
        using PhysicsScene s = Strip();
        Assert.False(s.World.Raycast(new Vector3(x, -2f, z), Vector3.UnitY, 4f, out _));
    }

    [Fact]
    public void Rays_cast_in_a_batch_give_the_same_answers_to_the_bit_as_rays_cast_one_by_one()
    {
        using PhysicsScene s = Strip();
        // Every eighth of a metre over the strip and the box: on the diagonals, on the edge between the quads, inside
        // triangles, on the box and beside everything; some rays reach past the batch's box and are cast the usual way.
        // Short rays, like a wheel's, end just short of the floor, exactly on it and just past it.
        var rays = new List<(Vector3 From, float Reach)>();
        for (float x = -3f; x <= 7f; x += 0.125f)
            for (float z = 2.5f; z <= 5.5f; z += 0.125f)
            {
                rays.Add((new Vector3(x, 5f, z), x < 6f ? 6f : 9f));
                foreach (float reach in new[] { 0.499f, 0.5f, 0.501f })
                    rays.Add((new Vector3(x, 1.5f, z), reach));
            }
        var alone = new List<(bool, RaycastHit)>();
        foreach ((Vector3 from, float reach) in rays)
            alone.Add((s.World.Raycast(from, -Vector3.UnitY, reach, out RaycastHit h), h));

        s.World.BeginRayBatch(new Vector3(-3.5f, -1.5f, 2f), new Vector3(6.5f, 5.5f, 6f), null);
        for (int i = 0; i < rays.Count; i++)
        {
            bool hit = s.World.Raycast(rays[i].From, -Vector3.UnitY, rays[i].Reach, out RaycastHit h);
            Assert.Equal(alone[i], (hit, h));
        }
        s.World.EndRayBatch();
    }
}
