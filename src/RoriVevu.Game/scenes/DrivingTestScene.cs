using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;

namespace RoriVevu.Game.scenes;

/// <summary>
/// The driving test ground "DrivingTest": a large flat field with a ramp, a gap jump, a loop, a banked curve and a water pool,
/// and the starter car with its chase camera and the player's controls.
/// </summary>
public static class DrivingTestScene
{
    /// <summary>Loop radius in metres.</summary>
    public const float LoopRadius = 8f;

    /// <summary>Sideways shift of the loop's road over one turn, so the way out passes beside the way in.</summary>
    public const float LoopShift = 5f;

    /// <summary>Where the loop starts.</summary>
    public static readonly Vector3 LoopAt = new(-40f, 0.01f, 40f);

    /// <summary>The scene for the build list (index -1: loaded by name only).</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.DrivingTest, -1, scene => Build(scene, options));

    /// <summary>Heading of the loop's way in, in degrees: the lean of its helix.</summary>
    public static float LoopEntryYaw => MathF.Atan2(LoopShift, MathF.Tau * LoopRadius) * 180f / MathF.PI;

    private static void Build(Scene scene, GameOptions options)
    {
        scene.Environment = new EnvironmentSettings
        {
            SunDirection = new Vector3(-0.35f, -1f, 0.45f),
            SunIntensity = 1.15f,
            Ambient = new Color(0.45f, 0.48f, 0.55f),
            FogStart = 250f,
            FogEnd = 900f,
        };
        AddTrack(scene);

        CarCatalog catalog = options.Content.Cars;
        SceneNode car = CarBuilder.Build(catalog[0], scene, new Vector3(0f, 0.8f, -20f));
        car.Tag = Tags.Player;

        SceneNode controls = scene.CreateNode("Driving Controls");
        SceneNode camNode = scene.CreateNode("Main Camera");
        camNode.AddComponent(new Camera { FieldOfView = 62f });
        CarCamera chase = camNode.AddComponent(new CarCamera { playerCar = car });
        camNode.AddComponent(new FollowCamera { target = car, Enabled = false });
        car.AddComponent(new VehiclePlayerInput { DrivingControls = controls, Camera = chase });
        if (options.Autopilot)
        {
            AiDriver ai = car.AddComponent(new AiDriver());
            foreach (AiWaypoint w in Circuit()) ai.Path.Add(w);
        }
    }

    /// <summary>A closed lap of the field that avoids the features, for the autopilot.</summary>
    public static IEnumerable<AiWaypoint> Circuit()
    {
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            yield return new AiWaypoint(new Vector3(MathF.Sin(a) * 70f, 0f, -20f + MathF.Cos(a) * 70f - 70f), 70f);
        }
    }

    /// <summary>Adds the field and its features to a scene (also used by tests and benchmarks).</summary>
    public static void AddTrack(Scene scene)
    {
        var grass = new Material(new Color(0.33f, 0.55f, 0.26f)) { Gloss = 0.05f };
        var concrete = new Material(new Color(0.62f, 0.62f, 0.6f)) { Gloss = 0.15f };
        var stripe = new Material(new Color(0.85f, 0.2f, 0.15f)) { Gloss = 0.3f };

        SceneNode ground = scene.CreateNode("Ground");
        ground.Tag = Tags.Road;
        ground.AddComponent(new MeshRenderer { Mesh = MeshFactory.Ground(1200f, 24), Material = grass, CastShadows = false });
        ground.AddComponent(new MeshCollider { Mesh = MeshFactory.Ground(1200f, 24) });

        // A 3 m ramp straight ahead of the start.
        AddStatic(scene, "Ramp", MeshFactory.Ramp(7f, 12f, 3f), new Vector3(0f, 0f, 40f), 0f, concrete);

        // The gap jump: a take-off ramp, a 12 m gap, and a landing ramp down to the field.
        AddStatic(scene, "Gap Takeoff", MeshFactory.Ramp(7f, 10f, 2.5f), new Vector3(40f, 0f, 20f), 0f, stripe);
        SceneNode deck = scene.CreateNode("Gap Landing Deck");
        deck.Position = new Vector3(40f, 1.25f, 46f);
        deck.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(7f, 2.5f, 8f)), Material = concrete });
        deck.AddComponent(new BoxCollider { Size = new Vector3(7f, 2.5f, 8f) });
        AddStatic(scene, "Gap Landing Ramp", MeshFactory.Ramp(7f, 14f, 2.5f), new Vector3(40f, 0f, 64f), 180f, concrete);

        // The loop and its outer shell.
        SceneNode loop = AddStatic(scene, "Loop", MeshFactory.Loop(LoopRadius, 5f, LoopShift, 72), LoopAt, 0f, stripe);
        SceneNode shell = loop.AddChild("Loop Shell");
        shell.AddComponent(new MeshRenderer { Mesh = MeshFactory.Loop(LoopRadius, 5f, LoopShift, 72, outside: true), Material = concrete });

        // A banked half-turn, 20 degrees.
        AddStatic(scene, "Banked Curve", MeshFactory.BankedCurve(30f, 10f, 180f, 20f, 36), new Vector3(60f, 0f, -80f), 0f, concrete);

        // A shallow pool: a low rim to drive over and a water volume tagged for the water rules.
        var rim = new Material(new Color(0.8f, 0.8f, 0.78f));
        Vector3 pool = new(-60f, 0f, -60f);
        foreach ((Vector3 at, Vector3 size) in new[]
                 {
                     (new Vector3(0f, 0.1f, -10f), new Vector3(20f, 0.2f, 0.6f)), (new Vector3(0f, 0.1f, 10f), new Vector3(20f, 0.2f, 0.6f)),
                     (new Vector3(-10f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 20f)), (new Vector3(10f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 20f)),
                 })
        {
            SceneNode edge = scene.CreateNode("Pool Edge");
            edge.Position = pool + at;
            edge.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(size), Material = rim });
            edge.AddComponent(new BoxCollider { Size = size });
        }
        SceneNode water = scene.CreateNode("Water");
        water.Tag = Tags.Water;
        water.Position = pool + new Vector3(0f, 0.06f, 0f);
        water.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(new Vector3(19.4f, 0.02f, 19.4f)), Material = new Material(new Color(0.2f, 0.45f, 0.75f, 0.7f)) { Transparent = true, Gloss = 0.9f } });
        water.AddComponent(new BoxCollider { Size = new Vector3(19.4f, 1.5f, 19.4f), Center = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
    }

    private static SceneNode AddStatic(Scene scene, string name, Mesh mesh, Vector3 at, float yaw, Material material)
    {
        SceneNode n = scene.CreateNode(name);
        n.Position = at;
        n.EulerAngles = new Vector3(0f, yaw, 0f);
        n.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        n.AddComponent(new MeshCollider { Mesh = mesh });
        return n;
    }
}
