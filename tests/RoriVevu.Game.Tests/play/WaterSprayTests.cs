/*
 * Checks the water effects of a car, first as plain functions of fall and speed, then in a small
 * physics scene. There a car drops through a trigger tagged as water onto a floor, and the test
 * reads the WaterSpray component after each stretch of steps.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public class WaterSprayTests
{
    /// <summary>
    /// At speed 10 a fall of 3 gives 38 particles and a rise of 5 gives 24, so the fall adds 14 and
    /// rising takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)] // rolled in gently: no splash
    [InlineData(1f, 2f, 0)]
    [InlineData(3f, 10f, 38)]
    [InlineData(12f, 30f, 90)] // a long drop at speed: the biggest splash there is
    [InlineData(-5f, 10f, 24)] // rising out of a dip counts only the driving speed
    public void A_splash_grows_with_the_fall_and_the_speed(float fall, float speed, int particles) =>
        Assert.Equal(particles, WaterSpray.SplashFor(fall, speed));

    [Fact]
    public void Spray_and_wake_grow_with_speed_and_stop_when_still()
    {
        Assert.Equal(0f, WaterSpray.SprayRate(0.5f));
        Assert.Equal(0f, WaterSpray.WakeRate(0.5f));
        float lastSpray = 0f, lastWake = 0f;
        foreach (float v in new[] { 3f, 8f, 14f, 20f })
        {
            // Spray must grow at each step, while the wake may level off.
            Assert.True(WaterSpray.SprayRate(v) > lastSpray && WaterSpray.WakeRate(v) >= lastWake, $"at {v} m/s");
            lastSpray = WaterSpray.SprayRate(v);
            lastWake = WaterSpray.WakeRate(v);
        }
        Assert.Equal(WaterSpray.SprayRate(40f), WaterSpray.SprayRate(80f));
    }

    [Fact]
    public void A_car_dropping_into_the_water_splashes_once_and_sprays_only_while_it_is_in()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode water = scene.CreateNode("Water");
        water.Tag = Tags.Swim;
        // The water reaches from -1 to 1 in height, and the floor's top is at -1, so the car comes
        // to rest inside the trigger.
        water.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(40f, 2f, 40f) });
        SceneNode floor = scene.CreateNode("Floor");
        floor.Position = new Vector3(0f, -1.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });

        SceneNode car = scene.CreateNode("Car");
        car.Position = new Vector3(0f, 6f, 0f);
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        var body = car.AddComponent(new PhysicsBody { Mass = 1200f });
        // With a Rate of 0 the emitter makes nothing by itself, so its particles come from the
        // splash. The capacity of 128 holds the largest splash of 90, and a lifetime of 3 s keeps
        // them alive through the checks, where a second splash would raise the count.
        var splash = car.AddChild("Splash").AddComponent(new ParticleEmitter { Rate = 0f, Capacity = 128, Lifetime = 3f });
        var jet = car.AddChild("Jet").AddComponent(new ParticleEmitter { Rate = 0f });
        var spray = car.AddComponent(new WaterSpray { Splash = splash });
        spray.Jets.Add(jet);

        // After 20 steps, about 0.3 s, the car is still in the air.
        rt.Advance(20, 1f / 64f);
        Assert.False(spray.InWater);
        Assert.Equal(0, splash.Particles.Length);
        rt.Advance(60, 1f / 64f);
        Assert.True(spray.InWater);
        int thrown = splash.Particles.Length;
        Assert.True(thrown >= 20, $"{thrown} splash particles");
        // Sitting still in the water: no more splashing, no spray.
        rt.Advance(64, 1f / 64f);
        Assert.True(splash.Particles.Length <= thrown);
        Assert.Equal(0f, jet.Rate);
        // Driving along in it: the jets spray.
        body.Velocity = new Vector3(0f, 0f, 15f);
        rt.Advance(1, 1f / 64f);
        Assert.True(jet.Rate > 0f);
    }
}
