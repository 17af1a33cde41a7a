/*
 * Drives a level once with the autopilot to get a recorded run, then loads the level again with
 * the viewer on that run and checks speed, pausing, seeking, the speed cycle and the free camera.
 * These checks share one viewer and each starts from the step and speed left by the one before, so
 * their order matters. The shorter tests cover a level with no kept run, the way back to the main
 * scene, and a level loaded without the viewer.
 */
using RoriVevu.Engine;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public class ReplayViewerTests
{
    /// <summary>
    /// Returns the replay that RunRecorder passes to its Recorded event. The autopilot gets 60 * 90
    /// frames, 90 seconds at 60 frames a second, and the assertion fails if no run arrives by then,
    /// so the return value is not null. This runtime is disposed before the caller opens its own.
    /// </summary>
    private static Replay DriveOnce()
    {
        using Runtime rt = ReplayTests.Level(0, 0, null, autopilot: true);
        Replay? run = null;
        rt.Scenes.FindObjectOfType<RunRecorder>()!.Recorded += (r, _) => run = r;
        Assert.True(rt.AdvanceUntil(() => run != null, 60 * 90));
        return run!;
    }

    [Fact]
    public void The_viewer_plays_a_run_at_its_speed_seeks_and_never_starts_the_game()
    {
        Replay run = DriveOnce();
        using Runtime rt = ReplayTests.Level(0, 0, null, autopilot: true, view: true, watch: run);
        ReplayViewer viewer = rt.Scenes.FindObjectOfType<ReplayViewer>()!;
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        rt.Advance(1);
        double start = viewer.Step;
        // Playback opens just before the timed part: with 1000 inputs of which 700 are run steps,
        // it starts at step 299.
        Assert.Equal(run.Inputs.Count - run.RunSteps - 1, (int)start);

        // One second at 2x covers two seconds of the run: 100 steps.
        viewer.NextSpeed();
        Assert.Equal(2f, viewer.Speed);
        rt.Advance(60);
        Assert.Equal(start + 100, viewer.Step, 3);

        viewer.TogglePlay();
        viewer.SeekTo(400);
        // Playback is paused here, so thirty frames must leave the step where the seek put it.
        rt.Advance(30);
        Assert.Equal(400, viewer.Step);
        SceneNodeAt(rt, "Replay Car", run.PoseAt(400));
        viewer.SeekForward();
        // A forward seek is 250 steps, five seconds at the 50 steps a second seen above.
        Assert.Equal(650, viewer.Step);
        viewer.SeekTo(1e9);
        // A target past the end is held at the last input's index.
        Assert.Equal(run.Inputs.Count - 1, viewer.Step);

        // The speeds go round from the slowest to the fastest.
        var seen = new HashSet<float>();
        // One press per entry visits the whole cycle from any starting speed; here it starts at
        // 2x.
        for (int i = 0; i < ReplayViewer.Speeds.Length; i++)
        {
            viewer.NextSpeed();
            seen.Add(viewer.Speed);
        }
        Assert.Equal(new HashSet<float> { 0.25f, 0.5f, 1f, 2f, 4f }, seen);

        viewer.ToggleCamera();
        rt.Advance(10);
        Assert.True(viewer.FreeCamera);
        Assert.False(gsc.chaseCamera!.Enabled);

        // The level itself never got going: no countdown, no car, no timer.
        rt.Advance(400);
        Assert.False(gsc.playerControls!.ActiveInHierarchy);
        Assert.False(gsc.SelectedCar!.ActiveInHierarchy);
        Assert.Equal(0, rt.Scenes.FindObjectOfType<RunClock>()!.Steps);
    }

    [Fact]
    public void With_no_kept_run_the_viewer_shows_the_test_drivers_run_and_the_way_home_works()
    {
        // Level 02 of the career has no kept run in this empty data folder; its reference run is watched instead.
        using Runtime rt = ReplayTests.Level(2, 2, Path.GetTempPath() + Guid.NewGuid().ToString("N"), autopilot: false, view: true);
        rt.Advance(2);
        ReplayViewer viewer = rt.Scenes.FindObjectOfType<ReplayViewer>()!;
        Assert.NotNull(viewer.replay);
        Assert.Null(rt.Scenes.Find("NoReplay"));
        Assert.True(rt.Ui.Press(nameof(ReplayViewer.Close)));
        rt.Advance(1);
        Assert.Equal(SceneNames.Main, rt.Scenes.ActiveName);
    }

    [Fact]
    public void A_level_loaded_without_asking_for_the_viewer_is_played()
    {
        using Runtime rt = ReplayTests.Level(0, 0, null, autopilot: true);
        Assert.Null(rt.Scenes.FindObjectOfType<ReplayViewer>());
    }

    private static void SceneNodeAt(Runtime rt, string name, CarPose pose)
    {
        Engine.Scenes.SceneNode n = rt.Scenes.Find(name)!;
        Assert.Equal(pose.Position, n.Position);
    }
}
