/*
 * Checks when waiting routines and scheduled calls resume, and what stops them. Waiter stores or
 * logs the clock's frame count at the moment its code continues, so the tests compare frame
 * numbers instead of measuring time. Frames advance by hand, which makes every expected number a
 * matter of dividing the wait by the frame length. Make supplies a running scene with one Waiter,
 * and routines are started on it from outside.
 */
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Scripting;

public class RoutineTests
{
    private sealed class Waiter : Script
    {
        /// <summary>
        /// Null until the code after the wait has run, so null means the routine has not resumed.
        /// </summary>
        public long? GameDoneFrame, RealDoneFrame;
        public readonly List<string> Log = new();

        public IEnumerator<Wait?> WaitGame(float s)
        {
            yield return Wait.Seconds(s);
            GameDoneFrame = Time.FrameCount;
        }

        public IEnumerator<Wait?> WaitReal(float s)
        {
            yield return Wait.RealSeconds(s);
            RealDoneFrame = Time.FrameCount;
        }

        public IEnumerator<Wait?> Sequence()
        {
            Log.Add("start");
            yield return null;
            Log.Add($"next frame {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"end of frame {Time.FrameCount}");
        }

        public void Ping() => Log.Add($"ping {Time.FrameCount}");
        public void Tick() => Log.Add($"tick {Time.FrameCount}");
    }

    private static (Runtime, Waiter) Make()
    {
        Waiter? w = null;
        Runtime rt = TestScenes.Run(s => w = s.CreateNode("w").AddComponent<Waiter>());
        return (rt, w!);
    }

    [Fact]
    public void Game_time_waits_all_but_stop_when_paused_while_real_time_waits_go_on()
    {
        (Runtime rt, Waiter w) = Make();
        // Two real seconds at this scale are only 0.002 s of game time, far short of the
        // one-second wait.
        rt.Clock.TimeScale = 0.001f;
        w.StartRoutine(w.WaitGame(1f));
        w.StartRoutine(w.WaitReal(1f));
        rt.Advance(120); // two real seconds
        Assert.NotNull(w.RealDoneFrame);
        // One second is 60 frames of 1/60 s; 61 is allowed because the summed floats may fall just
        // short of 1.
        Assert.InRange(w.RealDoneFrame!.Value, 60, 61);
        Assert.Null(w.GameDoneFrame);
        rt.Clock.TimeScale = 1f;
        rt.Advance(61);
        Assert.NotNull(w.GameDoneFrame);
    }

    [Fact]
    public void A_game_wait_ends_on_the_first_frame_at_or_after_its_time()
    {
        (Runtime rt, Waiter w) = Make();
        w.StartRoutine(w.WaitGame(0.5f));
        // 29 frames are about 0.483 s, just under the wait of 0.5 s.
        rt.Advance(29);
        Assert.Null(w.GameDoneFrame);
        rt.Advance(2);
        // The clock has reached frame 31 by now, so a stored 30 shows that the routine resumed on
        // the first frame possible.
        Assert.Equal(30, w.GameDoneFrame);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_where_they_should()
    {
        (Runtime rt, Waiter w) = Make();
        // Moves the frame count to 1, which is why the next frame below is number 2.
        rt.Advance(1);
        w.StartRoutine(w.Sequence());
        Assert.Equal(new[] { "start" }, w.Log); // the first step runs at once
        rt.Advance(1);
        Assert.Equal(new[] { "start", "next frame 2", "end of frame 2" }, w.Log);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_routines()
    {
        (Runtime rt, Waiter w) = Make();
        Routine r = w.StartRoutine(w.WaitGame(0.1f));
        w.Node.SetActive(false);
        // Half a second, five times the wait, so a routine still alive would have finished.
        rt.Advance(30);
        Assert.False(r.IsRunning);
        Assert.Null(w.GameDoneFrame);
    }

    [Fact]
    public void Scheduled_calls_fire_on_time_repeat_and_cancel()
    {
        (Runtime rt, Waiter w) = Make();
        w.Invoke(w.Ping, 0.25f);
        w.InvokeRepeating(w.Tick, 0.1f, 0.5f);
        rt.Advance(60, 0.05f); // 3 s at 20 fps
        // 0.25 s / 0.05 s is frame 5. Single also fails if the call fired twice.
        Assert.Equal("ping 5", w.Log.Single(l => l.StartsWith("ping", StringComparison.Ordinal)));
        // 0.1 s, then every 0.5 s: frames 2, 12, 22, 32, 42, 52
        Assert.Equal(new[] { "tick 2", "tick 12", "tick 22", "tick 32", "tick 42", "tick 52" }, w.Log.Where(l => l.StartsWith("tick", StringComparison.Ordinal)));
        Assert.True(w.IsInvoking(w.Tick));
        w.CancelInvoke(w.Tick);
        w.Log.Clear();
        // Two more seconds would hold four ticks if the cancelled call were still scheduled.
        rt.Advance(40, 0.05f);
        Assert.Empty(w.Log);
        Assert.False(w.IsInvoking(w.Tick));
    }
}
