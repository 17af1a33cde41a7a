using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Tests.Physics;
using Xunit;

namespace RoriVevu.Engine.Tests.Rendering;

/// <summary>A flame on the back of a moving body, the way a car's exhaust carries one, seen frame by frame.</summary>
public class RidingEmitterTests
{
    // Shaped like the nitro flame: thrown backwards at 11 m/s, taking all of the car's motion with it.
    private const float Speed = 11f, Lifetime = 0.28f;

    private static (PhysicsScene Scene, PhysicsBody Car, ParticleEmitter Flame) Car(float speed)
    {
        PhysicsScene s = PhysicsScene.Create(ground: false);
        PhysicsBody car = s.Body("Car", new Vector3(0f, 2f, 0f), 1200f, gravity: false);
        car.Drag = 0f;
        SceneNode exhaust = car.Node.AddChild("Flame");
        exhaust.LocalPosition = new Vector3(0f, 0f, -2.2f);
        exhaust.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        ParticleEmitter flame = exhaust.AddComponent(new ParticleEmitter { Capacity = 64, Rate = 120f, InheritVelocity = 1f, Speed = Speed, Spread = 0.5f, Lifetime = Lifetime });
        car.Velocity = new Vector3(0f, 0f, speed);
        return (s, car, flame);
    }

    // How far behind the exhaust (along the way the car drives) and how far beside it each live particle is.
    private static (float Behind, float Ahead, float Aside) Spread(PhysicsBody car, ParticleEmitter flame)
    {
        float behind = 0f, ahead = 0f, aside = 0f;
        Vector3 at = flame.Node.Position;
        foreach (ParticleEmitter.Particle p in flame.Particles)
        {
            Vector3 d = p.Position - at;
            behind = MathF.Max(behind, -d.Z);
            ahead = MathF.Max(ahead, d.Z);
            aside = MathF.Max(aside, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
        }
        return (behind, ahead, aside);
    }

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(45f, 0.4f)]
    public void A_flame_on_a_moving_body_trails_from_its_exhaust_in_every_frame(float speed, float timeScale)
    {
        (PhysicsScene s, PhysicsBody car, ParticleEmitter flame) = Car(speed);
        using PhysicsScene scene = s;
        s.Rt.Clock.TimeScale = timeScale;
        // Frames of a 60 Hz display over physics steps of 0.02 s: some frames take no step, so the body stands
        // still in them and jumps a whole step in others.
        float worstBehind = 0f, worstAhead = 0f, worstAside = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            s.Rt.Advance(1, 1f / 60f);
            if (frame < 30) continue;
            Assert.True(flame.Particles.Length > 0);
            (float behind, float ahead, float aside) = Spread(car, flame);
            worstBehind = MathF.Max(worstBehind, behind);
            worstAhead = MathF.Max(worstAhead, ahead);
            worstAside = MathF.Max(worstAside, aside);
        }
        // The trail is as long as a particle flies from the exhaust in its life (with the spread), wherever the car
        // is, and no puff hangs back from it or runs ahead of it.
        Assert.InRange(worstBehind, Speed * Lifetime * 0.6f, Speed * Lifetime + 0.6f);
        Assert.True(worstAhead < 0.4f, $"a particle {worstAhead:F2} m ahead of the exhaust");
        Assert.True(worstAside < 0.6f, $"a particle {worstAside:F2} m beside the flame's line");
    }

    [Fact]
    public void A_flame_lit_again_starts_at_the_exhaust_not_where_it_last_burned()
    {
        (PhysicsScene s, PhysicsBody car, ParticleEmitter flame) = Car(30f);
        using PhysicsScene scene = s;
        s.Rt.Advance(30, 1f / 60f);
        Assert.True(flame.Particles.Length > 0);
        // Let go of the boost and press it again a moment later, some metres on.
        flame.Node.SetActive(false);
        s.Rt.Advance(9, 1f / 60f);
        flame.Node.SetActive(true);
        s.Rt.Advance(1, 1f / 60f);
        (float behind, float ahead, float _) = Spread(car, flame);
        Assert.True(behind < 1.5f, $"a particle {behind:F2} m behind a flame lit one frame ago");
        Assert.True(ahead < 0.4f);
    }
}
