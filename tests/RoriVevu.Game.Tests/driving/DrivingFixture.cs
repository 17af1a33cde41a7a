using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;

namespace RoriVevu.Game.Tests.driving;

/// <summary>A headless scene with a large flat ground and one catalogue car, stepped one physics step per frame.</summary>
internal sealed class DrivingFixture : IDisposable
{
    private static CarCatalog? _catalog;

    private DrivingFixture(Runtime rt, Scene scene, VehicleController car)
    {
        Rt = rt;
        Scene = scene;
        Car = car;
    }

    public static CarCatalog Catalog => _catalog ??= CarCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    public Runtime Rt { get; }

    public Scene Scene { get; }

    public VehicleController Car { get; }

    public PhysicsBody Body => Car.Body;

    public Vector3 Position => Car.Node.Position;

    /// <summary>A car on a flat ground 8 km across; <paramref name="track"/> adds features before the car is placed.</summary>
    public static DrivingFixture Create(int carNumber = 0, Vector3? at = null, float yaw = 0f, Action<Scene>? track = null)
    {
        SharedGameState.Reset();
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Driving", -1);
        rt.Scenes.Run(scene);
        SceneNode ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(8000f, 1f, 8000f) });
        track?.Invoke(scene);
        SceneNode car = CarBuilder.Build(Catalog[carNumber], scene, at ?? new Vector3(0f, 0.8f, 0f), yaw);
        car.Tag = Tags.Player;
        var f = new DrivingFixture(rt, scene, car.GetComponent<VehicleController>()!);
        f.Steps(40); // settle on the springs
        return f;
    }

    public void Steps(int n) => Rt.Advance(n, 0.02f);

    /// <summary>Steps until a condition holds; returns the steps taken, or -1 when the limit passed.</summary>
    public int StepsUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Steps(1);
        }
        return condition() ? limit : -1;
    }

    /// <summary>Gas and brake that hold a forward speed in km/h, as a simple driver would.</summary>
    public void HoldSpeed(float kmh)
    {
        float error = kmh / 3.6f - Car.ForwardSpeed;
        Car.gasInput = Math.Clamp(error * 0.6f, 0f, 1f);
        Car.brakeInput = error < -2f ? 0.3f : 0f;
    }

    public void Dispose() => Rt.Dispose();
}
