/*
 * Tests two parking objects against real physics contacts: PublicDeath on a road user and
 * LevelCondition on a finish zone. Each test builds an empty scene with a GameManager holding just
 * the panel it needs, runs one frame to start the components, then moves a car tagged Player into
 * the object. The outcome is read from the panel, and the static GameManager instance is cleared
 * first so that no earlier test's manager answers.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.parking;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

public class ParkingObstacleTests
{
    /// <summary>
    /// The speed of impact decides: 2 is still a gentle touch, while 5 fails the level and removes
    /// the walker.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(5f, true)]
    public void A_road_user_hit_hard_ends_the_level_and_goes_and_a_gentle_touch_does_nothing(float speed, bool ends)
    {
        GameManager.instance = null;
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode fail = scene.CreateNode("failPanel");
        fail.SetActive(false);
        scene.CreateNode("GameManager").AddComponent(new GameManager { failPanel = fail });
        SceneNode walker = scene.CreateNode("Walker");
        walker.Position = new Vector3(0f, 1f, 5f);
        walker.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 1f) });
        walker.AddComponent(new PublicDeath());
        // A ball meets the flat face at one point.
        SceneNode car = scene.CreateNode("Car");
        car.Tag = "Player";
        car.Position = new Vector3(0f, 1f, 2f);
        var body = car.AddComponent(new PhysicsBody { UseGravity = false, Mass = 100f });
        car.AddComponent(new SphereCollider { Radius = 0.5f });
        rt.Advance(1, PlayFixture.Dt);
        body.Velocity = new Vector3(0f, 0f, speed);
        // The ball's front starts at z 2.5 and the walker's near face is at 4.5, a gap of 2. The
        // slow ball needs a full second to cross it, so fewer frames could end the slow case
        // before any contact.
        rt.Advance(64, PlayFixture.Dt);
        Assert.Equal(ends, fail.ActiveSelf);
        Assert.Equal(ends, walker.IsDestroyed);
    }

    [Fact]
    public void Only_a_sensor_below_the_players_node_trips_the_finish_which_completes_a_second_and_a_half_later()
    {
        GameManager.instance = null;
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode complete = scene.CreateNode("completePanel");
        complete.SetActive(false);
        scene.CreateNode("GameManager").AddComponent(new GameManager { completePanel = complete, CurrentLevel = 0 });
        SceneNode finish = scene.CreateNode("Finish");
        finish.Position = new Vector3(0f, 1f, 0f);
        finish.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 2f, 4f) });
        // Type 1 acts as the finish here: entering it leads to the level's completion.
        finish.AddComponent(new LevelCondition { tYpe = 1 });
        SceneNode car = scene.CreateNode("Car");
        car.Tag = "Player";
        car.Position = new Vector3(20f, 1f, 0f);
        car.AddComponent(new PhysicsBody { UseGravity = false });
        car.AddComponent(new BoxCollider { IsTrigger = true });
        rt.Advance(1, PlayFixture.Dt);
        // The tagged node's own collider enters the zone and must not start the delay. The check
        // after the second entry comes 156 frames after this one, so a delay begun here would show
        // by then.
        car.Position = new Vector3(0f, 1f, 0f);
        rt.Advance(64, PlayFixture.Dt);
        Assert.False(complete.ActiveSelf);

        // The car leaves before the sensor is added, and two frames pass outside, so the next move
        // is a fresh entry by the sensor.
        car.Position = new Vector3(20f, 1f, 0f);
        SceneNode sensor = car.AddChild("Sensor");
        sensor.AddComponent(new BoxCollider { IsTrigger = true });
        rt.Advance(2, PlayFixture.Dt);
        car.Position = new Vector3(0f, 1f, 0f);
        // The 1.5 second delay ends between 90 and 100 frames after the entry, so the panel is
        // still hidden now and shown ten frames later.
        rt.Advance(90, PlayFixture.Dt);
        Assert.False(complete.ActiveSelf);
        rt.Advance(10, PlayFixture.Dt);
        Assert.True(complete.ActiveSelf);
        Assert.Equal(1, rt.Prefs.GetInt("L1"));
    }
}
