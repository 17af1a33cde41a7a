/*
 * Drives particle emitters through a headless runtime to check three limits: the budget of the
 * quality level over all emitters together, the capacity of one emitter, and zero allocation in a
 * running simulation. Fountains builds the crowded scene for the budget and allocation tests,
 * while the capacity test adds one emitter by hand to an empty scene.
 */
using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Rendering;

public class ParticleBudgetTests
{
    /// <summary>
    /// At 2000 particles a second living 2 s, an emitter would hold 4000, so its capacity of 1000
    /// stops it first; six of them can still ask for 6000 together.
    /// </summary>
    private static (Runtime Rt, List<ParticleEmitter> Emitters) Fountains(int quality, int count = 6)
    {
        var emitters = new List<ParticleEmitter>();
        Runtime rt = TestScenes.Run(scene =>
        {
            for (int i = 0; i < count; i++)
                emitters.Add(scene.CreateNode($"Fountain {i}").AddComponent(new ParticleEmitter { Capacity = 1000, Rate = 2000f, Lifetime = 2f, Kind = (ParticleKind)(i % 4) }));
        });
        rt.Graphics.QualityLevel = quality;
        return (rt, emitters);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void All_emitters_together_never_pass_the_quality_levels_budget(int quality)
    {
        (Runtime rt, List<ParticleEmitter> emitters) = Fountains(quality);
        using var _ = rt;
        int budget = Graphics.ParticleBudgets[quality];
        int most = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            rt.Advance(1, 1f / 60f);
            // Bursts on top of the steady emission are held to the budget as well.
            emitters[0].EmitAt(Vector3.Zero, Vector3.UnitY, 200);
            // Counted after both the frame and the burst, so a burst that slipped past the budget
            // would show here.
            int live = emitters.Sum(e => e.Particles.Length);
            Assert.True(live <= budget, $"{live} particles alive at a budget of {budget}");
            most = Math.Max(most, live);
        }
        // Six emitters wanting far more than the budget fill it: the budget is what limits them, not something else.
        Assert.Equal(budget, most);
    }

    [Fact]
    public void An_emitter_holds_no_more_than_its_capacity_and_spent_particles_make_room()
    {
        Runtime rt = TestScenes.Run(scene => { });
        using var _ = rt;
        var e = rt.Scenes.Active.CreateNode("Jet").AddComponent(new ParticleEmitter { Capacity = 50, Rate = 0f, Lifetime = 0.5f });
        e.Emit(80);
        Assert.Equal(50, e.Particles.Length);
        // 60 frames make 1 s, twice the lifetime, and a rate of 0 lets nothing refill the emitter.
        rt.Advance(60, 1f / 60f);
        Assert.Equal(0, e.Particles.Length);
        e.Emit(10);
        Assert.Equal(10, e.Particles.Length);
    }

    [Fact]
    public void A_step_of_particles_allocates_nothing_once_running()
    {
        (Runtime rt, List<ParticleEmitter> _) = Fountains(2);
        using var __ = rt;
        rt.Advance(30, 1f / 60f);
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) rt.Graphics.SimulateParticles(1f / 60f);
            // The lowest of three rounds is kept, so a one-off allocation by the runtime in one
            // round does not fail the test.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
