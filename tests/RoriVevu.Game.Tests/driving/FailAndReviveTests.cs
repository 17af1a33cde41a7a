/*
 * Checks what follows when a car enters the fail volume: the delayed revive offer, its countdown,
 * the level failure and the reward that undoes it. The tests build a CarRulesFixture, add a fail
 * volume, drop a car in, step simulated time and then read panels, sound, log lines and analytics
 * events. A fixture frame lasts 0.02 s, so several delays are pinned by asserting just before and
 * just after they elapse. The script's stage decides whether the player's fall leads to an offer,
 * a put-back or an immediate failure, so tests of the later stages set it before the fall.
 */
using System.Numerics;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class FailAndReviveTests
{
    /// <summary>The car falls into the fail volume; returns when the offer has opened (0.5 s of real time later).</summary>
    private static void FallAndWaitForOffer(CarRulesFixture f, FailSetup fail)
    {
        // One frame lets physics notice the overlap before ClearFail, and 0.52 s then just passes
        // the half-second delay. The asserts make a missing offer fail here instead of in some
        // later check.
        f.FallInto(fail);
        f.Frames(1);
        f.ClearFail(fail);
        f.RealSeconds(0.52f);
        Assert.True(fail.RevivePanel.ActiveSelf);
        Assert.True(f.Controller.ResetFlag);
    }

    private static int FailEvents(CarRulesFixture f) => f.Events.Count(e => e.Status == ProgressionStatus.Fail);

    /// <summary>
    /// Resets are recognised by their first text, so an event without texts would make this throw.
    /// </summary>
    private static int CarResets(CarRulesFixture f) => f.Events.Count(e => e.Texts[0] == "Gameplay Reset Car");

    [Fact]
    public void A_fall_opens_the_offer_half_a_second_later_in_silence_and_restores_normal_time()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        f.Rt.Clock.TimeScale = 0.35f; // a stunt slow motion
        f.FallInto(fail);
        // Slow motion: the next physics step is a few frames away.
        Assert.True(f.Rt.AdvanceUntil(() => f.Log.Contains("failed by player"), 5, CarRulesFixture.Step));

        // Normal speed and silence come with the fall itself, while the panel is still waiting for
        // its delay.
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.Equal(0f, f.Rt.Audio.Volume);
        Assert.False(fail.RevivePanel.ActiveSelf);

        f.ClearFail(fail);
        // 0.46 s stops short of the half second and 0.06 s more makes 0.52 s, which pins the delay
        // from both sides.
        f.RealSeconds(0.46f);
        Assert.False(fail.RevivePanel.ActiveSelf);
        f.RealSeconds(0.06f);
        Assert.True(fail.RevivePanel.ActiveSelf);
        Assert.True(fail.Script.Rsldr);
    }

    [Fact]
    public void The_count_falls_by_13_a_second_and_a_later_offer_continues_from_where_the_last_stopped()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        FallAndWaitForOffer(f, fail);
        double opened = f.Rt.Clock.RealTime;
        f.Frames(1);
        // One frame takes 1.3 x 0.02 = 0.026 off, and 9.974 still reads 10, so the label rounds
        // instead of cutting the fraction off.
        Assert.Equal("10", fail.Count.Text);

        // Count down to 4.2 and get revived there: (10 - 4.2) / 1.3 = 4.46 s after the offer opened.
        f.Rt.AdvanceUntil(() => fail.Script.count <= 4.2f, 1000, CarRulesFixture.Step);
        Assert.InRange(f.Rt.Clock.RealTime - opened, 4.4, 4.5);
        fail.Script.rewardSuccessfull();
        float left = fail.Script.count;
        // 30 frames are 0.6 s, in which a running count would lose 0.78.
        f.Frames(30);
        Assert.Equal(left, fail.Script.count); // the revive stops the count where it is
        Assert.Equal(0f, fail.Fill.FillAmount);

        FallAndWaitForOffer(f, fail);
        f.Frames(1);
        // Resuming just below 4.2 reads 4; a count that started over would read 10.
        Assert.Equal("4", fail.Count.Text);
    }

    [Fact]
    public void Running_out_fails_the_level_once_and_a_later_reward_still_revives_with_one_reset()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        FallAndWaitForOffer(f, fail);

        // The panel follows a tenth of a second after the count ends, at about 7.8 s, so 8 s
        // covers both.
        f.RealSeconds(8f); // 10 counts last about 7.7 s
        Assert.Equal("0", fail.Count.Text);
        Assert.True(fail.FailPanel.ActiveSelf);
        Assert.False(fail.RevivePanel.ActiveSelf);
        Assert.False(f.Controller.ResetFlag);
        Assert.True(GCFailScript.failbool);
        ProgressionEvent failed = Assert.Single(f.Events, e => e.Status == ProgressionStatus.Fail);
        Assert.Equal(new[] { "Level Failed Gameplay ", "Selected Mode is 0", "Failed level is 0" }, failed.Texts);

        // The count stays at zero for another 1.2 s here, which must not report the failure again.
        f.Frames(60);
        Assert.Equal(1, FailEvents(f));

        fail.Script.rewardSuccessfull();
        Assert.False(fail.FailPanel.ActiveSelf);
        Assert.True(fail.Controls.ActiveSelf);
        Assert.Equal(1f, f.Rt.Audio.Volume);
        Assert.Equal(1, CarResets(f));
        // A revive puts the car one unit above the marker, unlike the stage 1 put-back, which goes
        // below it.
        Assert.Equal(f.Dummy.Position + Vector3.UnitY, f.CarNode.Position);
    }

    [Fact]
    public void An_offer_whose_count_ran_out_before_fails_on_the_frame_it_opens()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        // Stands in for an earlier offer that was used up, since the count carries over between
        // offers.
        fail.Script.count = 0f;
        FallAndWaitForOffer(f, fail);
        f.Frames(1);
        Assert.False(f.Controller.ResetFlag);
        // The flag drops at once, but the panel still waits out its tenth of a second.
        f.RealSeconds(0.12f);
        Assert.True(fail.FailPanel.ActiveSelf);
    }

    [Fact]
    public void Closing_the_offer_fails_once_a_tenth_of_a_second_later_and_stops_the_count()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        FallAndWaitForOffer(f, fail);
        f.Frames(10);

        f.Controller.revivebtnclose();
        f.Controller.revivebtnclose(); // a double click
        float count = fail.Script.count;
        // Four frames are 0.08 s and two more make 0.12 s, on either side of the 0.1 s delay.
        f.Frames(4);
        Assert.False(fail.FailPanel.ActiveSelf);
        f.Frames(2);
        Assert.True(fail.FailPanel.ActiveSelf);
        Assert.False(fail.RevivePanel.ActiveSelf);

        // Longer than a full 7.7 s countdown, so a count still running would have reached zero and
        // shown up here.
        f.RealSeconds(9f);
        Assert.Equal(count, fail.Script.count);
        Assert.Equal(1, FailEvents(f));
    }

    [Fact]
    public void A_reward_while_the_failure_is_still_pending_calls_it_off()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        FallAndWaitForOffer(f, fail);
        f.Controller.revivebtnclose();
        // Only 0.02 s of the 0.1 s delay has gone, so the failure is still pending when the reward
        // arrives.
        f.Frames(1);
        fail.Script.rewardSuccessfull();
        f.RealSeconds(0.5f);
        Assert.False(fail.FailPanel.ActiveSelf);
        Assert.Equal(0, FailEvents(f));
    }

    [Fact]
    public void Each_reward_resets_the_car_exactly_once()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        FallAndWaitForOffer(f, fail);
        fail.Script.rewardSuccessfull();
        Assert.Equal(1, CarResets(f));
        Assert.False(f.Controller.ResetFlag);
        Assert.False(fail.RevivePanel.ActiveSelf);
        Assert.True(f.Body.IsKinematic); // held for a moment, then released
        f.RealSeconds(0.3f);
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void In_the_last_stage_a_fall_fails_at_once_without_an_offer()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        // Stage 3 is the last one, where the fall goes straight to the short failure delay.
        fail.Script.fail = 3;
        f.FallInto(fail);
        f.Frames(1);
        f.ClearFail(fail);
        f.Frames(5);
        Assert.False(fail.FailPanel.ActiveSelf);
        f.Frames(2);
        Assert.True(fail.FailPanel.ActiveSelf);
        // Waits past the half second after which an offer would have opened.
        f.RealSeconds(1f);
        Assert.False(fail.RevivePanel.ActiveSelf);
        Assert.Equal(1, FailEvents(f));
    }

    [Fact]
    public void Stage_1_puts_the_car_back_below_the_marker_and_moves_on_to_stage_2_two_seconds_later()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        // Moves the script on to stage 1, where a fall neither offers a revive nor fails the
        // level.
        fail.Script.failvalue();
        f.FallInto(fail);
        f.Frames(1);
        f.ClearFail(fail);
        Assert.Equal(f.Dummy.Position - new Vector3(0f, 0.7f, 0f), f.CarNode.Position);
        Assert.False(fail.Controls.ActiveSelf);
        Assert.False(f.Chase.Enabled);
        Assert.Equal(0f, f.Rt.Audio.Volume);
        Assert.Contains("fail1", f.Log);
        f.RealSeconds(2.1f);
        Assert.Equal(2, fail.Script.fail);
        Assert.False(fail.RevivePanel.ActiveSelf);
    }

    [Fact]
    public void An_opponent_falling_in_is_put_back_on_its_path_and_the_player_plays_on()
    {
        using var f = CarRulesFixture.Create();
        FailSetup fail = f.AddFailVolume();
        OpponentSetup ai = OpponentSetup.Add(f, at: new Vector3(10f, 0.8f, 0f), withDriver: true);
        // The opponent is placed in the volume directly. It needs its driver, because the driver
        // holds the path it is put back on.
        ai.Node.Position = fail.Volume.Node.Position;
        f.Frames(1);

        // The first waypoint is (40, 0, 0), and the car is set down 0.6 above it.
        Assert.Equal(new Vector3(40f, 0.6f, 0f), ai.Node.Position);
        f.RealSeconds(1f);
        Assert.False(fail.RevivePanel.ActiveSelf);
        Assert.False(f.Controller.ResetFlag);
        Assert.DoesNotContain("failed by player", f.Log);
    }
}
