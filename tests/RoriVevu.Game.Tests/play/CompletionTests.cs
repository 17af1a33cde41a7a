/*
 * Follows a level from the finish to the paid bonus, through the completion script that
 * PlayFixture places in a gameplay scene. The path is: completecond hides the controls, two
 * seconds later the panel replaces the level while the unlock is saved and the bonus paid, then
 * the stars appear and the numbers count up. The count is only a display of money already paid, so
 * several tests compare the texts with the saved cash. Tests set Timer, stunter and randomnum
 * before calling completecond where they need known results, and otherwise accept the drawn
 * values.
 */
using RoriVevu.Engine.Physics;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public class CompletionTests
{
    /// <summary>
    /// The double spaces are part of the text the game sends, and the match is ordinal, so they
    /// must stay.
    /// </summary>
    private const string Complete = "Gameplay Level Complete  Mode is  ";

    /// <summary>Drives past the countdown and completes, then waits out the two seconds and the stars.</summary>
    private static void Finish(PlayFixture f, double after = 12)
    {
        // The controls come at 4.5 seconds, so five seconds put the car past the countdown.
        f.Run(5);
        f.Completion.completecond();
        f.Run(after);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, "0 Level is 1")]
    [InlineData(1, 3, 7, 4, 7, "1 Level is 4")]
    [InlineData(2, 24, 10, 25, 25, "2 Level is 25")]
    [InlineData(0, 25, 25, 25, 25, null)]
    public void Completion_raises_the_level_and_the_modes_unlock_counter(int env, int level, int counterBefore, int levelAfter, int counterAfter, string? eventTail)
    {
        // The mode picks which unlock counter is used. The counter ends as the larger of its old
        // value and the new level: 7 stays 7 when level 3 becomes 4, while 10 rises to 25 when
        // level 24 becomes 25. At 25 the level rises no further.
        string counter = new[] { Keys.compare, Keys.compare2, Keys.compare3 }[env];
        using var f = new PlayFixture(p =>
        {
            p.SetInt(Keys.env, env);
            p.SetInt(Keys.level_number, level);
            p.SetInt(counter, counterBefore);
        });
        Finish(f);

        Assert.Equal(levelAfter, f.GetInt(Keys.level_number));
        Assert.Equal(counterAfter, f.GetInt(counter));
        string[] completes = f.EventTexts.Where(t => t.StartsWith(Complete, StringComparison.Ordinal)).ToArray();
        // At the top level no completion event is sent, but the panel, a star and the bonus still
        // come.
        if (eventTail == null) Assert.Empty(completes);
        else Assert.Equal(new[] { Complete + eventTail }, completes);
        Assert.True(f.Shown("CompletePanel"));
        Assert.True(f.Shown("Star0"));
        // The smallest possible bonus is 20 + 50 = 70.
        Assert.True(f.GetInt(Keys.cash) >= 70);
    }

    [Fact]
    public void Completion_hides_the_controls_at_once_and_swaps_the_level_for_the_panel_two_seconds_later()
    {
        using var f = new PlayFixture();
        f.Run(5);
        f.Completion.completecond();
        Assert.False(f.Shown("Controls"));

        // 1.984375 is 2 - 1/64, just short of the swap. The next 0.03125 carries the clock to
        // 2.015625, just beyond it.
        f.Run(1.984375);
        Assert.False(f.Shown("CompletePanel"));
        Assert.True(f.Level(0, 0).ActiveSelf);
        f.Run(0.03125);
        Assert.True(f.Shown("CompletePanel"));
        Assert.False(f.Level(0, 0).ActiveSelf);
        Assert.False(f.Car(0).ActiveSelf);
        Assert.False(f.Shown("GameplaySound"));
    }

    [Fact]
    public void A_second_completion_in_the_scene_unlocks_and_pays_nothing_more()
    {
        using var f = new PlayFixture();
        f.Run(5);
        f.Completion.completecond();
        f.Run(1);
        // This call falls inside the two-second wait and the third comes after the payment, so
        // both a pending and a finished completion must ignore a repeat.
        f.Completion.completecond();
        f.Run(8);
        int cash = f.GetInt(Keys.cash);
        f.Completion.completecond();
        f.Run(8);

        Assert.Equal(1, f.GetInt(Keys.level_number));
        Assert.Equal(cash, f.GetInt(Keys.cash));
        // The balance began at zero, so it equals exactly one bonus.
        Assert.Equal(f.Completion.bonuser, cash);
        Assert.Single(f.EventTexts, t => t.StartsWith(Complete, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_level_is_not_completed()
    {
        using var f = new PlayFixture();
        f.Run(5);
        // The flag must be up before the call. A failed level then keeps even its controls, the
        // first thing a completion would hide.
        f.Controller.isGameFailed = true;
        f.Completion.completecond();
        f.Run(8);

        Assert.True(f.Shown("Controls"));
        Assert.False(f.Shown("CompletePanel"));
        Assert.Equal(0, f.GetInt(Keys.level_number));
        Assert.Equal(0, f.GetInt(Keys.cash));
    }

    [Fact]
    public void A_completion_on_the_levels_own_finish_volume_still_shows_its_stars_and_pays()
    {
        // Here the completion script sits on a part of the level, which is switched off when the
        // panel appears. The stars and the payment must outlive that.
        using var f = new PlayFixture(completionOnFinish: true);
        f.Run(5);
        f.Completion.randomnum = 2;
        f.Completion.completecond();
        f.Run(12);

        Assert.False(f.Level(0, 0).ActiveSelf);
        Assert.True(f.Shown("Star2"));
        Assert.True(f.GetInt(Keys.cash) >= 70);
        Assert.Equal(f.Completion.bonuser, f.GetInt(Keys.cash));
    }

    [Theory]
    [InlineData(0, 0.4, 1)]
    [InlineData(1, 0.9, 2)]
    [InlineData(2, 1.2, 3)]
    public void Stars_appear_one_by_one_and_the_count_starts_with_the_last(int randomnum, double countStartsAfterPanel, int shown)
    {
        using var f = new PlayFixture();
        f.Run(5);
        // The draw is the index of the last star, so 0 shows one star and 2 shows three.
        f.Completion.randomnum = randomnum;
        f.Completion.completecond();
        f.Run(2.015625); // the panel has just been shown
        // Stops 1/32 second before the expected start. The next 3/64 second ends 1/64 beyond it,
        // which pins the start to a narrow window.
        f.Run(countStartsAfterPanel - 0.03125);
        Assert.False(f.Completion.tslider);
        f.Run(0.046875);
        // Either sign will do: the flag is up, or the first number has already moved.
        Assert.True(f.Completion.tslider || f.Completion.dumpingvalue > 0);
        f.Run(1);
        Assert.Equal(shown, Enumerable.Range(0, 3).Count(k => f.Shown("Star" + k)));

        f.Completion.starsoff();
        Assert.Equal(0, Enumerable.Range(0, 3).Count(k => f.Shown("Star" + k)));
    }

    [Fact]
    public void At_fifty_frames_a_second_targets_20_and_50_count_in_steps_of_two_and_pay_exactly_70()
    {
        using var f = new PlayFixture(p => p.SetInt(Keys.cash, 1000));
        f.Run(5);
        GCParkingbarScrip done = f.Completion;
        done.Timer = 20;
        done.stunter = 50;
        done.randomnum = 0;
        done.completecond();
        var time = new List<string>();
        var stunts = new List<string>();
        var total = new List<string>();
        // Taken as a baseline, so that only plays during the count are compared at the end.
        int counterPlays = f.Plays("Counter");
        for (int frame = 0; frame < 500; frame++)
        {
            // 500 frames of 0.02 are ten seconds, enough for the wait, one star and the whole
            // count.
            f.Rt.Advance(1, 0.02f);
            Record(time, done.TTimeText!.Text);
            Record(stunts, done.SStuntsText!.Text);
            Record(total, done.totalbonus!.Text);
            Assert.Equal(done.totalbonus.Text, done.totalbonus1!.Text);
        }

        // Steps of two give 10 texts up to +20, 25 up to +50 and 35 up to +70. A skipped, repeated
        // or overshooting step would change the list.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => "+" + 2 * k), time);
        Assert.Equal(Enumerable.Range(1, 25).Select(k => "+" + 2 * k), stunts);
        Assert.Equal(Enumerable.Range(1, 35).Select(k => "+" + 2 * k), total);
        Assert.Equal("70", done.totalscore!.Text);
        Assert.Equal(1070, f.GetInt(Keys.cash));
        // One play for each step: 10 + 25 + 35 = 70. That this equals the bonus is a coincidence
        // of these targets.
        Assert.Equal(70, f.Plays("Counter") - counterPlays);
    }

    [Theory]
    [InlineData("OnNext")]
    [InlineData("OnHome")]
    [InlineData("OnCompleteRestart")]
    public void The_bonus_is_paid_in_the_frame_the_level_unlocks_so_leaving_the_panel_at_once_loses_nothing(string leave)
    {
        using var f = new PlayFixture(p => p.SetInt(Keys.cash, 1000));
        f.Run(5);
        GCParkingbarScrip done = f.Completion;
        done.completecond();
        // Stops just before the swap, so that the loop below can go frame by frame and halt on the
        // very frame that unlocks.
        f.Run(1.984375);
        Assert.Equal(1000, f.GetInt(Keys.cash));
        while (f.GetInt(Keys.level_number) == 0) f.Frames(1);

        // The same frame: unlocked and paid, before a single star or count.
        Assert.Equal(1000 + done.Timer + done.stunter, f.GetInt(Keys.cash));
        Assert.Equal(done.Timer + done.stunter, done.bonuser);
        // The count has not begun, so the money cannot depend on it.
        Assert.False(done.tslider);
        // The button handlers are public methods found by name, so renaming one breaks this only
        // when the test runs.
        typeof(GameSceneController).GetMethod(leave)!.Invoke(f.Controller, null);
        f.Run(3);

        // The first switch is the fixture's own load, so anything after it shows that the panel
        // was really left.
        Assert.NotEmpty(f.Switches.Skip(1));
        Assert.Equal(1000 + done.bonuser, f.GetInt(Keys.cash));
    }

    [Theory]
    [InlineData(150, 83, 1f / 60f)]
    [InlineData(20, 50, 1f / 64f)]
    [InlineData(149, 200, 1f / 30f)]
    [InlineData(77, 199, 0.05f)]
    public void The_numbers_counted_up_stop_on_their_targets_and_the_total_shown_is_the_total_paid(int timer, int stunts, float dt)
    {
        using var f = new PlayFixture();
        f.Run(5);
        GCParkingbarScrip done = f.Completion;
        done.Timer = timer;
        done.stunter = stunts;
        done.completecond();
        // Odd targets such as 83 and uneven frame lengths keep the steps from landing on the
        // target by luck, so the last step must be cut to fit. Even at 1/64 second a frame, 2000
        // frames give 31 seconds.
        for (int frame = 0; frame < 2000; frame++) f.Rt.Advance(1, dt);

        Assert.False(done.tslider || done.sslider || done.bslider);
        Assert.Equal("+" + timer, done.TTimeText!.Text);
        Assert.Equal("+" + stunts, done.SStuntsText!.Text);
        Assert.Equal("+" + (timer + stunts), done.totalbonus!.Text);
        Assert.Equal((timer + stunts).ToString(System.Globalization.CultureInfo.InvariantCulture), done.totalscore!.Text);
        Assert.Equal(timer + stunts, f.GetInt(Keys.cash));
    }

    [Fact]
    public void A_bonus_on_a_balance_near_the_32_bit_limit_saturates_instead_of_wrapping()
    {
        // Only 10 is left below the limit and the bonus is at least 70, so a plain int addition
        // would turn negative.
        using var f = new PlayFixture(p => p.SetInt(Keys.cash, int.MaxValue - 10));
        Finish(f);
        Assert.Equal(int.MaxValue, f.GetInt(Keys.cash));
    }

    private static void Record(List<string> seen, string text)
    {
        // Keeps a text only when it differs from the last one kept, so frames that change nothing
        // add no entry. Empty text means that counting has not begun.
        if (text != "" && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            using var f = new PlayFixture();
            // The values are drawn as the scene starts, and the fixture has already started one.
            // The seed therefore has to be followed by a fresh load to have an effect.
            f.Rt.Services.Seed(seed);
            f.Rt.Scenes.LoadNow(SceneNames.Gameplay);
            f.Frames(1);
            GCParkingbarScrip done = f.Completion;
            Assert.InRange(done.randomnum, 0, 2);
            Assert.InRange(done.Timer, 20, 150);
            Assert.InRange(done.stunter, 50, 200);
        }
    }

    [Fact]
    public void Only_the_player_entering_the_finish_area_completes_and_any_body_leaving_it_drops_the_bar()
    {
        using var f = new PlayFixture();
        f.Run(5);
        var volume = new BoxCollider { Size = new System.Numerics.Vector3(6f, 4f, 6f), IsTrigger = true };
        // Moved well away from the car's start near the origin, so nothing but the crate is inside
        // at first.
        f.Node("Completion").Position = new System.Numerics.Vector3(50f, 1f, 50f);
        f.Node("Completion").AddComponent(volume);
        var crate = f.Rt.Scenes.Active.CreateNode("Crate");
        crate.Position = new System.Numerics.Vector3(50f, 1f, 50f);
        // Without gravity the crate stays where it is put, inside the volume.
        crate.AddComponent(new PhysicsBody { Mass = 10f, UseGravity = false });
        crate.AddComponent(new BoxCollider());
        f.Frames(4);
        Assert.False(f.Completion.Started);

        // The crate never completed anything, yet its leaving is enough to hide the bar.
        crate.Position = new System.Numerics.Vector3(90f, 1f, 90f);
        f.Frames(4);
        Assert.False(f.Shown("ParkingBar"));

        f.Car(0).GetComponent<PhysicsBody>()!.UseGravity = false;
        f.Car(0).Position = new System.Numerics.Vector3(50f, 1f, 50f);
        f.Frames(4);
        Assert.True(f.Completion.Started);
    }
}
