/*
 * Checks garage painting by pressing showroom buttons by name and comparing material colours
 * before and after. Customise opens the main scene and then the customise screen, and Hold feeds
 * the pointer and mouse frames that the colour picker reads. The tests look at MainMenu, whose
 * carMaterials and rimsMaterial are indexed by vehicle number while currentVehicle follows the
 * paging buttons. Swatches take a number from GarageScreens.Palette, whereas the picker paints the
 * part whose marker was pressed last.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public class PaintTests
{
    private static FrontendFixture Customise()
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
        });
        f.EnterMain();
        f.Press("OpenCustomise");
        f.Rt.Advance(20);
        return f;
    }

    /// <summary>
    /// Input is set between BeginFrame and Frame so that the frame sees the button down at this
    /// point. The closing frame releases the button, so a second Hold is a new press and not a drag
    /// on from the first.
    /// </summary>
    private static void Hold(FrontendFixture f, Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Rt.Input.BeginFrame();
            f.Rt.Input.SetPointer(at);
            f.Rt.Input.SetMouseButton(0, true);
            f.Rt.Input.SyncMouseTouch();
            f.Rt.Frame(FrontendFixture.Dt);
        }
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetMouseButton(0, false);
        f.Rt.Input.SyncMouseTouch();
        f.Rt.Frame(FrontendFixture.Dt);
    }

    [Fact]
    public void A_rim_swatch_paints_only_the_current_vehicles_rims()
    {
        using FrontendFixture f = Customise();
        MainMenu s = f.Showroom;
        // Paging starts at vehicle 0, so four presses bring up index 4, the one slot that may
        // change below.
        for (int i = 0; i < 4; i++) f.Press("NextVehicle");
        Color[] before = s.rimsMaterial.Select(m => m!.Color).ToArray();
        Color body = s.carMaterials[4]!.Color;
        f.Press("Rimscolorfun(2)");
        Assert.Equal(GarageScreens.Palette[2].ToColor(), s.rimsMaterial[4]!.Color);
        // The vehicle and the list share one material object, so paint applied through either
        // shows in both.
        Assert.Same(s.vehicleSetting[4].ringMat, s.rimsMaterial[4]);
        for (int i = 0; i < before.Length; i++)
            if (i != 4) Assert.Equal(before[i], s.rimsMaterial[i]!.Color);
        Assert.Equal(body, s.carMaterials[4]!.Color);
    }

    /// <summary>
    /// -1 lies below the first palette index and 99 beyond the last; both must return without
    /// throwing or painting.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_swatch_outside_the_palette_does_nothing(int n)
    {
        using FrontendFixture f = Customise();
        MainMenu s = f.Showroom;
        Color before = s.carMaterials[0]!.Color;
        s.carcolorfun(n);
        s.Rimscolorfun(n);
        Assert.Equal(before, s.carMaterials[0]!.Color);
    }

    [Fact]
    public void The_picker_paints_the_marked_part_with_the_pixel_under_the_pointer()
    {
        using FrontendFixture f = Customise();
        MainMenu s = f.Showroom;
        ColorPicker picker = s.colorPicker!;
        Color body = s.currentVehicle!.bodyMat!.Color;
        Color rims = s.currentVehicle.ringMat!.Color;
        // A marker tapped before any pick leaves the car as it is.
        f.Press("ActiveWheelColor");
        f.Press("colorfun");
        Assert.True(picker.Enabled);
        Assert.Equal(rims, s.currentVehicle.ringMat.Color);

        // The picker's bottom-left pixel.
        var at = new Vector2(picker.positionLeft + 0.5f, picker.positionTop + picker.textureHeight - 0.5f);
        Hold(f, at, 2);
        Color want = picker.colorPicker!.GetPixel(0, 0);
        Assert.Equal(want, picker.setColor);
        Assert.Equal(want, s.currentVehicle.ringMat.Color);
        Assert.Equal(body, s.currentVehicle.bodyMat.Color);

        // Switching to the body marker hides the rim marker and gives the body the picked colour.
        f.Press("ActiveBodyColor");
        Assert.False(s.wheelActiveUI!.Node.ActiveSelf);
        Assert.Equal(want, s.currentVehicle.bodyMat.Color);
        // A pick high in the picker now paints the body only.
        Hold(f, new Vector2(picker.positionLeft + picker.textureWidth / 2f, picker.positionTop + 2f), 2);
        Assert.NotEqual(want, s.currentVehicle.bodyMat.Color);
        Assert.Equal(want, s.currentVehicle.ringMat.Color);
        // A swatch pressed afterwards is not painted over by the older pick.
        f.Press("carcolorfun(5)");
        // These extra frames give the picker, which still holds its earlier pick, the chance to
        // repaint the body if it were applied every frame.
        f.Rt.Advance(3);
        Assert.Equal(GarageScreens.Palette[5].ToColor(), s.currentVehicle.bodyMat.Color);
    }

    [Fact]
    public void The_next_vehicle_switches_the_picker_off_and_hides_both_markers()
    {
        using FrontendFixture f = Customise();
        MainMenu s = f.Showroom;
        f.Press("ActiveWheelColor");
        f.Press("colorfun");
        f.Press("NextVehicle");
        Assert.False(s.colorPicker!.Enabled);
        Assert.False(s.wheelActiveUI!.Node.ActiveSelf);
        Assert.False(s.bodyActiveUI!.Node.ActiveSelf);
    }

    [Fact]
    public void Colours_last_for_the_run_and_reach_the_car_built_again()
    {
        using FrontendFixture f = Customise();
        f.Press("carcolorfun(1)");
        f.Press("Rimscolorfun(6)");
        f.OpenMainAgain();
        // The showroom is fetched after the reopening, so the colours are read from the newly
        // built vehicles.
        MainMenu s = f.Showroom;
        Assert.Equal(GarageScreens.Palette[1].ToColor(), s.vehicleSetting[0].bodyMat!.Color);
        Assert.Equal(GarageScreens.Palette[6].ToColor(), s.vehicleSetting[0].ringMat!.Color);
    }
}
