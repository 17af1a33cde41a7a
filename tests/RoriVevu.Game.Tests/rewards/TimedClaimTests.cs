/*
 * Checks the wait between two reward claims, which rewardtimecalculator works out from the claim
 * time stored in the prefs and the local clock. Most tests go through ClaimAt, which starts the
 * menu at a chosen time and presses the claim button, then move the manual clock and let the
 * screen refresh before reading it. The T pref is 1 while a wait runs and goes back to 0 when it
 * ends. Since the claim time is stored, a wait goes on across midnight and across restarts.
 */
using RoriVevu.Engine.Services;
using RoriVevu.Game.rewards;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.rewards;

public class TimedClaimTests
{
    /// <summary>
    /// The clock is set before the menu is entered, so both the start of the menu and the claim
    /// happen at the given time. The caller takes over the fixture and must dispose it.
    /// </summary>
    private static (FrontendFixture F, rewardtimecalculator Timer, ManualLocalClock Clock) ClaimAt(DateTime at)
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
        });
        var clock = (ManualLocalClock)f.Rt.Services.LocalClock;
        clock.Now = at;
        f.EnterMain();
        f.Press("OpenRewards");
        f.Rt.Advance(1);
        f.Press("ClaimTime");
        return (f, f.Find<rewardtimecalculator>(), clock);
    }

    /// <summary>
    /// The label is refreshed while the runtime advances, so a clock change shows after one step
    /// and not at once.
    /// </summary>
    private static string Shown(FrontendFixture f, rewardtimecalculator t)
    {
        f.Rt.Advance(1);
        return t.timecalculator!.Text;
    }

    /// <summary>
    /// The argument is the time gone since the claim, not the time left. The parts are taken from
    /// 23, 59 and 60 separately: 1 h 1 min 1 s gone gives 22 : 58 : 59. The seconds therefore run
    /// from 60 down to 1, and 23 : 59 : 60 is a full 24 hours.
    /// </summary>
    [Theory]
    [InlineData(0, "23 : 59 : 60")]
    [InlineData(5, "23 : 59 : 55")]
    [InlineData(3600 + 61, "22 : 58 : 59")]
    [InlineData(23 * 3600 + 57 * 60 + 59, "0 : 2 : 1")]
    public void The_countdown_reads_hours_minutes_and_seconds_left(int seconds, string text)
    {
        Assert.Equal(text, rewardtimecalculator.Countdown(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void A_claim_at_ten_read_five_seconds_later()
    {
        (FrontendFixture f, rewardtimecalculator t, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 10, 0, 0));
        using (f)
        {
            // The stored form is month first with a 24-hour clock; reading it back depends on the
            // same layout.
            Assert.Equal("03/04/2026 10:00:00", f.Prefs.GetString(Keys.claimTime));
            clock.Now = new DateTime(2026, 3, 4, 10, 0, 5);
            Assert.Equal("23 : 59 : 55", Shown(f, t));
            Assert.False(t.claimbtn!.ActiveSelf);
        }
    }

    [Fact]
    public void A_claim_late_in_the_evening_counts_on_across_midnight_and_ends_once()
    {
        (FrontendFixture f, rewardtimecalculator t, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 23, 0, 0));
        using (f)
        {
            // Two hours have gone although the date has changed: 23 - 2 = 21 hours, with 59 and 60
            // untouched.
            clock.Now = new DateTime(2026, 3, 5, 1, 0, 0);
            Assert.Equal("21 : 59 : 60", Shown(f, t));
            clock.Now = new DateTime(2026, 3, 5, 22, 57, 59);
            Assert.Equal("0 : 2 : 1", Shown(f, t));
            Assert.Equal(1, f.Prefs.GetInt(Keys.T));
            // The wait ends at 23 h 58 min after the claim, one second after the display read 0 :
            // 2 : 1, and not at a full 24 hours.
            clock.Now = new DateTime(2026, 3, 5, 22, 58, 0);
            Assert.Equal("", Shown(f, t));
            Assert.Equal(0, f.Prefs.GetInt(Keys.T));
            Assert.True(t.claimbtn!.ActiveSelf);
            // Idle until the next claim.
            clock.Now = new DateTime(2026, 3, 6, 10, 0, 0);
            Assert.Equal("", Shown(f, t));
        }
    }

    [Fact]
    public void A_clock_set_back_never_shows_a_negative_or_over_long_wait()
    {
        (FrontendFixture f, rewardtimecalculator t, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 10, 0, 0));
        using (f)
        {
            // The clock now lies before the claim. The stored claim time is moved to the present,
            // so the wait starts over from its full length instead of growing by the three days.
            clock.Now = new DateTime(2026, 3, 1, 8, 0, 0);
            Assert.Equal("23 : 59 : 60", Shown(f, t));
            Assert.Equal("03/01/2026 08:00:00", f.Prefs.GetString(Keys.claimTime));
            clock.Now = new DateTime(2026, 3, 1, 8, 0, 30);
            Assert.Equal("23 : 59 : 30", Shown(f, t));
            // Exactly 24 hours after the moved claim time, the claim is open again, still before
            // the date of the first claim.
            clock.Now = new DateTime(2026, 3, 2, 8, 0, 0);
            Assert.Equal("", Shown(f, t));
            Assert.True(t.claimbtn!.ActiveSelf);
        }
    }

    [Fact]
    public void A_game_closed_for_three_days_offers_the_claim_on_the_next_start()
    {
        (FrontendFixture f, rewardtimecalculator _, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 10, 0, 0));
        using (f)
        {
            f.Press("CloseRewards");
            // Right after a claim the mark on the rewards button is off; the restart three days
            // later must bring it back.
            Assert.False(f.Node("Waiting").ActiveSelf);
            clock.Now = new DateTime(2026, 3, 7, 9, 0, 0);
            f.OpenMainAgain();
            Assert.True(f.Node("Waiting").ActiveSelf);
            f.Press("OpenRewards");
            f.Rt.Advance(1);
            // The menu was opened again, so the component is looked up anew instead of using the
            // one from ClaimAt.
            var t = f.Find<rewardtimecalculator>();
            Assert.True(t.claimbtn!.ActiveSelf);
            Assert.Equal(0, f.Prefs.GetInt(Keys.T));
            Assert.Equal("", t.timecalculator!.Text);
        }
    }

    [Fact]
    public void A_restart_while_counting_keeps_the_button_hidden()
    {
        (FrontendFixture f, rewardtimecalculator _, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 10, 0, 0));
        using (f)
        {
            clock.Now = new DateTime(2026, 3, 4, 20, 0, 0);
            f.OpenMainAgain();
            f.Press("OpenRewards");
            f.Rt.Advance(1);
            var t = f.Find<rewardtimecalculator>();
            Assert.False(t.claimbtn!.ActiveSelf);
            Assert.False(f.Rt.Ui.Press("ClaimTime"));
            // Ten hours have gone since the stored claim: 23 - 10 = 13. The restart itself adds
            // nothing to the wait.
            Assert.Equal("13 : 59 : 60", t.timecalculator!.Text);
        }
    }

    [Fact]
    public void A_new_claim_while_counting_starts_the_wait_again()
    {
        (FrontendFixture f, rewardtimecalculator t, ManualLocalClock clock) = ClaimAt(new DateTime(2026, 3, 4, 10, 0, 0));
        using (f)
        {
            clock.Now = new DateTime(2026, 3, 4, 15, 0, 0);
            Assert.Equal("18 : 59 : 60", Shown(f, t));
            // The button is hidden during a wait, so the method is called directly. It stores
            // 15:00 as the new claim time, and ten seconds later the count is near its full length
            // again.
            t.ClaimTime();
            clock.Now = new DateTime(2026, 3, 4, 15, 0, 10);
            Assert.Equal("23 : 59 : 50", Shown(f, t));
            Assert.Equal("03/04/2026 15:00:00", f.Prefs.GetString(Keys.claimTime));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("2026-03-04T10:00:00")]
    public void A_claim_time_that_cannot_be_read_opens_the_claim(string stored)
    {
        // The time passed in equals the one in the ISO text, so if that text were accepted, no
        // time would have gone and the wait would count. False shows that the layout was refused.
        Assert.False(rewardtimecalculator.IsCounting(1, stored, new DateTime(2026, 3, 4, 10, 0, 0)));
    }
}
