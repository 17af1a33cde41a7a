using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Physics;

public class ContactStayTests
{
    private sealed class StayLog : Script
    {
        public List<(int Step, ContactStay Contact, Vector3 At)> Stays { get; } = new();

        public List<Collision> Enters { get; } = new();

        protected internal override void OnCollisionEnter(Collision collision) => Enters.Add(collision);

        protected internal override void OnCollisionStay(in ContactStay contact) => Stays.Add((PhysicsWorld.Of(Runtime!).StepCount, contact, Node.Position));
    }

    [Fact]
    public void A_body_sliding_on_the_ground_reports_every_step_how_fast_it_slides_where_and_which_way_is_out()
    {
        using var s = PhysicsScene.Create();
        s.Scene.Roots[0].Tag = "Ground";
        StayLog groundLog = s.Scene.Roots[0].AddComponent(new StayLog());
        PhysicsBody b = s.Body("Sled", new Vector3(0f, 0.5f, 0f), 10f);
        StayLog log = b.Node.AddComponent(new StayLog());
        s.Steps(5);
        Assert.Single(log.Enters);
        Assert.DoesNotContain(log.Stays, x => x.Step <= 1);
        int before = log.Stays.Count;
        b.Velocity = new Vector3(8f, 0f, 0f);
        s.Steps(10);

        // One report a step while in touch, none for the step they met.
        Assert.Equal(10, log.Stays.Count - before);
        Assert.Equal(log.Stays.Count, groundLog.Stays.Count);
        foreach ((int _, ContactStay c, Vector3 at) in log.Stays.Skip(before))
        {
            Assert.Equal("Ground", c.Other.Tag);
            Assert.InRange(c.ContactCount, 1, 8);
            Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point out of the ground, at the sled");
            Assert.InRange(c.Point.Y, -0.05f, 0.05f);
            // Under the sled, where it is after the step.
            Assert.InRange(MathF.Abs(c.Point.X - at.X), 0f, 0.55f);
            Assert.InRange(MathF.Abs(c.Point.Z - at.Z), 0f, 0.55f);
            // The ground moves back past the sled as fast as the sled goes forward, friction slowing it.
            Assert.InRange(c.SlideSpeed, 2f, 8.01f);
            Assert.True(c.Slide.X < 0f);
            Assert.InRange(MathF.Abs(Vector3.Dot(c.RelativeVelocity, c.Normal)), 0f, 0.5f);
        }
        // The ground hears the same touch from its side.
        ContactStay g = groundLog.Stays[^1].Contact, own = log.Stays[^1].Contact;
        Assert.Equal("Untagged", g.Other.Tag);
        Assert.Equal(-own.Normal, g.Normal);
        Assert.Equal(-own.RelativeVelocity, g.RelativeVelocity);
        // Enter and stay agree on which way the normal points.
        Assert.True(Vector3.Dot(log.Enters[0].Normal, own.Normal) > 0.99f);
    }

    [Fact]
    public void Two_bodies_rubbing_side_by_side_report_only_their_difference_in_speed()
    {
        using var s = PhysicsScene.Create();
        PhysicsBody a = s.Body("A", new Vector3(0f, 0.5f, 0f), 10f);
        PhysicsBody b = s.Body("B", new Vector3(1.0f, 0.5f, 0f), 10f);
        StayLog log = a.Node.AddComponent(new StayLog());
        s.Steps(5);
        // Both sliding along z, B 3 m/s faster and pressed against A.
        for (int i = 0; i < 6; i++)
        {
            a.Velocity = new Vector3(0.2f, a.Velocity.Y, 10f);
            b.Velocity = new Vector3(-0.2f, b.Velocity.Y, 13f);
            s.Steps(1);
        }
        ContactStay[] fromB = log.Stays.Select(x => x.Contact).Where(c => c.Other.Node == b.Node).ToArray();
        Assert.NotEmpty(fromB);
        ContactStay last = fromB[^1];
        Assert.True(last.Normal.X < -0.9f, $"normal {last.Normal} should point from B to A");
        // 3 m/s apart before the step, a little less after it (they rub), nowhere near either one's own speed.
        Assert.InRange(last.Slide.Z, 1.5f, 3.2f);
        Assert.InRange(MathF.Abs(last.Slide.Y), 0f, 0.5f);
    }

    [Fact]
    public void Nothing_is_reported_once_bodies_part()
    {
        using var s = PhysicsScene.Create();
        PhysicsBody b = s.Body("Ball", new Vector3(0f, 0.5f, 0f), 1f);
        StayLog log = b.Node.AddComponent(new StayLog());
        s.Steps(5);
        Assert.NotEmpty(log.Stays);
        b.UseGravity = false;
        b.Velocity = new Vector3(0f, 5f, 0f);
        s.Steps(3);
        int n = log.Stays.Count;
        s.Steps(10);
        Assert.Equal(n, log.Stays.Count);
    }
}
