/*
 * Builds three hidden screens of the main menu, for choosing a car, for painting body and rims,
 * and for daily rewards, and wires their widgets into the scripts that run them. CarSelection and
 * Customise both start from Screen, which gives them a canvas, a title and a way back, while
 * Rewards lays a card over an overlay. Each builder returns the node its caller keeps to show and
 * hide; none of them shows it. Customise copies the showroom's vehicle list as it stands at the
 * call, so that list has to be filled first.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;
using RoriVevu.Game.garage;
using RoriVevu.Game.rewards;

namespace RoriVevu.Game.scenes;

/// <summary>
/// The main menu's garage screens: the car-selection screen with its own turntable list, the paint and rims
/// screen with its palette and colour picker, and the reward calendar with the timed claim.
/// </summary>
public static class GarageScreens
{
    /// <summary>Sort order of the garage screens: above the main panel, under settings and the dialogs.</summary>
    public const int ScreenOrder = FrontendUi.OverlayOrder - 2;

    /// <summary>Sort order of the reward calendar.</summary>
    public const int RewardOrder = FrontendUi.OverlayOrder - 1;

    /// <summary>The palette, shared by body and rims.</summary>
    public static readonly Color32[] Palette =
    {
        Color32.FromHex("#d8342c"), Color32.FromHex("#ff8a1f"), Color32.FromHex("#f2c230"), Color32.FromHex("#3ccf6e"),
        Color32.FromHex("#19b5c9"), Color32.FromHex("#2f6fd6"), Color32.FromHex("#9a5bd6"), Color32.FromHex("#f4f6f9"),
        Color32.FromHex("#8a8f99"), Color32.FromHex("#1e1e22"),
    };

    /// <summary>Size of the colour-picker image in pixels.</summary>
    public static readonly (int Width, int Height) PickerSize = (300, 190);

    /// <summary>
    /// Captions only, indexed by day minus one: entry 2, "Cyber Truck", is printed on the tile of
    /// DAY 3. Rewards reads seven entries and picks each tile's icon by the same index, so a
    /// caption that changes its kind needs its icon changed there too.
    /// </summary>
    private static readonly string[] DayRewards =
    {
        "5000 coins", "Deadly mode", "Cyber Truck", "3000 coins", "5000 coins", "10000 coins", "All cars",
    };

    // ---- car selection ----

    /// <summary>The car-selection screen: every catalogue car on the turntable, one at a time.</summary>
    public static SceneNode CarSelection(Scene scene, MainScript main, CarCatalog catalog, Func<CarEntry, SceneNode, SceneNode> buildCar)
    {
        (SceneNode panel, SceneNode root) = Screen(scene, "CarSelection", ScreenOrder, "CHOOSE YOUR CAR", UiIcon.Car, nameof(MainScript.CloseCarSelection), main.CloseCarSelection);
        // The cars hang under a scene node of their own and not under the panel, so hiding the
        // panel would not hide them; the ShownWith added below ties the two together.
        SceneNode models = scene.CreateNode("Selection Vehicles");
        var sel = panel.AddComponent(new carsel());
        for (int i = 0; i < catalog.Count; i++)
        {
            // Cars and names are appended in catalogue order, so one index means the same car in
            // the catalogue, in CarModle and in modelNames. Each car starts hidden because they
            // would otherwise all stand in one place.
            SceneNode car = buildCar(catalog[i], models);
            car.SetActive(false);
            sel.CarModle.Add(car);
            sel.modelNames.Add(catalog[i].Name);
        }
        // Matches the panel, which Screen returns inactive.
        models.SetActive(false);
        // The selection's cars stand on the turntable only while the screen is up.
        panel.AddComponent(new ShownWith { target = models });

        Ui.IconButton(root, "Previous", UiIcon.ArrowLeft, Ui.Center, new Vector2(-420, 0), 120f).OnClick(sel.PreviousModleBtn);
        Ui.IconButton(root, "Next", UiIcon.ArrowRight, Ui.Center, new Vector2(420, 0), 120f).OnClick(sel.NextModleBtn);

        // Offsets count from the named corner with y growing downwards, so a top-right item needs
        // a negative x and a positive y to lie inside the window.
        SceneNode balance = Ui.Panel(root, "Balance", Ui.TopRight, new Vector2(-40, 40), new Vector2(380, 104), Color.FromHex("#0c1628d9"), 52f);
        SceneNode coin = Ui.Node(balance, "CoinIcon", Ui.TopLeft, new Vector2(14, 12), new Vector2(80, 80));
        // The clear colour leaves only the icon visible, and without RaycastTarget the picture
        // does not take pointer clicks.
        coin.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        sel.cash = Ui.Label(balance, "Cash", " 0", Ui.TopLeft, new Vector2(100, 6), new Vector2(260, 62), 46f, Theme.Gold, TextAlign.Left);
        Ui.Label(balance, "Whose", GarageOwnership.GarageCoins, Ui.TopLeft, new Vector2(108, 66), new Vector2(256, 28), 21f, Theme.TextDim, TextAlign.Left);

        // Measured up from the bottom edge, the buttons take 40 to 150, this plate 170 to 300 and
        // the low-cash strip 320 to 420, so a taller plate would run into its neighbours.
        SceneNode plate = Ui.Panel(root, "NamePlate", Ui.BottomCenter, new Vector2(0, -170), new Vector2(620, 130), Color.FromHex("#0c1628d9"));
        sel.modelName = Ui.Label(plate, "Name", "", Ui.TopCenter, new Vector2(0, 10), new Vector2(580, 66), 52f, Theme.Text);
        sel.CashRequired = Ui.Label(plate, "Price", "", Ui.TopCenter, new Vector2(0, 76), new Vector2(580, 44), 34f, Theme.Gold);

        // BUY and SELECT have the same anchor, offset and size, so they cover each other whenever
        // both are active. The script receives both nodes to switch between them.
        UiButton buy = Ui.Button(root, "Buy", "BUY", Ui.BottomCenter, new Vector2(0, -40), new Vector2(360, 110), icon: UiIcon.Cart, fontSize: 46f);
        buy.OnClick(sel.buyCars);
        sel.buybtn = buy.Node;
        UiButton select = Ui.Button(root, "Select", "SELECT", Ui.BottomCenter, new Vector2(0, -40), new Vector2(360, 110), icon: UiIcon.Check, fontSize: 44f);
        select.Node.GetComponent<UiImage>()!.Color = Theme.Good;
        select.Node.GetComponent<UiImage>()!.GradientBottom = Theme.Good.Scaled(0.7f);
        select.OnClick(sel.ModleSelctionBtn);
        sel.Selectbtn = select.Node;
        // Stays null when the button has no child named "Label", so the lookup itself cannot
        // throw.
        sel.selectLabel = select.Node.Find("Label")?.GetComponent<UiText>();

        SceneNode low = Ui.Panel(root, "LowCash", Ui.BottomCenter, new Vector2(0, -320), new Vector2(760, 100), Theme.Bad.WithAlpha(0.94f));
        Ui.Label(low, "Text", "Not enough coins! Daily rewards pay coins here.", Ui.Center, Vector2.Zero, new Vector2(720, 72), 32f, Theme.Text);
        low.GetComponent<UiImage>()!.RaycastTarget = false;
        // Hidden until the script that now holds the node shows it; with raycasts off it does not
        // block the controls while it is up.
        low.SetActive(false);
        sel.lowcashtext = low;
        return panel;
    }

    // ---- paint and rims ----

    /// <summary>The paint and rims screen: palettes for the body and the rims, the markers and the colour picker.</summary>
    public static SceneNode Customise(Scene scene, MainScript main, MainMenu showroom, ColorPicker picker)
    {
        (SceneNode panel, SceneNode root) = Screen(scene, "Customise", ScreenOrder, "PAINT AND RIMS", UiIcon.Star, nameof(MainScript.CloseCustomise), main.CloseCustomise);
        // These are the same handlers as on the main panel's arrows, so both screens step through
        // one list of cars and share the current one.
        Ui.IconButton(root, "Previous", UiIcon.ArrowLeft, Ui.Center, new Vector2(-300, 40), 110f).OnClick(showroom.PreviousVehicle);
        Ui.IconButton(root, "Next", UiIcon.ArrowRight, Ui.Center, new Vector2(300, 40), 110f).OnClick(showroom.NextVehicle);

        SceneNode card = FrontendUi.Card(root, "Palettes", Ui.TopLeft, new Vector2(40, 190), new Vector2(560, 830));
        // The headings start at 30 and 250. The body's second row of swatches ends at 30 + 56 + 80
        // + 68 = 234, which leaves 16 before the RIMS heading.
        Swatches(card, "BODY", 30, showroom.carcolorfun);
        Swatches(card, "RIMS", 250, showroom.Rimscolorfun);

        Ui.Label(card, "PickerLabel", "Colour picker", Ui.TopLeft, new Vector2(30, 470), new Vector2(500, 50), 36f, Theme.TextDim, TextAlign.Left);
        UiButton body = Ui.Button(card, "PaintBody", "BODY", Ui.TopLeft, new Vector2(30, 530), new Vector2(240, 90), primary: false, fontSize: 38f);
        UiButton rims = Ui.Button(card, "PaintRims", "RIMS", Ui.TopLeft, new Vector2(290, 530), new Vector2(240, 90), primary: false, fontSize: 38f);
        UiImage bodyMark = Marker(body.Node);
        UiImage rimMark = Marker(rims.Node);
        // Each handler needs its own marker, so it is wrapped in a lambda, and the method's name
        // is passed beside it because a lambda carries no usable name.
        body.OnClick(nameof(MainMenu.ActiveBodyColor), () => showroom.ActiveBodyColor(bodyMark));
        rims.OnClick(nameof(MainMenu.ActiveWheelColor), () => showroom.ActiveWheelColor(rimMark));
        Ui.Button(card, "Picker", "SHOW / HIDE PICKER", Ui.TopLeft, new Vector2(30, 630), new Vector2(500, 56), fontSize: 30f).OnClick(showroom.colorfun);
        // The picker by keys and gamepad: left and right on these move its cursor across and up and down.
        Ui.Label(card, "HueLabel", "Hue", Ui.TopLeft, new Vector2(30, 706), new Vector2(140, 44), 30f, Theme.TextDim, TextAlign.Left);
        UiSlider hue = Ui.Node(card, "Hue Slider", Ui.TopLeft, new Vector2(170, 706), new Vector2(360, 44)).AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
        Ui.Label(card, "ShadeLabel", "Shade", Ui.TopLeft, new Vector2(30, 766), new Vector2(140, 44), 30f, Theme.TextDim, TextAlign.Left);
        UiSlider shade = Ui.Node(card, "Shade Slider", Ui.TopLeft, new Vector2(170, 766), new Vector2(360, 44)).AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
        // The starting values are set silently and before the handlers below are attached, so
        // building the screen does not pick a colour.
        hue.SetValueWithoutNotify(0f);
        shade.SetValueWithoutNotify(0.5f);
        // PickAt needs both coordinates, so each slider sends its own value together with the
        // other's current one. Moving Hue to 0.25 with Shade untouched calls PickAt(0.25, 0.5).
        hue.ValueChanged += _ => picker.PickAt(hue.Value, shade.Value);
        shade.ValueChanged += _ => picker.PickAt(hue.Value, shade.Value);
        showroom.bodyActiveUI = bodyMark;
        showroom.wheelActiveUI = rimMark;
        // Large enough to read on a small window too.
        SceneNode hint = Ui.Panel(root, "Hint", Ui.TopRight, new Vector2(-40, 190), new Vector2(600, 190), Color.FromHex("#0c1628d9"), 30f);
        Ui.Label(hint, "Text", "Click a swatch, or choose\nBODY or RIMS and hold the picker\nor move Hue and Shade", Ui.Center, Vector2.Zero, new Vector2(580, 170), 38f, Theme.Text);

        // The picker gets its image here but starts disabled, and it shares the screen's sort
        // order. The SHOW / HIDE PICKER button goes to the showroom, which therefore needs the
        // reference set just below.
        picker.colorPicker = ColorPicker.MakeImage(PickerSize.Width, PickerSize.Height);
        picker.sortOrder = ScreenOrder;
        picker.Enabled = false;
        showroom.colorPicker = picker;
        // Swatches hand over an index and not a colour, so this list has to keep the order of
        // Palette. AddRange appends: calling Customise twice on one showroom would double the
        // entries.
        showroom.car1color.AddRange(Palette);
        foreach (VehicleSetting v in showroom.vehicleSetting)
        {
            // Both lists follow vehicleSetting entry by entry, so a car's index also finds its
            // body and rim material. Skipping an entry here would shift the materials of every car
            // behind it.
            showroom.carMaterials.Add(v.bodyMat);
            showroom.rimsMaterial.Add(v.ringMat);
        }
        return panel;
    }

    /// <summary>
    /// Lays the palette out in rows of five under a heading at height y and gives each swatch its
    /// palette index. For index 7 with y = 30, column 2 and row 1 give x = 30 + 204 = 234 and y =
    /// 30 + 56 + 80 = 166. An eleventh colour would open a third row at 246 in the BODY block and
    /// run into the RIMS heading at 250.
    /// </summary>
    private static void Swatches(SceneNode card, string title, float y, Action<int> handler)
    {
        Ui.Label(card, title + " Label", title, Ui.TopLeft, new Vector2(30, y), new Vector2(500, 50), 36f, Theme.TextDim, TextAlign.Left);
        for (int i = 0; i < Palette.Length; i++)
        {
            int col = i % 5, row = i / 5;
            SceneNode n = Ui.Node(card, $"{title} {i}", Ui.TopLeft, new Vector2(30 + col * 102, y + 56 + row * 80), new Vector2(86, 68));
            n.AddComponent(new UiImage { Color = Palette[i].ToColor(), CornerRadius = 16, Outline = 2f, OutlineColor = Color.White.WithAlpha(0.35f) });
            // The index travels with the click, so one handler serves all swatches of a block.
            n.AddComponent(new UiButton()).OnClick(handler, i);
        }
    }

    /// <summary>
    /// Adds a hidden gold frame around a button and returns its image. The inset of -6 makes it
    /// stand out 6 units on each side, and the radius grows by the same 6 to keep the corners
    /// parallel. It lies over the button, so it must not be a raycast target.
    /// </summary>
    private static UiImage Marker(SceneNode button)
    {
        SceneNode mark = Ui.Fill(button, "Active", -6f);
        UiImage img = mark.AddComponent(new UiImage { Color = Color.Clear, CornerRadius = Theme.ButtonRadius + 6, Outline = 5f, OutlineColor = Theme.Gold, RaycastTarget = false });
        mark.SetActive(false);
        return img;
    }

    // ---- rewards ----

    /// <summary>The reward calendar: seven days, the claim button, the reward line and the countdown.</summary>
    public static SceneNode Rewards(Scene scene, MainScript main)
    {
        // Unlike the other two screens this one does not go through Screen, so hiding it, the back
        // handling and the close button are set up here.
        SceneNode overlay = FrontendUi.Overlay(scene, "RewardPanel", RewardOrder);
        overlay.SetActive(false);
        overlay.AddComponent(new PanelBack { back = main.CloseRewards });
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1500, 860)));
        FrontendUi.Heading(card, "DAILY REWARDS", UiIcon.Gift, new Vector2(0, 36), 800);
        Ui.IconButton(card, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-28, 28), 90f).OnClick(main.CloseRewards);

        // Both scripts sit on the card, inside the overlay that starts inactive, and they share
        // the claim button created at the end.
        var daily = card.AddComponent(new Mydailyreward());
        var timed = card.AddComponent(new rewardtimecalculator());
        var marks = new SceneNode[7];
        for (int d = 0; d < 7; d++)
        {
            // Seven tiles at a pitch of 200 fill the card evenly: the last starts at 60 + 6 * 200
            // = 1260 and ends at 1440, leaving 60 of the 1500 on the right as on the left.
            SceneNode tile = Ui.Panel(card, $"Day {d + 1}", Ui.TopLeft, new Vector2(60 + d * 200, 160), new Vector2(180, 260), Color.FromHex("#0c1628"), 28f);
            Ui.Label(tile, "Day", $"DAY {d + 1}", Ui.TopCenter, new Vector2(0, 16), new Vector2(170, 50), 36f, Theme.Gold);
            SceneNode icon = Ui.Node(tile, "Icon", Ui.TopCenter, new Vector2(0, 74), new Vector2(90, 90));
            // Index 2 and 6 show a car, index 1 a star and the rest a coin, in step with the
            // captions in DayRewards.
            icon.AddComponent(new UiImage { Color = Color.Clear, Icon = d is 2 or 6 ? UiIcon.Car : d == 1 ? UiIcon.Star : UiIcon.Coin, IconColor = Theme.Text, RaycastTarget = false });
            Ui.Label(tile, "Reward", DayRewards[d], Ui.BottomCenter, new Vector2(0, -20), new Vector2(170, 60), 26f, Theme.TextDim);
            // A half-transparent cover with a tick over the whole tile; it starts hidden and is
            // handed to the daily script below as that day's mark.
            SceneNode claimed = Ui.Fill(tile, "Claimed");
            claimed.AddComponent(new UiImage { Color = Theme.Good.WithAlpha(0.55f), CornerRadius = 28f, Icon = UiIcon.Check, IconColor = Theme.Text, RaycastTarget = false });
            claimed.SetActive(false);
            marks[d] = claimed;
        }
        (daily.d1claimed, daily.d2claimed, daily.d3claimed, daily.d4claimed, daily.d5claimed, daily.d6claimed, daily.d7claimed) =
            (marks[0], marks[1], marks[2], marks[3], marks[4], marks[5], marks[6]);

        daily.rewardText = Ui.Label(card, "RewardText", "", Ui.TopCenter, new Vector2(0, 450), new Vector2(1300, 70), 44f, Theme.Gold);
        // Label and countdown share one parent so that the timer script can show or hide them
        // together through countdownRow.
        SceneNode row = Ui.Node(card, "Wait", Ui.TopCenter, new Vector2(0, 550), new Vector2(900, 80));
        Ui.Label(row, "NextLabel", "Next reward in", Ui.TopCenter, new Vector2(-220, 10), new Vector2(400, 60), 36f, Theme.TextDim, TextAlign.Right);
        timed.timecalculator = Ui.Label(row, "Countdown", "", Ui.TopCenter, new Vector2(220, 0), new Vector2(400, 76), 52f, Theme.Text, TextAlign.Left);
        timed.countdownRow = row;

        // One press claims the day and starts the wait for the next.
        UiButton claim = Ui.Button(card, "Claim", "CLAIM", Ui.BottomCenter, new Vector2(0, -50), new Vector2(420, 120), icon: UiIcon.Gift, fontSize: 52f);
        // Two handlers hang on the one button, Getreward added before ClaimTime. Both scripts also
        // hold the button's node, so a change to its visibility by one is seen by the other.
        claim.OnClick(daily.Getreward);
        claim.OnClick(timed.ClaimTime);
        claim.Node.SetActive(false);
        daily.claimbtn = claim.Node;
        timed.claimbtn = claim.Node;
        return overlay;
    }

    // A full-screen garage screen on its own canvas: it takes every click and key meant for the main panel, and
    // leaves the showroom car in view.
    private static (SceneNode Panel, SceneNode Content) Screen(Scene scene, string name, int order, string title, UiIcon icon, string backName, Action back)
    {
        SceneNode canvas = Ui.Canvas(scene, name + " Canvas", order);
        SceneNode panel = Ui.Fill(canvas, name);
        // Invisible, but not taken out of raycasts as the decorative images are; this is what
        // catches clicks beside the buttons.
        panel.AddComponent(new UiImage { Color = Color.Clear });
        panel.SetActive(false);
        panel.AddComponent(new PanelBack { back = back });
        // The content eases in; the panel under it covers the window from the first frame.
        SceneNode root = FrontendUi.Tween(Ui.Fill(panel, "Content"));
        // The handler arrives as a plain Action, so the caller passes the method's name along with
        // it.
        Ui.IconButton(root, "Back", UiIcon.Back, Ui.TopLeft, new Vector2(40, 40), 110f).OnClick(backName, back);
        SceneNode head = Ui.Panel(root, "TitlePlate", Ui.TopCenter, new Vector2(0, 40), new Vector2(900, 110), Color.FromHex("#0c1628d9"), 40f);
        FrontendUi.Heading(head, title, icon, new Vector2(0, 15), 880, 60f);
        // The caller shows and hides the panel but puts its widgets under the content, so that
        // they move with the tween.
        return (panel, root);
    }
}
