using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Vehicles;

public class ImpactSparksTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(4.9f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(5.5f, 8)]
    [InlineData(11f, 23)]
    [InlineData(17f, 40)]
    [InlineData(80f, 40)]
    public void Harder_hits_throw_more_sparks_up_to_a_limit(float into, int sparks) =>
        Assert.Equal(sparks, ImpactSparks.SparksFor(into, 5f, 40));

    [Fact]
    public void A_hard_hit_throws_sparks_from_the_contact_off_the_surface_and_a_soft_one_none()
    {
        ParticleEmitter emitter = null!;
        ImpactSparks sparks = null!;
        Runtime rt = TestScenes.Run(scene =>
        {
            SceneNode car = scene.CreateNode("Car");
            emitter = car.AddChild("Sparks").AddComponent(new ParticleEmitter { Rate = 0f, Speed = 6f, Spread = 0.5f, Lifetime = 0.5f });
            sparks = car.AddComponent(new ImpactSparks { Emitter = emitter });
        });
        using var _ = rt;
        var at = new Vector3(3f, 0.2f, 7f);
        // Sliding along a wall at speed but barely into it: a scrape too soft to spark.
        Assert.Equal(0, sparks.Hit(at, Vector3.UnitX, new Vector3(1f, 0f, 25f)));
        Assert.Equal(0, emitter.Particles.Length);

        int n = sparks.Hit(at, Vector3.UnitX, new Vector3(-14f, 0f, 10f));
        Assert.True(n > 0);
        Assert.Equal(n, emitter.Particles.Length);
        foreach (ParticleEmitter.Particle p in emitter.Particles)
        {
            Assert.Equal(at, p.Position);
            Assert.True(p.Velocity.X > 0f, "sparks fly off the surface they hit");
        }
        // One crash is one burst, not one per contact point.
        Assert.Equal(0, sparks.Hit(at, Vector3.UnitX, new Vector3(-14f, 0f, 10f)));
        rt.Advance(30, 1f / 60f);
        Assert.True(sparks.Hit(at, Vector3.UnitX, new Vector3(-14f, 0f, 10f)) > 0);
    }
}
