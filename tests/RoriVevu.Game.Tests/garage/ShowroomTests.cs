/*
 * Covers the showroom of the main scene: paging through vehicles, buying, selecting, stat bars,
 * lights and the turntable. The Showroom helper writes the saved values first and then enters the
 * main scene, so MainMenu starts with the given coins. Tests act through button presses or direct
 * calls on MainMenu, let frames run, and read the result from its UI nodes and from the stored
 * preferences. A vehicle on view is tracked by currentVehicleNumber and is separate from the
 * stored choice in MNum, which a select press writes.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public class ShowroomTests
{
    private static FrontendFixture Showroom(int cash)
    {
        // Preferences must be filled before EnterMain, because the coins and the chosen vehicle
        // are set up when the scene starts.
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            p.SetInt(Keys.cash, cash);
        });
        f.EnterMain();
        return f;
    }

    [Fact]
    public void Start_selects_vehicle_zero_shows_the_coins_and_marks_the_first_start()
    {
        using FrontendFixture f = Showroom(1234);
        MainMenu s = f.Showroom;
        Assert.Equal(15, s.vehicleSetting.Count);
        Assert.Equal(0, f.Prefs.GetInt(Keys.MNum));
        Assert.Equal(1, f.Prefs.GetInt(Keys.first));
        Assert.Equal("1,234", s.Cashin!.Text);
        Assert.Equal("CAR 1", s.carNameUI!.Text);
        Assert.Single(s.vehicleSetting, v => v.vehicle!.ActiveSelf);
    }

    /// <summary>
    /// The price is 2000, and having exactly that is enough: 2000 leaves 0, 2001 leaves 1, and 1999
    /// buys nothing and stays 1999.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(2001, true, 1)]
    [InlineData(1999, false, 1999)]
    public void Buying_the_second_car_needs_its_whole_price(int cash, bool bought, int left)
    {
        using FrontendFixture f = Showroom(cash);
        MainMenu s = f.Showroom;
        f.Press("NextVehicle");
        Assert.True(s.buybtn!.ActiveSelf && s.priceholder!.ActiveSelf);
        Assert.Equal("2000", s.Price!.Text);
        f.Press("buybtnbtn");

        Assert.Equal(left, f.Prefs.GetInt(Keys.cash));
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt(Keys.ch(1)));
        Assert.Equal(bought, s.Selectbtn!.ActiveSelf);
        Assert.Equal(!bought, s.priceholder!.ActiveSelf);
        Assert.Equal(!bought, s.lowcashicon!.ActiveSelf);
        // Buying does not select the car; the stored choice stays 0 until Select is pressed.
        Assert.Equal(0, f.Prefs.GetInt(Keys.MNum));
    }

    [Fact]
    public void The_not_enough_coins_notice_stays_for_the_full_time_after_the_last_press()
    {
        using FrontendFixture f = Showroom(0);
        MainMenu s = f.Showroom;
        s.NextVehicle();
        s.buybtnbtn();
        f.Run(1.0);
        s.buybtnbtn();
        // Two seconds after the first press but one after the second, the notice must still show,
        // so the second press has to restart the wait. At 1.6 seconds after the second it must be
        // gone.
        f.Run(1.0);
        Assert.True(s.lowcashicon!.ActiveSelf);
        f.Run(0.6);
        Assert.False(s.lowcashicon.ActiveSelf);
    }

    [Fact]
    public void Select_after_a_purchase_stores_the_car_and_records_it()
    {
        using FrontendFixture f = Showroom(10000);
        MainMenu s = f.Showroom;
        for (int i = 0; i < 3; i++) f.Press("NextVehicle");
        f.Press("buybtnbtn");
        // The fourth car costs 6500, and 10000 - 6500 leaves 3500.
        Assert.Equal(3500, f.Prefs.GetInt(Keys.cash));
        Assert.Equal(0, f.Prefs.GetInt(Keys.MNum));
        f.Press("carselected");
        Assert.Equal(3, f.Prefs.GetInt(Keys.MNum));
        Assert.True(f.HasEvent("Selected Car is 3"));
    }

    [Fact]
    public void Paging_wraps_around_both_ways()
    {
        using FrontendFixture f = Showroom(0);
        MainMenu s = f.Showroom;
        // Going back from 0 lands on 14, the last of 15 vehicles, and going on from there returns
        // to 0.
        s.PreviousVehicle();
        Assert.Equal(14, s.currentVehicleNumber);
        Assert.Equal("55000", s.Price!.Text);
        Assert.True(s.vehicleSetting[14].vehicle!.ActiveSelf);
        s.NextVehicle();
        Assert.Equal(0, s.currentVehicleNumber);
        Assert.False(s.buybtn!.ActiveSelf);
        Assert.False(s.priceholder!.ActiveSelf);
        // Vehicle 0 can be selected without a purchase, even with no coins.
        Assert.True(s.Selectbtn!.ActiveSelf);
        Assert.Single(s.vehicleSetting, v => v.vehicle!.ActiveSelf);
    }

    [Fact]
    public void Stat_bars_reach_their_targets_within_the_drawn_ranges()
    {
        using FrontendFixture f = Showroom(0);
        MainMenu s = f.Showroom;
        f.Run(4);
        Assert.False(s.s1bool || s.s2bool || s.s3bool || s.s4bool);
        Assert.InRange(s.s1random, 15, 100);
        Assert.InRange(s.s3random, 25, 100);
        // A bar moves in steps and may end a little past its target, by less than one unit.
        Assert.True(s.s1!.Value >= s.s1random && s.s1.Value < s.s1random + 1f);
        Assert.Equal(s.s1.Normalized, s.statFills[0].FillAmount, 4);
    }

    /// <summary>
    /// At 30 units a second, a frame of 1/60 second moves the bar 0.5: 10 rises to 10.5 and 80
    /// falls to 79.5. A bar that already stands on 40 stays there and reports that it has stopped.
    /// </summary>
    [Theory]
    [InlineData(40f, 40, false, 40f)]
    [InlineData(10f, 40, true, 10.5f)]
    [InlineData(80f, 40, true, 79.5f)]
    public void A_bar_moves_at_its_speed_and_stops_at_once_on_its_target(float from, int target, bool stillMoving, float after)
    {
        var bar = new UiSlider { MinValue = 0f, MaxValue = 100f };
        bar.SetValueWithoutNotify(from);
        bool moving = MainMenu.MoveBar(bar, target, 30f, true, 1f / 60f);
        Assert.Equal(stillMoving, moving);
        Assert.Equal(after, bar.Value, 3);
    }

    [Fact]
    public void Lights_toggle_and_the_turntable_turns_but_the_car_never_drives()
    {
        using FrontendFixture f = Showroom(0);
        MainMenu s = f.Showroom;
        VehicleSetting car = s.currentVehicle!;
        Vector3 at = car.vehicle!.Position;
        f.Press("CarLights");
        f.Run(2);
        Assert.True(car.lights!.ActiveSelf);
        // A kinematic body and a disabled controller keep physics and driving input from moving
        // the car, so the turn of about 10 degrees in yaw comes from the turntable alone.
        Assert.True(car.vehicle.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.False(car.vehicle.GetComponent<VehicleController>()!.Enabled);
        Assert.True(Vector3.Distance(at, car.vehicle.Position) < 1e-3f);
        Assert.InRange(car.vehicle.EulerAngles.Y, 9f, 11f);
        s.CarLights();
        f.Rt.Advance(1);
        Assert.False(car.lights.ActiveSelf);
    }
}
