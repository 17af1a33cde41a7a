/*
 * Checks what happens to the car when it enters or leaves tagged trigger volumes, and how a
 * level's top speed and finish are applied. Each test creates its own CarRulesFixture, and those
 * about volumes put one on or near the car and run frames so that physics reports the contact.
 * They then read the outcome from the car, its body, the stabiliser or the game controller.
 * Volumes must be in place before the frames run, and an effect on the car's inputs shows one
 * frame later than the contact.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class CarRuleTests
{
    [Theory]
    [InlineData(0, false)] // stunt checkpoints vanish once passed
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_checkpoint_moves_the_reset_marker_and_plays_its_sound_but_vanishes_only_in_stunt_mode(int env, bool stays)
    {
        using var f = CarRulesFixture.Create(env: env);
        SceneNode gate = f.Scene.CreateNode("Checkpoint");
        BoxCollider volume = f.Volume(Tags.SavePoint, f.CarNode.Position + new Vector3(0f, 0f, 1f), parent: gate);
        // The turn gives the marker a heading to copy: without it, a marker that took only the
        // position would pass as well.
        volume.Node.EulerAngles = new Vector3(0f, 30f, 0f);

        f.Frames(1);

        Assert.Equal(stays, gate.ActiveSelf);
        Assert.Equal(volume.Node.Position, f.Dummy.Position);
        Assert.Equal(30f, f.Dummy.EulerAngles.Y, 3);
        Assert.Equal(1, f.CheckpointSound.PlayCount);
    }

    [Theory]
    [InlineData(Tags.Gg)]
    [InlineData(Tags.SavePoint)]
    [InlineData(Tags.StartStunt)]
    [InlineData("cameraup")]
    public void Leaving_any_volume_puts_the_stabiliser_back_to_its_default_grip(string tag)
    {
        // Env 1 is one where a passed checkpoint stays, so the SavePoint case still has a volume
        // to leave.
        using var f = CarRulesFixture.Create(env: 1);
        BoxCollider volume = f.VolumeAroundCar(tag);
        f.Frames(1);
        // Set by hand after entry, so every tag starts from the same values, whatever entering
        // did, and the reset to 1000 and 55000 must come from leaving.
        f.Stabiliser.tireGrip = 8000f;
        f.Stabiliser.downforce = 400000f;
        f.Stabiliser.gripdown = true;
        f.Rules.xVel = 3f;

        CarRulesFixture.MoveAway(volume);
        f.Frames(3); // a physics step is due within three frames even in slow motion

        Assert.Equal(1000f, f.Stabiliser.tireGrip);
        Assert.Equal(55000f, f.Stabiliser.downforce);
        Assert.True(f.Stabiliser.gripdown, "leaving a volume does not switch grip");
        Assert.Equal(0f, f.Rules.xVel);
        Assert.Equal(Constraints.None, f.Body.Constraints);
    }

    /// <summary>
    /// Covers the entry; the way back to the default grip is checked by the test above, which has
    /// this tag among its rows.
    /// </summary>
    [Fact]
    public void A_grip_zone_raises_grip_and_downforce_until_the_car_leaves_it()
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar(Tags.Gg);
        f.Frames(1);
        Assert.Equal(8000f, f.Stabiliser.tireGrip);
        Assert.Equal(400000f, f.Stabiliser.downforce);
    }

    [Theory]
    [InlineData(Tags.Grip, true)]
    [InlineData(Tags.Lose, false)]
    public void Grip_and_lose_volumes_switch_the_tyre_grip_handler(string tag, bool enabled)
    {
        using var f = CarRulesFixture.Create();
        // Starts from the opposite state, so both rows need the volume to make a real change.
        f.TyreGrip.Enabled = !enabled;
        f.VolumeAroundCar(tag);
        f.Frames(1);
        Assert.Equal(enabled, f.TyreGrip.Enabled);
    }

    /// <summary>
    /// An expected value of -1 stands for the car's own top speed from the catalog; the other
    /// values are compared as they are, such as 140 for mode 0, level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 140f)]
    [InlineData(1, 1, 95f)]
    [InlineData(0, 3, -1f)] // a level the table has no entry for keeps the car's own top speed
    [InlineData(1, -1, -1f)] // so does a corrupt level number
    [InlineData(2, 0, -1f)] // and any other mode
    public void The_first_frame_sets_the_top_speed_of_the_level(int mode, int level, float expected)
    {
        // No frames are run after this, because the top speed is already set when Create returns.
        using var f = CarRulesFixture.Create(mode: mode, level: level);
        float own = DrivingFixture.Catalog[0].Handling.TopSpeedKmh;
        Assert.Equal(expected < 0f ? own : expected, f.Car.maxspeed);
    }

    [Fact]
    public void The_finish_completes_the_level_once_and_stops_the_car()
    {
        using var f = CarRulesFixture.Create(mode: 0);
        f.Car.gasInput = 1f;
        BoxCollider finish = f.VolumeAroundCar(Tags.Finish);
        var modeBefore = f.Chase.Mode;

        f.Frames(1);

        Assert.True(f.Completion.Started);
        Assert.True(f.Controller.isGameCompleted);
        // The finish switches its own volume off when it fires.
        Assert.False(finish.Enabled);
        // The stop holds the controls from the next physics step on.
        f.Frames(1);
        // The handbrake is full on, the foot brake off, the steering hard over to one side and the
        // throttle cut, although the gas was at 1 before the finish.
        Assert.Equal((1f, 0f, -1f, true), (f.Car.handbrakeInput, f.Car.brakeInput, f.Car.steerInput, f.Car.cutGas));
        Assert.Equal(1f, f.Body.Drag);
        // Stunt play also drifts the car and changes the chase view.
        Assert.True(f.Car.drifting);
        Assert.NotEqual(modeBefore, f.Chase.Mode);

        // Back and forth through the line: it has fired for this level.
        CarRulesFixture.MoveAway(finish);
        f.Frames(1);
        // Puts the volume back on the car, giving the finish a second chance to fire; a second
        // completion would add another win line to the log and fail the single-entry check.
        finish.Node.Position = f.CarNode.Position;
        f.Frames(2);
        Assert.Single(f.Log, l => l == "win ++++++++++");
    }

    [Fact]
    public void Other_modes_finish_without_the_drift_and_camera_change()
    {
        using var f = CarRulesFixture.Create(mode: 1);
        var modeBefore = f.Chase.Mode;
        f.VolumeAroundCar(Tags.Finish);
        f.Frames(1);
        Assert.False(f.Car.drifting);
        Assert.Equal(modeBefore, f.Chase.Mode);
        Assert.True(f.Controller.isGameCompleted);
    }

    [Fact]
    public void A_finish_after_a_failure_stops_the_car_but_counts_nothing()
    {
        using var f = CarRulesFixture.Create();
        // The failure must be set before the car meets the finish, since the finish looks at it on
        // contact.
        f.Controller.isGameFailed = true;
        f.VolumeAroundCar(Tags.Finish);

        f.Frames(1);

        Assert.False(f.Completion.Started);
        Assert.False(f.Controller.isGameCompleted);
        // As after a win, the stop reaches the car's inputs only on the next physics step, hence
        // the second frame.
        f.Frames(1);
        Assert.Equal((1f, -1f, true), (f.Car.handbrakeInput, f.Car.steerInput, f.Car.cutGas));
    }

    [Fact]
    public void A_boost_ring_pushes_once_on_entry()
    {
        // In the air, so neither tyres nor the ground change the car's speed along its heading.
        using var f = CarRulesFixture.Create(carAt: new Vector3(0f, 60f, 0f));
        // The volume is large enough for the falling car to stay inside throughout, so the later
        // frames hold no new entry.
        f.Volume(Tags.Circle, f.CarNode.Position, new Vector3(30f, 80f, 30f));
        float before = Vector3.Dot(f.Body.Velocity, f.CarNode.Forward);

        f.Frames(2);
        float afterPush = Vector3.Dot(f.Body.Velocity, f.CarNode.Forward);
        f.Frames(10);
        float later = Vector3.Dot(f.Body.Velocity, f.CarNode.Forward);

        // 3000 m/s² for one step of 0.02 s.
        Assert.Equal(before + 3000f * 0.02f * 0.02f, afterPush, 1);
        // The push adds 3000 × 0.02 × 0.02 = 1.2 to the speed. Repeated on every step it would add
        // about 12 more over the ten frames, far beyond the one decimal compared here.
        Assert.Equal(afterPush, later, 1);
    }

    [Theory]
    [InlineData(Tags.Circle, true)]
    [InlineData(Tags.Gg, false)]
    public void Inside_a_boost_ring_sideways_sliding_is_damped_on_every_step(string tag, bool damped)
    {
        using var f = CarRulesFixture.Create(carAt: new Vector3(0f, 60f, 0f));
        f.Volume(tag, f.CarNode.Position, new Vector3(30f, 80f, 30f));
        f.Frames(1);
        // Replaces the velocity after the entry frame, which clears the ring's forward push and
        // leaves 4 m/s sideways; the fall speed is kept.
        f.Body.Velocity = new Vector3(4f, f.Body.Velocity.Y, 0f);

        f.Frames(10);

        float side = Vector3.Dot(f.Body.Velocity, f.CarNode.Right);
        if (damped)
        {
            // Slowed but not stopped: damping must take at least 0.8 off the 4 m/s in ten frames,
            // yet leave some of the slide.
            Assert.InRange(side, 0.5f, 3.2f);
            // Against the defaults of 1000 and 55000, a ring raises the tyre grip but lowers the
            // downforce.
            Assert.Equal((3000f, 10000f), (f.Stabiliser.tireGrip, f.Stabiliser.downforce));
        }
        else
        {
            // The comparison case: in another kind of volume the slide stays within 0.2 of 4 m/s,
            // so the damping belongs to the ring and not to the air.
            Assert.InRange(side, 3.8f, 4.2f);
        }
    }

    [Fact]
    public void A_boost_ring_sets_the_speed_reading()
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar(Tags.Circle);
        f.Frames(1);
        // The ring's push is far too small to bring the car to 300 in one frame, so this is a
        // value written to the reading, not a measured speed.
        Assert.Equal(300f, f.Car.speed);
    }
}
