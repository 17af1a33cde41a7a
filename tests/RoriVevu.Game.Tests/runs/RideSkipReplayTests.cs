using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

/// <summary>A run that skipped the helicopter ride with a held key comes out again bit for bit from its replay, which
/// holds no key.</summary>
public sealed class RideSkipReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-ride-{Guid.NewGuid():N}");

    public RideSkipReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_run_that_skipped_the_ride_replays_bit_for_bit_and_without_the_skip_does_not()
    {
        Replay? recorded = null;
        int skippedIn = -1;
        using (Runtime rt = ReplayTests.Level(1, 0, _dir, autopilot: true))
        {
            RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
            recorder.Recorded += (r, _) => recorded = r;
            waterstunts1 ride = GameSceneController.Instance!.player!.Node.GetComponent<waterstunts1>()!;
            float[] lengths = { 1f / 60f, 1f / 45f, 1f / 144f, 1f / 30f, 1f / 75f };
            for (int i = 0; i < 60 * 120 && recorded == null; i++)
            {
                // The autopilot drives; a player who has seen the ride holds the throttle through it until it is skipped.
                rt.Input.SetKey(Key.Up, ride.Hooked && ride.Skips == 0);
                rt.Input.BeginFrame();
                rt.Frame(lengths[i % lengths.Length]);
                if (skippedIn < 0 && ride.Skips > 0) skippedIn = i;
            }
            Assert.True(skippedIn >= 0, "the ride was skipped");
            Assert.NotNull(recorded);
            Assert.Equal(Replay.RideSkipped, recorded!.FrameNitro[skippedIn] & Replay.RideSkipped);
            Assert.Single(recorded.FrameNitro, f => (f & Replay.RideSkipped) != 0);
        }

        Replay back = Replay.Parse(recorded.ToBytes(), out string reason) ?? throw new InvalidOperationException(reason);
        (CarPoseAndSteps again, bool finished) = Replayed(back);
        Assert.True(finished);
        Assert.Equal(new CarPoseAndSteps(recorded.Final, recorded.RunSteps), again);

        // Without the skip in the file the ride runs its whole course: the run does not end where it did.
        var unskipped = new Replay { Level = back.Level, LevelHash = back.LevelHash, Car = back.Car, RunSteps = back.RunSteps, Final = back.Final };
        unskipped.FrameTimes.AddRange(back.FrameTimes);
        unskipped.FrameNitro.AddRange(back.FrameNitro.Select(f => (byte)(f & ~Replay.RideSkipped)));
        unskipped.Inputs.AddRange(back.Inputs);
        Assert.NotEqual(new CarPoseAndSteps(recorded.Final, recorded.RunSteps), Replayed(unskipped).Item1);
    }

    private readonly record struct CarPoseAndSteps(CarPose Pose, int? Steps);

    private static (CarPoseAndSteps, bool) Replayed(Replay replay)
    {
        using Runtime rt = ReplayTests.Level(1, 0, null, autopilot: false);
        ReplayDriver driver = ReplayDriver.Attach(rt, replay)!;
        driver.RunToEnd();
        var car = driver.Controller.SelectedCar!;
        int? steps = rt.Scenes.FindObjectOfType<RunClock>()?.Finished?.Steps;
        return (new CarPoseAndSteps(new CarPose(car.Position, car.Rotation), steps), driver.Controller.isGameCompleted);
    }
}
