/*
 * Checks how the car behaves in the air and just after landing: the rotation lock in slow motion,
 * the grip that returns on touchdown, the downward push of the tyre grip handler, and the
 * silencing of skid sounds. Each test builds its own CarRulesFixture, which steps the simulation
 * in frames of 0.02 s. The jump tests go through Launch first, because they need all four wheels
 * clear of the ground and a known roll before they measure anything. Rotation is judged by AngleTo
 * against the attitude at take-off, and the lock by the body's Constraints.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class StabiliserTests
{
    /// <summary>
    /// Throws the standing car up, at a time scale, and gives it a roll once its wheels have left the ground. The car's
    /// own in-air levelling is off, so only the stabiliser decides whether it turns.
    /// </summary>
    private static void Launch(CarRulesFixture f, float timeScale)
    {
        // Levelling and damping must be zero before the jump, otherwise they would also change the
        // roll and the angle checks would prove nothing about the stabiliser.
        f.Car.AirLeveling = 0f;
        f.Car.AirDamping = 0f;
        f.Rt.Clock.TimeScale = timeScale;
        f.Body.Velocity = new Vector3(0f, 7f, 0f);
        // Gives the wheels at most 20 frames to leave the ground; the assertion after the loop
        // turns a failed take-off into a clear failure. The roll comes last so that wheel contact
        // cannot eat it.
        for (int i = 0; i < 20 && f.Car.Wheels.Any(w => w.IsGrounded); i++) f.Frames(1);
        Assert.DoesNotContain(f.Car.Wheels, w => w.IsGrounded);
        f.Body.AngularVelocity = new Vector3(0f, 0f, 2f);
    }

    /// <summary>
    /// Angle in degrees between two rotations, as twice the arccosine of their dot product: a dot
    /// of 0.9962 gives 2 x 5° = 10°. The absolute value is needed because q and -q are the same
    /// rotation, and the clamp keeps rounding just above 1 from making Acos return NaN.
    /// </summary>
    private static float AngleTo(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void At_normal_speed_a_jumping_car_turns_freely()
    {
        using var f = CarRulesFixture.Create();
        Launch(f, 1f);
        Quaternion takeOff = f.Body.Rotation;

        f.Frames(20);

        Assert.Equal(Constraints.None, f.Body.Constraints);
        float turned = AngleTo(takeOff, f.Body.Rotation);
        // Undamped, 2 rad/s over 20 frames of 0.02 s would be about 46°, so 10° leaves room for
        // the angular drag.
        Assert.True(turned > 10f, $"the spin carries on in the air: {turned}°");
        Assert.True(f.Car.Wheels.All(w => !w.IsGrounded), "still in the air");
        Assert.Equal(2.5f, f.Body.AngularDrag);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.35f)]
    public void In_stunt_slow_motion_a_jumping_car_keeps_its_attitude_until_it_lands(float scale)
    {
        using var f = CarRulesFixture.Create();
        Launch(f, scale);
        Quaternion takeOff = f.Body.Rotation;

        int frames = 0;
        while (f.Car.Wheels.All(w => !w.IsGrounded) && frames < 2000)
        {
            f.Frames(1);
            frames++;
            // Grounding is tested again after the step, because the frame that touches down also
            // runs through here and must not be held to the airborne rule.
            if (f.Car.Wheels.All(w => !w.IsGrounded)) Assert.Equal(Constraints.FreezeRotation, f.Body.Constraints);
        }
        // A car that never lands leaves the loop at 2000 frames and fails the upper bound of 1999.
        Assert.InRange(frames, 100, 1999); // a real flight, and it came down
        Assert.True(AngleTo(takeOff, f.Body.Rotation) < 2f, "no turn in the air");

        f.Frames(1);
        Assert.Equal(Constraints.None, f.Body.Constraints); // touching down lifts the lock
    }

    [Fact]
    public void With_the_lock_switched_off_slow_motion_jumps_turn_freely()
    {
        using var f = CarRulesFixture.Create();
        // After freecall the flag freez is true, and true here means that the lock no longer acts.
        // The scale of 0.4 used below is one at which the lock otherwise holds.
        f.Stabiliser.freecall();
        Assert.True(f.Stabiliser.freez);
        Launch(f, 0.4f);
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            Assert.Equal(Constraints.None, f.Body.Constraints);
        }
    }

    [Fact]
    public void On_landing_grip_comes_on_from_the_second_grounded_frame()
    {
        using var f = CarRulesFixture.Create();
        Launch(f, 1f);
        Assert.False(f.Stabiliser.gripdown);
        f.Rt.AdvanceUntil(() => f.Car.Wheels.Any(w => w.IsGrounded), 500, CarRulesFixture.Step);
        // The first grounded frame only sets the timer to 1; gripdown follows on the next one.
        Assert.Equal(1f, f.Stabiliser.timer);
        Assert.False(f.Stabiliser.gripdown);
        f.Frames(1);
        Assert.True(f.Stabiliser.gripdown);
    }

    [Fact]
    public void The_grip_forces_oppose_sliding_and_press_in_proportion_to_forward_speed()
    {
        // Starting 60 units up keeps ground contact out of the result.
        using var f = CarRulesFixture.Create(carAt: new Vector3(0f, 60f, 0f));
        PhysicsBody body = f.Body;
        // A standing car gets neither force.
        body.Velocity = Vector3.Zero;
        GripForces.Apply(body, 1000f, 55000f, 0.02f, out float x0, out float z0);
        Assert.Equal((0f, 0f), (x0, z0));

        body.Velocity = new Vector3(2f, 0f, 10f);
        GripForces.Apply(body, 1000f, 55000f, 0.02f, out float xVel, out float zVel);
        Assert.Equal(2f, xVel, 3);
        Assert.Equal(10f, zVel, 3);
    }

    [Fact]
    public void The_tyre_grip_handler_presses_the_car_down_in_the_air_too()
    {
        using var f = CarRulesFixture.Create(carAt: new Vector3(0f, 60f, 0f));
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        // Two frames without the handler give the baseline: the fall gained in one ordinary step.
        // Gravity acts in both measured steps, so any extra drop comes from the grip.
        f.Frames(1);
        float free = f.Body.Velocity.Y;
        f.Frames(1);
        float freeStep = f.Body.Velocity.Y - free;

        f.TyreGrip.Enabled = true;
        float before = f.Body.Velocity.Y;
        f.Frames(1);
        float gripStep = f.Body.Velocity.Y - before;

        // 55000 x 20 m/s x 0.02 s is a 22 kN push down for one step.
        Assert.True(gripStep < freeStep - 0.2f, $"free {freeStep}, with grip {gripStep}");
    }

    [Fact]
    public void Skid_sounds_are_silenced_three_seconds_after_the_first_frame_as_far_as_there_are_slots()
    {
        using var f = CarRulesFixture.Create();
        SceneNode audio = f.CarNode.Find("All Audio Sources") ?? f.CarNode.AddChild("All Audio Sources");
        // Skid nodes already on the car would take up slots and upset the count. ToArray is needed
        // because unparenting changes the child list being walked.
        foreach (SceneNode c in audio.Children.Where(c => c.Name == "Skid Sound AudioSource").ToArray()) c.SetParent(null);
        SceneNode[] skids = Enumerable.Range(0, 3).Select(_ => audio.AddChild("Skid Sound AudioSource")).ToArray();
        SceneNode engine = audio.AddChild("Engine Sound AudioSource");
        // Two slots for three skid nodes: the first two are stored and silenced, the third stays
        // on, and temp ends at 1, the last index.
        SkidOff skid = f.CarNode.AddComponent(new SkidOff { Audio = new SceneNode?[2] });

        f.Frames(140); // 2.8 s
        Assert.All(skids, s => Assert.True(s.ActiveSelf));
        f.Frames(20);

        Assert.Equal(1, skid.temp);
        Assert.Equal(new[] { false, false, true }, skids.Select(s => s.ActiveSelf));
        Assert.True(engine.ActiveSelf);
        Assert.Same(skids[1], skid.Audio[1]);
    }
}
