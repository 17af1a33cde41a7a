/*
 * Checks how the scene manager changes scenes: requests made in mid-frame, background loads,
 * builds beside the running scene, failures, and a host that holds back a finished scene.
 * WithScenes registers scene definitions on a headless runtime and hands it the stepped scheduler,
 * so a test decides when a background build runs. Requests take effect as frames advance, which is
 * why the tests alternate between running builds and calling Advance before they look at the
 * active scene. Events hold back the builders that have to be caught half done.
 */
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// Asks for a scene in the Update of frame 3 and records which scene is active straight after
    /// the request and again in that frame's LateUpdate, so the test can tell a switch at the end
    /// of the frame from one in the middle of it.
    /// </summary>
    private sealed class Loader : Script
    {
        public string Target = "";
        public bool LoadedThisFrame;
        public string? SceneSeenAfterRequest;

        protected internal override void Update()
        {
            if (Time.FrameCount != 3) return;
            Scenes.LoadScene(Target);
            SceneSeenAfterRequest = Scenes.ActiveName;
        }

        protected internal override void LateUpdate()
        {
            if (Time.FrameCount == 3) LoadedThisFrame = Scenes.ActiveName == Target;
        }
    }

    private sealed class Marker : Script { }

    // Background builds run only when a test says so: no test here waits on the wall clock.
    private readonly SteppedBuildScheduler _builds = new();

    /// <summary>
    /// The scheduler is put in place before any scene is registered or loaded, so no build can
    /// start on another one.
    /// </summary>
    private Runtime WithScenes(params SceneDefinition[] defs)
    {
        Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.BuildScheduler = _builds;
        foreach (SceneDefinition d in defs) rt.Scenes.Register(d);
        return rt;
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_at_frame_end_and_keeps_survivors()
    {
        Loader? loader = null;
        SceneNode? survivor = null, doomed = null;
        Runtime rt = WithScenes(
            new SceneDefinition("A", 0, s =>
            {
                loader = s.CreateNode("loader").AddComponent(new Loader { Target = "B" });
                survivor = s.CreateNode("ads");
                survivor.AddComponent<Marker>();
                doomed = s.CreateNode("level");
            }),
            new SceneDefinition("B", 1, s => s.CreateNode("menu")));
        rt.Scenes.LoadNow("A");
        // Has to follow LoadNow, because the builder of A is what assigns survivor.
        rt.Scenes.DontDestroyOnLoad(survivor!);
        rt.Advance(3);
        // The request comes in the third and last frame advanced. Both of the loader's readings
        // still show A, yet B is active once Advance returns, so the switch falls after LateUpdate
        // of that same frame.
        Assert.Equal("A", loader!.SceneSeenAfterRequest);
        Assert.False(loader.LoadedThisFrame);
        Assert.Equal("B", rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.True(doomed!.IsDestroyed);
        Assert.True(loader.IsDestroyed);
        Assert.False(survivor!.IsDestroyed);
        Assert.NotNull(rt.Scenes.FindObjectOfType<Marker>());
        Assert.NotNull(rt.Scenes.Find("menu"));
    }

    [Fact]
    public void A_background_load_reports_progress_then_done_and_switches()
    {
        using var gate = new ManualResetEventSlim();
        using var building = new ManualResetEventSlim();
        Runtime rt = WithScenes(
            new SceneDefinition("Start", 0, _ => { }),
            new SceneDefinition("Main", 1, s =>
            {
                s.BuildProgress = 0.5f;
                building.Set();
                // The time limit keeps a failed test from leaving the builder thread blocked for
                // good.
                gate.Wait(TimeSpan.FromSeconds(10));
                s.CreateNode("menu");
            }));
        rt.Scenes.LoadNow(0);
        SceneLoadHandle h = rt.Scenes.LoadSceneAsync(1);
        Thread builder = _builds.StartOldest();
        // Waits until the builder has set its progress; without this the frames below could run
        // before there is any progress to read.
        Assert.True(building.Wait(TimeSpan.FromSeconds(10)));
        rt.Advance(2);
        Assert.False(h.IsDone);
        // The handle shows 0.45 for a build that is at 0.5, and reaches 1 when the switch is done.
        Assert.Equal(0.45f, h.Progress, 3);
        Assert.Equal("Start", rt.Scenes.ActiveName);
        gate.Set();
        // The build must have ended before the next frame, or that single frame might find nothing
        // to switch to.
        builder.Join();
        rt.Advance(1);
        Assert.True(h.IsDone);
        Assert.Equal(1f, h.Progress);
        Assert.Equal("Main", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("menu"));
    }

    [Fact]
    public void A_missing_scene_is_reported_and_nothing_changes()
    {
        Runtime rt = WithScenes(new SceneDefinition("Start", 0, s => s.CreateNode("x")));
        rt.Scenes.LoadNow("Start");
        string? failed = null;
        // The failure arrives through this event while a frame runs, not as an exception from
        // LoadScene, so the handler is attached before the request.
        rt.Scenes.LoadFailed += (name, _) => failed = name;
        rt.Scenes.LoadScene("RoriVevuGameplay");
        rt.Advance(1);
        Assert.Equal("RoriVevuGameplay", failed);
        Assert.Equal("Start", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("x"));
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_running_scene_alone()
    {
        Runtime rt = WithScenes(
            new SceneDefinition("Start", 0, s => s.CreateNode("x")),
            new SceneDefinition("Broken", 1, _ => throw new FormatException("levels/stunt/03.json: segments[2].length: must be positive")));
        rt.Scenes.LoadNow("Start");
        string? reason = null;
        rt.Scenes.LoadFailed += (_, r) => reason = r;
        rt.Scenes.LoadScene("Broken");
        rt.Advance(1);
        // The text of the builder's exception has to come through in the reason, as it names the
        // place in the level data that is wrong.
        Assert.Contains("segments[2].length", reason, StringComparison.Ordinal);
        Assert.Equal("Start", rt.Scenes.ActiveName);
    }

    // Each frame, the builds asked for so far end before it starts.
    private void AdvanceUntil(Runtime rt, Func<bool> done)
    {
        // Gives up quietly after 100 frames, so callers assert the outcome themselves afterwards.
        for (int i = 0; i < 100 && !done(); i++)
        {
            _builds.RunAll();
            rt.Advance(1);
        }
    }

    [Fact]
    public void A_scene_built_beside_the_running_one_switches_only_once_ready()
    {
        using var gate = new ManualResetEventSlim(false);
        Runtime rt = WithScenes(
            new SceneDefinition("Menu", 0, s => s.CreateNode("menu")),
            new SceneDefinition("Level", 1, s =>
            {
                gate.Wait(TimeSpan.FromSeconds(10));
                s.CreateNode("level");
            }));
        rt.Scenes.BuildBeside = true;
        rt.Scenes.LoadNow("Menu");
        rt.Scenes.LoadScene("Level");
        // Nothing has told the scheduler to run, so the level cannot become ready in these five
        // frames.
        rt.Advance(5);
        // The menu goes on running while the level is built.
        Assert.Equal("Menu", rt.Scenes.ActiveName);
        Assert.True(rt.Scenes.Building);
        // Opened before AdvanceUntil, whose RunAll waits for the build to end and would otherwise
        // sit out the builder's 10 s limit.
        gate.Set();
        AdvanceUntil(rt, () => rt.Scenes.ActiveName == "Level");
        Assert.Equal("Level", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("level"));
        Assert.False(rt.Scenes.Building);
    }

    [Fact]
    public void A_newer_request_wins_over_a_build_still_running()
    {
        using var gate = new ManualResetEventSlim(false);
        Runtime rt = WithScenes(
            new SceneDefinition("Menu", 0, s => s.CreateNode("menu")),
            new SceneDefinition("Slow", 1, s => { gate.Wait(TimeSpan.FromSeconds(10)); s.CreateNode("slow"); }),
            new SceneDefinition("Other", 2, s => s.CreateNode("other")));
        rt.Scenes.BuildBeside = true;
        rt.Scenes.LoadNow("Menu");
        rt.Scenes.LoadScene("Slow");
        rt.Advance(2);
        rt.Scenes.LoadScene("Other");
        // Gives the manager a frame to act on the second request, so that the newest build in the
        // scheduler is the one for Other.
        rt.Advance(1);
        // The newer build ends first, while the older one has not even started.
        _builds.RunNewest();
        rt.Advance(2);
        Assert.Equal("Other", rt.Scenes.ActiveName);
        gate.Set();
        _builds.RunAll();
        // Slow has now been built as well; these frames give its late result every chance to
        // replace Other, which it must not do.
        rt.Advance(20);
        Assert.Equal("Other", rt.Scenes.ActiveName);
    }

    [Fact]
    public void A_build_beside_that_fails_is_reported_and_the_running_scene_stays()
    {
        Runtime rt = WithScenes(
            new SceneDefinition("Menu", 0, s => s.CreateNode("menu")),
            new SceneDefinition("Broken", 1, _ => throw new InvalidOperationException("no road")));
        rt.Scenes.BuildBeside = true;
        rt.Scenes.LoadNow("Menu");
        string? why = null;
        rt.Scenes.LoadFailed += (_, reason) => why = reason;
        rt.Scenes.LoadScene("Broken");
        // Waits for the report rather than for a scene change, since a failed build leaves the
        // active name as it was.
        AdvanceUntil(rt, () => why != null);
        Assert.Equal("no road", why);
        Assert.Equal("Menu", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("menu"));
    }

    [Theory]
    [InlineData(true)]  // a level built beside the menu
    [InlineData(false)] // a background load
    public void A_ready_scene_waits_for_the_host_before_the_switch(bool beside)
    {
        Runtime rt = WithScenes(new SceneDefinition("Menu", 0, s => s.CreateNode("menu")), new SceneDefinition("Level", 1, s => s.CreateNode("level")));
        rt.Scenes.BuildBeside = beside;
        int asked = 0;
        // Answers no twice and yes the third time. A refusal must keep the finished scene waiting,
        // to be asked about again later.
        rt.Scenes.ReadyToSwitch = scene =>
        {
            Assert.Equal("Level", scene.Name);
            return ++asked >= 3;
        };
        rt.Scenes.LoadNow("Menu");
        if (beside) rt.Scenes.LoadScene("Level");
        else rt.Scenes.LoadSceneAsync("Level");
        AdvanceUntil(rt, () => asked > 0);
        // The loop above ends with the frame of the first question, which was answered no, so the
        // menu must still be active.
        Assert.Equal("Menu", rt.Scenes.ActiveName);
        AdvanceUntil(rt, () => rt.Scenes.ActiveName == "Level");
        // Exactly three: the manager stops asking once it has been told yes.
        Assert.Equal(3, asked);
    }
}
