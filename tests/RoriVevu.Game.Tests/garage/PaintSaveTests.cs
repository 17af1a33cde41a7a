/*
 * Follows a car's paint from the palette buttons into the preferences, onto disk, and back onto
 * the showroom car, the car on the track and its ghost. A colour is stored as hex text under
 * BodyKey or RimsKey followed by the car's number. CarPaint must be attached to a store before it
 * is asked, and it answers null when a car has no readable colour saved.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.garage;

public sealed class PaintSaveTests
{
    /// <summary>
    /// Compares to two decimals, because hex text keeps one byte per channel and a round trip can
    /// move a value by about 0.002. Alpha is left out.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
    }

    [Fact]
    public void Paint_chosen_in_the_garage_is_on_disk_and_back_on_the_turntable_at_the_next_start()
    {
        // The indices match the arguments of the two palette presses below, 2 for the body and 3
        // for the rims.
        Color body = GarageScreens.Palette[2].ToColor(), rims = GarageScreens.Palette[3].ToColor();
        string folder;
        using (var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); }))
        {
            f.EnterMain();
            f.Press("OpenCustomise");
            f.Rt.Advance(20);
            // Four steps from car 0 reach car 4, which is why the keys below end in 4.
            for (int i = 0; i < 4; i++) f.Press("NextVehicle");
            f.Press("carcolorfun(2)");
            f.Press("Rimscolorfun(3)");
            Assert.Equal(CarPaint.ToHex(body), f.Prefs.GetString(CarPaint.BodyKey + "4"));
            // The second store reads the folder, so the values have to be written out before it is
            // opened.
            f.Prefs.Flush();
            folder = f.PrefsFolder;

            PrefsStore reopened = PrefsStore.Open(folder);
            var paint = new CarPaint();
            paint.Attach(reopened);
            Near(body, paint.Body(4)!.Value);
            Near(rims, paint.Rims(4)!.Value);
            // Paint belongs to one car: car 3 was passed on the way but not painted, so it has
            // none.
            Assert.Null(paint.Body(3));
        }

        // The next start gets the same two strings in a new store and must apply them on entering
        // the menu, with no palette press.
        using var again = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
            p.SetString(CarPaint.BodyKey + "4", CarPaint.ToHex(body));
            p.SetString(CarPaint.RimsKey + "4", CarPaint.ToHex(rims));
        });
        again.EnterMain();
        Near(body, again.Showroom.carMaterials[4]!.Color);
        Near(rims, again.Showroom.rimsMaterial[4]!.Color);
    }

    /// <summary>
    /// The rows break the form # plus six hex digits one way each: empty, too short, a letter past
    /// f, no #, too long. Null tells the caller to keep the car's own colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#12345g")]
    [InlineData("123456")]
    [InlineData("#1234567")]
    public void A_damaged_saved_colour_leaves_the_car_in_its_own(string saved)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetString(CarPaint.BodyKey + "0", saved);
        var paint = new CarPaint();
        paint.Attach(prefs);
        Assert.Null(paint.Body(0));
    }

    [Fact]
    public void The_saved_paint_is_on_the_car_on_the_track_and_on_its_ghost()
    {
        var body = Color.FromHex("#20c060");
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetString(CarPaint.BodyKey + "0", CarPaint.ToHex(body));
        prefs.SetInt(Keys.MNum, 0);
        // The shared game state is static and would otherwise carry over from an earlier test.
        SharedGameState.Reset();
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { NoAds = true });
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        rt.Advance(2);

        // The car is looked up after two frames have run, once the scene has set its controller's
        // Instance.
        SceneNode car = Game.play.GameSceneController.Instance!.SelectedCar!;
        Near(body, MainMenuScene.BodyMaterial(car)!.Color);
        // The ghost is built from the car node itself, so it has to carry over the paint already
        // applied there while turning its material transparent.
        SceneNode ghost = RunWidgets.Look(car.Scene!, car, "Ghost Check", translucent: true);
        Material ghostBody = ghost.Find("Body")!.GetComponent<MeshRenderer>()!.Material;
        Near(body, ghostBody.Color);
        Assert.True(ghostBody.Transparent);
    }
}
