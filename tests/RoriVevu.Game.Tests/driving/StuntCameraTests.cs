/*
 * Checks what tagged stunt volumes do to time and to the cameras: which of the chase and follow
 * cameras is enabled, what the follow camera watches, and how the camera glides to the stunt
 * viewpoint. The tests drop a trigger volume on the car, run a few frames so that the rules react,
 * then read the clock, the cameras and the rule flags from the fixture. Rules.checker is true
 * during a stunt and false again after an end volume or a revive. The glide depends on
 * Rules.switcher, a phase that the Onesec routine steps through over time.
 */
using System.Numerics;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class StuntCameraTests
{
    [Theory]
    [InlineData(Tags.StartStunt, 0.4f, false)]
    [InlineData(Tags.StuntOn, 0.35f, true)]
    public void A_stunt_start_slows_time_and_hands_the_camera_to_the_follow_view(string tag, float scale, bool pointsAtViewpoint)
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar(tag);
        f.Frames(1);

        Assert.Equal(scale, f.Rt.Clock.TimeScale);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.Chase.Enabled);
        Assert.True(f.Rules.checker);
        // start_stunt keeps whatever the follow camera was watching.
        Assert.Same(pointsAtViewpoint ? f.StuntPoint : f.CarNode, f.Follow.target);
    }

    [Theory]
    [InlineData(Tags.StuntOff, 1000f)]
    [InlineData(Tags.EndStunt, 8000f)] // only stuntoff resets the grip
    public void A_stunt_end_restores_time_and_the_chase_camera(string tag, float grip)
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar(Tags.StuntOn);
        f.Frames(1);
        // Entering the stunt comes first, so that there is something to undo. The grip is then set
        // away from 1000, so a reset shows: stuntoff brings it back to 1000, while the other end
        // tag leaves 8000 standing.
        f.Stabiliser.tireGrip = 8000f;
        f.Volume(tag, f.CarNode.Position);
        f.Frames(3);

        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        Assert.True(f.Chase.Enabled);
        Assert.False(f.Follow.Enabled);
        Assert.False(f.Rules.checker);
        Assert.Equal(grip, f.Stabiliser.tireGrip);
    }

    [Fact]
    public void A_revive_after_falling_out_of_a_stunt_jump_gives_the_view_back_to_the_chase_camera()
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar("start_stunt");
        f.Frames(1);
        // The car falls off the ramp and never meets the jump's end; the watched ad revives it.
        f.Controller.ResetCar();
        // No end volume is placed, so the cameras, the flag and the time scale can only be
        // restored through the reset.
        f.Frames(2);

        Assert.True(f.Chase.Enabled);
        Assert.False(f.Follow.Enabled);
        Assert.False(f.Rules.checker);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_camera_glides_to_the_stunt_viewpoint_only_while_the_pause_phase_is_0(int switcher, bool moves)
    {
        using var f = CarRulesFixture.Create();
        f.VolumeAroundCar(Tags.StartStunt);
        f.Frames(1);
        f.Follow.Enabled = false; // only the glide moves the camera
        // Set by hand after the volume has been entered, so each phase is tested without waiting
        // for the routine to reach it.
        f.Rules.switcher = switcher;
        Vector3 before = f.CameraNode.Position;

        f.Frames(5);

        float moved = Vector3.Distance(before, f.CameraNode.Position);
        if (moves)
        {
            // The glide is gradual, so after five frames the test asks for a smaller distance to
            // the viewpoint, not for arrival.
            Assert.True(Vector3.Distance(f.CameraNode.Position, f.StuntPoint.Position) < Vector3.Distance(before, f.StuntPoint.Position));
            // The camera keeps the car in view.
            Vector3 toCar = Vector3.Normalize(f.CarNode.Position - f.CameraNode.Position);
            // A dot product above 0.999 means that the view direction is within about 2.6° of the
            // car.
            Assert.True(Vector3.Dot(toCar, f.CameraNode.Forward) > 0.999f);
        }
        else
        {
            Assert.Equal(0f, moved, 4);
        }
    }

    [Fact]
    public void The_camera_pause_holds_the_glide_from_065_to_195_seconds()
    {
        using var f = CarRulesFixture.Create();
        // Runs the routine directly, without a stunt volume. The checks fall at 30, 35, 70 and 100
        // frames of 0.02 s, which is 0.6, 0.7, 1.4 and 2.0 s, and see phases 0, 1, 2 and 0. The
        // first and last checks lie just outside the pause, so a shift of more than 0.05 s at
        // either end fails.
        f.Rules.StartRoutine(f.Rules.Onesec());
        f.Frames(30); // 0.6 s
        Assert.Equal(0, f.Rules.switcher);
        f.Frames(5); // 0.7 s
        Assert.Equal(1, f.Rules.switcher);
        f.Frames(35); // 1.4 s
        Assert.Equal(2, f.Rules.switcher);
        f.Frames(30); // 2.0 s
        Assert.Equal(0, f.Rules.switcher);
    }
}
