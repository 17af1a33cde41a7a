/*
 * Drives the car selection screen through a front end fixture and checks what presses show on it
 * and write to the saved preferences. Open seeds the store, enters the main menu, opens the screen
 * and returns the fixture with its carsel component; Page then turns the models one frame at a
 * time. Purchases here spend Keys.cashin and set Keys.car(n), while the showroom spends Keys.cash
 * and sets Keys.ch(n); both screens share Keys.MNum, the chosen car. The last tests look at the
 * showroom itself: the car it opens on and its price table.
 */
using RoriVevu.Engine.Input;
using RoriVevu.Game.garage;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public class CarSelectionTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it; the component is only valid
    /// while the fixture lives.
    /// </summary>
    private static (FrontendFixture F, carsel Sel) Open(int cashin, int cash = 0, Action<RoriVevu.Engine.Persistence.PrefsStore>? more = null)
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            p.SetInt(Keys.cashin, cashin);
            p.SetInt(Keys.cash, cash);
            // Runs after the defaults, so a test can add keys or override the ones set above.
            more?.Invoke(p);
        });
        f.EnterMain();
        f.Press("OpenCarSelection");
        f.Rt.Advance(1);
        return (f, f.Find<carsel>());
    }

    /// <summary>
    /// A frame runs after each press, so the screen has settled on one model before the next press.
    /// </summary>
    private static void Page(FrontendFixture f, string handler, int times)
    {
        for (int i = 0; i < times; i++)
        {
            f.Press(handler);
            f.Rt.Advance(1);
        }
    }

    /// <summary>
    /// The rows sit on the edge of a price: model 1 costs 500, so 500 buys it and leaves 0, while
    /// 499 is refused and stays 499. Prices do not rise with the number, since model 9 takes 10000
    /// and model 10 only 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 500, true, 0)]
    [InlineData(1, 499, false, 499)]
    [InlineData(9, 10000, true, 0)]
    [InlineData(10, 2000, true, 0)]
    [InlineData(10, 1999, false, 1999)]
    public void Buying_needs_the_whole_price_from_cashin(int model, int cashin, bool bought, int left)
    {
        (FrontendFixture f, carsel sel) = Open(cashin, cash: 777);
        using (f)
        {
            Page(f, "NextModleBtn", model);
            Assert.Equal(model, sel.ModleNum);
            Assert.Equal(carsel.Prices[model].ToString(System.Globalization.CultureInfo.InvariantCulture), sel.CashRequired!.Text);
            f.Press("buyCars");

            Assert.Equal(left, f.Prefs.GetInt(Keys.cashin));
            Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt(Keys.car(model)));
            Assert.Equal(bought, sel.Selectbtn!.ActiveSelf);
            Assert.Equal(!bought, sel.buybtn!.ActiveSelf);
            Assert.Equal(!bought, sel.lowcashtext!.ActiveSelf);
            // The label puts a space before the amount. A literal 0 is enough because each row
            // that buys spends its whole balance.
            if (bought) Assert.Equal(" 0", sel.cash!.Text);
            // The showroom's balance and the car in play are not this screen's business.
            Assert.Equal(777, f.Prefs.GetInt(Keys.cash));
            // Buying does not select: the chosen car stays 0 until the select button is pressed.
            Assert.Equal(0, f.Prefs.GetInt(Keys.MNum));
        }
    }

    /// <summary>
    /// Reaches model 10 backwards: one step from 0 wraps to the last model, 29, and 19 more give 29
    /// - 19 = 10. The test therefore depends on a list of exactly 30 models.
    /// </summary>
    [Fact]
    public void Model_ten_shows_the_price_it_charges()
    {
        (FrontendFixture f, carsel sel) = Open(0);
        using (f)
        {
            Page(f, "PreviousModleBtn", 1);
            Page(f, "PreviousModleBtn", 19);
            Assert.Equal(10, sel.ModleNum);
            Assert.Equal("2000", sel.CashRequired!.Text);
            Assert.Equal(2000, carsel.Prices[10]);
        }
    }

    [Fact]
    public void The_notice_stays_four_seconds_after_each_failed_press_and_nothing_is_written()
    {
        (FrontendFixture f, carsel sel) = Open(100);
        using (f)
        {
            Page(f, "NextModleBtn", 1);
            f.Press("buyCars");
            // The two runs bracket the four seconds: the notice is still up at 3.9 and gone at
            // 4.1.
            f.Run(3.9);
            Assert.True(sel.lowcashtext!.ActiveSelf);
            f.Run(0.2);
            Assert.False(sel.lowcashtext.ActiveSelf);
            Assert.Equal(100, f.Prefs.GetInt(Keys.cashin));
            Assert.Equal(0, f.Prefs.GetInt(Keys.car(1)));
        }
    }

    /// <summary>
    /// Calls the handlers directly with no frame between, so the index, the visible model and the
    /// buttons must be updated inside the call itself.
    /// </summary>
    [Fact]
    public void Paging_wraps_at_both_ends_at_once()
    {
        (FrontendFixture f, carsel sel) = Open(0);
        using (f)
        {
            int last = sel.CarModle.Count - 1;
            Assert.True(last >= 29);
            sel.PreviousModleBtn();
            Assert.Equal(last, sel.ModleNum);
            Assert.True(sel.CarModle[last].ActiveSelf);
            Assert.False(sel.CarModle[0].ActiveSelf);
            sel.NextModleBtn();
            Assert.Equal(0, sel.ModleNum);
            // Model 0 offers the select button although no purchase key was set for it: the first
            // car is owned from the start.
            Assert.True(sel.Selectbtn!.ActiveSelf);
            Assert.Single(sel.CarModle, m => m.ActiveSelf);
        }
    }

    [Fact]
    public void Only_an_owned_model_can_be_selected()
    {
        (FrontendFixture f, carsel sel) = Open(600);
        using (f)
        {
            Page(f, "NextModleBtn", 1);
            Assert.False(sel.Selectbtn!.ActiveSelf);
            // The button is hidden, so the handler is called directly; it has to check ownership
            // itself and leave MNum alone.
            sel.ModleSelctionBtn();
            Assert.Equal(0, f.Prefs.GetInt(Keys.MNum));
            // 600 covers the 500 that model 1 costs, and the same handler then succeeds.
            f.Press("buyCars");
            f.Press("ModleSelctionBtn");
            Assert.Equal(1, f.Prefs.GetInt(Keys.MNum));
            Assert.Equal("SELECTED", sel.selectLabel!.Text);
        }
    }

    /// <summary>
    /// A million in cashin rules out lack of money as the reason for a refusal. Model 12 is
    /// reward-only and not won, whereas model 18 counts as won through its seeded key.
    /// </summary>
    [Fact]
    public void A_car_won_in_the_rewards_is_selectable_and_one_not_won_cannot_be_bought()
    {
        (FrontendFixture f, carsel sel) = Open(1_000_000, more: p => p.SetInt(Keys.car(18), 1));
        using (f)
        {
            Page(f, "NextModleBtn", 12);
            Assert.False(sel.buybtn!.ActiveSelf);
            Assert.False(sel.Selectbtn!.ActiveSelf);
            Assert.Equal(carsel.RewardOnlyLabel, sel.CashRequired!.Text);
            // Called past the hidden button, to show that the handler refuses too and neither
            // charges nor grants anything.
            sel.buyCars();
            Assert.Equal(1_000_000, f.Prefs.GetInt(Keys.cashin));
            Assert.Equal(0, f.Prefs.GetInt(Keys.car(12)));

            // Six pages on from 12 is 18.
            Page(f, "NextModleBtn", 6);
            Assert.Equal(18, sel.ModleNum);
            f.Press("ModleSelctionBtn");
            Assert.Equal(18, f.Prefs.GetInt(Keys.MNum));
        }
    }

    [Fact]
    public void The_showroom_and_the_selection_keep_their_own_balances_and_keys()
    {
        (FrontendFixture f, carsel sel) = Open(cashin: 3000, cash: 6000);
        using (f)
        {
            Page(f, "NextModleBtn", 1);
            f.Press("buyCars");
            f.Press("CloseCarSelection");
            // Car 1 is the player's already: the showroom does not sell it again.
            f.Press("NextVehicle");
            // Car 1 is owned through car(1) alone, and that is enough to make the showroom's buy
            // press return false.
            Assert.False(f.Rt.Ui.Press("buybtnbtn"));
            f.Press("NextVehicle");
            f.Press("buybtnbtn");
            // Only car 1 was paid from cashin: 3000 - 500 = 2500. Car 2 came out of cash, at the
            // showroom's own price.
            Assert.Equal(2500, f.Prefs.GetInt(Keys.cashin));
            Assert.Equal(6000 - MainMenu.Prices[2], f.Prefs.GetInt(Keys.cash));
            Assert.Equal(1, f.Prefs.GetInt(Keys.car(1)));
            // Each purchase sets only the key of the screen that sold the car, so car 1 has no ch
            // key and car 2 no car key.
            Assert.Equal(0, f.Prefs.GetInt(Keys.ch(1)));
            Assert.Equal(0, f.Prefs.GetInt(Keys.car(2)));
            Assert.Equal(1, f.Prefs.GetInt(Keys.ch(2)));
        }
    }

    [Fact]
    public void Escape_closes_the_screen_without_opening_the_quit_dialog_and_the_showroom_turns_to_the_choice()
    {
        (FrontendFixture f, carsel sel) = Open(1000);
        using (f)
        {
            Page(f, "NextModleBtn", 1);
            f.Press("buyCars");
            f.Press("ModleSelctionBtn");
            // Held for several frames, as a player's key press is.
            for (int i = 0; i < 6; i++)
            {
                // Escape is down for five frames and up in the sixth. The first frame closes the
                // screen; the ones after it must not let the menu underneath take the same press
                // as a request to quit.
                f.Rt.Input.BeginFrame();
                f.Rt.Input.SetKey(Key.Escape, i < 5);
                f.Rt.Frame(FrontendFixture.Dt);
            }
            Assert.False(f.Main.carselPanel!.ActiveSelf);
            Assert.False(f.Main.QuitPanel!.ActiveSelf);
            Assert.True(f.Main.MainPanel!.ActiveSelf);
            // The turntable follows the new choice when the screen closes, without the menu being
            // entered again.
            Assert.Equal(1, f.Showroom.currentVehicleNumber);
            Assert.True(f.Showroom.vehicleSetting[1].vehicle!.ActiveSelf);
        }
    }

    [Fact]
    public void The_showroom_opens_on_the_car_in_play()
    {
        // Marks car 3 as owned by its showroom key, so the saved choice of 3 is one the showroom
        // can honour.
        using var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.MNum, 3);
            p.SetInt(Keys.ch(3), 1);
        });
        f.EnterMain();
        Assert.Equal(3, f.Showroom.currentVehicleNumber);
        Assert.Equal(3, f.Prefs.GetInt(Keys.MNum));
        Assert.True(f.HasEvent("Selected Car is 3"));

        // A car only the selection screen lists stays chosen; the turntable shows the first car.
        f.Prefs.SetInt(Keys.MNum, 18);
        f.OpenMainAgain();
        Assert.Equal(0, f.Showroom.currentVehicleNumber);
        Assert.Equal(18, f.Prefs.GetInt(Keys.MNum));
    }

    [Fact]
    public void Showroom_prices_agree_with_the_catalogue()
    {
        CarCatalog catalog = CarCatalog.Load(new GameOptions().ContentRoot);
        // The loop is bounded by the showroom's table, so catalogue entries beyond it are not
        // compared.
        for (int i = 0; i < MainMenu.Prices.Count; i++) Assert.Equal(MainMenu.Prices[i], catalog[i].Price);
    }
}
