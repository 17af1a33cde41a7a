/*
 * Plays gameplay scenes from start to exit through GameSceneController: choosing level and car
 * from the saved numbers, the countdown, pause, revive, finish, failure and the ways out.
 * PlayFixture writes the saves before the scene loads and records the events, sounds and scene
 * switches that the tests compare. Most tests run five seconds first, because the countdown holds
 * the controls until 4.5. Some waits follow game time and others real time, so the time scale at
 * each step matters. Exits work through saved numbers: they change level_number or leave it, then
 * load a scene that reads it again.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public class LevelPlayTests
{
    [Fact]
    public void Fresh_install_plays_stunt_level_0_with_car_0_and_records_the_selection()
    {
        using var f = new PlayFixture();
        f.Frames(1);

        Assert.True(f.Shown("Mission0"));
        Assert.False(f.Shown("Mission1"));
        Assert.True(f.Level(0, 0).ActiveInHierarchy);
        Assert.False(f.Level(0, 1).ActiveInHierarchy);
        Assert.True(f.Car(0).ActiveInHierarchy);
        Assert.False(f.Car(1).ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 0.6f, 0f), f.Car(0).Position);
        Assert.Equal(90f, f.Car(0).EulerAngles.Y, 2);
        Assert.Same(f.Node("ResetPoint0.0"), f.Controller.dummy);
        Assert.Contains("Cur Mission is : 0", f.Log);
        // The first three events are the selection, in this order. Other tests skip three for that
        // reason.
        Assert.Equal(new[] { "Selected Car is 0", "Selected Level is 0", "Selected Mode is 0" }, f.EventTexts.Take(3));
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(60, f.Rt.Clock.TargetFrameRate);
        Assert.True(f.Shown("ChaseCamera"));
    }

    [Theory]
    [InlineData(1, 2, 1, 1, 2, 1)]
    [InlineData(2, 3, 0, 2, 2, 0)]      // "Next" after the last level asks for one more level than there is
    [InlineData(7, 0, 9, 0, 0, 1)]      // a damaged save: no such mode or car
    [InlineData(-1, -4, -2, 0, 0, 0)]
    public void Saved_numbers_outside_the_scene_fall_back_to_an_entry_that_exists(int env, int level, int car, int mission, int playedLevel, int playedCar)
    {
        using var f = new PlayFixture(p =>
        {
            p.SetInt(Keys.env, env);
            p.SetInt(Keys.level_number, level);
            p.SetInt(Keys.MNum, car);
        });
        f.Frames(1);

        // Too high a level or car falls to the last one: level 3 becomes 2 and car 9 becomes 1. A
        // mode of 7 falls to 0 instead, and negative numbers become 0.
        Assert.True(f.Level(mission, playedLevel).ActiveInHierarchy);
        Assert.True(f.Car(playedCar).ActiveInHierarchy);
        Assert.Equal(playedLevel, f.Controller.curSelectedLevel);
        Assert.Equal(playedCar, f.Controller.curSelectedCar);
        // The event carries the saved number, not the one played: a save of 7 is recorded as 7
        // while mission 0 runs.
        Assert.Contains("Selected Mode is " + env, f.EventTexts);
    }

    [Fact]
    public void Countdown_sounds_at_half_seconds_and_controls_with_opponents_and_timer_at_four_and_a_half()
    {
        using var f = new PlayFixture(opponents: true, timeLimit: 90f);
        string[] sounds = { "3Sound", "2Sound", "1Sound", "goSound" };
        var firstPlayed = new Dictionary<string, double>();
        double controlsAt = -1;
        bool opponentsHeldUntilControls = true;
        // 400 frames of 1/64 second are 6.25 seconds, enough to see the whole countdown.
        for (int frame = 0; frame < 400; frame++)
        {
            f.Frames(1);
            foreach (string s in sounds)
                if (!firstPlayed.ContainsKey(s) && f.Plays(s) > 0) firstPlayed[s] = f.Rt.Clock.Time;
            bool controls = f.Shown("Controls");
            if (controls && controlsAt < 0) controlsAt = f.Rt.Clock.Time;
            // Looked at in every frame before the controls, so an opponent released early is
            // caught even if it is held again later.
            if (!controls && f.Node("AICar").GetComponent<AiDriver>()!.allowed) opponentsHeldUntilControls = false;
        }

        Assert.Equal(new[] { 0.5, 1.5, 2.5, 3.5 }, sounds.Select(s => Math.Round(firstPlayed[s], 2)));
        Assert.Equal(4.5, controlsAt, 2);
        Assert.True(opponentsHeldUntilControls);
        Assert.True(f.Node("AICar2").GetComponent<AiDriver>()!.allowed);
        Assert.Equal(new Vector3(4f, 0.6f, 0f), f.Node("AICar").Position);
        Assert.False(f.Shown("StartPanel0.0"));
        // The level's timer starts with the controls and takes no time from the countdown.
        Assert.True(f.Level(0, 0).GetComponent<TimeController>()!.checktimer);
        Assert.Contains("Gameplay Level Started", f.EventTexts);
    }

    [Fact]
    public void A_level_without_opponents_leaves_them_off_and_records_the_same_start()
    {
        using var f = new PlayFixture();
        f.Run(5);

        Assert.False(f.Node("AICar").ActiveSelf);
        Assert.False(f.Node("AICar2").ActiveSelf);
        Assert.True(f.Shown("Controls"));
        Assert.Contains("Gameplay Level Started", f.EventTexts);
    }

    [Fact]
    public void Pausing_during_the_countdown_holds_it_and_resuming_goes_back_to_the_countdown()
    {
        using var f = new PlayFixture();
        f.Run(1);
        f.Controller.OnPause();

        // A pause slows the game to a thousandth and does not stop it, so frames and real-time
        // waits go on.
        Assert.Equal(0.001f, f.TimeScale);
        Assert.True(f.Rt.Audio.Paused);
        Assert.True(f.Shown("PausePanel"));
        f.Run(10); // ten real seconds are a hundredth of a game second
        // The game clock has reached about 1.01, and the second sound is due at 1.5.
        Assert.Equal(0, f.Plays("2Sound"));

        f.Controller.OnResume();
        // The car may not leave before "go": the controls come when the countdown ends, not with the resume.
        Assert.False(f.Shown("Controls"));
        Assert.Equal(LevelState.CountingDown, f.Controller.State);
        Assert.False(f.Shown("PausePanel"));
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Rt.Audio.Paused);
        Assert.True(f.Shown("StartPanel0.0"));
        // Skips the three selection events of the start.
        Assert.Equal(new[] { "Gameplay Level Paused", "Gameplay Level Resumed" }, f.EventTexts.Skip(3));
        // 1 + 0.01 + 3.5 is just over 4.5, so the countdown goes on from where it was held and
        // does not begin again.
        f.Run(3.5);
        Assert.True(f.Shown("Controls"));
        Assert.Equal(LevelState.Driving, f.Controller.State);
    }

    [Fact]
    public void A_revive_hangs_the_car_one_above_the_marker_with_its_rotation_then_lets_it_drop()
    {
        using var f = new PlayFixture();
        f.Run(5);
        GameSceneController c = f.Controller;
        PhysicsBody body = f.Car(0).GetComponent<PhysicsBody>()!;
        rotationset stabiliser = f.Car(0).GetComponent<rotationset>()!;
        // Grip, downforce, constraints and time scale are all set to values the revive must
        // replace. Otherwise the checks below could pass without it doing anything.
        stabiliser.tireGrip = 10f;
        stabiliser.downforce = 0f;
        body.Constraints = Constraints.FreezeRotation;
        f.Rt.Clock.TimeScale = 0.4f;

        c.ResetCar();

        Assert.Equal(new Vector3(0f, 4f, 20f), f.Car(0).Position);
        Assert.Equal(45f, f.Car(0).EulerAngles.Y, 2);
        Assert.True(body.IsKinematic);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(1000f, stabiliser.tireGrip);
        Assert.Equal(55000f, stabiliser.downforce);
        Assert.Equal(Constraints.None, body.Constraints);
        Assert.Equal("Gameplay Reset Car", f.EventTexts.Last());

        // The car is still held at 12/64 second and free at 16/64, so the hold ends between the
        // two.
        f.Run(0.1875);
        Assert.True(body.IsKinematic);
        Assert.Equal(4f, f.Car(0).Position.Y, 3);
        f.Run(0.0625);
        Assert.False(body.IsKinematic);
        f.Run(0.5);
        Assert.True(f.Car(0).Position.Y < 4f);
    }

    [Fact]
    public void A_stage_one_fall_puts_the_car_below_the_marker_upright_facing_forward()
    {
        using var f = new PlayFixture();
        f.Run(5);
        // Turned about all three axes, so an upright result cannot be left over from before.
        f.Car(0).EulerAngles = new Vector3(30f, 120f, 80f);
        f.Rt.Clock.TimeScale = 0.35f;

        f.Controller.Reset();

        // The marker is at height 3: this reset puts the car 0.7 below it, while ResetCar puts it
        // one above.
        Assert.Equal(new Vector3(0f, 2.3f, 20f), f.Car(0).Position);
        // The car faces straight ahead and ignores the marker's 45 degrees, which ResetCar takes
        // over.
        Assert.True(Quaternion.Dot(Quaternion.Identity, f.Car(0).Rotation) > 0.9999f);
        Assert.True(f.Car(0).GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.Equal(1f, f.TimeScale);
        f.Run(0.25);
        Assert.False(f.Car(0).GetComponent<PhysicsBody>()!.IsKinematic);
    }

    [Fact]
    public void The_finish_slows_the_car_and_gameoff_takes_level_car_and_camera_away()
    {
        using var f = new PlayFixture();
        f.Run(5);
        // Slowing has to come before gameoff, which switches the car off along with the level and
        // the camera.
        f.Controller.cartransformer();
        PhysicsBody body = f.Car(0).GetComponent<PhysicsBody>()!;
        Assert.Equal(2f, body.Drag);
        Assert.Equal(5f, body.AngularDrag);

        f.Controller.gameoff();
        Assert.False(f.Level(0, 0).ActiveSelf);
        Assert.False(f.Car(0).ActiveSelf);
        Assert.False(f.Shown("ChaseCamera"));
    }

    [Fact]
    public void The_failed_level_sequence_runs_in_real_time_even_while_paused()
    {
        using var f = new PlayFixture();
        f.Run(5);
        // The pause sets the time scale to 0.001. A wait in game time would then last over half an
        // hour, so what follows can only come from real-time waits.
        f.Controller.OnPause();
        f.Controller.StartRoutine(f.Controller.GameFailed());
        // The flag is up as soon as the routine starts, before its first wait, so a completion in
        // the meantime is already refused.
        Assert.True(f.Controller.isGameFailed);

        f.Run(2.0625);
        Assert.True(f.Shown("FailReason"));
        Assert.False(f.Shown("FailPanel"));
        f.Run(3);
        Assert.False(f.Shown("FailReason"));
        Assert.True(f.Shown("FailPanel"));
    }

    [Fact]
    public void Next_runs_the_coin_run_for_1_33_seconds_then_reloads_the_gameplay_scene()
    {
        using var f = new PlayFixture();
        f.Run(5);
        // Stands in for the completion, which saves the next level. The reload must pick this up
        // and show level 2.
        f.Rt.Prefs.SetInt(Keys.level_number, 2);
        double pressed = f.Rt.Clock.Time;
        f.Controller.OnNext();

        f.Run(0.0625);
        Assert.True(f.Shown("Coin0"));
        Assert.False(f.Shown("Coin9"));
        // Reaches 1.3125 seconds, just short of the switch. The coins have appeared one after
        // another by then, but the scene has not changed yet.
        f.Run(1.25);
        Assert.True(f.Shown("Coin9"));
        Assert.Single(f.Switches);

        f.Run(0.25);
        Assert.Equal(2, f.Switches.Count);
        (string name, double at) = f.Switches[1];
        Assert.Equal(SceneNames.Gameplay, name);
        // The upper bound leaves room for the switch to fall on a later frame.
        Assert.InRange(at - pressed, 1.33, 1.5);
        f.Frames(1);
        Assert.True(f.Level(0, 2).ActiveInHierarchy);
        Assert.False(f.Shown("Loading"));
    }

    [Fact]
    public void Home_from_the_pause_panel_leaves_the_time_scale_paused_and_records_the_press()
    {
        using var f = new PlayFixture();
        f.Run(5);
        f.Controller.OnPause();
        f.Controller.OnHome();
        f.Frames(1);

        Assert.Equal(SceneNames.Main, f.Rt.Scenes.ActiveName);
        // Leaving does not restore the time scale, though the sound is released. Whatever runs in
        // the main scene starts at 0.001.
        Assert.Equal(0.001f, f.TimeScale);
        Assert.False(f.Rt.Audio.Paused);
        Assert.Equal("Gameplay Level Home Pressed", f.EventTexts.Last());
    }

    [Fact]
    public void Restart_reloads_the_level_and_the_completion_restart_replays_the_completed_one()
    {
        using var f = new PlayFixture(p => p.SetInt(Keys.level_number, 1));
        f.Run(5);
        // A plain restart leaves level_number alone, so level 1 loads again.
        f.Controller.OnRestart();
        f.Frames(1);
        Assert.Equal(2, f.Switches.Count);
        Assert.Contains("Gameplay Level Restarted", f.EventTexts);
        Assert.True(f.Level(0, 1).ActiveInHierarchy);

        f.Rt.Prefs.SetInt(Keys.level_number, 2); // as the completion leaves it
        f.Controller.OnCompleteRestart();
        f.Frames(1);
        // The completion has already moved the save on to 2, so one is taken off to replay level
        // 1.
        Assert.Equal(1, f.GetInt(Keys.level_number));
        Assert.True(f.Level(0, 1).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)] // a completion that advanced nothing: never below level 0
    [InlineData(-3, 0)] // nor from a damaged save
    public void The_completion_restart_replays_one_level_back_but_never_below_level_0(int saved, int replayed)
    {
        using var f = new PlayFixture();
        f.Run(5);
        // Written after the scene has started, so the number reaches the restart as it is. 2 gives
        // 1, while 0 and -3 both stop at 0.
        f.Rt.Prefs.SetInt(Keys.level_number, saved);
        f.Controller.OnCompleteRestart();
        f.Frames(1);
        Assert.Equal(replayed, f.GetInt(Keys.level_number));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(60f, true)]
    public void The_hud_shows_the_timer_label_only_for_timed_levels_and_hides_nitro_without_a_boost(float? limit, bool timerShown)
    {
        // A null limit builds a level without a timer, and its label must then stay hidden.
        using var f = new PlayFixture(timeLimit: limit);
        f.Run(5);

        Assert.Equal(timerShown, f.Shown("TimerLabel"));
        Assert.False(f.Shown("Nitro"));
        // A car standing at the start reads a plain 0, with no jitter from settling on its wheels.
        Assert.Equal("0", f.Node("Speed").GetComponent<RoriVevu.Engine.UI.UiText>()!.Text);
    }
}
