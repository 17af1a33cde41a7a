/*
 * Checks the order in which script hooks run, how a node's active state holds them back, how many
 * physics steps a stretch of game time yields, and that one throwing hook does not stop a frame.
 * Each test builds a scene by hand, advances the runtime a known number of frames and compares the
 * words the hooks wrote to a log. StepCounter writes into the same list as Recorder, so script and
 * physics events form one sequence. Nothing runs between calls to Advance, so an assertion sees
 * exactly the frames asked for so far.
 */
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Scripting;

public class LifecycleTests
{
    private sealed class Recorder : Script
    {
        public readonly List<string> Log = new();

        protected internal override void Awake() => Log.Add("created");
        protected internal override void OnEnable() => Log.Add("enabled");
        protected internal override void Start() => Log.Add("first frame");
        protected internal override void FixedUpdate() => Log.Add("physics");
        protected internal override void Update() => Log.Add("frame");
        protected internal override void LateUpdate() => Log.Add("after updates");
        protected internal override void OnDisable() => Log.Add("disabled");
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    private sealed class StepCounter : IPhysicsSystem
    {
        /// <summary>
        /// Handed in by the test, not created here: sharing the Recorder's list is what makes the
        /// relative order of hooks and physics calls visible.
        /// </summary>
        public readonly List<string> Log;
        public StepCounter(List<string> log) => Log = log;
        /// <summary>
        /// The step must be exactly the float 0.02. Any other length logs a different word, which
        /// makes the sequence comparison in the test fail.
        /// </summary>
        public void Step(float dt) => Log.Add(dt == 0.02f ? "world step" : $"bad step");
        public void DispatchCallbacks() => Log.Add("callbacks");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        Recorder? r = null;
        Runtime rt = TestScenes.Run(s => r = s.CreateNode("n").AddComponent<Recorder>());
        // Swapped in after the scene has started but before the first frame, so no step goes
        // unrecorded.
        rt.Physics = new StepCounter(r!.Log);
        Assert.Equal(new[] { "created", "enabled" }, r.Log);

        // One frame of 0.02 s: first frame, one physics step, frame, after-all-updates.
        rt.Advance(1, 0.02f);
        Assert.Equal(new[] { "created", "enabled", "first frame", "physics", "world step", "callbacks", "frame", "after updates" }, r.Log);

        r.Log.Clear();
        // A zero delay does not destroy at once: the script still gets its update in the next
        // frame, as the log below shows.
        rt.Lifecycle.Destroy(r.Node, 0f);
        // 0.001 s is far less than a 0.02 s step, and the previous frame was used up by one whole
        // step, so no physics entries appear here.
        rt.Advance(1, 0.001f);
        // Destruction happens at the end of the update phase: no after-all-updates call for a destroyed script.
        Assert.Equal(new[] { "frame", "disabled", "destroyed" }, r.Log);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_restart_them()
    {
        Recorder? child = null;
        SceneNode? parent = null;
        Runtime rt = TestScenes.Run(s =>
        {
            parent = s.CreateNode("parent");
            child = parent.AddChild("child").AddComponent<Recorder>();
        });
        rt.Advance(1);
        // Drops the entries from start-up, so that a second "created" or "first frame" after
        // reactivation could not hide among the first ones.
        child!.Log.Clear();
        parent!.SetActive(false);
        // Several frames, to show that the hook runs once on the change and that a disabled script
        // gets no updates.
        rt.Advance(3);
        Assert.Equal(new[] { "disabled" }, child.Log);
        Assert.False(child.Node.ActiveInHierarchy);
        parent.SetActive(true);
        rt.Advance(1);
        // Index 0 still holds "disabled", so index 1 is the first thing that happened after the
        // parent came back.
        Assert.Equal("enabled", child.Log[1]);
        Assert.DoesNotContain("created", child.Log);
        Assert.DoesNotContain("first frame", child.Log);
    }

    [Fact]
    public void A_script_on_an_inactive_node_is_not_created_until_the_node_is_shown()
    {
        Recorder? r = null;
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode n = s.CreateNode("hidden");
            // Must come before AddComponent, so that the script joins a node that is already
            // inactive.
            n.SetActive(false);
            r = n.AddComponent<Recorder>();
        });
        rt.Advance(5);
        Assert.Empty(r!.Log);
        r.Node.SetActive(true);
        rt.Advance(1);
        // Only the first three entries matter; the same frame goes on to log its update hooks
        // after them.
        Assert.Equal(new[] { "created", "enabled", "first frame" }, r.Log.Take(3));
    }

    [Fact]
    public void Physics_steps_follow_game_time()
    {
        int steps = 0;
        Runtime rt = TestScenes.Run(_ => { });
        // The event passes the number of steps taken, which may be zero, one or more per frame, so
        // the test sums them.
        rt.PhysicsStepped += n => steps += n;
        rt.Advance(60, 1f / 60f); // one second
        // One second divided by 0.02 s gives 50 steps, although there were 60 frames.
        Assert.Equal(50, steps);
        steps = 0;
        // Scaling slows game time and not the step length: 0.4 s / 0.02 s = 20 steps over the same
        // 60 frames.
        rt.Clock.TimeScale = 0.4f;
        rt.Advance(60, 1f / 60f); // 0.4 s of game time
        Assert.Equal(20, steps);
    }

    /// <summary>
    /// Only whole steps run: 0.25 / 0.02 = 12.5 gives 12, and a third of a second gives 16.67, so
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 12)]    // a slow frame counts in full
    [InlineData(2f, 1f / 3f, 16)]      // a two-second stall counts as the longest frame, a third of a second
    [InlineData(-1f, 0f, 0)]           // a clock that went backwards counts as nothing
    [InlineData(float.NaN, 0f, 0)]
    public void A_long_or_broken_frame_is_clamped_before_it_reaches_the_clocks(float frame, float counted, int steps)
    {
        int stepped = 0;
        Runtime rt = TestScenes.Run(_ => { });
        rt.PhysicsStepped += n => stepped += n;
        // Read beforehand so that the differences below measure this one frame alone.
        double realBefore = rt.Clock.RealTime, gameBefore = rt.Clock.Time;
        rt.Advance(1, frame);
        Assert.Equal(counted, rt.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(counted, rt.Clock.RealTime - realBefore, 5);
        Assert.Equal(counted, rt.Clock.Time - gameBefore, 5);
        Assert.Equal(steps, stepped);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        Recorder? ok = null;
        Runtime rt = TestScenes.Run(s =>
        {
            s.CreateNode("bad").AddComponent<Thrower>();
            ok = s.CreateNode("good").AddComponent<Recorder>();
        });
        rt.Advance(2);
        // Thrower fails in both frames, so a count of two shows that neither the rest of a frame
        // nor the next one is lost.
        Assert.Equal(2, ok!.Log.Count(l => l == "frame"));
        Assert.Contains(rt.Services.DeviceLog.Recent, l => l.Contains("Thrower.Update", StringComparison.Ordinal));
    }

    private sealed class Thrower : Script
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
