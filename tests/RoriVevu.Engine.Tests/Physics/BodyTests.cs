/*
 * Checks the motion of single PhysicsBody objects against values worked out by hand: pushes, drag,
 * frozen axes, kinematic bodies, resting and teleporting. Each test builds its own PhysicsScene,
 * sets up a body, runs a number of 0.02 s steps and reads the body or its node. Most tests leave
 * out the ground and gravity, so that only the effect under test moves the body. Changes made
 * between steps take effect when the next step runs.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]           // 10 / 2 kg x 0.02 s
    [InlineData(ForceMode.Force, 5f, 0.04f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]    // 10 x 0.02 s, whatever the mass
    [InlineData(ForceMode.Acceleration, 5f, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f, 2f)]
    [InlineData(ForceMode.VelocityChange, 5f, 10f)]
    public void A_push_added_between_steps_acts_once_at_the_next_step(ForceMode mode, float mass, float expected)
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", Vector3.Zero, mass, gravity: false);
        // A step runs first, so the push lands between two steps and not before the scene has
        // started.
        s.Steps(1);
        b.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Adding the push leaves the velocity alone; it changes only inside the step. For an
        // impulse of 10 on 5 kg that step gives 10 / 5 = 2 m/s, with no time factor.
        Assert.Equal(0f, b.Velocity.X);
        s.Steps(1);
        Assert.Equal(expected, b.Velocity.X, 5);
        // Three more steps show that the push was used up: one kept and applied again would add
        // the same amount each step.
        s.Steps(3);
        Assert.Equal(expected, b.Velocity.X, 5);
    }

    private sealed class Pusher : Script
    {
        public float Constant;
        public ForceMode Mode;

        /// <summary>
        /// Multiplies by the frame time as a game script might, so the step length enters twice:
        /// once here and once when the step turns force into velocity. Time.DeltaTime must be the
        /// step's 0.02 s here for the expected values to hold.
        /// </summary>
        protected internal override void FixedUpdate() =>
            Node.GetComponent<PhysicsBody>()!.AddForce(Vector3.UnitZ * Constant * Time.DeltaTime, Mode);
    }

    /// <summary>
    /// Worked out: 3000 x 0.02 = 60 N on 4 kg for 0.02 s adds 0.3 m/s a step, or 15 after 50 steps.
    /// The acceleration case adds 250 x 0.02 x 0.02 = 0.1 a step, or 5, whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 4f, 3000f, 50 * 3000f * 0.02f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 4f, 250f, 50 * 250f * 0.02f * 0.02f)]
    public void A_game_force_given_times_dt_from_each_step_scales_with_dt_and_step(ForceMode mode, float mass, float constant, float expected)
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", Vector3.Zero, mass, gravity: false);
        b.Node.AddComponent(new Pusher { Constant = constant, Mode = mode });
        s.Steps(1);
        // Taken after one step, so the difference covers exactly the 50 steps that follow,
        // whatever the first one did.
        float before = b.Velocity.Z;
        s.Steps(50);
        Assert.Equal(expected, b.Velocity.Z - before, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 20)]
    [InlineData(2f, 0f, 20)]
    [InlineData(0f, 5f, 20)]
    [InlineData(2.5f, 5f, 7)]
    public void Drag_divides_velocity_by_one_plus_drag_times_step_each_step(float drag, float angularDrag, int steps)
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", Vector3.Zero, 3f, gravity: false);
        b.Drag = drag;
        b.AngularDrag = angularDrag;
        b.Velocity = new Vector3(0f, 0f, 10f);
        b.AngularVelocity = new Vector3(0f, 2f, 0f);
        s.Steps(steps);
        // With drag 2.5 each step divides by 1.05, so after 7 steps 10 becomes about 7.11; angular
        // drag 5 divides by 1.1, so 2 becomes about 1.03. Zero drag divides by 1 and keeps the
        // speed.
        Assert.Equal(10f * MathF.Pow(1f / (1f + drag * 0.02f), steps), b.Velocity.Z, 3);
        Assert.Equal(2f * MathF.Pow(1f / (1f + angularDrag * 0.02f), steps), b.AngularVelocity.Y, 2);
    }

    [Theory]
    [InlineData(Constraints.FreezePositionX, 0)]
    [InlineData(Constraints.FreezePositionY, 1)]
    [InlineData(Constraints.FreezePositionZ, 2)]
    public void A_frozen_position_axis_does_not_move(Constraints freeze, int axis)
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", new Vector3(1f, 2f, 3f), 1f, gravity: false);
        // Frozen before the velocity and the force are set, so neither may move this axis. On the
        // free axes the starting 2 m/s alone covers about 1 m in 25 steps, well over the 0.5 m
        // asked for.
        b.Constraints = freeze;
        b.Velocity = new Vector3(2f, 2f, 2f);
        b.AddForce(new Vector3(50f, 50f, 50f));
        s.Steps(25);
        Vector3 p = b.Node.Position;
        float[] start = { 1f, 2f, 3f };
        float[] now = { p.X, p.Y, p.Z };
        for (int i = 0; i < 3; i++)
        {
            if (i == axis) Assert.Equal(start[i], now[i], 4);
            else Assert.True(MathF.Abs(now[i] - start[i]) > 0.5f, $"axis {i} should move");
        }
    }

    [Theory]
    [InlineData(Constraints.FreezeRotationX, 0)]
    [InlineData(Constraints.FreezeRotationY, 1)]
    [InlineData(Constraints.FreezeRotationZ, 2)]
    public void A_frozen_rotation_axis_does_not_turn(Constraints freeze, int axis)
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", Vector3.Zero, 1f, gravity: false);
        b.Constraints = freeze;
        // The body has no angular drag and its box is a cube, so the free axes should keep nearly
        // 1 rad/s; the 0.5 limit leaves ample room.
        b.AngularVelocity = new Vector3(1f, 1f, 1f);
        s.Steps(10);
        Vector3 w = b.AngularVelocity;
        float[] now = { w.X, w.Y, w.Z };
        for (int i = 0; i < 3; i++)
        {
            if (i == axis) Assert.Equal(0f, now[i], 5);
            else Assert.True(MathF.Abs(now[i]) > 0.5f, $"axis {i} should turn");
        }
    }

    [Fact]
    public void Clearing_the_constraints_lets_the_body_fall_again()
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", new Vector3(0f, 10f, 0f));
        b.Constraints = Constraints.FreezeAll;
        s.Steps(10);
        Assert.Equal(10f, b.Node.Position.Y, 4);
        b.Constraints = Constraints.None;
        // Ten steps are 0.2 s, in which free fall covers about 0.2 m, enough to pass the 9.9
        // limit.
        s.Steps(10);
        Assert.True(b.Node.Position.Y < 9.9f);
    }

    [Fact]
    public void A_kinematic_body_stands_still_and_follows_the_pose_set_on_its_node()
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("k", new Vector3(0f, 5f, 0f));
        b.IsKinematic = true;
        // Neither this push nor gravity, which is left on, may move the body while it is
        // kinematic.
        b.AddForce(new Vector3(0f, 100f, 0f));
        s.Steps(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), b.Node.Position);
        Assert.Equal(Vector3.Zero, b.Velocity);

        // For a kinematic body the node is the input: the pose written here must survive the steps
        // and reach the body's centre of mass.
        b.Node.Position = new Vector3(3f, 7f, -2f);
        b.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        s.Steps(20);
        Assert.Equal(new Vector3(3f, 7f, -2f), b.Node.Position);
        Assert.Equal(90f, b.Node.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(3f, 7f, -2f), b.WorldCenterOfMass);

        // Released, it falls from rest where it was put.
        b.IsKinematic = false;
        s.Steps(10);
        // Free fall over 0.2 s is 0.196 m; the extra 0.05 m allows for stepping, which falls
        // slightly further than the formula. An upward push kept from the kinematic time would
        // land outside the range.
        Assert.InRange(b.Node.Position.Y, 7f - 0.5f * 9.81f * 0.2f * 0.2f - 0.05f, 7f - 0.1f);
        Assert.Equal(3f, b.Node.Position.X, 4);
    }

    [Fact]
    public void A_body_rests_on_the_ground_under_gravity()
    {
        using var s = PhysicsScene.Create();
        PhysicsBody b = s.Body("b", new Vector3(0f, 2f, 0f), 10f);
        s.Steps(150);
        // The ground's top is at 0 and the box is 1 m high, so its centre rests at 0.5. Falling
        // 1.5 m takes about 0.55 s of the 3 s run, which leaves time to settle.
        Assert.Equal(0.5f, b.Node.Position.Y, 1);
        Assert.True(b.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_its_node_is_teleported_and_keeps_its_velocity()
    {
        using var s = PhysicsScene.Create(ground: false);
        PhysicsBody b = s.Body("b", Vector3.Zero, 1f, gravity: false);
        b.Velocity = new Vector3(1f, 0f, 0f);
        s.Steps(5);
        // The body had drifted to x = 0.1, and this puts x back to 0. The next step then adds 1
        // m/s x 0.02 s, so x must read 0.02 and not 0.12.
        b.Node.Position = new Vector3(0f, 0f, 50f);
        s.Steps(1);
        Assert.Equal(new Vector3(0.02f, 0f, 50f).Z, b.Node.Position.Z, 4);
        Assert.Equal(0.02f, b.Node.Position.X, 4);
        Assert.Equal(1f, b.Velocity.X, 5);
    }
}
