using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;

namespace RoriVevu.Tools.Bench;

/// <summary>
/// Physics figures: one step with three cars (twelve wheel rays) on a 20,000-triangle track, the same bodies and rays in bare
/// Jitter2 for comparison, headless simulation speed with the AI driving, and allocations per step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Tiles = 100; // 100 x 100 x 2 = 20,000 triangles

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        CarCatalog catalog = CarCatalog.Load(new GameOptions().ContentRoot);
        Mesh track = MeshFactory.Ground(1000f, Tiles, "bench track");

        (Runtime rt, List<VehicleController> cars) = Scene3Cars(catalog, track, ai: false);
        foreach (VehicleController c in cars) { c.gasInput = 0.6f; c.steerInput = 0.2f; }
        rt.Advance(100, 0.02f);
        const int steps = 2000;
        double engineUs = Time(() => rt.Advance(steps, 0.02f)) / steps;
        double emptyFrameUs = EmptyFrameUs(steps);

        // Whole frames of one step each: the cars' own step (rays, tyres) and the world's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Advance(steps, 0.02f);
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        rt.Dispose();

        double rawUs = RawJitter(track, steps);

        (Runtime simRt, List<VehicleController> simCars) = Scene3Cars(catalog, track, ai: true);
        const int frames = 60 * 60; // one minute of game time at 60 frames a second
        double wall = Time(() => simRt.Advance(frames, 1f / 60f)) / 1e6;
        simRt.Dispose();

        // The frame around the step (UI, lifecycle) is measured on an empty scene and taken off.
        yield return new BenchResult("physics_step_us_3cars", engineUs - emptyFrameUs, "us");
        yield return new BenchResult("physics_step_us_3cars_raw_jitter", rawUs, "us");
        yield return new BenchResult("sim_speed_x_3cars", frames / 60.0 / wall, "x");
        yield return new BenchResult("physics_alloc_bytes_per_step", alloc, "bytes");
    }

    private static double EmptyFrameUs(int frames)
    {
        using Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.Run(new Scene("Empty", -1));
        rt.Advance(100, 0.02f);
        return Time(() => rt.Advance(frames, 0.02f)) / frames;
    }

    private static (Runtime, List<VehicleController>) Scene3Cars(CarCatalog catalog, Mesh track, bool ai)
    {
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Bench", -1);
        rt.Scenes.Run(scene);
        scene.CreateNode("Track").AddComponent(new MeshCollider { Mesh = track });
        var cars = new List<VehicleController>();
        for (int i = 0; i < 3; i++)
        {
            SceneNode car = CarBuilder.Build(catalog[i * 10], scene, new Vector3(i * 6f - 6f, 0.8f, -30f));
            VehicleController vc = car.GetComponent<VehicleController>()!;
            cars.Add(vc);
            if (!ai) continue;
            AiDriver d = car.AddComponent(new AiDriver());
            for (int k = 0; k < 32; k++)
            {
                float a = k * MathF.Tau / 32f;
                d.Path.Add(new AiWaypoint(new Vector3(MathF.Sin(a) * (60f + i * 8f), 0f, MathF.Cos(a) * (60f + i * 8f)), 70f));
            }
            d.ResetToPath();
        }
        rt.Advance(10, 0.02f);
        return (rt, cars);
    }

    // The same world in bare Jitter2: a static body of triangle shapes, three two-box bodies, twelve rays and spring forces.
    private static double RawJitter(Mesh track, int steps)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, SolverIterations = (6, 2) };
        RigidBody ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(TriangleMesh.Create<Vector3>(track.Vertices, track.Indices, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var bodies = new RigidBody[3];
        for (int i = 0; i < 3; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(1.7f, 0.66f, 3.3f), new JVector(0f, 0.2f, 0f)));
            b.AddShape(new TransformedShape(new BoxShape(1.5f, 0.55f, 1.9f), new JVector(0f, 0.85f, 0f)));
            b.SetMassInertia(1200f);
            b.DeactivationThreshold = (0f, 0f);
            b.Position = new JVector(i * 6f - 6f, 0.7f, -30f);
            b.Velocity = new JVector(0f, 0f, 15f);
            bodies[i] = b;
        }
        RigidBody? skip = null;
        DynamicTree.RayCastFilterPre pre = p => p is RigidBodyShape s && s.RigidBody != skip;
        var anchors = new[] { new JVector(-0.7f, 0f, 1.3f), new JVector(0.7f, 0f, 1.3f), new JVector(-0.7f, 0f, -1.3f), new JVector(0.7f, 0f, -1.3f) };
        void Step()
        {
            foreach (RigidBody b in bodies)
            {
                skip = b;
                foreach (JVector a in anchors)
                {
                    JVector o = b.Position + JVector.Transform(a, b.Orientation);
                    if (world.DynamicTree.RayCast(o, new JVector(0f, -1f, 0f), 0.7f, pre, null, out _, out _, out float d))
                        b.AddForce(new JVector(0f, (0.7f - d) * 60000f, 0f), o);
                }
            }
            world.Step(0.02f, false);
        }
        for (int i = 0; i < 100; i++) Step();
        return Time(() => { for (int i = 0; i < steps; i++) Step(); }) / steps;
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds * 1000.0;
    }
}
