using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Physics;

public class TriggerAndCollisionTests
{
    [Theory]
    [InlineData(false)] // the body meets the volume with its solid box
    [InlineData(true)]  // the body meets it with its own trigger volume
    public void A_body_passing_a_trigger_gets_enter_stay_exit_and_so_does_the_volume(bool ownTrigger)
    {
        using var s = PhysicsScene.Create(ground: false);
        SceneNode gate = s.StaticBox("Gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), trigger: true, tag: "Finish");
        EventLog gateLog = gate.AddComponent(new EventLog());
        PhysicsBody car = s.Body("Car", Vector3.Zero, 100f, gravity: false, tag: "Player");
        // The car now has a solid box and a larger trigger that both cross the gate, yet the log
        // must still show a single enter and a single exit.
        if (ownTrigger) car.Node.AddComponent(new BoxCollider { Size = new Vector3(1.2f), IsTrigger = true });
        EventLog carLog = car.Node.AddComponent(new EventLog());
        car.Velocity = new Vector3(0f, 0f, 10f); // 0.2 m a step

        s.Steps(100);

        // Overlap while |z - 5| < 0.5 + half the sensor: about 1 / 0.2 (+1.2/0.2 with the larger trigger) steps.
        int expectedStays = ownTrigger ? 10 : 8;
        string[] car1 = carLog.Lines.ToArray();
        // The order is strict: one enter, then only stays, then one exit as the last line. The car
        // covers 20 m in the 100 steps, so it is well clear of the gate by the end.
        Assert.Equal("enter Finish", car1[0]);
        Assert.Equal("exit Finish", car1[^1]);
        Assert.All(car1[1..^1], l => Assert.Equal("stay Finish", l));
        // The solid box overlaps at z = 4.2 to 5.8, which is 9 steps, and the 1.2 m trigger at 4.0
        // to 6.0, which is 11. The first of them is the enter, leaving 8 and 10 stays. One step of
        // slack covers positions that just touch.
        Assert.InRange(car1.Length - 2, expectedStays - 1, expectedStays + 1);
        // The gate must log the same events in the same order, with the car's tag in place of its
        // own.
        Assert.Equal(car1.Select(l => l.Replace("Finish", "Player", StringComparison.Ordinal)), gateLog.Lines);
    }

    /// <summary>A volume made before a car's own one but switched on after it goes in ahead of it: the car still meets
    /// the world with its own volume, not with whatever now stands where its volume stood.</summary>
    [Fact]
    public void A_volume_switched_on_late_ahead_of_a_cars_own_one_leaves_the_car_meeting_with_its_own()
    {
        using var s = PhysicsScene.Create(ground: false);
        SceneNode gate = s.StaticBox("Gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), trigger: true, tag: "Finish");
        gate.SetActive(false);
        PhysicsBody car = s.Body("Car", Vector3.Zero, 100f, gravity: false, tag: "Player");
        car.Node.AddComponent(new BoxCollider { Size = new Vector3(1.2f), IsTrigger = true });
        EventLog carLog = car.Node.AddComponent(new EventLog());
        s.Steps(2);
        gate.SetActive(true);
        car.Velocity = new Vector3(0f, 0f, 10f); // 0.2 m a step
        s.Steps(12);
        Assert.Empty(carLog.Lines); // still 2.6 m short of the gate
        s.Steps(60);
        Assert.Equal("enter Finish", carLog.Lines[0]);
        Assert.Equal("exit Finish", carLog.Lines[^1]);
        Assert.InRange(carLog.Lines.Count - 2, 9, 11);
    }

    [Theory]
    [InlineData(8.5f, 8.5f, true)]   // inside the far end of a long volume turned 45 degrees
    [InlineData(-8.5f, -8.5f, true)]
    [InlineData(8.5f, -8.5f, false)] // inside its bounding sphere and beside it, but not in it
    [InlineData(0f, 12f, false)]     // where the volume would reach if it were not turned
    public void A_turned_volume_is_met_where_it_is_and_nowhere_else(float x, float z, bool meets)
    {
        using var s = PhysicsScene.Create(ground: false);
        SceneNode strip = s.StaticBox("Strip", Vector3.Zero, new Vector3(1f, 2f, 26f), trigger: true, tag: "force");
        // Half the length is 13 m, so after the turn the strip's ends lie near (9.2, 9.2) and
        // (-9.2, -9.2). The point (8.5, 8.5) is 12 m along it and inside; (8.5, -8.5) is just as
        // far out but at right angles to it.
        strip.EulerAngles = new Vector3(0f, 45f, 0f);
        PhysicsBody car = s.Body("Car", new Vector3(x, 0f, z), 100f, gravity: false, tag: "Player");
        EventLog log = car.Node.AddComponent(new EventLog());
        s.Steps(3);
        Assert.Equal(meets, log.Lines.Contains("enter force"));
    }

    [Fact]
    public void A_trigger_does_not_block_and_rays_pass_through_it()
    {
        using var s = PhysicsScene.Create();
        // Fills y = 0 to 2 above the ground, so the body falling from 3 has to pass through it to
        // come to rest at 0.5.
        s.StaticBox("Fog", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        PhysicsBody b = s.Body("b", new Vector3(0f, 3f, 0f));
        s.Steps(100);
        Assert.Equal(0.5f, b.Node.Position.Y, 1);
        // At x = z = 2 the ray is clear of the body, so the first solid thing below is the
        // ground's top, 5 m down.
        Assert.True(s.World.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY, 20f, out RaycastHit hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal("Ground", hit.Collider!.Node.Name);
    }

    [Fact]
    public void A_ray_can_ignore_one_body()
    {
        using var s = PhysicsScene.Create();
        // Stands on the ground with its top at y = 1, so a ray from 5 meets it after 4 m, and the
        // ground after 5 m once the body is ignored.
        PhysicsBody b = s.Body("b", new Vector3(0f, 0.5f, 0f));
        s.Steps(1);
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out RaycastHit hit));
        Assert.Same(b, hit.Body);
        Assert.Equal(4f, hit.Distance, 2);
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out hit, ignore: b));
        Assert.Equal(5f, hit.Distance, 2);
        // With the body ignored and the ray cut off at 4.5 m, the ground is out of reach and
        // nothing may be reported.
        Assert.False(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.5f, out _, ignore: b));
    }

    [Fact]
    public void A_mesh_floor_holds_bodies_and_answers_rays_from_its_front()
    {
        using var s = PhysicsScene.Create(ground: false);
        var mesh = new Mesh("floor")
        {
            // Clockwise seen from above: (0,0,0) -> (0,0,1) -> (1,0,0).
            Vertices = new[] { new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, -20f), new Vector3(20f, 0f, 20f) },
            Indices = new[] { 0, 1, 2, 2, 1, 3 },
        };
        SceneNode floor = s.Scene.CreateNode("Floor");
        // Raising the node and not the vertices shows that the collider follows its node: the box
        // rests at 1.5, and a ray from 10 travels 9.
        floor.Position = new Vector3(0f, 1f, 0f);
        floor.AddComponent(new MeshCollider { Mesh = mesh });
        PhysicsBody b = s.Body("b", new Vector3(3f, 4f, 3f));
        s.Steps(150);
        Assert.Equal(1.5f, b.Node.Position.Y, 1);
        Assert.True(s.World.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, 20f, out RaycastHit hit));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // From below the ray meets the back of the triangles, which must not count as a hit.
        // Reversing the index order would swap the two answers.
        Assert.False(s.World.Raycast(new Vector3(-5f, -5f, 0f), Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void A_collision_begin_reports_contacts_and_the_speed_of_impact_to_both_sides()
    {
        using var s = PhysicsScene.Create();
        // Create adds the ground before anything else, so it is the first root. Its tag is set
        // here because Create leaves it "Untagged".
        EventLog groundLog = s.Scene.Roots[0].AddComponent(new EventLog());
        s.Scene.Roots[0].Tag = "Ground";
        PhysicsBody b = s.Body("b", new Vector3(0f, 1.5f, 0f), 5f, tag: "Player"); // falls 1 m
        EventLog log = b.Node.AddComponent(new EventLog());
        s.Steps(120);

        // The box stays on the ground for the rest of the 2.4 s, but the begin is reported only
        // once.
        Collision c = Assert.Single(log.Collisions);
        Assert.Equal("Ground", c.Other.Tag);
        Assert.InRange(c.ContactCount, 1, 8);
        // Falling 1 m: about sqrt(2 g h) = 4.4 m/s, the ground standing still.
        Assert.InRange(c.RelativeVelocity.Length(), 4.0f, 4.9f);
        // The velocity is the other side's minus one's own: for the falling box 0 - (-4.4) = +4.4
        // upward, and for the ground the exact opposite.
        Assert.True(c.RelativeVelocity.Y > 0f);
        Collision g = Assert.Single(groundLog.Collisions);
        Assert.Equal("Player", g.Other.Tag);
        Assert.Equal(-c.RelativeVelocity, g.RelativeVelocity);
        Assert.Equal(c.ContactCount, g.ContactCount);
    }

    [Fact]
    public void Stepping_bodies_on_a_mesh_allocates_nothing()
    {
        using var s = PhysicsScene.Create(ground: false);
        var mesh = new Mesh("floor")
        {
            Vertices = new[] { new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, -20f), new Vector3(20f, 0f, 20f) },
            Indices = new[] { 0, 1, 2, 2, 1, 3 },
        };
        s.Scene.CreateNode("Floor").AddComponent(new MeshCollider { Mesh = mesh });
        s.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 10f), trigger: true);
        for (int i = 0; i < 3; i++) s.Body("b" + i, new Vector3(i * 3f, 2f, 0f)).Velocity = new Vector3(0f, 0f, 1f);
        PhysicsWorld w = s.World;
        for (int i = 0; i < 60; i++) { w.Step(0.02f); w.DispatchCallbacks(); }

        // Counted on a thread of its own, in rounds: only this thread's allocations reach the figure, and the runtime's
        // one-off work while it settles (a method recompiled, a type loaded late on a busy machine) can spoil a round
        // but not every one, where a real allocation in the step shows in each of them.
        long fewest = long.MaxValue;
        var counter = new Thread(() =>
        {
            for (int round = 0; round < 8 && fewest > 0; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++)
                {
                    w.Step(0.02f);
                    w.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _);
                    w.DispatchCallbacks();
                }
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        counter.Start();
        counter.Join();
        Assert.Equal(0, fewest);
    }
}
