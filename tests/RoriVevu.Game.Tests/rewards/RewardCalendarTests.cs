/*
 * Checks the daily reward calendar through the real menu: a FrontendFixture is started on prepared
 * prefs, the rewards screen is opened, and the claim is made by button or by a direct call to
 * Getreward. The reward pref holds the progress, and the day on offer is derived from it, so a
 * test picks its day by seeding that pref. Results are read back from the prefs and the screen.
 * Waiting between days is done by moving the manual clock and opening the main menu again.
 */
using RoriVevu.Engine.Services;
using RoriVevu.Game.garage;
using RoriVevu.Game.rewards;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.rewards;

public class RewardCalendarTests
{
    /// <summary>
    /// The saved callback runs after the two first-start flags are set, so a test can add to them
    /// or overwrite them, and before the menu is entered, so the menu starts on the finished save.
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static FrontendFixture Menu(Action<RoriVevu.Engine.Persistence.PrefsStore>? saved = null)
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            saved?.Invoke(p);
        });
        f.EnterMain();
        return f;
    }

    /// <summary>
    /// The cast throws if the fixture is ever built with another kind of clock.
    /// </summary>
    private static ManualLocalClock Clock(FrontendFixture f) => (ManualLocalClock)f.Rt.Services.LocalClock;

    private static void OpenRewards(FrontendFixture f)
    {
        f.Press("OpenRewards");
        f.Rt.Advance(1);
    }

    /// <summary>
    /// Takes the prefs a reward can change in one tuple, so one comparison also catches a grant
    /// that touches something it should leave alone. The order must match the leading fields of the
    /// expected table.
    /// </summary>
    private static (int Cash, int CashIn, int MNum, int Deadly, int Car18, int Car29, int Reward) Snapshot(FrontendFixture f) =>
        (f.Prefs.GetInt(Keys.cash), f.Prefs.GetInt(Keys.cashin), f.Prefs.GetInt(Keys.MNum), f.Prefs.GetInt(Keys.deadlyunlocked),
         f.Prefs.GetInt(Keys.car(18)), f.Prefs.GetInt(Keys.car(29)), f.Prefs.GetInt(Keys.reward));

    [Fact]
    public void Day_by_day_from_a_fresh_save_to_day_eight_each_grant_once_across_restarts()
    {
        using FrontendFixture f = Menu();
        // Each row is the total after that day's claim, not the amount granted. Day 1 pays into
        // cash, while days 4 to 6 add up in cashin: 3000, then 3000 + 5000 = 8000, then 8000 +
        // 10000 = 18000. The reward value stops at 7, so day 8 leaves it unchanged.
        var expected = new (int Cash, int CashIn, int MNum, int Deadly, int Car18, int Car29, int Reward, string Text)[]
        {
            (5000, 0, 0, 0, 0, 0, 1, " Day 1 Reward: 5000 COINS"),
            (5000, 0, 0, 1, 0, 0, 2, " Day 2 Reward: Deadly Mode Unlocked"),
            (5000, 0, 18, 1, 1, 0, 3, " Day 3 Reward: Cyber Truck Unlocked"),
            (5000, 3000, 18, 1, 1, 0, 4, " Day 4 Reward: 3000 COINS"),
            (5000, 8000, 18, 1, 1, 0, 5, " Day 5 Reward: 5000 COINS"),
            (5000, 18000, 18, 1, 1, 0, 6, " Day 6 Reward: 10000 COINS"),
            (5000, 18000, 18, 1, 1, 1, 7, " Day 7 Reward: All Cars Unlocked"),
            (5000, 18000, 18, 1, 1, 1, 7, " Day 8 Reward: Every Thing Unlocked"),
        };
        for (int day = 1; day <= 8; day++)
        {
            // Each day is a new start of the game a day after the last claim.
            if (day > 1)
            {
                // A full day is enough to end the wait started by the last claim, and the menu
                // opened next sees the new time.
                Clock(f).Advance(TimeSpan.FromHours(24));
                f.OpenMainAgain();
            }
            // On day 8 the mark stays off, although the claim button is still offered below.
            Assert.True(f.Node("Waiting").ActiveSelf == day <= 7, $"day {day}: the mark on the rewards button");
            OpenRewards(f);
            var daily = f.Find<Mydailyreward>();
            Assert.Equal(day, daily.PendingDay);
            // Progress marks cover the days before the current one: on day 3, days 1 and 2 are
            // marked, and on day 8 all seven are.
            for (int d = 1; d <= 7; d++) Assert.Equal(d < day, f.Node($"Day {d}").Find("Claimed")!.ActiveSelf);
            Assert.True(daily.claimbtn!.ActiveSelf, $"day {day}: the claim button");

            f.Press("Getreward");
            var e = expected[day - 1];
            Assert.Equal((e.Cash, e.CashIn, e.MNum, e.Deadly, e.Car18, e.Car29, e.Reward), Snapshot(f));
            Assert.Equal(e.Text, daily.rewardText!.Text);
            Assert.False(daily.claimbtn.ActiveSelf);
            Assert.Equal(1, f.Prefs.GetInt(Keys.T));
            // The showroom shows the new "cash" at once.
            Assert.Equal(e.Cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Showroom.Cashin!.Text);
            // A second press in the same visit is not possible: the button is gone until the wait is over.
            Assert.False(f.Rt.Ui.Press("Getreward"));
            f.Press("CloseRewards");
            Assert.False(f.Node("Waiting").ActiveSelf);
        }
        // The snapshot watches just two car keys; this confirms that the whole range was unlocked.
        for (int k = 1; k <= Keys.LastCarKey; k++) Assert.Equal(1, f.Prefs.GetInt(Keys.car(k)));
        Assert.Equal(1, f.Prefs.GetInt(Keys.carunlock1));
    }

    [Fact]
    public void Two_presses_in_one_visit_grant_two_consecutive_days()
    {
        using FrontendFixture f = Menu(p => p.SetInt(Keys.reward, 3));
        OpenRewards(f);
        var daily = f.Find<Mydailyreward>();
        // Calling the method directly bypasses the hidden button. From a reward value of 3 the
        // first call grants day 4 (3000) and the second day 5 (5000), which gives 8000 in cashin
        // and a value of 5.
        daily.Getreward();
        daily.Getreward();
        Assert.Equal(8000, f.Prefs.GetInt(Keys.cashin));
        Assert.Equal(5, f.Prefs.GetInt(Keys.reward));
        Assert.Equal(0, f.Prefs.GetInt(Keys.cash));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void A_reward_value_out_of_range_grants_nothing(int reward)
    {
        using FrontendFixture f = Menu(p => p.SetInt(Keys.reward, reward));
        OpenRewards(f);
        var daily = f.Find<Mydailyreward>();
        // A pending day of 0 means nothing is on offer, and the bad value is left in the prefs as
        // it was.
        Assert.Equal(0, daily.PendingDay);
        daily.Getreward();
        Assert.Equal(reward, f.Prefs.GetInt(Keys.reward));
        Assert.Equal((0, 0), (f.Prefs.GetInt(Keys.cash), f.Prefs.GetInt(Keys.cashin)));
        Assert.False(daily.claimbtn!.ActiveSelf);
    }

    [Fact]
    public void The_truck_won_on_day_three_is_the_car_played_and_selectable()
    {
        using FrontendFixture f = Menu(p => p.SetInt(Keys.reward, 2));
        // A stored value of 2 makes day 3 the pending one, the day of the truck.
        OpenRewards(f);
        f.Press("Getreward");
        f.Press("CloseRewards");
        f.Press("OpenCarSelection");
        f.Rt.Advance(1);
        var sel = f.Find<carsel>();
        Assert.Equal(Mydailyreward.TruckNumber, sel.ModleNum);
        Assert.True(sel.Selectbtn!.ActiveSelf);
        Assert.Equal("SELECTED", sel.selectLabel!.Text);
    }
}
