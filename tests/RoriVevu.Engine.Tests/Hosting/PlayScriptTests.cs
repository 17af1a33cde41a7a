/*
 * Checks the play script language from parsing to running. Most tests build a Runtime with
 * TestScenes.Run, parse a short script and hand both to a PlayScriptRunner with a FakeHost and a
 * text writer. They then call BeforeFrame with rising times and look at the scene, the input, the
 * exit code and the written output. Script time is just the number given to BeforeFrame, so
 * nothing here waits on a real clock. Where key or button edges matter, Input.BeginFrame runs
 * before each later BeforeFrame, so that the last frame's presses are over.
 */
using System.Numerics;
using RoriVevu.Engine.Hosting;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using Xunit;

namespace RoriVevu.Engine.Tests.Hosting;

public class PlayScriptTests
{
    /// <summary>
    /// The rows cover a bad time, an unknown verb, a wrong argument count and arguments of the
    /// wrong kind. Parsing has to refuse them all, so a typing mistake shows up before any step has
    /// run.
    /// </summary>
    [Theory]
    [InlineData("1.0 fly away", "unknown verb 'fly'")]
    [InlineData("soon press OnPlay", "not a time")]
    [InlineData("1 press", "takes 1 argument")]
    [InlineData("1 click 10", "takes 2 argument")]
    [InlineData("1 click ten 10", "'ten' is not a number")]
    [InlineData("1 key Hyper", "unknown key")]
    [InlineData("1 expect-pref cash > 3", "unknown comparison")]
    [InlineData("-1 quit", "not a time")]
    [InlineData("1 type", "takes 1 argument")]
    [InlineData("1 pad Turbo", "unknown gamepad control")]
    [InlineData("1 pad South 4", "not a gamepad slot")]
    [InlineData("1 pad-connect one", "not a gamepad slot")]
    [InlineData("1 pad-hold RightTrigger long", "'long' is not a number")]
    public void A_bad_line_names_its_number_and_reason(string line, string reason)
    {
        // The bad line is the third one. The header comment yields no step but still counts, so
        // the number in the message matches what an editor shows.
        var e = Assert.Throws<FormatException>(() => PlayScript.Parse("# header\n0.5 press OnPlay\n" + line, "smoke.play"));
        Assert.StartsWith("smoke.play:3:", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steps_are_ordered_by_time_and_comments_are_skipped()
    {
        // The steps are written as 2, 0.5, 1 and must come out as 0.5, 1, 2. The argument check
        // below also proves that a trailing comment, and the spaces before it, are cut from the
        // last argument.
        PlayScript p = PlayScript.Parse("2 quit\n0.5 press modeSelected(1)   # pick water\n\n1 hold Up 0.5\n");
        Assert.Equal(new[] { "press", "hold", "quit" }, p.Steps.Select(s => s.Verb));
        Assert.Equal("modeSelected(1)", p.Steps[0].Args[0]);
    }

    /// <summary>
    /// Records what the runner asks for instead of doing it, so a script that quits or fails does
    /// not end the test process.
    /// </summary>
    private sealed class FakeHost : IPlayHost
    {
        /// <summary>
        /// Null means that no exit has been asked for, which is how the tests tell "still running"
        /// from an exit with 0.
        /// </summary>
        public int? Code;
        public readonly List<string> Shots = new();
        public void RequestScreenshot(string path) => Shots.Add(path);
        /// <summary>
        /// Keeps the first code, so a later exit cannot hide the one that came from a failed step.
        /// </summary>
        public void Exit(int code) => Code ??= code;
    }

    [Fact]
    public void A_failed_step_exits_with_1_and_says_which_line()
    {
        Runtime rt = TestScenes.Run(_ => { });
        var host = new FakeHost();
        var output = new StringWriter();
        var runner = new PlayScriptRunner(PlayScript.Parse("0 expect-scene Test\n0.1 press AcceptGdprButton\n1 quit"), rt, host, output);
        runner.BeforeFrame(0);
        Assert.Null(host.Code);
        // At 0.2 the press set for 0.1 is due but the quit at 1 is not, so the exit code can only
        // come from the failed press.
        runner.BeforeFrame(0.2);
        Assert.Equal(1, host.Code);
        Assert.Contains("line 2 failed", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("AcceptGdprButton", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row expects "Dr" plus "Rori  Vevu", 12 characters and so within the limit of 14.
    /// The spaces after the verb and before the comment are dropped, while the two inside the text
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(true, "DrRori  Vevu", null)]
    [InlineData(false, "Dr", "no text field is being edited")]
    public void Type_writes_the_rest_of_the_line_into_the_field_being_edited(bool editing, string text, string? failure)
    {
        UiTextInput? field = null;
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode canvas = s.CreateNode("canvas");
            canvas.AddComponent(new Canvas());
            SceneNode n = canvas.AddChild("name");
            n.AddComponent(new UiRect()).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
            field = n.AddComponent(new UiTextInput { Text = "Dr", CharacterLimit = 14 });
        });
        rt.Advance(1);
        // Set by hand in place of a click on the field, so the same scene serves both the row that
        // is editing and the one that is not.
        field!.IsEditing = editing;
        var host = new FakeHost();
        var output = new StringWriter();
        var runner = new PlayScriptRunner(PlayScript.Parse("0 type   Rori  Vevu   # the name\n"), rt, host, output);
        rt.Input.BeginFrame();
        runner.BeforeFrame(0);
        // The field is read only after a whole frame has run, which gives it the chance to take in
        // what the step typed.
        rt.Frame(1f / 60f);
        Assert.Equal(text, field.Text);
        if (failure == null) Assert.Null(host.Code);
        else Assert.Contains(failure, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_local_clock_moves_forward_by_hours_and_keeps_running()
    {
        Runtime rt = TestScenes.Run(_ => { });
        var start = new DateTime(2026, 5, 1, 23, 0, 0);
        var clock = new RoriVevu.Engine.Services.ManualLocalClock(start);
        rt.Services.LocalClock = clock;
        var runner = new PlayScriptRunner(PlayScript.Parse("0 clock-forward 24\n1 clock-forward 1.5"), rt, new FakeHost(), TextWriter.Null);
        runner.BeforeFrame(0);
        // Exactly one day on: 23:00 on the 1st becomes 23:00 on the 2nd.
        Assert.Equal(start.AddHours(24), rt.Services.Now);
        clock.Advance(TimeSpan.FromSeconds(10));
        runner.BeforeFrame(1);
        // 24 + 1.5 hours from the two steps, plus the 10 seconds the clock ran between them. The
        // second step must therefore move on from the current time, not from the start or from a
        // frozen one.
        Assert.Equal(start.AddHours(25.5).AddSeconds(10), rt.Services.Now);
    }

    [Fact]
    public void Collide_throws_the_first_body_sideways_into_the_second_and_fails_on_a_missing_tag()
    {
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode target = s.CreateNode("target");
            target.Tag = "Player";
            target.Position = new System.Numerics.Vector3(10f, 1f, 5f);
            target.AddComponent(new RoriVevu.Engine.Physics.PhysicsBody { UseGravity = false });
            SceneNode mover = s.CreateNode("mover");
            mover.Tag = "enemyCar";
            // About 60 units from the target, so a distance of 3 to 3.5 after the step proves that
            // the mover was placed anew.
            mover.Position = new System.Numerics.Vector3(-50f, 1f, 0f);
            mover.AddComponent(new RoriVevu.Engine.Physics.PhysicsBody { UseGravity = false });
        });
        rt.Advance(1);
        var host = new FakeHost();
        var output = new StringWriter();
        var runner = new PlayScriptRunner(PlayScript.Parse("0 collide enemyCar Player\n1 collide Ghost Player"), rt, host, output);
        runner.BeforeFrame(0);
        SceneNode m = rt.Scenes.FindWithTag("enemyCar")!, t = rt.Scenes.FindWithTag("Player")!;
        // Beside the target, heading straight for it.
        Assert.InRange(System.Numerics.Vector3.Distance(m.Position, t.Position), 3f, 3.5f);
        System.Numerics.Vector3 v = m.GetComponent<RoriVevu.Engine.Physics.PhysicsBody>()!.Velocity;
        // A positive dot product means the velocity closes in on the target; it would be negative
        // if the mover were thrown away from it.
        Assert.True(System.Numerics.Vector3.Dot(v, t.Position - m.Position) > 0f);
        Assert.Null(host.Code);
        // Nothing in the scene is tagged Ghost, so this step has no body to throw. It runs apart
        // from the first one, so that the null exit code above proves the good step passed.
        runner.BeforeFrame(1);
        Assert.Equal(1, host.Code);
        Assert.Contains("Ghost", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_press_on_a_covered_button_fails_and_says_so()
    {
        Runtime rt = TestScenes.Run(s =>
        {
            SceneNode canvas = s.CreateNode("menu");
            canvas.AddComponent(new Canvas());
            SceneNode b = canvas.AddChild("play");
            b.AddComponent(new UiRect()).At(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100));
            // The handler does nothing, but it gives the button the name that the script presses.
            b.AddComponent(new UiButton()).OnClick("OnPlay", () => { });
            SceneNode top = s.CreateNode("dialog");
            // The higher sort order puts the dialog above the menu, and its stretched image lies
            // over the button. The button itself is in order, so the press fails only because of
            // what is on top.
            top.AddComponent(new Canvas { SortOrder = 5 });
            top.AddChild("dim").AddComponent(new UiRect().Stretch());
            top.Find("dim")!.AddComponent(new UiImage());
        });
        rt.Advance(1);
        var host = new FakeHost();
        var output = new StringWriter();
        var runner = new PlayScriptRunner(PlayScript.Parse("0 press OnPlay"), rt, host, output);
        runner.BeforeFrame(0);
        Assert.Equal(1, host.Code);
        Assert.Contains("covered", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Held_keys_stay_down_for_their_time_and_taps_for_one_frame()
    {
        Runtime rt = TestScenes.Run(_ => { });
        // Both steps start at 0. The hold ends at 0.5, so Up is still down at 0.3 and released by
        // 0.6, while Space is already up in the next frame.
        var runner = new PlayScriptRunner(PlayScript.Parse("0 hold Up 0.5\n0 key Space"), rt, new FakeHost(), TextWriter.Null);
        runner.BeforeFrame(0);
        Assert.True(rt.Input.GetKey(Key.Up));
        Assert.True(rt.Input.GetKeyDown(Key.Space));
        rt.Input.BeginFrame();
        runner.BeforeFrame(0.3);
        Assert.True(rt.Input.GetKey(Key.Up));
        Assert.False(rt.Input.GetKey(Key.Space));
        rt.Input.BeginFrame();
        runner.BeforeFrame(0.6);
        Assert.False(rt.Input.GetKey(Key.Up));
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Pretend_pads_plug_in_press_and_pull_out_through_the_same_choice_as_real_ones()
    {
        Runtime rt = TestScenes.Run(_ => { });
        var host = new FakeHost();
        var output = new StringWriter();
        var runner = new PlayScriptRunner(PlayScript.Parse(
            "0 pad-connect 2\n0.1 expect-pad 2\n0.1 pad A\n0.2 pad-hold LeftX- 0.3\n0.3 pad-connect 0\n0.4 pad-disconnect 2\n0.5 expect-pad 0\n0.6 pad-disconnect 0\n0.7 pad B"), rt, host, output);
        var down = new List<string>();
        foreach (double t in new[] { 0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7 })
        {
            // The order matters: BeginFrame ends the old presses, BeforeFrame changes the pretend
            // pads, and PollGamepads carries the pad in use into Input, where the checks below
            // read it.
            rt.Input.BeginFrame();
            runner.BeforeFrame(t);
            rt.PollGamepads();
            if (rt.Input.GetButtonDown(GamepadButton.South)) down.Add($"A@{t}");
            if (rt.Input.GetAxis(GamepadAxis.LeftX) < -0.5f) down.Add($"left@{t}");
        }
        // The stick hold starts at 0.2 and would last until 0.5, but its pad is pulled out at 0.4.
        // So it is seen at 0.2 and 0.3 only and does not pass to the pad in slot 0.
        Assert.Equal(["A@0.1", "left@0.2", "left@0.3"], down);
        // The last step presses a pad that is gone.
        Assert.Equal(1, host.Code);
        Assert.Contains("line 9 failed", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("no gamepad is connected", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null failure means the comparison holds. 16777217 is the first whole number a float cannot
    /// hold, so comparing as floats would wrongly match it with 16777216. 2147483648 is one past
    /// the int range and must still compare correctly. An unset key counts as 0 but is reported as
    /// not set.
    /// </summary>
    [Theory]
    [InlineData("cash", "=", "70", null)]
    [InlineData("cash", ">=", "71", "'cash' is 70")]
    [InlineData("cash", "<=", "70", null)]
    [InlineData("sound", "=", "0.5", null)]
    [InlineData("sound", "!=", "0.5", "'sound' is 0.5")]
    [InlineData("uname", "=", "Rori", null)]
    [InlineData("uname", "!=", "Rori", "'uname' is Rori")]
    [InlineData("missing", "=", "0", null)]
    [InlineData("missing", "=", "1", "(not set)")]
    [InlineData("big", "=", "16777217", null)]
    [InlineData("big", "=", "16777216", "'big' is 16777217")]
    [InlineData("big", "!=", "16777216", null)]
    [InlineData("big", "<=", "16777216", "'big' is 16777217")]
    [InlineData("max", "=", "2147483647", null)]
    [InlineData("max", ">=", "2147483648", "'max' is 2147483647")]
    [InlineData("min", "<=", "-2147483648", null)]
    [InlineData("cash", "=", "70.0", null)]
    public void Saved_keys_are_compared_by_their_type(string key, string op, string value, string? failure)
    {
        var prefs = RoriVevu.Engine.Persistence.PrefsStore.InMemory();
        prefs.SetInt("cash", 70);
        prefs.SetFloat("sound", 0.5f);
        prefs.SetString("uname", "Rori");
        prefs.SetInt("big", 16777217);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetInt("min", int.MinValue);
        string? why = PlayScriptRunner.CheckPref(prefs, key, op, value);
        if (failure == null) Assert.Null(why);
        else Assert.Contains(failure, why, StringComparison.Ordinal);
    }
}
