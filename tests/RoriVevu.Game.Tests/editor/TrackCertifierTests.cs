/*
 * Checks how a track earns the right to be shared: a test driver must finish it, then a human
 * model must finish two runs of three. The rule itself is tested with Scripted drivers, whose
 * outcome depends only on the seed, so no physics runs and results are exact. TrackCertifier is
 * advanced either in small steps or by Run, and its Certification is compared with the expected
 * verdicts. The last two tests put the real TestTrackDriver on a small track and on one that
 * cannot be finished.
 */
using RoriVevu.Game.editor;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.editor;

public class TrackCertifierTests
{
    /// <summary>A driver whose runs finish for the seeds it is given, each over a few steps.</summary>
    private sealed class Scripted(string name, params int[] finishes) : ITrackDriver
    {
        /// <summary>
        /// Seeds in the order the certifier started them, which shows both which runs took place
        /// and which never did.
        /// </summary>
        public List<int> Seeds { get; } = new();

        public string Name => name;

        public IDriveRun Start(TrackDefinition track, int seed)
        {
            Seeds.Add(seed);
            return new Run(finishes.Contains(seed), track);
        }

        private sealed class Run(bool finishes, TrackDefinition track) : IDriveRun
        {
            private int _steps;

            public float Progress => _steps / 10f;

            public DriveResult? Result { get; private set; }

            /// <summary>
            /// Counts up to 10 and stops there, so Step(3) gives 3, 6, 9, 10 and ends on the fourth
            /// call. Result stays null until then; a failed run carries a reason and no replay, a
            /// finished one a replay stamped with its track.
            /// </summary>
            public bool Step(int steps)
            {
                _steps = Math.Min(10, _steps + steps);
                if (_steps == 10) Result = new DriveResult(finishes, 20, 0, finishes ? null : "fell") { Run = finishes ? TrackRuns.Stamp(new Replay(), track) : null };
                return Result != null;
            }

            public void Dispose() { }
        }
    }

    /// <summary>
    /// Seeds 1 and 3 are enough to pass, seed 2 alone is not. In the last case the model would
    /// finish every run, yet stays Pending because the test driver failed first.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 3 }, DriverVerdict.Passed, true)]
    [InlineData(true, new[] { 1, 3 }, DriverVerdict.Passed, true)]
    [InlineData(true, new[] { 2 }, DriverVerdict.Failed, false)]
    [InlineData(true, new int[0], DriverVerdict.Failed, false)]
    [InlineData(false, new[] { 1, 2, 3 }, DriverVerdict.Pending, false)]
    public void Both_drivers_must_pass_the_human_model_two_runs_of_three(bool testFinishes, int[] humanFinishes, DriverVerdict human, bool shareable)
    {
        // Seed 0 is the one the test driver is run with; an empty list makes it fail.
        var test = new Scripted("test driver", testFinishes ? new[] { 0 } : []);
        var model = new Scripted("human model", humanFinishes);
        using var c = new TrackCertifier(EditorTracks.Small(), test, model);
        var progress = new List<float>();
        while (!c.Step(3)) progress.Add(c.Progress);
        Assert.Equal(human, c.Result!.HumanModel);
        Assert.Equal(shareable, c.Result.Shareable);
        // When the test driver fails, the model must not be started at all, so its list of seeds
        // stays empty.
        Assert.Equal(testFinishes ? TrackCertifier.HumanSeeds : [], model.Seeds);
        // Equality with its own sorted copy means that progress never went backwards, even when
        // one run ended and the next began.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void A_driver_of_whole_runs_counts_by_the_same_rule()
    {
        var seeds = new List<int>();
        // This driver returns a finished result in one call instead of being stepped. Only seed 2
        // falls, so two of three finish.
        var model = new WholeRunDriver("human model", (_, seed) =>
        {
            seeds.Add(seed);
            return new DriveResult(seed != 2, 20, 0, seed != 2 ? null : "fell");
        });
        using var c = new TrackCertifier(EditorTracks.Small(), new Scripted("test driver", 0), model);
        Certification r = c.Run();
        Assert.Equal(TrackCertifier.HumanSeeds, seeds);
        Assert.Equal((DriverVerdict.Passed, true), (r.HumanModel, r.Shareable));
        // The reason of the failed run is shown even though the verdict is a pass.
        Assert.Equal("human model: passed, 2 of 3 runs finished; fell", r.HumanLine);
    }

    [Fact]
    public void Without_a_human_model_a_finished_track_is_not_shareable_and_says_why()
    {
        using var c = new TrackCertifier(EditorTracks.Small(), new Scripted("test driver", 0), null);
        Certification r = c.Run();
        // A missing model gives Unavailable, not Failed, but blocks sharing just the same.
        Assert.Equal((DriverVerdict.Passed, DriverVerdict.Unavailable, false), (r.TestDriver, r.HumanModel, r.Shareable));
        Assert.Equal("human model: not available in this build", r.HumanLine);
    }

    [Fact]
    public void The_test_driver_finishes_a_small_track_and_its_run_is_the_tracks_reference()
    {
        TrackDefinition t = EditorTracks.Small();
        DriveResult r = new TestTrackDriver(GameOptions.DefaultContentRoot()).Drive(t, 0);
        Assert.True(r.Finished, r.Why);
        Assert.InRange(r.Seconds, 3, 60);
        Assert.NotNull(r.Run);
        Assert.True(TrackRuns.IsOf(r.Run!, t));
        // The replay counts physics steps of 0.02 s, so its length must agree with the reported
        // time to within half a second.
        Assert.InRange(r.Run!.RunSteps * 0.02, r.Seconds - 0.5, r.Seconds + 0.5);
    }

    [Fact]
    public void The_test_driver_does_not_finish_a_track_whose_finish_cannot_be_reached()
    {
        // The track is parsed from text, so the landing it cannot reach goes through the file
        // format first. A run that fails must leave no replay to serve as a reference.
        TrackDefinition t = TrackFile.Parse(EditorTracks.Unreachable, "wall.json").Track;
        DriveResult r = new TestTrackDriver(GameOptions.DefaultContentRoot()).Drive(t, 0);
        Assert.False(r.Finished);
        Assert.Null(r.Run);
    }
}
