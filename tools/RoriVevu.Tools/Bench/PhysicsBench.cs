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
/// One physics step with three (or more) cars, four wheel rays each, circling on a 20,000-triangle ground, beside the
/// same bodies and rays in bare Jitter2: both warmed, then measured in alternating blocks so a machine that gets busier
/// weighs on both alike; then (for three cars) headless simulation speed with the AI driving and the allocations per
/// step. Fails when a car leaves the ground, since its step would then cost less than a driving one.
/// </summary>
public sealed class PhysicsBench(int carCount = 3) : IBenchmark
{
    private string Suffix => carCount == 3 ? "" : $"_{carCount}cars";

    // Three cars side by side, 40 m apart, on a 1 km ground. More on a 1.6 km ground of as many triangles: each of the
    // three models in a band of its own, 400 m from the next, its cars 40 m apart in the band; cars of one model drive
    // the same circle shifted, so they never meet, and the bands are wider apart than any circle (about 120 m).
    private Vector3 Start(int i, float y) => carCount <= 3
        ? new(i * 40f - 40f, y, -30f)
        : new((i / 3) * 40f - 100f, y, (i % 3) * 400f - 400f);

    private float GroundSize => carCount <= 3 ? 1000f : 1600f;

    private const int Tiles = 100; // 100 x 100 x 2 = 20,000 triangles
    private const int Block = 250;
    private const float Step = 0.02f;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        CarCatalog catalog = CarCatalog.Load(new GameOptions().ContentRoot);
        Mesh track = MeshFactory.Ground(GroundSize, Tiles, "bench track");
        if (track.TriangleCount != Tiles * Tiles * 2) throw new BenchFailureException($"the ground has {track.TriangleCount} triangles, not {Tiles * Tiles * 2}");

        Func<double> empty = EmptyFrames();
        Stable.Measure(empty);
        (Runtime rt, List<VehicleController> cars) = SceneCars(catalog, track, carCount, ai: false);
        // Gentle circles: every wheel stays on the ground and the cars stay on the plane for as long as it takes.
        foreach (VehicleController c in cars) { c.gasInput = 0.3f; c.steerInput = 0.3f; }
        rt.Advance(150, Step);
        CheckGrounded(cars);
        Func<double> raw = RawJitter(track, carCount, out Action rawCheck);
        Func<double> engine = () => Stable.TimeUs(() => rt.Advance(Block, Step)) / Block;
        // Warm both until each settles, then alternate blocks of the two.
        Stable.Measure(engine, check: () => CheckGrounded(cars));
        Stable.Measure(raw, check: rawCheck);
        var engineBlocks = new List<double>();
        var rawBlocks = new List<double>();
        var ratios = new List<double>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (engineBlocks.Count < 15 || (clock.Elapsed.TotalSeconds < 6 && engineBlocks.Count < 60))
        {
            double e0 = empty();
            double e = engine() - e0;
            CheckGrounded(cars);
            double r = raw();
            rawCheck();
            engineBlocks.Add(e);
            rawBlocks.Add(r);
            ratios.Add(e / r);
        }
        double engineUs = Median(engineBlocks), rawUs = Median(rawBlocks);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Advance(Block, Step);
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Block;
        int bodies = ((PhysicsWorld)rt.Physics!).Bodies.Count;
        rt.Dispose();

        yield return new BenchResult($"physics_step_us{Suffix}", engineUs, "us");
        yield return new BenchResult($"physics_step_us_raw_jitter{Suffix}", rawUs, "us");
        yield return new BenchResult($"physics_step_ratio_raw{Suffix}", Median(ratios), "x");
        yield return new BenchResult($"physics_bodies{Suffix}", bodies, "bodies");
        if (carCount != 3) yield break;

        (Runtime simRt, List<VehicleController> _) = SceneCars(catalog, track, 3, ai: true);
        simRt.Advance(600, 1f / 60f);
        const int frames = 60 * 30;
        double wall = Stable.TimeUs(() => simRt.Advance(frames, 1f / 60f)) / 1e6;
        simRt.Dispose();

        yield return new BenchResult("sim_speed_x_3cars", frames / 60.0 / wall, "x");
        yield return new BenchResult("physics_alloc_bytes_per_step", alloc, "bytes");
    }

    private static double Median(List<double> v)
    {
        double[] s = v.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static void CheckGrounded(List<VehicleController> cars)
    {
        for (int i = 0; i < cars.Count; i++)
        {
            VehicleController c = cars[i];
            int grounded = c.Wheels.Count(w => w.IsGrounded);
            if (grounded < 3 || c.Node.Up.Y < 0.9f || MathF.Abs(c.Node.Position.Y) > 2f)
                throw new BenchFailureException($"car {i} is not driving on the ground ({grounded} wheels down, up.y {c.Node.Up.Y:0.00}, at {c.Node.Position})");
        }
    }

    private static Func<double> EmptyFrames()
    {
        Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.Run(new Scene("Empty", -1));
        return () => Stable.TimeUs(() => rt.Advance(Block, Step)) / Block;
    }

    private (Runtime, List<VehicleController>) SceneCars(CarCatalog catalog, Mesh track, int count, bool ai)
    {
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Bench", -1);
        rt.Scenes.Run(scene);
        scene.CreateNode("Track").AddComponent(new MeshCollider { Mesh = track });
        var cars = new List<VehicleController>();
        for (int i = 0; i < count; i++)
        {
            SceneNode car = CarBuilder.Build(catalog[i % 3 * 10], scene, Start(i, 0.8f));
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
        rt.Advance(10, Step);
        return (rt, cars);
    }

    // The same world in bare Jitter2: a static body of triangle shapes, a two-box body a car, four rays each and spring
    // forces. Returns one block's time per step; the world lives as long as the bench's process.
    private Func<double> RawJitter(Mesh track, int count, out Action check)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, SolverIterations = (6, 2) };
        RigidBody ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(TriangleMesh.Create<Vector3>(track.Vertices, track.Indices, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var bodies = new RigidBody[count];
        for (int i = 0; i < count; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(1.7f, 0.66f, 3.3f), new JVector(0f, 0.2f, 0f)));
            b.AddShape(new TransformedShape(new BoxShape(1.5f, 0.55f, 1.9f), new JVector(0f, 0.85f, 0f)));
            b.SetMassInertia(1200f);
            b.DeactivationThreshold = (0f, 0f);
            Vector3 at = Start(i, 0.7f);
            b.Position = new JVector(at.X, at.Y, at.Z);
            bodies[i] = b;
        }
        RigidBody? skip = null;
        DynamicTree.RayCastFilterPre pre = p => p is RigidBodyShape s && s.RigidBody != skip;
        var anchors = new[] { new JVector(-0.7f, 0f, 1.3f), new JVector(0.7f, 0f, 1.3f), new JVector(-0.7f, 0f, -1.3f), new JVector(0.7f, 0f, -1.3f) };
        int hits = 0;
        void Step()
        {
            foreach (RigidBody b in bodies)
            {
                skip = b;
                // The same gentle circle as the engine's cars: a push along the heading and a steady turn.
                JVector fwd = JVector.Transform(new JVector(0f, 0f, 1f), b.Orientation);
                b.AddForce(fwd * 2500f);
                b.AngularVelocity = new JVector(0f, 0.5f, 0f);
                foreach (JVector a in anchors)
                {
                    JVector o = b.Position + JVector.Transform(a, b.Orientation);
                    if (world.DynamicTree.RayCast(o, new JVector(0f, -1f, 0f), 0.9f, pre, null, out _, out _, out float d))
                    {
                        hits++;
                        b.AddForce(new JVector(0f, (0.9f - d) * 40000f - b.Velocity.Y * 1500f, 0f), o);
                    }
                }
            }
            world.Step(PhysicsBench.Step, false);
        }
        for (int i = 0; i < 150; i++) Step();
        hits = 0;
        check = () =>
        {
            if (hits == 0) throw new BenchFailureException("the bare Jitter2 bodies' rays found no ground");
            foreach (RigidBody b in bodies)
                if (b.Position.Y < -1f || b.Position.Y > 3f) throw new BenchFailureException($"a bare Jitter2 body left the ground (y {b.Position.Y:0.0})");
        };
        return () => Stable.TimeUs(() => { for (int i = 0; i < Block; i++) Step(); }) / Block;
    }
}
