/*
 * Plays whole levels frame by frame to pin down what a restart and a return to the checkpoint do.
 * RestartTests writes the complete state of a scene as text and compares a level restarted in
 * mid-run with one restarted right after loading. RestartKeyTests presses R and Backspace through
 * the input and looks at the countdown, camera, clock, money and memory afterwards. Both start
 * their levels with RestartTests.Level, and the caller must dispose the Runtime it returns.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public class RestartTests
{
    /// <summary>
    /// Starts the given level on new in-memory preferences, with the same arguments for the clock
    /// and services on each call, so that two runs can be compared.
    /// </summary>
    internal static Runtime Level(int mode, int level, bool autopilot = true)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = autopilot });
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        return rt;
    }

    /// <summary>Every node's path, activity and pose, and every component's plain fields, one line each.</summary>
    internal static List<string> Dump(Runtime rt)
    {
        var lines = new List<string>();
        // Lines are later compared by index, so both runtimes must list their nodes in the same
        // order; a node that moved in the tree shows up as a difference.
        foreach (SceneNode n in rt.Scenes.Active.AllNodes())
        {
            string path = n.Name;
            // Climbs to the root and puts each parent's name in front, giving a path such as
            // root/car/wheel.
            for (SceneNode? p = n.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path} active={n.ActiveSelf} pos={n.Position:R} rot={n.Rotation:R}"));
            foreach (Component c in n.Components)
            {
                var sb = new StringBuilder($"{path} {c.GetType().Name} enabled={c.Enabled}");
                // Reflection does not return the private fields of a base class, so each class up
                // to Component is asked for the fields it declares itself.
                for (Type? t = c.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                    foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // The name is that of the declaring class, so an entry for Collider also
                        // covers the types derived from it.
                        if (Drawn.Contains((t.Name, f.Name))) continue;
                        object? v = f.GetValue(c);
                        // Null is written for a field of whatever type, so a reference that is
                        // null on one side and set on the other still differs. Collections are
                        // compared by count alone, and other objects and structs are left out.
                        if (v is null || f.FieldType.IsPrimitive || f.FieldType.IsEnum || v is string || f.FieldType.IsValueType && f.FieldType.Namespace == "System.Numerics")
                            sb.Append(CultureInfo.InvariantCulture, $" {f.Name}={Format(v)}");
                        else if (v is ICollection col) sb.Append(CultureInfo.InvariantCulture, $" {f.Name}.Count={col.Count}");
                    }
                lines.Add(sb.ToString());
            }
        }
        return lines;
    }

    // The completion's bonuses are drawn from the game's random numbers at every level start, restart or load; the
    // physics world's own order of its trigger volumes and bodies is bookkeeping; the restart count differs by design.
    private static readonly HashSet<(string, string)> Drawn = new() { ("GCParkingbarScrip", "Timer"), ("GCParkingbarScrip", "bonuser"), ("GCParkingbarScrip", "stunter"), ("Collider", "TriggerIndex"), ("Collider", "Serial"), ("PhysicsBody", "Order"), ("PhysicsBody", "SyncedVersion"), ("QuickRestart", "_restarts") };

    /// <summary>
    /// Floats and doubles are written as their bits, so even 0 and -0 differ: the first gives 0,
    /// the second -2147483648 for a float. The invariant culture keeps the text independent of the
    /// machine's settings.
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "null",
        float f => BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture),
        double d => BitConverter.DoubleToInt64Bits(d).ToString(CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    [Theory]
    [InlineData(0, 3, 900)]   // opponents race it; the run is well under way (checkpoints, nitro, stars to come)
    [InlineData(0, 1, 1500)]
    [InlineData(2, 0, 1200)]  // a time limit counting down
    [InlineData(0, 0, -1)]    // restarted in the stunt jump's slow motion
    public void A_restart_in_place_gives_the_same_level_as_a_fresh_load(int mode, int level, int playedFrames)
    {
        // One runtime after the other: the game's scripts find their controller per thread.
        List<string> b;
        using (Runtime played = Level(mode, level))
        {
            // The row with -1 has no fixed length: it plays until time slows below 0.99, for at
            // most 3600 frames.
            if (playedFrames > 0) played.Advance(playedFrames);
            else Assert.True(played.AdvanceUntil(() => played.Clock.TimeScale < 0.99f, 60 * 60));
            GameSceneController gsc = played.Scenes.FindObjectOfType<GameSceneController>()!;
            gsc.OnRestart();
            // The restart is checked after one more frame. The fresh side takes the same 1 + 420
            // frames after its restart, which keeps the two dumps at the same moment.
            played.Advance(1);
            Assert.Equal(1, played.Scenes.FindObjectOfType<QuickRestart>()!.Restarts);
            // Through the short countdown and some way down the road, with the same inputs on both.
            played.Advance(420);
            b = Dump(played);
        }
        List<string> a;
        using (Runtime fresh = Level(mode, level))
        {
            // A restart skips the fly-by and counts down short, so the level it gives is held against a fresh load
            // restarted before anything was played.
            fresh.Advance(1);
            fresh.Scenes.FindObjectOfType<GameSceneController>()!.OnRestart();
            fresh.Advance(1);
            fresh.Advance(420);
            a = Dump(fresh);
        }
        // Must hold before the loop, which pairs lines by index and would run past the end of a
        // shorter list.
        Assert.Equal(a.Count, b.Count);
        var differ = new List<string>();
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) differ.Add("fresh:   " + a[i] + "\nrestart: " + b[i]);
        // Shows at most twelve pairs, since one early divergence can spread to very many fields.
        Assert.True(differ.Count == 0, string.Join("\n", differ.Take(12)));
    }
}

public class RestartKeyTests
{
    /// <summary>
    /// Presses a key for one frame and releases it for the next. Two frames of a sixtieth of a
    /// second have passed on return, so callers can check the result at once.
    /// </summary>
    private static void Tap(Runtime rt, Engine.Input.Key key)
    {
        rt.Input.BeginFrame();
        rt.Input.SetKey(key, true);
        rt.Frame(1f / 60f);
        rt.Input.BeginFrame();
        rt.Input.SetKey(key, false);
        rt.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(SceneNames.Gameplay)]
    [InlineData(SceneNames.Classic)]
    [InlineData(SceneNames.ParkingGameplay)]
    [InlineData(SceneNames.Main)]
    public void Levels_played_one_after_another_let_the_ones_before_go(string scene)
    {
        // Each level keeps itself as it was loaded for its restarts; that copy must not hold on to the level before,
        // or an evening of levels piles up in memory one behind the other.
        using Runtime rt = RestartTests.Level(0, 0);
        // Weak references, so that the list itself does not keep the scenes alive.
        var played = new List<WeakReference>();
        for (int i = 0; i < 5; i++)
        {
            rt.Scenes.LoadNow(scene);
            rt.Advance(30);
            played.Add(Weakly(rt.Scenes.Active));
            // Leaves for a different scene each round, so the one just noted is no longer active
            // when memory is collected.
            rt.Scenes.LoadNow(scene == SceneNames.Main ? SceneNames.Gameplay : SceneNames.Main);
            rt.Advance(5);
        }
        rt.Advance(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees what was only waiting for its finalizer during the first.
        GC.Collect();
        // One scene may still be held; a chain from each level to the one before would leave more
        // of the five alive.
        Assert.True(played.Count(w => w.IsAlive) <= 1, $"{played.Count(w => w.IsAlive)} of the {played.Count} levels played before are still held");
    }

    /// <summary>
    /// Not inlined, so the strong reference it receives belongs to a call that has ended before the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Weakly(object o) => new(o);

    [Fact]
    public void R_after_the_finish_plays_the_same_level_again_and_keeps_what_the_finish_paid()
    {
        using Runtime rt = RestartTests.Level(0, 0);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        Assert.True(rt.AdvanceUntil(() => rt.Scenes.Find("CompletePanel") != null, 60 * 90));
        // Gives the finish time to pay out before the cash is noted; a payment still running would
        // spoil the comparison after the restart.
        rt.Advance(240);
        int cash = rt.Prefs.GetInt(Keys.cash);
        Assert.True(cash > 0);
        // Finishing level 0 has moved the stored level on to 1. The restart must set it back to 0,
        // or it would play the next level.
        Assert.Equal(1, rt.Prefs.GetInt(Keys.level_number));

        Tap(rt, Engine.Input.Key.R);
        Assert.Equal(SceneNames.Gameplay, rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Scenes.FindObjectOfType<QuickRestart>()!.Restarts);
        Assert.Equal(0, rt.Prefs.GetInt(Keys.level_number));
        // Equal cash means that the restart neither takes the reward back nor pays it again.
        Assert.Equal(cash, rt.Prefs.GetInt(Keys.cash));
        Assert.True(rt.Prefs.GetInt(Keys.compare) >= 1);
        Assert.Null(rt.Scenes.Find("CompletePanel"));
        // The controller found before the restart is asked again here: a restart in place keeps
        // the object and resets its state.
        Assert.False(gsc.isGameCompleted);
        Assert.True(gsc.SelectedCar!.ActiveInHierarchy);
        // The countdown runs again and hands the car over.
        Assert.True(rt.AdvanceUntil(() => gsc.playerControls!.ActiveInHierarchy, 60 * 6));
    }

    [Fact]
    public void R_gives_the_car_back_within_a_second_and_a_half_without_the_fly_by_which_plays_on_the_first_start_only()
    {
        using Runtime rt = RestartTests.Level(0, 1);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        var flyBy = rt.Scenes.FindObjectOfType<RoriVevu.Game.driving.cameras.trackcamani>()!;
        Assert.True(flyBy.Node.ActiveInHierarchy);
        double loaded = rt.Clock.Time;
        Assert.True(rt.AdvanceUntil(() => gsc.playerControls!.ActiveInHierarchy, 60 * 6));
        // Compared to one decimal, so anything that rounds to 4.5 seconds passes.
        Assert.Equal(4.5, rt.Clock.Time - loaded, 1);
        rt.Advance(300);
        double pressed = rt.Clock.Time;
        Tap(rt, Engine.Input.Key.R);
        // The controls must be gone first, or the wait below would end at once and measure
        // nothing.
        Assert.False(gsc.playerControls!.ActiveInHierarchy);
        bool flew = false;
        Assert.True(rt.AdvanceUntil(() =>
        {
            // Looks on each frame of the wait, because a fly-by that came and went would be missed
            // by a check at the end.
            flew |= flyBy.Node.ActiveInHierarchy;
            return gsc.playerControls.ActiveInHierarchy;
        }, 60 * 6));
        // The time runs from before the key press, so the two frames of the tap are included.
        Assert.InRange(rt.Clock.Time - pressed, 0.5, 1.5);
        Assert.False(flew);
        Assert.True(rt.Scenes.Find("Player Camera")!.ActiveInHierarchy);
    }

    [Fact]
    public void R_while_paused_restarts_at_full_speed_with_the_panel_gone()
    {
        using Runtime rt = RestartTests.Level(0, 1);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        Assert.True(rt.AdvanceUntil(() => gsc.playerControls!.ActiveInHierarchy, 60 * 6));
        rt.Advance(120);
        gsc.OnPause();
        rt.Advance(2);
        // The pause all but stops game time, yet the key is still read on the frames that follow.
        Assert.True(rt.Clock.TimeScale < 0.01f);
        Tap(rt, Engine.Input.Key.R);
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.False(gsc.PausePanel!.ActiveInHierarchy);
        Assert.False(rt.Audio.Paused);
        // The countdown is still running just after the tap, so the run clock stands at zero.
        Assert.Equal(0, rt.Scenes.FindObjectOfType<RunClock>()!.Steps);
    }

    [Fact]
    public void Backspace_puts_the_car_back_on_the_last_checkpoint_and_the_clock_runs_on()
    {
        using Runtime rt = RestartTests.Level(0, 1);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
        Assert.True(rt.AdvanceUntil(() => clock.Splits.Count == 1, 60 * 60));
        rt.Advance(90);
        int steps = clock.Steps;
        Tap(rt, Engine.Input.Key.Backspace);
        // The car is put one unit above the marker. The half unit of tolerance covers what it
        // moves during the tap's frames.
        System.Numerics.Vector3 marker = gsc.dummy!.Position + System.Numerics.Vector3.UnitY;
        Assert.True(System.Numerics.Vector3.Distance(marker, gsc.SelectedCar!.Position) < 0.5f);
        // Going back costs the time already spent: the clock is not turned back to the split.
        Assert.True(clock.Steps >= steps);
        Assert.Equal(0, rt.Scenes.FindObjectOfType<QuickRestart>()!.Restarts);
    }

    [Fact]
    public void Backspace_gives_the_car_the_speed_and_heading_it_crossed_the_checkpoint_with_and_a_revive_still_stands_it_still()
    {
        using Runtime rt = RestartTests.Level(0, 1);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
        SceneNode car = gsc.SelectedCar!;
        var vc = car.GetComponent<Engine.Vehicles.VehicleController>()!;
        Assert.True(rt.AdvanceUntil(() => clock.Splits.Count == 1, 60 * 60));
        // Taken on the frame the first split appears, which is the crossing itself.
        float crossed = vc.ForwardSpeed;
        System.Numerics.Vector3 heading = car.Forward;
        // A clear speed is needed here, or the range of 2 around it below could also be met by a
        // car standing still.
        Assert.True(crossed > 10f, $"crossed at {crossed} m/s");
        rt.Advance(120);
        Tap(rt, Engine.Input.Key.Backspace);
        // The chase camera is behind the car on the very next frame, not easing out of it, with the car in view.
        SceneNode cam = rt.Scenes.Find("Player Camera")!;
        AssertBehind(cam, car);
        rt.Advance(20);
        Assert.InRange(vc.ForwardSpeed, crossed - 2f, crossed + 2f);
        // A dot product above 0.99 allows about eight degrees between the two headings.
        Assert.True(System.Numerics.Vector3.Dot(car.Forward, heading) > 0.99f);

        // The revive after a fall keeps to the checkpoint's own heading, standing.
        rt.Advance(120);
        gsc.ResetCar();
        rt.Advance(1);
        AssertBehind(cam, car);
        rt.Advance(19);
        // The upper limit leaves room for the autopilot pulling away during the 20 frames, and
        // still lies far below the crossing speed of more than 10.
        Assert.InRange(vc.ForwardSpeed, -0.5f, 3f);
    }

    /// <summary>
    /// Requires the camera to be outside the car, more than four units behind it along its heading,
    /// and to have it in view. Height and sideways offset do not count towards the distance: 6
    /// behind and 2 up gives -6 and passes, while 6 to the side gives 0 and fails.
    /// </summary>
    private static void AssertBehind(SceneNode cam, SceneNode car)
    {
        System.Numerics.Vector3 rel = cam.Position - car.Position;
        Assert.False(driving.LoopCameraTests.InsideCar(cam.Position, car, 0.3f), $"camera inside the car at {rel}");
        Assert.True(System.Numerics.Vector3.Dot(rel, car.Forward) < -4f, $"camera at {rel}");
        Assert.True(driving.LoopCameraTests.OnScreen(cam, car.Position, 52f, 4f / 3f), "the car is off screen");
    }
}
