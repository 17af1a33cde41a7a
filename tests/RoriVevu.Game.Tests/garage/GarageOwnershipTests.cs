/*
 * Checks that the showroom and the car selection screen agree on who owns what, although each
 * records its sales under its own key, ch(n) or car(n). Menu starts a seeded front end at the main
 * menu; the first two tests then obtain a car on one side and look for it on the other. The last
 * test asks GarageOwnership.Owned directly, on an in-memory store.
 */
using RoriVevu.Game.garage;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public sealed class GarageOwnershipTests
{
    /// <summary>
    /// The test's own keys are written last, so they win over the two set here. The caller disposes
    /// the fixture.
    /// </summary>
    private static FrontendFixture Menu(Action<RoriVevu.Engine.Persistence.PrefsStore> saved)
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            saved(p);
        });
        f.EnterMain();
        return f;
    }

    [Fact]
    public void A_car_bought_on_the_cars_screen_is_owned_and_selectable_in_the_showroom()
    {
        using FrontendFixture f = Menu(p => p.SetInt(Keys.cashin, 500));
        f.Press("OpenCarSelection");
        f.Rt.Advance(1);
        f.Press("NextModleBtn");
        f.Rt.Advance(1);
        f.Press("buyCars");
        Assert.Equal(1, f.Prefs.GetInt(Keys.car(1)));
        f.Rt.Input.BeginFrame();
        f.Find<carsel>().ModleSelctionBtn();
        Assert.Equal(1, f.Prefs.GetInt(Keys.MNum));

        // The menu is opened again so that the showroom picks its car from the MNum just saved.
        f.OpenMainAgain();
        MainMenu s = f.Showroom;
        Assert.Equal(1, s.currentVehicleNumber);
        Assert.False(s.buybtn!.ActiveSelf);
        Assert.False(s.priceholder!.ActiveSelf);
        Assert.True(s.Selectbtn!.ActiveSelf);
        // Nothing was charged to the showroom's coins, and its own key stays as it was.
        Assert.Equal(0, f.Prefs.GetInt(Keys.cash));
        Assert.Equal(0, f.Prefs.GetInt(Keys.ch(1)));
    }

    /// <summary>
    /// The showroom's sale is represented by ch(2) alone; car(2) is not written, so the select
    /// button can only come from the showroom's key.
    /// </summary>
    [Fact]
    public void A_car_bought_in_the_showroom_is_owned_and_selectable_on_the_cars_screen()
    {
        using FrontendFixture f = Menu(p => p.SetInt(Keys.ch(2), 1));
        f.Press("OpenCarSelection");
        f.Rt.Advance(1);
        f.Press("NextModleBtn");
        f.Rt.Advance(1);
        f.Press("NextModleBtn");
        f.Rt.Advance(1);
        carsel sel = f.Find<carsel>();
        Assert.Equal(2, sel.ModleNum);
        Assert.True(sel.Selectbtn!.ActiveSelf);
        Assert.False(sel.buybtn!.ActiveSelf);
        f.Press("ModleSelctionBtn");
        Assert.Equal(2, f.Prefs.GetInt(Keys.MNum));
    }

    /// <summary>
    /// On an empty store only car 0 is owned, and numbers outside the tables answer false instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(14, false)]
    [InlineData(29, false)]
    [InlineData(30, false)]
    public void Numbers_past_either_table_are_never_owned(int k, bool owned)
    {
        var prefs = RoriVevu.Engine.Persistence.PrefsStore.InMemory();
        Assert.Equal(owned, GarageOwnership.Owned(prefs, k));
        // For numbers that have a car key, setting it must turn the answer to true. Rows 0 and -1
        // fall outside the range and end with the first assert.
        if (k is >= 1 and <= Keys.LastCarKey) prefs.SetInt(Keys.car(k), 1);
        if (k is >= 1 and <= Keys.LastCarKey) Assert.True(GarageOwnership.Owned(prefs, k));
    }
}
