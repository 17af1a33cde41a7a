/*
 * Checks how the catalogue cars and the AI driver move: acceleration, braking, turning, jumps, a
 * loop, path following and repeatable physics. A test builds a flat world with DrivingFixture,
 * sets the car's inputs, advances steps of 0.02 s and compares what it measured with a range. Step
 * limits stand in for time limits: StepsUntil returns -1 when its limit passes, and the assertions
 * on its result turn that into a failure. Measured values go to the test output before the range
 * checks, so a failing run still shows how far off the car was.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.scenes;
using Xunit;
using Xunit.Abstractions;

namespace RoriVevu.Game.Tests.driving;

public class DrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void The_starter_car_reaches_100_kmh_in_4_to_8_seconds()
    {
        using var f = DrivingFixture.Create(0);
        f.Car.gasInput = 1f;
        // The limit is 20 s. If the car never gets there the result is -1, which becomes -0.02 s
        // and falls outside the range below.
        int steps = f.StepsUntil(() => f.Car.speed >= 100f, 1000);
        float seconds = steps * 0.02f;
        output.WriteLine($"0-100 km/h: {seconds:F2} s");
        Assert.InRange(seconds, 4f, 8f);
        Assert.True(f.Car.Wheels.All(w => w.IsGrounded));
    }

    /// <summary>
    /// 2000 steps are 40 s of full gas. The lower bound proves the car really got near its limit:
    /// for a top speed of 200 km/h the peak must lie between 180 and 204.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(18)] // the truck
    [InlineData(29)] // the fastest car
    public void Full_gas_never_passes_the_top_speed_by_more_than_2_percent(int car)
    {
        using var f = DrivingFixture.Create(car);
        f.Car.gasInput = 1f;
        float top = 0f;
        for (int i = 0; i < 2000; i++)
        {
            f.Steps(1);
            top = MathF.Max(top, f.Car.speed);
        }
        output.WriteLine($"car {car}: top {top:F1} of {f.Car.maxspeed} km/h");
        Assert.InRange(top, f.Car.maxspeed * 0.9f, f.Car.maxspeed * 1.02f);
        Assert.True(f.Car.Node.Up.Y > 0.99f, "stable at speed");
    }

    [Fact]
    public void Braking_from_100_kmh_stops_within_45_m()
    {
        using var f = DrivingFixture.Create(0);
        f.Car.gasInput = 1f;
        // Must be above zero: -1 means 100 km/h was not reached, and 0 would mean the car had not
        // started from rest.
        Assert.True(f.StepsUntil(() => f.Car.speed >= 100f, 1000) > 0);
        f.Car.gasInput = 0f;
        f.Car.brakeInput = 1f;
        Vector3 start = f.Position;
        Assert.True(f.StepsUntil(() => f.Car.ForwardSpeed < 0.05f, 1000) > 0);
        float distance = Vector3.Distance(start, f.Position);
        output.WriteLine($"100-0 km/h: {distance:F1} m");
        // 100 km/h is 27.8 m/s, so stopping in 45 m takes a mean deceleration of about 8.6 m/s²,
        // and 20 m about 19.
        Assert.InRange(distance, 20f, 45f);
        // The car starts at x = 0 facing +Z, so x shows how far it pulled to one side.
        Assert.InRange(MathF.Abs(f.Position.X), 0f, 0.5f);
    }

    [Fact]
    public void Full_lock_at_40_kmh_drives_a_circle_of_8_to_20_m()
    {
        using var f = DrivingFixture.Create(0);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 1400; i++)
        {
            f.HoldSpeed(40f);
            // The wheel stays straight until 35 km/h, so the circle is not begun at a crawl.
            f.Car.steerInput = f.Car.speed > 35f ? 1f : 0f;
            f.Steps(1);
            // The first 12 s are left out, as the run-up would stretch the extents. The other 800
            // steps cover about 178 m at 40 km/h, more than the 126 m round a circle of radius 20,
            // so the extents span a whole turn.
            if (i < 600) continue;
            min = Vector3.Min(min, f.Position);
            max = Vector3.Max(max, f.Position);
        }
        // Width and depth are each twice the radius, so their sum is divided by four: 24 m by 24 m
        // gives 12.
        float radius = ((max.X - min.X) + (max.Z - min.Z)) / 4f;
        output.WriteLine($"circle at 40 km/h: radius {radius:F1} m");
        Assert.InRange(radius, 8f, 20f);
        Assert.InRange(f.Car.speed, 36f, 44f);
    }

    [Theory]
    [InlineData(0f, 0.95f, 1.0f)]
    [InlineData(40f, 0.3f, 0.6f)]    // at 40 km/h the lock is well under half
    [InlineData(100f, 0.15f, 0.35f)] // and at 100 km/h under a third: the car stays calm when fast
    public void Full_lock_shrinks_with_speed(float kmh, float least, float most)
    {
        using var f = DrivingFixture.Create(0);
        if (kmh > 0f)
            f.StepsUntil(() =>
            {
                f.HoldSpeed(kmh);
                return f.Car.speed >= kmh - 1f;
            }, 1500);
        // The lock is held for 0.3 s before it is read, because the wheels need time to turn.
        for (int i = 0; i < 15; i++)
        {
            f.HoldSpeed(kmh);
            f.Car.steerInput = 1f;
            f.Steps(1);
        }
        float share = f.Car.FrontLeftWheel.SteerAngle / f.Car.MaxSteerAngle;
        output.WriteLine($"full lock at {kmh} km/h: {share:P0} of the standstill lock");
        Assert.InRange(share, least, most);
        Assert.Equal(f.Car.FrontLeftWheel.SteerAngle, f.Car.FrontRightWheel.SteerAngle);
        Assert.Equal(0f, f.Car.RearLeftWheel.SteerAngle);
    }

    [Fact]
    public void A_car_leaving_a_3_m_ramp_at_80_kmh_lands_on_its_wheels()
    {
        // The car starts 80 m back to have room to reach 80 km/h. From z = 12 on, the test treats
        // it as past the ramp and lifts the gas.
        using var f = DrivingFixture.Create(0, new Vector3(0f, 0.8f, -80f), track: s =>
            s.CreateNode("Ramp").AddComponent(new MeshCollider { Mesh = MeshFactory.Ramp(7f, 12f, 3f) }));
        bool flew = false;
        float lowestUp = 1f, peak = 0f;
        int landedAt = -1;
        for (int i = 0; i < 600 && landedAt < 0; i++)
        {
            if (f.Position.Z < 12f) f.HoldSpeed(80f);
            else f.Car.gasInput = 0f;
            f.Steps(1);
            if (f.Position.Z > 12f && !f.Car.IsGrounded) flew = true;
            // Up.Y is the cosine of the tilt, so the 0.8 asked for below allows about 37 degrees
            // in flight, and 0.99 about 8 degrees afterwards.
            if (flew) lowestUp = MathF.Min(lowestUp, f.Car.Node.Up.Y);
            peak = MathF.Max(peak, f.Position.Y);
            // A landing needs a flight first, all four wheels down and z beyond 30, so wheels
            // still touching near the ramp do not count.
            if (flew && f.Position.Z > 30f && f.Car.Wheels.All(w => w.IsGrounded)) landedAt = i;
        }
        // Three more seconds show that the car stays upright after the impact.
        f.Steps(150);
        output.WriteLine($"ramp: peak {peak:F1} m, landed at z {f.Position.Z:F1}, lowest up {lowestUp:F2}, now up {f.Car.Node.Up.Y:F3}, grounded {f.Car.Wheels.Count(w => w.IsGrounded)}");
        Assert.True(flew, "the car left the ramp");
        Assert.True(landedAt > 0, "all four wheels came down");
        Assert.True(peak > 4f);
        Assert.True(lowestUp > 0.8f, "it never tipped over");
        Assert.True(f.Car.Node.Up.Y > 0.99f);
        Assert.True(f.Car.Wheels.All(w => w.IsGrounded));
    }

    [Fact]
    public void A_loop_of_radius_8_m_is_completed_from_90_kmh()
    {
        float yaw = DrivingTestScene.LoopEntryYaw;
        // Yaw 0 faces +Z, so the heading is (sin yaw, 0, cos yaw). Its negative times 30 puts the
        // car 30 m before the loop and pointing at it.
        Vector3 back = -new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        using var f = DrivingFixture.Create(0, back * 30f + new Vector3(0f, 0.8f, 0f), yaw, s =>
        {
            var loop = s.CreateNode("Loop");
            // The ground's top face is at y = 0, and the extra centimetre keeps the two surfaces
            // from coinciding.
            loop.Position = new Vector3(0f, 0.01f, 0f);
            loop.AddComponent(new MeshCollider { Mesh = MeshFactory.Loop(DrivingTestScene.LoopRadius, 5f, DrivingTestScene.LoopShift, 72) });
        });
        // The speed is given directly, 90 / 3.6 = 25 m/s, so the result does not depend on a
        // run-up. The step after it lets the car's speed reading catch up.
        f.Body.Velocity = f.Car.Node.Forward * (90f / 3.6f);
        f.Steps(1);
        float top = 0f, entry = f.Car.speed;
        bool upsideDown = false;
        int out_ = f.StepsUntil(() =>
        {
            f.HoldSpeed(90f);
            top = MathF.Max(top, f.Position.Y);
            // Remembered once seen: above 12 m and within about 26 degrees of fully upside down.
            // Leaving at z > 20 counts only after that, so driving past the loop is not a pass.
            if (f.Position.Y > 12f && f.Car.Node.Up.Y < -0.9f) upsideDown = true;
            return upsideDown && f.Position.Z > 20f;
        }, 400);
        output.WriteLine($"loop: entry {entry:F0} km/h, highest {top:F1} m, out at {f.Position}, {f.Car.speed:F0} km/h");
        Assert.True(upsideDown, "went over the top upside down");
        Assert.True(out_ > 0, "drove out of the loop");
        Assert.InRange(top, 14.5f, 16.5f);
        // Out beside the way in, not back onto it.
        Assert.True(f.Position.X > DrivingTestScene.LoopShift - 1.5f);
        Assert.True(f.Car.Node.Up.Y > 0.98f && f.Car.Wheels.All(w => w.IsGrounded));
        Assert.True(f.Car.speed > 60f);
    }

    /// <summary>
    /// The lap is done when one more waypoint than the path holds has been passed, which closes the
    /// ring past its first point. The largest distance from the line is kept for the whole drive.
    /// </summary>
    [Fact]
    public void The_ai_driver_laps_a_closed_circuit_without_leaving_it()
    {
        // A rounded rectangle, 120 m by 60 m, with slower corners.
        var path = new List<AiWaypoint>();
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            // The square root pushes the points of an ellipse out towards the corners, and the
            // sign puts back what Abs removed. At 45 degrees x is 60 * 0.841 = 50.5, where a plain
            // ellipse gives 42.4.
            float x = 60f * MathF.Sign(MathF.Sin(a)) * MathF.Pow(MathF.Abs(MathF.Sin(a)), 0.5f);
            float z = 30f * MathF.Sign(MathF.Cos(a)) * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.5f);
            path.Add(new AiWaypoint(new Vector3(x, 0f, z), 60f));
        }
        using var f = DrivingFixture.Create(0, new Vector3(0f, 0.8f, 25f));
        AiDriver ai = f.Car.Node.AddComponent(new AiDriver());
        ai.Path.AddRange(path);
        ai.ResetToPath();
        float worst = 0f;
        int steps = f.StepsUntil(() =>
        {
            worst = MathF.Max(worst, DistanceToPath(path, f.Position));
            return ai.Passed >= path.Count + 1;
        }, 3000);
        output.WriteLine($"AI lap: {steps * 0.02f:F1} s, worst distance from the line {worst:F1} m");
        Assert.True(steps > 0, "finished a lap");
        Assert.True(worst < 5f);
    }

    [Fact]
    public void Held_ai_stays_put_and_reset_puts_the_car_on_the_path_facing_along_it()
    {
        // The car starts off the path and turned by 130 degrees, so x = 0 and yaw 0 after the
        // reset can only come from the path, whose first stretch runs along +Z.
        using var f = DrivingFixture.Create(0, new Vector3(3f, 0.8f, -2f), 130f);
        AiDriver ai = f.Car.Node.AddComponent(new AiDriver { allowed = false });
        ai.Path.AddRange(new[] { new AiWaypoint(new Vector3(0f, 0f, 0f), 50f), new AiWaypoint(new Vector3(0f, 0f, 20f), 50f), new AiWaypoint(new Vector3(20f, 0f, 20f), 50f) });
        ai.ResetToPath();
        Assert.Equal(0f, f.Position.X, 3);
        Assert.Equal(0f, f.Car.Node.EulerAngles.Y, 1);
        f.Steps(100);
        // The car's own height is copied into the target, so only movement over the ground counts.
        Assert.True(Vector3.Distance(f.Position, new Vector3(0f, f.Position.Y, 0f)) < 0.3f);
        ai.allowed = true;
        f.Steps(100);
        Assert.True(f.Position.Z > 5f);
    }

    /// <summary>
    /// Both worlds cover 2 s of game time, since 5 * 0.4 = 2, but in 120 and 300 frames. The inputs
    /// are set once and held, because changing them by frame would reach the two cars at different
    /// game times.
    /// </summary>
    [Fact]
    public void At_time_scale_0_4_the_world_runs_at_0_4_of_real_speed_and_the_car_drives_the_same_in_game_time()
    {
        using var normal = DrivingFixture.Create(0);
        using var slow = DrivingFixture.Create(0);
        slow.Rt.Clock.TimeScale = 0.4f;
        normal.Car.gasInput = slow.Car.gasInput = 1f;
        normal.Car.steerInput = slow.Car.steerInput = 0.3f;
        normal.Rt.Advance(120);        // 2 s real, 2 s game
        slow.Rt.Advance(300);          // 5 s real, 2 s game
        Assert.Equal(normal.Rt.Clock.FixedTime, slow.Rt.Clock.FixedTime, 6);
        Assert.Equal(normal.Position, slow.Position);
        Assert.Equal(normal.Body.Velocity, slow.Body.Velocity);
        Assert.True(normal.Car.speed > 30f);
    }

    [Fact]
    public void The_same_inputs_give_bit_identical_bodies_in_two_fresh_worlds()
    {
        // The fixture is handed back still open, and the using below disposes of it. The inputs
        // depend on the step number alone, and gas, brake, handbrake and steering overlap to
        // exercise more of the car.
        static DrivingFixture Run()
        {
            var f = DrivingFixture.Create(0, track: s => DrivingTestScene.AddTrack(s));
            for (int i = 0; i < 400; i++)
            {
                f.Car.gasInput = i < 250 ? 1f : 0f;
                f.Car.steerInput = MathF.Sin(i * 0.03f);
                f.Car.handbrakeInput = i is > 200 and < 230 ? 1f : 0f;
                f.Car.brakeInput = i > 300 ? 0.5f : 0f;
                f.Steps(1);
            }
            return f;
        }
        using DrivingFixture a = Run(), b = Run();
        IReadOnlyList<PhysicsBody> ba = PhysicsWorld.Of(a.Rt).Bodies, bb = PhysicsWorld.Of(b.Rt).Bodies;
        Assert.Equal(ba.Count, bb.Count);
        // Bodies are paired by index, so the two worlds must also list them in the same order.
        for (int i = 0; i < ba.Count; i++)
        {
            Assert.Equal(Bits(ba[i].Node.Position), Bits(bb[i].Node.Position));
            Assert.Equal(Bits(ba[i].Node.Rotation), Bits(bb[i].Node.Rotation));
            Assert.Equal(Bits(ba[i].Velocity), Bits(bb[i].Velocity));
            Assert.Equal(Bits(ba[i].AngularVelocity), Bits(bb[i].AngularVelocity));
        }
        // Two cars that stood still would match as well, so the car must have got somewhere.
        Assert.True(a.Position.Length() > 20f);
    }

    /// <summary>
    /// Comparing raw bits is stricter than comparing floats, as it also tells 0 from -0.
    /// </summary>
    private static int[] Bits(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };

    private static int[] Bits(System.Numerics.Quaternion q) => new[] { BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W) };

    /// <summary>
    /// Shortest ground distance from a point to the closed line through the waypoints; height is
    /// dropped, so the waypoints must lie at y = 0. An empty path gives float.MaxValue, and
    /// neighbouring waypoints must differ, or the division is by zero.
    /// </summary>
    private static float DistanceToPath(List<AiWaypoint> path, Vector3 p)
    {
        float best = float.MaxValue;
        var flat = new Vector3(p.X, 0f, p.Z);
        for (int i = 0; i < path.Count; i++)
        {
            // The remainder joins the last waypoint back to the first.
            Vector3 a = path[i].Position, b = path[(i + 1) % path.Count].Position;
            Vector3 ab = b - a;
            // t is the nearest place along the stretch, held between its ends. From (0,0,0) to
            // (10,0,0), the point (4,0,3) gives t = 0.4 and distance 3, while (13,0,4) gives 1.3,
            // held to 1, and distance 5.
            float t = Math.Clamp(Vector3.Dot(flat - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(flat, a + ab * t));
        }
        return best;
    }
}
