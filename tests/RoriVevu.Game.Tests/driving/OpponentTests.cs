/*
 * Checks what trigger volumes do to an opponent's car, with the rules running in a real physics
 * scene. Each test builds the player's fixture, adds an opponent with OpponentSetup, places a
 * tagged volume on it, and steps frames so that the contact is noticed. It then reads the
 * opponent's inputs, body and flags, and in some tests the player's side as well, to see which car
 * the rule touched. No AI driver is added here, so the inputs read are not overwritten by one.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class OpponentTests
{
    /// <summary>
    /// The start for tests on the ground; the push tests start at a height of 80 instead.
    /// </summary>
    private static readonly Vector3 Lane = new(12f, 0.8f, 0f);

    [Fact]
    public void An_opponent_crossing_the_finish_stops_with_full_left_lock_and_does_not_end_the_level()
    {
        using var f = CarRulesFixture.Create();
        OpponentSetup ai = OpponentSetup.Add(f, Lane);
        BoxCollider finish = f.Volume(Tags.Finish, ai.Node.Position);
        f.Frames(1);
        // The stop beats the opponent's driver from the next physics step on.
        f.Frames(1);

        Assert.Equal((1f, 0f, -1f, true), (ai.Car.handbrakeInput, ai.Car.brakeInput, ai.Car.steerInput, ai.Car.cutGas));
        Assert.Equal(2.5f, ai.Body.Drag);
        Assert.False(f.Completion.Started);
        Assert.False(f.Controller.isGameCompleted);
        Assert.True(finish.Enabled); // still there for the player
    }

    [Fact]
    public void After_one_boost_volume_the_opponent_keeps_a_push_for_the_rest_of_the_level()
    {
        using var f = CarRulesFixture.Create();
        OpponentSetup ai = OpponentSetup.Add(f, new Vector3(12f, 80f, 0f)); // in the air: only the pushes change its heading speed
        ai.Car.AirLeveling = 0f;
        BoxCollider boost = f.Volume(Tags.Booost, ai.Node.Position, new Vector3(8f, 8f, 8f));
        f.Frames(1);
        // With the volume gone after one step, further speed can come only from the push the
        // opponent keeps.
        CarRulesFixture.MoveAway(boost);
        f.Frames(1);
        Assert.True(ai.Triggers.NOS);
        Assert.Equal(1f, ai.Car.gasInput);

        float before = Vector3.Dot(ai.Body.Velocity, ai.Node.Forward);
        f.Frames(50); // a second
        float after = Vector3.Dot(ai.Body.Velocity, ai.Node.Forward);
        // 250 x frame time per frame, each applied over one physics step.
        Assert.Equal(before + 50 * 250f * 0.02f * 0.02f, after, 1);
        Assert.True(ai.Triggers.NOS);
    }

    [Fact]
    public void An_opponent_in_a_boost_ring_tunes_the_players_stabiliser_until_it_leaves()
    {
        using var f = CarRulesFixture.Create();
        OpponentSetup ai = OpponentSetup.Add(f, Lane);
        BoxCollider ring = f.Volume(Tags.Circle, ai.Node.Position, new Vector3(4f, 4f, 4f));
        f.Frames(1);
        Assert.Equal(300f, ai.Car.speed);
        f.Frames(1); // staying starts on the step after entering
        Assert.Equal((true, 3000f, 10000f), (f.Stabiliser.gripdown, f.Stabiliser.tireGrip, f.Stabiliser.downforce));

        CarRulesFixture.MoveAway(ring);
        f.Frames(1);
        // Leaving does not clear the stabiliser: it sets grip 1000 and downforce 55000 in place of
        // the ring's 3000 and 10000.
        Assert.Equal((1000f, 55000f), (f.Stabiliser.tireGrip, f.Stabiliser.downforce));
        Assert.Equal(Constraints.None, ai.Body.Constraints);
        Assert.Equal(0f, ai.Triggers.xVel);
    }

    [Fact]
    public void An_eliminated_opponent_shows_the_notice_at_once_and_leaves_half_a_second_later()
    {
        using var f = CarRulesFixture.Create();
        OpponentSetup ai = OpponentSetup.Add(f, Lane);
        f.Volume(Tags.GameOver, ai.Node.Position);
        f.Frames(1);
        Assert.True(ai.Eliminated.ActiveSelf);
        Assert.Contains("ai triggered", f.Log);
        // A frame is 0.02 s, so these 23 end 0.46 s after the notice and the next 3 end at 0.52 s,
        // on either side of the half second.
        f.Frames(23);
        Assert.True(ai.Node.ActiveSelf);
        f.Frames(3);
        Assert.False(ai.Node.ActiveSelf);
        Assert.True(f.CarNode.ActiveSelf);
    }

    [Fact]
    public void A_force_volume_pushes_the_opponent_once_and_opens_its_throttle()
    {
        using var f = CarRulesFixture.Create();
        OpponentSetup ai = OpponentSetup.Add(f, new Vector3(12f, 80f, 0f));
        ai.Car.AirLeveling = 0f;
        float before = Vector3.Dot(ai.Body.Velocity, ai.Node.Forward);
        // The box is 200 tall, so the falling car stays inside for all five frames. One push gives
        // 1500 x 0.02 x 0.02 = 0.6, while a push on each frame would give several times that.
        f.Volume(Tags.Force, ai.Node.Position, new Vector3(8f, 200f, 8f));
        f.Frames(5);
        float after = Vector3.Dot(ai.Body.Velocity, ai.Node.Forward);
        Assert.Equal(before + 1500f * 0.02f * 0.02f, after, 1);
        Assert.Equal(1f, ai.Car.gasInput);
    }
}
