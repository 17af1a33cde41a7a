using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.scenes;

namespace RoriVevu.Game.Tests.driving;

/// <summary>
/// An opponent car in a <see cref="CarRulesFixture"/> with its rules, and optionally its AI driver on a straight path
/// along +X (a held driver writes the inputs every frame, so tests of the rules' inputs go without one).
/// </summary>
internal sealed record OpponentSetup(SceneNode Node, VehicleController Car, AICarTriggers Triggers, AiCaroff Off, AiDriver? Driver, SceneNode Eliminated)
{
    public PhysicsBody Body => Car.Body;

    public static OpponentSetup Add(CarRulesFixture f, Vector3 at, bool withDriver = false)
    {
        SceneNode node = CarBuilder.Build(DrivingFixture.Catalog[1], f.Scene, at, 90f);
        node.Tag = Tags.EnemyCar;
        VehicleController car = node.GetComponent<VehicleController>()!;
        AiDriver? driver = null;
        if (withDriver)
        {
            driver = node.AddComponent(new AiDriver { allowed = false });
            driver.Path.Add(new AiWaypoint(new Vector3(40f, 0f, 0f), 60f));
            driver.Path.Add(new AiWaypoint(new Vector3(200f, 0f, 0f), 60f));
        }
        SceneNode eliminated = f.Scene.CreateNode("Eliminated");
        eliminated.SetActive(false);
        AICarTriggers triggers = node.AddComponent(new AICarTriggers { AIControls = car });
        AiCaroff off = node.AddComponent(new AiCaroff { eliminated = eliminated });
        f.Frames(1);
        return new OpponentSetup(node, car, triggers, off, driver, eliminated);
    }
}
