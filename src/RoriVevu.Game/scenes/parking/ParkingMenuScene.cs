/*
 * Lays out the parking menu in code and wires it to a ParkingMenu script; a second entry point
 * builds an error screen. Build puts the script on the canvas early, because the buttons created
 * after it take their click handlers from it and store themselves in its lists. The order in which
 * level and car buttons are added is the index that their handlers receive. Error is what
 * ParkingScene shows in place of the lot when the level or the car catalogue cannot be loaded.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.content;
using RoriVevu.Game.frontend;
using RoriVevu.Game.garage;
using RoriVevu.Game.parking;

namespace RoriVevu.Game.scenes.parking;

/// <summary>The parking levels' menu "Menu": level and car choice, the coin total, play and back.</summary>
public static class ParkingMenuScene
{
    /// <summary>Scene name.</summary>
    public const string Name = GameManager.MenuScene;

    /// <summary>Build index.</summary>
    public const int BuildIndex = 4;

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, BuildIndex, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        scene.Environment = new EnvironmentSettings { DrawSky = false, Background = Color.FromHex("#0b1322"), FogColor = Color.FromHex("#0b1322") };
        SceneNode cam = scene.CreateNode("Camera");
        cam.AddComponent(new Camera());
        cam.Position = new Vector3(0f, 3f, -8f);

        SceneNode canvas = Ui.Canvas(scene, "Parking Menu Canvas");
        FrontendUi.Backdrop(canvas);
        // Must exist before the controls: back, level, car and play buttons all bind to this
        // instance.
        var menu = canvas.AddComponent(new ParkingMenu());
        FrontendUi.Heading(canvas, "PARKING", UiIcon.Car, new Vector2(0, 40), 800, 80f);
        UiButton back = Ui.IconButton(canvas, "Back", UiIcon.Back, Ui.TopLeft, new Vector2(40, 36), 110f);
        back.OnClick(menu.ParkingBack);
        // Escape and the gamepad's B go back as the back button does.
        canvas.AddComponent(new PanelBack { back = menu.ParkingBack });
        SceneNode coins = Ui.Panel(canvas, "Coins", Ui.TopRight, new Vector2(-40, 40), new Vector2(340, 100), Color.FromHex("#0c1628d9"), 50f);
        Ui.Node(coins, "Icon", Ui.TopLeft, new Vector2(14, 12), new Vector2(76, 76)).AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        menu.coinsText = Ui.Label(coins, "Count", "0", Ui.TopLeft, new Vector2(104, 12), new Vector2(220, 76), 50f, Theme.Gold, TextAlign.Left);

        SceneNode levelCard = FrontendUi.Card(canvas, "Levels", Ui.TopCenter, new Vector2(0, 170), new Vector2(1500, 400));
        Ui.Label(levelCard, "Title", "LEVEL", Ui.TopLeft, new Vector2(40, 20), new Vector2(400, 60), 44f, Theme.Gold, TextAlign.Left);
        for (int i = 0; i < GameManager.Rewards.Length; i++)
        {
            // Five buttons to a row: i = 7 gives column 2, row 1, which lands at x 616, y 240 on
            // the card.
            int col = i % 5, row = i / 5;
            UiButton b = Ui.Button(levelCard, $"L{i + 1}", $"L{i + 1}", Ui.TopLeft, new Vector2(40 + col * 288, 100 + row * 140), new Vector2(260, 120), primary: false, fontSize: 52f);
            // The index is handed over as a value for this button; a lambda capturing i would see
            // the loop's final count when clicked.
            b.OnClick(menu.SelectParkingLevel, i);
            menu.levelButtons.Add(b);
            // levelButtons, levelImages and lockImages run in parallel: entry i of each belongs to
            // level i, so they must be filled together. This line relies on Ui.Button putting a
            // UiImage on the button's own node.
            menu.levelImages.Add(b.Node.GetComponent<UiImage>()!);
            SceneNode lockImg = Ui.Node(b.Node, "Lock", Ui.TopRight, new Vector2(-8, 8), new Vector2(48, 48));
            // The lock lies over the button's corner and is no raycast target, so that a press
            // there is meant for the button beneath.
            lockImg.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Lock, IconColor = Theme.TextDim, RaycastTarget = false });
            menu.lockImages.Add(lockImg);
        }

        SceneNode carCard = FrontendUi.Card(canvas, "Cars", Ui.TopCenter, new Vector2(0, 600), new Vector2(1500, 240));
        Ui.Label(carCard, "Title", "CAR", Ui.TopLeft, new Vector2(40, 20), new Vector2(400, 60), 44f, Theme.Gold, TextAlign.Left);
        CarCatalog? catalog = null;
        // A broken catalogue does not keep the menu from opening: the cars just get numbered
        // labels. ParkingScene reads the same catalogue and shows the error when a level is
        // entered.
        try { catalog = options.Content.Cars; }
        catch (ContentFileException) { }
        for (int i = 0; i < ParkingScene.Cars.Length; i++)
        {
            // Cars holds catalogue indices, not names, so each is checked against the catalogue's
            // length. With four entries, the fifth button reads "CAR 5".
            string label = catalog != null && ParkingScene.Cars[i] < catalog.Cars.Count ? catalog.Cars[ParkingScene.Cars[i]].Name : $"CAR {i + 1}";
            // Six buttons at a pitch of 238 end at 40 + 5 * 238 + 220 = 1450, within the card's
            // 1500; a seventh would run over the edge.
            UiButton b = Ui.Button(carCard, $"Car{i}", label, Ui.TopLeft, new Vector2(40 + i * 238, 100), new Vector2(220, 110), primary: false, icon: UiIcon.Car, fontSize: 28f);
            b.OnClick(menu.SelectParkingCar, i);
            menu.carButtons.Add(b.Node.GetComponent<UiImage>()!);
        }

        // Clear of the banner at the bottom centre.
        menu.choiceText = Ui.Label(canvas, "Choice", "", Ui.BottomCenter, new Vector2(-330, -125), new Vector2(700, 80), 44f, Theme.Text);
        Ui.Button(canvas, "Play", "PARK", Ui.BottomCenter, new Vector2(350, -110), new Vector2(460, 110), icon: UiIcon.Play, fontSize: 56f).OnClick(menu.PlayParking);
        (menu.loadingPanel, _) = LoadingScreen.Build(scene, "ParkingLoading", "Parking");
        // On from a finished level: the next one loads behind an interstitial.
        (menu.nextLoadingPanel, _) = LoadingScreen.Build(scene, "ParkingNextLoading", "Next parking level", showAd: true);
    }

    /// <summary>A parking level that cannot be built says why and offers the way back.</summary>
    public static void Error(Scene scene, string message)
    {
        // Brings its own camera and canvas, so it has to be called on a scene that has neither
        // yet, as ParkingScene does before assembling anything.
        SceneNode cam = scene.CreateNode("Camera");
        cam.AddComponent(new Camera());
        SceneNode canvas = Ui.Canvas(scene, "Error Canvas");
        FrontendUi.Backdrop(canvas);
        Ui.Label(canvas, "Title", "This parking level cannot be played", Ui.TopCenter, new Vector2(0, 200), new Vector2(1400, 90), 60f, Theme.Gold);
        // Wrapped to lines that fit at a size that can be read, however long the reason.
        Ui.Label(canvas, "Message", frontend.SceneNotice.Wrap(message, 70, 4) + "\nSee device.log.", Ui.TopCenter, new Vector2(0, 330), new Vector2(1600, 300), 40f, Theme.TextDim);
        var back = canvas.AddComponent(new RoriVevu.Game.play.ErrorPanelScript());
        Ui.Button(canvas, "Back", "Main menu", Ui.BottomCenter, new Vector2(0, -120), new Vector2(460, 120), icon: UiIcon.Home).OnClick(back.OnHome);
    }
}
