/*
 * Prices the engine's physics step by timing blocks of steps and subtracting what an empty
 * runtime's frames cost. Run drives three cars with fixed inputs, then times a hand-built Jitter2
 * world on the same ground mesh, and last lets AI drivers circle to find the simulation speed. The
 * checks on the ground, cars and bare bodies throw before the first figure is yielded, so a failed
 * run reports none.
 */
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
/// One physics step with three cars (twelve wheel rays) circling on a 20,000-triangle ground, beside the same bodies and
/// rays in bare Jitter2, both warmed until their figures settle; then headless simulation speed with the AI driving and
/// the allocations per step. Fails when a car leaves the ground, since its step would then cost less than a driving one.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Tiles = 100; // 100 x 100 x 2 = 20,000 triangles
    /// <summary>
    /// Steps per timed sample: 250 steps of 0.02 s are 5 simulated seconds, and dividing by Block
    /// gives the cost per step.
    /// </summary>
    private const int Block = 250;
    private const float Step = 0.02f;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        CarCatalog catalog = CarCatalog.Load(new GameOptions().ContentRoot);
        Mesh track = MeshFactory.Ground(1000f, Tiles, "bench track");
        if (track.TriangleCount != Tiles * Tiles * 2) throw new BenchFailureException($"the ground has {track.TriangleCount} triangles, not {Tiles * Tiles * 2}");

        // Measured first because each engine sample below subtracts it, leaving what the ground,
        // cars and rays add to a frame.
        double emptyUs = Stable.Measure(EmptyFrames());
        (Runtime rt, List<VehicleController> cars) = Scene3Cars(catalog, track, ai: false);
        // Gentle circles: every wheel stays on the ground and the cars stay on the plane for as long as it takes.
        foreach (VehicleController c in cars) { c.gasInput = 0.3f; c.steerInput = 0.3f; }
        rt.Advance(150, Step);
        CheckGrounded(cars);
        // A block of 50,000 us with emptyUs at 10 gives 50,000 / 250 - 10 = 190 us per step.
        double engineUs = Stable.Measure(() => Stable.TimeUs(() => rt.Advance(Block, Step)) / Block - emptyUs, check: () => CheckGrounded(cars));

        // This counter covers the calling thread only, so allocations on other threads are not in
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Advance(Block, Step);
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Block;
        int bodies = ((PhysicsWorld)rt.Physics!).Bodies.Count;
        rt.Dispose();

        double rawUs = RawJitter(track);

        (Runtime simRt, List<VehicleController> _) = Scene3Cars(catalog, track, ai: true);
        simRt.Advance(600, 1f / 60f);
        const int frames = 60 * 30;
        // Wall time in seconds. The 1,800 frames are 30 game seconds, so a wall time of 0.5 s
        // reports a speed of 60.
        double wall = Stable.TimeUs(() => simRt.Advance(frames, 1f / 60f)) / 1e6;
        simRt.Dispose();

        yield return new BenchResult("physics_step_us", engineUs, "us");
        yield return new BenchResult("physics_step_us_raw_jitter", rawUs, "us");
        yield return new BenchResult("physics_step_ratio_raw", engineUs / rawUs, "x");
        yield return new BenchResult("physics_bodies", bodies, "bodies");
        yield return new BenchResult("sim_speed_x_3cars", frames / 60.0 / wall, "x");
        yield return new BenchResult("physics_alloc_bytes_per_step", alloc, "bytes");
    }

    /// <summary>
    /// Throws unless each car has at least three wheels down, leans no more than about 26 degrees
    /// (up.y of 0.9) and is within 2 units of height zero. One lifted wheel is tolerated.
    /// </summary>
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

    /// <summary>
    /// The returned sampler keeps one empty runtime alive between calls and uses the same Block and
    /// Step as the car samples, so the two can be subtracted.
    /// </summary>
    private static Func<double> EmptyFrames()
    {
        Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.Run(new Scene("Empty", -1));
        return () => Stable.TimeUs(() => rt.Advance(Block, Step)) / Block;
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
            SceneNode car = CarBuilder.Build(catalog[i * 10], scene, new Vector3(i * 40f - 40f, 0.8f, -30f));
            VehicleController vc = car.GetComponent<VehicleController>()!;
            cars.Add(vc);
            if (!ai) continue;
            AiDriver d = car.AddComponent(new AiDriver());
            for (int k = 0; k < 32; k++)
            {
                // The 32 waypoints go once round the origin at radius 60, 68 or 76 by car, so the
                // paths do not overlap. For car 0, k = 0 gives (0, 0, 60) and k = 8 gives (60, 0,
                // 0).
                float a = k * MathF.Tau / 32f;
                d.Path.Add(new AiWaypoint(new Vector3(MathF.Sin(a) * (60f + i * 8f), 0f, MathF.Cos(a) * (60f + i * 8f)), 70f));
            }
            d.ResetToPath();
        }
        rt.Advance(10, Step);
        return (rt, cars);
    }

    // The same world in bare Jitter2: a static body of triangle shapes, three two-box bodies, twelve rays and spring forces.
    private static double RawJitter(Mesh track)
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
            // No speed is below zero, so the bodies are not put to sleep, which would make their
            // steps cheaper.
            b.DeactivationThreshold = (0f, 0f);
            b.Position = new JVector(i * 40f - 40f, 0.7f, -30f);
            bodies[i] = b;
        }
        RigidBody? skip = null;
        // The rays start inside the body's own lower box, so that body must be filtered out. The
        // lambda reads skip at the time of the cast, which lets one delegate serve all three
        // bodies.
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
                // Overwrites the whole angular velocity at each step, so pitch and roll rates are
                // cleared as well as the turn being held.
                b.AngularVelocity = new JVector(0f, 0.5f, 0f);
                foreach (JVector a in anchors)
                {
                    JVector o = b.Position + JVector.Transform(a, b.Orientation);
                    if (world.DynamicTree.RayCast(o, new JVector(0f, -1f, 0f), 0.9f, pre, null, out _, out _, out float d))
                    {
                        hits++;
                        // Spring and damper for one wheel: at d = 0.7 with no vertical speed the
                        // push is 0.2 * 40000 = 8000. Resting, each ray carries a quarter of the
                        // weight, about 2943, at d near 0.83.
                        b.AddForce(new JVector(0f, (0.9f - d) * 40000f - b.Velocity.Y * 1500f, 0f), o);
                    }
                }
            }
            // The class name is needed because the local function Step hides the constant. Passing
            // false keeps the step on the calling thread.
            world.Step(PhysicsBench.Step, false);
        }
        for (int i = 0; i < 150; i++) Step();
        // Cleared after the settling steps so that the check below counts only hits from the
        // measured ones.
        hits = 0;
        double us = Stable.Measure(() => Stable.TimeUs(() => { for (int i = 0; i < Block; i++) Step(); }) / Block);
        if (hits == 0) throw new BenchFailureException("the bare Jitter2 bodies' rays found no ground");
        foreach (RigidBody b in bodies)
            if (b.Position.Y < -1f || b.Position.Y > 3f) throw new BenchFailureException($"a bare Jitter2 body left the ground (y {b.Position.Y:0.0})");
        return us;
    }
}
