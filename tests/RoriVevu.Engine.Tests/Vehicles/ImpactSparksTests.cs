using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Tests.Physics;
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

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.9f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3.5f, 47.5f)]
    [InlineData(15.5f, 132f)]
    [InlineData(60f, 220f)]
    public void Faster_scrapes_throw_more_sparks_a_second_up_to_a_limit(float slide, float rate) =>
        Assert.Equal(rate, ImpactSparks.ScrapeRate(slide, 3f, 220f), 1);

    [Fact]
    public void A_body_scraping_along_a_surface_throws_a_stream_of_sparks_and_one_resting_on_it_none()
    {
        using var s = PhysicsScene.Create();
        PhysicsBody b = s.Body("Car", new Vector3(0f, 0.5f, 0f), 10f);
        ParticleEmitter emitter = b.Node.AddChild("Sparks").AddComponent(new ParticleEmitter { Capacity = 200, Rate = 0f, Speed = 7f, Lifetime = 2f });
        b.Node.AddComponent(new ImpactSparks { Emitter = emitter });
        // It settles without a hit hard enough to spark, then rests.
        s.Steps(30);
        Assert.Equal(0, emitter.Particles.Length);

        // Pushed along the ground at 14 m/s, gently (nothing comes in at it): it scrapes, step after step.
        var counts = new List<int>();
        for (int i = 0; i < 15; i++)
        {
            b.Velocity = new Vector3(14f, b.Velocity.Y, 0f);
            s.Steps(1);
            counts.Add(emitter.Particles.Length);
        }
        // About 2 sparks a step at this speed, coming steadily rather than in one burst.
        Assert.InRange(counts[^1], 20, 45);
        Assert.True(counts.Count(c => c > 0) >= 14);
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i] - counts[i - 1], 1, 4);
        foreach (ParticleEmitter.Particle p in emitter.Particles)
        {
            // Born at the rubbing face, a little above it by now, and dragged back the way the ground goes past.
            Assert.InRange(p.Position.Y, -0.2f, 1.5f);
            Assert.True(p.Velocity.Y > 0f, "sparks skim up off the ground, not into it");
        }
    }

    [Fact]
    public void A_soft_side_shove_throws_no_burst_but_sparks_while_the_two_rub_along()
    {
        // In the air, so that only the two of them touch.
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody a = CarBox(s, "A", new Vector3(0f, 5f, 0f)), b = CarBox(s, "B", new Vector3(2.4f, 5f, -2f));
        ParticleEmitter emitter = a.Node.AddChild("Sparks").AddComponent(new ParticleEmitter { Capacity = 200, Rate = 0f, Lifetime = 2f });
        ImpactSparks sparks = a.Node.AddComponent(new ImpactSparks { Emitter = emitter });
        // Side by side at 20 m/s, B 6 m/s faster and leaning in at 2 m/s: half the speed a hit must have to spark.
        int afterFirstTouch = -1;
        for (int i = 0; i < 40; i++)
        {
            a.Velocity = new Vector3(0f, 0f, 20f);
            b.Velocity = new Vector3(-2f, 0f, 26f);
            s.Steps(1);
            if (afterFirstTouch < 0 && b.Node.Position.X - a.Node.Position.X <= 1.85f) afterFirstTouch = emitter.Particles.Length;
        }
        Assert.True(afterFirstTouch >= 0, "the two met");
        Assert.True(afterFirstTouch <= 4, $"{afterFirstTouch} sparks when they met: a shove is no crash");
        Assert.True(emitter.Particles.Length >= 8, $"{emitter.Particles.Length} sparks from rubbing along");
        Assert.Equal(0, sparks.Hit(Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 6f)));
    }

    // A body the size of a car, its paint as slippery as a car's, floating.
    private static PhysicsBody CarBox(PhysicsScene s, string name, Vector3 at)
    {
        SceneNode n = s.Scene.CreateNode(name);
        n.Position = at;
        n.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.3f), Friction = 0.3f });
        return n.AddComponent(new PhysicsBody { Mass = 1200f, UseGravity = false, AngularDrag = 0f });
    }
}
