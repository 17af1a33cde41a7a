/*
 * Builds the whole main menu in one pass and wires it to the scripts that run it. Build sets the
 * surroundings, has Studio put the showroom cars on the turntable, adds the orbit camera, and then
 * creates the menu panels on a shared canvas and the garage screens and dialogs on others. The
 * builders hand nodes, labels and lists to MainScript, MainMenu and profilescript, which act on
 * clicks. Order matters: the paint screen copies materials from the cars Studio made, and
 * DeadlyButton reads the mode, level and loading panels from MainScript. The main panel is left
 * visible while the others start hidden.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.frontend;
using RoriVevu.Game.garage;
using RoriVevu.Game.state;

namespace RoriVevu.Game.scenes;

/// <summary>
/// The main menu "Main" (build index 1): the showroom studio with its turntable and orbit camera, the main panel,
/// the mode and level panels, settings, profile, the quit dialog and the loading panel.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>Vehicles on the showroom's turntable: the first of the catalogue.</summary>
    public const int ShowroomCars = 15;

    /// <summary>Top of the turntable.</summary>
    public const float TurntableTop = 0.25f;

    /// <summary>
    /// Indexed by mode number: 0 stunt, 1 water, 2 career. The mode cards pass this index to
    /// modeSelected, and the level grids take icon and colours from it, so reordering the entries
    /// would put the wrong look on a grid and send the wrong mode. Top and Bottom are the two ends
    /// of a card's colour gradient.
    /// </summary>
    private static readonly (string Title, string Text, UiIcon Icon, string Top, string Bottom)[] Modes =
    {
        ("STUNT", "Ramps, loops and boost rings.\nLand every jump.", UiIcon.Star, "#ff8a1f", "#c9410c"),
        ("WATER STUNT", "Skim the waves, fly over\nyachts and splash down.", UiIcon.Globe, "#19b5c9", "#1f4ea3"),
        ("CAREER", "Race rivals against the clock\nand climb the ranks.", UiIcon.Trophy, "#9a5bd6", "#4b2a8a"),
    };

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.Main, BuildIndex, scene => Build(scene, options));

    /// <summary>
    /// The build callback given to Definition. BuildProgress climbs through 0.1, 0.6, 0.7 and 0.8
    /// to 1; the widest step, 0.1 to 0.6, is given to Studio, which builds the cars. A step added
    /// here should keep the values rising.
    /// </summary>
    private static void Build(Scene scene, GameOptions options)
    {
        // Background and fog share one colour, so the floor fades into the backdrop instead of
        // ending at a visible edge. Fog starts at 18, beyond the camera's largest distance of 15,
        // which keeps the car in the middle clear of it.
        scene.Environment = new EnvironmentSettings
        {
            DrawSky = false,
            Background = Color.FromHex("#0b1322"),
            FogColor = Color.FromHex("#0b1322"),
            FogStart = 18f,
            FogEnd = 55f,
            Ambient = new Color(0.36f, 0.39f, 0.48f),
            SunDirection = new Vector3(-0.35f, -1f, 0.5f),
            SunIntensity = 1.1f,
        };
        CarCatalog catalog = options.Content.Cars;
        // The saved colours, also where the scenes were registered one by one.
        if (options.Prefs is { } saved) options.Paint.Attach(saved);
        // The paint is attached to the preferences before this point because Studio already
        // applies the saved colours while it builds the cars. Without preferences that step is
        // skipped.
        scene.BuildProgress = 0.1f;
        (SceneNode vehicleRoot, List<VehicleSetting> vehicles, SceneNode cameraTarget) = Studio(scene, catalog, options.Paint);
        scene.BuildProgress = 0.6f;

        SceneNode camNode = scene.CreateNode("Main Camera");
        camNode.AddComponent(new Camera { FieldOfView = 42f });
        // The same controller instance goes to the camera script below, which takes its touch
        // input from it.
        TouchController touch = camNode.AddComponent(new TouchController());
        camNode.AddComponent(new HangarCamera { _cameraTarget = cameraTarget, _touchController = touch, _distanceMin = 11.5f, _distanceMax = 15f, _yMinLimit = 10f, _yMaxLimit = 40f });

        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        var main = canvas.AddComponent(new MainScript { vehicleRoot = vehicleRoot });
        var profile = canvas.AddComponent(new profilescript());
        SceneNode showroomNode = scene.CreateNode("Showroom");
        // MainMenu receives the list Studio filled. GarageScreens.Customise walks it later, so
        // this has to be set before that call.
        var showroom = showroomNode.AddComponent(new MainMenu { vehicleSetting = vehicles, paint = options.Paint });
        var picker = showroomNode.AddComponent(new ColorPicker());

        // The panel is held in a local because three later steps need it: the extras panel,
        // MainScript and the profile script.
        SceneNode mainPanel = MainPanel(canvas, main, profile, showroom);
        main.ModePanel = ModePanel(canvas, main);
        // The lists passed in are filled by LevelPanel, one entry per level. The mode number given
        // here picks the look and must agree with the one given to LevelGridTimes on the next
        // line, which picks the times.
        main.StuntLevelPanel = LevelPanel(canvas, main, "STUNT LEVELS", 0, main.stuntslevels, main.stuntslockimages, main.stuntLevelTextStatus, MainScript.StuntMode);
        // Finds its buttons by the names LevelPanel gives them, so it can only run after the grid
        // exists. The same holds for the other two modes.
        LevelGridTimes.Add(main.StuntLevelPanel, 0, options);
        main.WaterLevelPanel = LevelPanel(canvas, main, "WATER STUNT LEVELS", 1, main.waterlevels, main.waterlocimgs, main.WaterLevelTextStatus, MainScript.WaterMode);
        LevelGridTimes.Add(main.WaterLevelPanel, 1, options);
        // Career passes null for the status list and the offer: its buttons read "Level" instead
        // of "Locked", their status labels are not collected, and they get no UNLOCK button.
        main.careerlevelPanel = LevelPanel(canvas, main, "CAREER LEVELS", 2, main.careerLevelNum, main.careerlockimg, null, null);
        LevelGridTimes.Add(main.careerlevelPanel, 2, options);
        // Has to exist before the next line, because DeadlyButton registers this panel too.
        main.LoadingPanel = LoadingPanel(canvas);
        DeadlyButton(canvas, main, options);
        scene.BuildProgress = 0.7f;
        // The selection screen gets models of its own, apart from those on the showroom's
        // turntable. The callback builds one catalogue car under the given parent and applies the
        // paint stored under its catalogue number, and the screen then hides it until it is
        // chosen.
        main.carselPanel = GarageScreens.CarSelection(scene, main, catalog, (entry, parent) =>
        {
            SceneNode car = ShowroomCar(entry, scene, parent);
            options.Paint.Apply(entry.Number, BodyMaterial(car), RimMaterial(car));
            return car;
        });
        // Copies the materials out of the showroom's vehicles, so it needs both Studio's result
        // and the MainMenu created above.
        main.customiseVehicle = GarageScreens.Customise(scene, main, showroom, picker);
        main.rewardPanel = GarageScreens.Rewards(scene, main);
        ExtrasPanel.Build(scene, canvas, mainPanel);
        scene.BuildProgress = 0.8f;

        (AudioSource music, AudioSource click) = FrontendUi.Audio(scene);
        // Takes the two audio sources made just before, which the settings script needs for its
        // volume sliders.
        main.settingpanel = SettingsPanel(scene, main, music, click);
        main.userPanel = ProfilePanel(scene, profile);
        main.QuitPanel = QuitPanel(scene, main);
        main.MainPanel = mainPanel;
        // The profile script gets both the main panel and its own panel, so it can switch between
        // them without going through MainScript.
        profile.mainmenu = mainPanel;
        profile.profileMenu = main.userPanel;
        FrontendUi.Notice(scene);
        scene.BuildProgress = 1f;
    }

    // ---- the studio ----

    /// <summary>The material of a built car's body (the cabin shares it).</summary>
    public static Material? BodyMaterial(SceneNode car) => car.Find("Body")?.GetComponent<MeshRenderer>()?.Material;

    /// <summary>The material of a built car's rims (all four share it).</summary>
    public static Material? RimMaterial(SceneNode car) => car.Find("Wheel FL/Rim")?.GetComponent<MeshRenderer>()?.Material;

    /// <summary>
    /// Creates the floor, the turntable, the ring of lights and the showroom cars, and returns the
    /// cars' parent, their settings and the point the camera looks at. The settings are in
    /// catalogue order, so list index, catalogue index and paint index agree. An empty catalogue
    /// gives an empty list.
    /// </summary>
    private static (SceneNode Root, List<VehicleSetting> Vehicles, SceneNode Target) Studio(Scene scene, CarCatalog catalog, CarPaint paint)
    {
        AddMesh(scene, "Floor", Primitives.Plane(90f, 90f, 18, Color.FromHex("#1a2232"), Color.FromHex("#1e2738")), Vector3.Zero, 0.5f);
        // The cylinder is centred on its position, so half the height lifts it onto the floor:
        // centred at 0.125 with height 0.25 it spans 0 to 0.25, and its upper face lies at
        // TurntableTop.
        AddMesh(scene, "Turntable", Primitives.Cylinder(3.7f, TurntableTop, 64, Color.FromHex("#2c3648")), new Vector3(0, TurntableTop / 2, 0), 0.8f);
        // A flat ring 0.15 wider than the turntable and only 0.08 high, so just a glowing edge
        // shows at the foot.
        SceneNode rim = AddMesh(scene, "Turntable Rim", Primitives.Cylinder(3.85f, 0.08f, 64, Theme.Accent), new Vector3(0, 0.04f, 0), 0.5f);
        rim.GetComponent<MeshRenderer>()!.Material.Emission = Theme.AccentDark;
        // A ring of glowing light panels around the studio.
        for (int i = 0; i < 12; i++)
        {
            // Twelve panels stand 30 degrees apart on a circle of radius 22. For i = 3 the angle
            // is a quarter turn, which gives x = 22 and z = 0, and the same angle in degrees turns
            // the panel by 90 so that its broad side faces the centre. At height 2.5 the 5-unit
            // box stands on the floor.
            float a = i * MathF.Tau / 12f;
            SceneNode panel = AddMesh(scene, "Light Panel", Primitives.Box(new Vector3(0.9f, 5f, 0.2f), Color.FromHex("#2a3f66")), new Vector3(MathF.Sin(a) * 22f, 2.5f, MathF.Cos(a) * 22f), 0.2f);
            panel.GetComponent<MeshRenderer>()!.Material.Emission = Color.FromHex("#3b63b0");
            panel.EulerAngles = new Vector3(0, a * 180f / MathF.PI, 0);
        }

        SceneNode root = scene.CreateNode("Vehicles");
        var vehicles = new List<VehicleSetting>();
        // The smaller of the two counts is the limit, so a catalogue with fewer than 15 cars is
        // shown whole and not read past its end.
        for (int i = 0; i < Math.Min(ShowroomCars, catalog.Count); i++)
        {
            CarEntry spec = catalog[i];
            SceneNode car = ShowroomCar(spec, scene, root);
            // All cars stand on the same spot, so only the first may be visible at the start.
            car.SetActive(i == 0);
            paint.Apply(i, BodyMaterial(car), RimMaterial(car));
            // The materials are the ones the car's meshes use, so a colour set through this entry
            // shows on the car. They are null when the car has no body or rim node of the expected
            // name, and the entry is added all the same, which keeps the indexes aligned.
            vehicles.Add(new VehicleSetting
            {
                name = spec.Name,
                vehicle = car,
                bodyMat = BodyMaterial(car),
                ringMat = RimMaterial(car),
                lights = car.Find("Lights"),
            });
        }
        // Raised 0.6 above the floor so the camera orbits around the car and not around its
        // wheels.
        SceneNode target = scene.CreateNode("Camera Target");
        target.Position = new Vector3(0f, 0.6f, 0f);
        return (root, vehicles, target);
    }

    /// <summary>A catalogue car standing on the turntable: built like a drivable car, then held still and never driven.</summary>
    private static SceneNode ShowroomCar(CarEntry spec, Scene scene, SceneNode parent)
    {
        // The height puts the wheels on the turntable: its top, half the body height and the
        // suspension travel, less 0.065 from the last two terms. A body 1.2 high gives 0.25 + 0.6
        // - 0.065 = 0.785 plus the travel. A change to TurntableTop moves the cars with it.
        CarLook look = spec.Look;
        // The wheels hang a suspension travel below the body; they rest on the turntable.
        float y = TurntableTop + look.Height * 0.5f + CarBuilder.Travel - 0.085f + 0.02f;
        SceneNode car = CarBuilder.Build(spec, scene, new Vector3(0f, y, 0f), 0f, parent);
        // A kinematic body is not moved by gravity or contacts, so the car neither sinks on its
        // springs nor gets pushed away by the other cars standing in the same place. A car without
        // a body skips this.
        if (car.GetComponent<PhysicsBody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        // Keeps the driving code of the otherwise complete car from running in the menu.
        if (car.GetComponent<VehicleController>() is { } controller) controller.Enabled = false;

        // Studio looks this node up by its name for VehicleSetting.lights. Bulbs and beams are its
        // children, so switching this one node turns them all on or off.
        SceneNode lights = car.AddChild("Lights");
        lights.SetActive(false);
        // One pair of materials per car, shared by both sides. Unlit keeps the lamps bright
        // whatever the studio light, and the beam needs Transparent for its alpha of 0.22 to show.
        var glow = new Material(new Color(1f, 0.96f, 0.8f)) { Emission = new Color(1f, 0.95f, 0.75f), Unlit = true };
        var beam = new Material(new Color(1f, 0.95f, 0.7f, 0.22f)) { Transparent = true, Unlit = true };
        // Runs twice, for -1 and +1, which mirrors the lamp across the car's middle. On a car 2
        // wide and 4 long the bulbs sit at x = -0.66 and 0.66 and at z = 2.06, just in front of
        // the nose.
        for (int side = -1; side <= 1; side += 2)
        {
            var at = new Vector3(side * look.Width * 0.33f, look.Height * 0.15f, look.Length * 0.5f + 0.06f);
            SceneNode bulb = lights.AddChild("Bulb");
            bulb.LocalPosition = at;
            bulb.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(0.13f, 8, 12), Material = glow, CastShadows = false });
            SceneNode ray = lights.AddChild("Beam");
            // The beam box is 3.2 long and centred on its position, so moving it 1.6 forward makes
            // it begin at the bulb.
            ray.LocalPosition = at + new Vector3(0f, -0.1f, 1.6f);
            ray.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.55f, 0.28f, 3.2f)), Material = beam, CastShadows = false });
        }
        return car;
    }

    /// <summary>
    /// Places a mesh as a new node. The material is white because the colours are given with the
    /// mesh, and each call creates its own, so a caller can set the emission of one object without
    /// lighting up the others.
    /// </summary>
    private static SceneNode AddMesh(Scene scene, string name, Mesh mesh, Vector3 at, float gloss)
    {
        SceneNode n = scene.CreateNode(name);
        n.Position = at;
        n.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) { Gloss = gloss } });
        return n;
    }

    // ---- the main panel and the showroom controls ----

    private static SceneNode MainPanel(SceneNode canvas, MainScript main, profilescript profile, MainMenu showroom)
    {
        // Left active, unlike the panels made by Screen, because this is what the menu opens with.
        SceneNode panel = FrontendUi.Tween(Ui.Fill(canvas, "MainPanel"));

        // The player's badge: picture and name; it opens the profile.
        UiButton badge = Ui.Button(panel, "ProfileBadge", "", Ui.TopLeft, new Vector2(40, 36), new Vector2(520, 140), primary: false);
        // The stock button look is replaced by a darker, slightly transparent one, so the badge
        // reads as a plate and not as one more menu button.
        UiImage badgeLook = badge.Node.GetComponent<UiImage>()!;
        badgeLook.Color = Color.FromHex("#1d3150e6");
        badgeLook.GradientBottom = Color.FromHex("#142339e6");
        badgeLook.Outline = 2f;
        badgeLook.OutlineColor = Color.White.WithAlpha(0.12f);
        badge.OnClick(profile.openProfile);
        // The pictures are stacked in one place with only the first visible. Their order is that
        // of ProfileArt, the same as in the profile panel, so one picture index serves both lists.
        for (int i = 0; i < ProfileArt.AvatarCount; i++)
        {
            SceneNode pic = Ui.Node(badge.Node, "Picture", Ui.TopLeft, new Vector2(16, 16), new Vector2(108, 108));
            pic.AddComponent(new UiImage { Texture = ProfileArt.Avatar(i), RaycastTarget = false });
            pic.SetActive(i == 0);
            profile.mainimages.Add(pic);
        }
        profile.Musername = Ui.Label(badge.Node, "Name", "", Ui.TopLeft, new Vector2(144, 22), new Vector2(360, 60), 44f, Theme.Text, TextAlign.Left);
        Ui.Label(badge.Node, "Hint", "Driver profile", Ui.TopLeft, new Vector2(144, 80), new Vector2(360, 40), 28f, Theme.TextDim, TextAlign.Left);

        // Coins and settings, top right.
        SceneNode coins = Ui.Panel(panel, "Coins", Ui.TopRight, new Vector2(-180, 52), new Vector2(360, 104), Color.FromHex("#0c1628d9"), 52f);
        SceneNode coinIcon = Ui.Node(coins, "CoinIcon", Ui.TopLeft, new Vector2(14, 12), new Vector2(80, 80));
        coinIcon.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        // The label starts at "0" and is handed to the showroom script, which owns the balance
        // shown here.
        showroom.Cashin = Ui.Label(coins, "Cashin", "0", Ui.TopLeft, new Vector2(108, 6), new Vector2(230, 62), 46f, Theme.Gold, TextAlign.Left);
        // The showroom and the CARS screen keep separate coins: each balance says whose it is.
        Ui.Label(coins, "Whose", GarageOwnership.ShowroomCoins, Ui.TopLeft, new Vector2(108, 66), new Vector2(236, 28), 21f, Theme.TextDim, TextAlign.Left);
        Ui.IconButton(panel, "Settings", UiIcon.Settings, Ui.TopRight, new Vector2(-40, 48), 112f).OnClick(main.settingbtn);

        // The menu column.
        FrontendUi.Logo(panel, Ui.TopCenter, new Vector2(0, 30), 0.55f);
        Ui.Button(panel, "Play", "PLAY", Ui.TopLeft, new Vector2(60, 226), new Vector2(480, 150), icon: UiIcon.Play, fontSize: 64f).OnClick(main.OnPlay);

        // The garage row: car selection, paint and rims, daily rewards (marked while a reward waits).
        (string Label, UiIcon Icon, Action Handler)[] garage =
        {
            ("CARS", UiIcon.Car, main.OpenCarSelection),
            ("PAINT", UiIcon.Star, main.OpenCustomise),
            ("REWARDS", UiIcon.Gift, main.OpenRewards),
        };
        // Three buttons 152 wide at a pitch of 164 span 60 to 540, exactly the width of the PLAY
        // button above; a fourth would stick out of the column.
        for (int i = 0; i < garage.Length; i++)
        {
            // The button's own caption stays empty because icon and label are stacked as separate
            // children below; the label text still serves as the node's name.
            UiButton b = Ui.Button(panel, garage[i].Label, "", Ui.TopLeft, new Vector2(60 + i * 164, 394), new Vector2(152, 108), primary: false);
            b.OnClick(garage[i].Handler);
            SceneNode ic = Ui.Node(b.Node, "Icon", Ui.TopCenter, new Vector2(0, 8), new Vector2(56, 56));
            ic.AddComponent(new UiImage { Color = Color.Clear, Icon = garage[i].Icon, IconColor = Theme.Gold, RaycastTarget = false });
            Ui.Label(b.Node, "Label", garage[i].Label, Ui.BottomCenter, new Vector2(0, -6), new Vector2(148, 40), 28f);
            // The mark is tied to the caption, so renaming "REWARDS" above without changing this
            // test would drop the waiting dot.
            if (garage[i].Label != "REWARDS") continue;
            SceneNode dot = Ui.Node(b.Node, "Waiting", Ui.TopRight, new Vector2(8, -8), new Vector2(40, 40));
            dot.AddComponent(new UiImage { Color = Theme.Bad, CornerRadius = 20, Outline = 3f, OutlineColor = Theme.Text, RaycastTarget = false });
            Ui.Label(dot, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(40, 40), 30f);
            dot.SetActive(false);
            // The script sits on the button and not on the dot: the dot starts inactive, and the
            // script's node has to stay active to switch it on.
            b.Node.AddComponent(new RoriVevu.Game.rewards.RewardMark { mark = dot });
        }

        (string Label, UiIcon Icon, Action Handler)[] items =
        {
            ("SETTINGS", UiIcon.Gear, main.settingbtn),
            ("RATE US", UiIcon.Star, main._RateUs),
            ("MORE GAMES", UiIcon.Globe, main.moreApps),
            ("PRIVACY", UiIcon.Info, main.PrivacyPolicy),
            ("QUIT", UiIcon.Quit, main.OnExitbtn),
        };
        // Five rows at a pitch of 76 start at 522, so the last spans 826 to 892 and clears the
        // volume bar at 910. A sixth row would begin at 902 and overlap it.
        for (int i = 0; i < items.Length; i++)
            Ui.Button(panel, items[i].Label, items[i].Label, Ui.TopLeft, new Vector2(60, 522 + i * 76), new Vector2(480, 66), primary: false, icon: items[i].Icon, fontSize: 32f).OnClick(items[i].Handler);

        SceneNode volume = Ui.Panel(panel, "Volume", Ui.TopLeft, new Vector2(60, 910), new Vector2(480, 80), Color.FromHex("#0c1628d9"), 40f);
        SceneNode spk = Ui.Node(volume, "Speaker", Ui.TopLeft, new Vector2(16, 8), new Vector2(64, 64));
        spk.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Speaker, IconColor = Theme.Text, RaycastTarget = false });
        UiSlider slider = Ui.Node(volume, "Slider", Ui.TopLeft, new Vector2(100, 16), new Vector2(350, 48)).AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
        // Set without notification, and before the handler is attached, so building the menu does
        // not count as a volume change by the player.
        slider.SetValueWithoutNotify(1f);
        // The handler gets no value, so MainScript has to reach the slider through soundslider,
        // set on the next line. The event cannot fire in between, because nothing moves the slider
        // during the build.
        slider.ValueChanged += _ => main.volumefun();
        main.soundslider = slider;

        ShowroomControls(panel, showroom);
        return panel;
    }

    /// <summary>
    /// Adds the controls for browsing and buying showroom cars and stores each label, button and
    /// bar in the MainMenu script. Nothing here reads a car: names, prices and stats start as
    /// placeholders.
    /// </summary>
    private static void ShowroomControls(SceneNode panel, MainMenu showroom)
    {
        Ui.IconButton(panel, "Previous", UiIcon.ArrowLeft, Ui.Center, new Vector2(-340, 20), 110f).OnClick(showroom.PreviousVehicle);
        Ui.IconButton(panel, "Next", UiIcon.ArrowRight, Ui.Center, new Vector2(340, 20), 110f).OnClick(showroom.NextVehicle);

        SceneNode plate = Ui.Panel(panel, "NamePlate", Ui.BottomCenter, new Vector2(60, -150), new Vector2(560, 130), Color.FromHex("#0c1628d9"));
        // Placeholder texts; the script writes the current car's name and model through these two
        // references.
        showroom.carNameUI = Ui.Label(plate, "CarName", "CAR 1", Ui.TopCenter, new Vector2(0, 10), new Vector2(520, 66), 52f, Theme.Text);
        showroom.carModelUI = Ui.Label(plate, "Model", "", Ui.TopCenter, new Vector2(0, 76), new Vector2(520, 42), 30f, Theme.TextDim);
        // A child of the name plate with a negative x, so it hangs to the left of the plate and
        // moves with it.
        UiButton lights = Ui.IconButton(plate, "Lights", UiIcon.Star, Ui.TopLeft, new Vector2(-110, 20), 90f);
        lights.OnClick(showroom.CarLights);

        // Price and BUY stand side by side, spanning -260 to 40 and 60 to 360 around the centre,
        // while SELECT spans -140 to 260 on the same line. The two sets overlap, so the price and
        // BUY start hidden and SELECT visible.
        SceneNode price = Ui.Panel(panel, "PriceTag", Ui.BottomCenter, new Vector2(-110, -30), new Vector2(300, 100), Color.FromHex("#0c1628d9"), 50f);
        SceneNode pc = Ui.Node(price, "Coin", Ui.TopLeft, new Vector2(14, 14), new Vector2(72, 72));
        pc.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        showroom.Price = Ui.Label(price, "Price", "", Ui.TopLeft, new Vector2(96, 14), new Vector2(190, 72), 46f, Theme.Gold, TextAlign.Left);
        price.SetActive(false);
        showroom.priceholder = price;

        UiButton buy = Ui.Button(panel, "Buy", "BUY", Ui.BottomCenter, new Vector2(210, -30), new Vector2(300, 100), icon: UiIcon.Cart, fontSize: 46f);
        buy.OnClick(showroom.buybtnbtn);
        buy.Node.SetActive(false);
        showroom.buybtn = buy.Node;
        UiButton select = Ui.Button(panel, "Select", "SELECTED", Ui.BottomCenter, new Vector2(60, -30), new Vector2(400, 100), icon: UiIcon.Check, fontSize: 42f);
        select.Node.GetComponent<UiImage>()!.Color = Theme.Good;
        select.Node.GetComponent<UiImage>()!.GradientBottom = Theme.Good.Scaled(0.7f);
        select.OnClick(showroom.carselected);
        showroom.Selectbtn = select.Node;
        // The caption is looked up so that the script can change it; it stays null when the button
        // has no child named "Label".
        showroom.selectLabel = select.Node.Find("Label")?.GetComponent<UiText>();

        // Starts at 300 above the bottom edge, 20 above the name plate, which takes 150 to 280, so
        // the warning does not hide the car's name.
        SceneNode low = Ui.Panel(panel, "LowCash", Ui.BottomCenter, new Vector2(60, -300), new Vector2(620, 100), Theme.Bad.WithAlpha(0.94f));
        SceneNode li = Ui.Node(low, "Icon", Ui.TopLeft, new Vector2(16, 14), new Vector2(72, 72));
        li.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        Ui.Label(low, "Text", "Not enough coins! Win levels to earn more.", Ui.TopLeft, new Vector2(100, 14), new Vector2(500, 72), 32f, Theme.Text, TextAlign.Left);
        low.SetActive(false);
        showroom.lowcashicon = low;

        // The stat card at the right.
        SceneNode stats = FrontendUi.Card(panel, "Stats", Ui.TopRight, new Vector2(-40, 330), new Vector2(440, 430));
        FrontendUi.Heading(stats, "CAR STATS", UiIcon.Car, new Vector2(0, 24), 400, 44f);
        // Names, colours and sliders run in parallel: position 0 is Speed in each, and it ends up
        // in s1. A new stat needs an entry in each array, a larger slider array and a place in the
        // assignment after the loop.
        string[] names = { "Speed", "Acceleration", "Handling", "Braking" };
        Color[] colours = { Theme.Accent, Theme.Gold, Theme.Good, Color.FromHex("#19b5c9") };
        var sliders = new UiSlider[4];
        // Rows are 76 apart. The fourth bar starts at 156 + 228 = 384 and ends at 410, just inside
        // the card's height of 430.
        for (int i = 0; i < 4; i++)
        {
            Ui.Label(stats, names[i], names[i], Ui.TopLeft, new Vector2(34, 118 + i * 76), new Vector2(370, 36), 28f, Theme.TextDim, TextAlign.Left);
            UiImage fill = Ui.Bar(stats, names[i] + " Bar", Ui.TopLeft, new Vector2(34, 156 + i * 76), new Vector2(372, 26), colours[i]);
            fill.FillAmount = 0f;
            showroom.statFills.Add(fill);
            // A node without size, made only to carry a slider. The slider's range is 0 to 100
            // while the bar above is drawn by its FillAmount, so a value has to be scaled when it
            // is copied across.
            SceneNode holder = Ui.Node(stats, names[i] + " Value", Ui.TopLeft, Vector2.Zero, Vector2.Zero);
            sliders[i] = holder.AddComponent(new UiSlider { MinValue = 0f, MaxValue = 100f, Interactable = false });
            // The slider keeps the value; the bar above draws it.
            holder.SetActive(false);
        }
        (showroom.s1, showroom.s2, showroom.s3, showroom.s4) = (sliders[0], sliders[1], sliders[2], sliders[3]);
    }

    // ---- modes and levels ----

    private static SceneNode Screen(SceneNode canvas, string name, string title, Action back, string backName)
    {
        // The common frame of the mode and level panels: an almost opaque backdrop, a back button
        // and a title, returned hidden. It lives on the menu's shared canvas, unlike the garage
        // screens' frame, which makes its own canvas and leaves the car in view.
        SceneNode panel = Ui.Fill(canvas, name);
        FrontendUi.Backdrop(panel, "Backdrop", 0.97f);
        panel.SetActive(false);
        FrontendUi.Tween(panel);
        // The name is passed separately because the handler arrives here as a plain Action.
        Ui.IconButton(panel, "Back", UiIcon.Back, Ui.TopLeft, new Vector2(40, 40), 110f).OnClick(backName, back);
        Ui.Label(panel, "Title", title, Ui.TopCenter, new Vector2(0, 50), new Vector2(1200, 100), 72f);
        return panel;
    }

    /// <summary>
    /// One card per entry of Modes, each passing its index to modeSelected.
    /// </summary>
    private static SceneNode ModePanel(SceneNode canvas, MainScript main)
    {
        SceneNode panel = Screen(canvas, "ModePanel", "CHOOSE A MODE", main.modebackbtn, nameof(MainScript.modebackbtn));
        for (int m = 0; m < Modes.Length; m++)
        {
            var (title, text, icon, top, bottom) = Modes[m];
            // The offset (m - 1) * 560 gives -560, 0 and 560, so 500-wide cards stand 60 apart
            // around the centre. This is centred for three modes only; a fourth would land at 1120
            // and need a new formula.
            UiButton card = Ui.Button(panel, title, "", Ui.Center, new Vector2((m - 1) * 560, 60), new Vector2(500, 640));
            // The stock look is overwritten with the mode's two gradient colours, the same ones
            // its level buttons use.
            UiImage look = card.Node.GetComponent<UiImage>()!;
            look.Color = Color.FromHex(top);
            look.GradientBottom = Color.FromHex(bottom);
            look.CornerRadius = Theme.PanelRadius;
            card.OnClick(main.modeSelected, m);
            SceneNode disc = Ui.Node(card.Node, "Icon", Ui.TopCenter, new Vector2(0, 60), new Vector2(220, 220));
            disc.AddComponent(new UiImage { Color = Color.White.WithAlpha(0.16f), CornerRadius = 110, Icon = icon, IconColor = Theme.Text, RaycastTarget = false });
            Ui.Label(card.Node, "Name", title, Ui.TopCenter, new Vector2(0, 320), new Vector2(460, 80), 58f);
            Ui.Label(card.Node, "Text", text, Ui.TopCenter, new Vector2(0, 410), new Vector2(460, 110), 30f, Theme.Text.WithAlpha(0.85f));
            // The PLAY chip has no handler of its own; the whole card is the button.
            SceneNode chip = Ui.Panel(card.Node, "Go", Ui.BottomCenter, new Vector2(0, -36), new Vector2(240, 72), Color.Black.WithAlpha(0.25f), 36f);
            Ui.Label(chip, "Text", "PLAY", Ui.Center, Vector2.Zero, new Vector2(220, 60), 36f);
        }
        return panel;
    }

    /// <summary>The mode panel's DEADLY button (hidden until the day-2 reward), its rules, and the deadly marks on the level grids.</summary>
    private static void DeadlyButton(SceneNode canvas, MainScript main, GameOptions options)
    {
        // Relies on Build having set the mode panel, the three level panels and the loading panel
        // on MainScript before the call.
        SceneNode modePanel = main.ModePanel!;
        // The script is attached to the canvas because the mode panel starts inactive, while the
        // canvas stays active as the player moves between panels.
        var menu = canvas.AddComponent(new frontend.DeadlyMenu { session = options.Deadly });
        UiButton button = Ui.Button(modePanel, "Deadly", "DEADLY", Ui.BottomCenter, new Vector2(0, -28), new Vector2(460, 92), icon: UiIcon.Star, fontSize: 40f);
        UiImage look = button.Node.GetComponent<UiImage>()!;
        look.Color = Theme.Bad;
        look.GradientBottom = Color.FromHex("#8a1420");
        button.OnClick(menu.OpenDeadlyMode);
        // Hidden from the start; the script holds the button and decides when it appears.
        button.Node.SetActive(false);
        menu.button = button;
        menu.buttonLabel = button.Node.Find("Label")?.GetComponent<UiText>();
        SceneNode rules = Ui.Panel(modePanel, "DeadlyRules", Ui.TopCenter, new Vector2(0, 160), new Vector2(1100, 70), Theme.Bad.WithAlpha(0.9f), 20f);
        Ui.Label(rules, "Text", "DEADLY MODE:  " + rewards.DeadlyMode.Rules, Ui.Center, Vector2.Zero, new Vector2(1080, 60), 34f);
        // Rules and tags go into banners and the panels that carry the mode into panels, which
        // gives the script two lists to treat alike whatever the mode.
        menu.banners.Add(rules);
        menu.panels.Add(modePanel);
        menu.panels.Add(main.LoadingPanel!);
        (SceneNode? Panel, List<UiButton> Buttons)[] grids = { (main.StuntLevelPanel, main.stuntslevels), (main.WaterLevelPanel, main.waterlevels), (main.careerlevelPanel, main.careerLevelNum) };
        // The position in grids is the mode number stored with each label below, so this order has
        // to match the numbers Build passes to LevelPanel: 0 stunt, 1 water, 2 career.
        for (int mode = 0; mode < grids.Length; mode++)
        {
            (SceneNode? panel, List<UiButton> buttons) = grids[mode];
            // A mode without a panel is left out, and the others keep their numbers because the
            // index still counts it.
            if (panel == null) continue;
            menu.panels.Add(panel);
            SceneNode tag = Ui.Panel(panel, "DeadlyTag", Ui.TopRight, new Vector2(-40, 44), new Vector2(300, 92), Theme.Bad.WithAlpha(0.9f), 20f);
            Ui.Label(tag, "Text", "DEADLY", Ui.TopCenter, new Vector2(0, 4), new Vector2(280, 50), 40f);
            Ui.Label(tag, "Rules", "one life, gold time", Ui.BottomCenter, new Vector2(0, -4), new Vector2(280, 34), 24f);
            menu.banners.Add(tag);
            for (int i = 0; i < buttons.Count; i++)
            {
                // One empty, hidden label per level, placed just above the status line, which ends
                // 56 from the button's bottom edge. It is stored with its mode and zero-based
                // level, so the script can find the matching record without searching the nodes.
                UiText best = Ui.Label(buttons[i].Node, "DeadlyBest", "", Ui.BottomCenter, new Vector2(0, -58), new Vector2(250, 30), 22f, Color.FromHex("#ffd0d4"));
                best.Node.SetActive(false);
                menu.bests.Add((mode, i, best));
            }
        }
    }

    /// <summary>
    /// Builds one mode's grid and fills the caller's lists in level order, so entry i of buttons,
    /// locks and status belongs to level i. A null status list means the labels are not collected,
    /// and a null offerMode means no UNLOCK buttons.
    /// </summary>
    private static SceneNode LevelPanel(SceneNode canvas, MainScript main, string title, int mode, List<UiButton> buttons, List<SceneNode> locks, List<UiText>? status, string? offerMode)
    {
        SceneNode panel = Screen(canvas, title, title, main.LevelBackbtn, nameof(MainScript.LevelBackbtn));
        var (_, _, icon, top, bottom) = Modes[mode];
        // Five columns of 270 with a gap of 34 give a pitch of 304 around the centre, and rows are
        // 178 apart. Level index 7 falls in column 2, row 1, so it sits at x = 0 and y = 180 + 178
        // = 358.
        const float W = 270f, H = 156f, GapX = 34f, GapY = 22f;
        for (int i = 0; i < Levels.PerMode; i++)
        {
            int col = i % 5, row = i / 5;
            var at = new Vector2((col - 2) * (W + GapX), 180 + row * (H + GapY));
            // The node name counts from 1 and is the key by which LevelGridTimes finds the button,
            // while the click below passes the index counted from 0: "Level 8" sends 7.
            UiButton b = Ui.Button(panel, $"Level {i + 1}", "", Ui.TopCenter, at, new Vector2(W, H));
            UiImage look = b.Node.GetComponent<UiImage>()!;
            look.Color = Color.FromHex(top);
            look.GradientBottom = Color.FromHex(bottom);
            // Every level starts locked; the menu opens those the counters allow.
            b.Interactable = false;
            b.OnClick(main.LevelSelection, i);
            buttons.Add(b);

            // Children in a fixed order: the rewarded offer must be the sixth.
            Ui.Label(b.Node, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.TopCenter, new Vector2(0, 14), new Vector2(W - 40, 80), 66f);
            // Says "Locked" only where a status list was given, since only then can the menu
            // script replace the text once the level opens.
            UiText st = Ui.Label(b.Node, "Status", status != null ? "Locked" : "Level", Ui.BottomCenter, new Vector2(0, -12), new Vector2(W - 30, 44), 28f, Theme.Text.WithAlpha(0.9f));
            status?.Add(st);
            SceneNode lockNode = Ui.Node(b.Node, "Lock", Ui.TopRight, new Vector2(-12, 12), new Vector2(58, 58));
            lockNode.AddComponent(new UiImage { Color = Color.Black.WithAlpha(0.45f), CornerRadius = 29, Icon = UiIcon.Lock, IconColor = Theme.Text, RaycastTarget = false });
            // The lock is a picture; what blocks the click is Interactable set to false above.
            // Opening a level therefore takes both a change to the button and one to this node.
            locks.Add(lockNode);
            SceneNode badge = Ui.Node(b.Node, "Icon", Ui.TopLeft, new Vector2(12, 12), new Vector2(50, 50));
            badge.AddComponent(new UiImage { Color = Color.Clear, Icon = icon, IconColor = Theme.Text.WithAlpha(0.55f), RaycastTarget = false });
            SceneNode stripe = Ui.Node(b.Node, "Stripe", Ui.BottomCenter, new Vector2(0, -60), new Vector2(W - 60, 4));
            stripe.AddComponent(new UiImage { Color = Color.White.WithAlpha(0.25f), CornerRadius = 2, RaycastTarget = false });
            // Created after number, status, lock, icon and stripe. Watch buttons and deadly labels
            // are added to the same node later, once this method has returned, and so do not move
            // the offer's place; a new child inserted above this point would.
            if (offerMode != null)
            {
                // Covers the status line: it spans 6 to 62 from the bottom edge and the status
                // text 12 to 56, so the player sees the offer instead of the text when it is
                // shown.
                UiButton offer = Ui.Button(b.Node, "Offer", "UNLOCK", Ui.BottomCenter, new Vector2(0, -6), new Vector2(W - 30, 56), icon: UiIcon.Video, fontSize: 28f);
                UiImage ol = offer.Node.GetComponent<UiImage>()!;
                ol.Color = Theme.Gold;
                ol.GradientBottom = Color.FromHex("#f0a400");
                ol.IconColor = Color.FromHex("#2a1a00");
                // Dark text for contrast on the gold. Unlike the lookups elsewhere this one
                // insists on the "Label" child and throws during the build if it is missing.
                offer.Node.Find("Label")!.GetComponent<UiText>()!.Color = Color.FromHex("#2a1a00");
                // Passes the mode's name and no level number, so every offer in a grid makes the
                // same call.
                offer.OnClick(main.UnlockNextStage, offerMode);
                offer.Node.SetActive(false);
            }
        }
        return panel;
    }

    /// <summary>
    /// A still picture with a line of text, shown while a level loads; it has no bar, no back
    /// button and no script. The backdrop covers the menu behind it.
    /// </summary>
    private static SceneNode LoadingPanel(SceneNode canvas)
    {
        SceneNode panel = Ui.Fill(canvas, "LoadingPanel");
        FrontendUi.Backdrop(panel);
        panel.SetActive(false);
        FrontendUi.Logo(panel, Ui.Center, new Vector2(0, -120), 1.1f);
        Ui.Label(panel, "Text", "Loading level…", Ui.Center, new Vector2(0, 170), new Vector2(900, 80), 52f, Theme.Gold);
        return panel;
    }

    // ---- overlays ----

    private static SceneNode SettingsPanel(Scene scene, MainScript main, AudioSource music, AudioSource click)
    {
        // Made on a canvas of its own by the overlay helper, so its sort order places it against
        // the other overlays and not within the menu's canvas.
        SceneNode overlay = FrontendUi.Overlay(scene, "SettingsPanel", FrontendUi.OverlayOrder);
        overlay.SetActive(false);
        // The script goes on the overlay's parent, which is not hidden by the line above, so it
        // does not depend on the settings being open.
        var settings = overlay.Parent!.AddComponent(new SettingsController { gameMusic = music, clickSound = click, markColor = Theme.Gold });
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1040, 940)));
        FrontendUi.Heading(card, "SETTINGS", UiIcon.Gear, new Vector2(0, 36), 600);
        Ui.IconButton(card, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-28, 28), 90f).OnClick(main.settingback);

        Ui.Label(card, "QualityLabel", "Graphics quality", Ui.TopLeft, new Vector2(70, 150), new Vector2(600, 56), 38f, Theme.TextDim, TextAlign.Left);
        string[] q = { "LOW", "MEDIUM", "HIGH" };
        // The button's position is the quality index sent on a click, and the images are stored in
        // the same order so that the script can mark the chosen one.
        for (int i = 0; i < q.Length; i++)
        {
            UiButton b = Ui.Button(card, q[i], q[i], Ui.TopLeft, new Vector2(70 + i * 310, 216), new Vector2(280, 96), primary: false, fontSize: 38f);
            b.OnClick(settings.ChangeQualitySetting, i);
            settings.qualityButtons.Add(b.Node.GetComponent<UiImage>()!);
        }

        // The handlers receive no value, so each slider is also stored in a field of the script.
        // SliderRow sets no starting value; that is left to the script.
        settings.MusicSlider = SliderRow(card, "Music", UiIcon.Music, 345);
        settings.MusicSlider.ValueChanged += _ => settings.OnMusicSliderChange();
        settings.effectsSlider = SliderRow(card, "Effects", UiIcon.Speaker, 420);
        settings.effectsSlider.ValueChanged += _ => settings.OnEffectsSliderChange();
        settings.soundSlider = SliderRow(card, "Click sounds", UiIcon.Speaker, 495);
        settings.soundSlider.ValueChanged += _ => settings.OnSoundSliderChange();
        // Controls and display have pages of their own, built here once, and the two buttons below
        // only open them.
        ControlsPage controls = SettingsPages.Controls(scene);
        DisplayPage display = SettingsPages.Display(scene);
        Ui.Button(card, "Controls", "CONTROLS", Ui.TopLeft, new Vector2(70, 580), new Vector2(430, 90), primary: false, icon: UiIcon.Gear, fontSize: 38f).OnClick(controls.OpenControls);
        Ui.Button(card, "Display", "DISPLAY", Ui.TopRight, new Vector2(-70, 580), new Vector2(430, 90), primary: false, icon: UiIcon.Gear, fontSize: 38f).OnClick(display.OpenDisplay);

        Ui.Label(card, "PedalsLabel", "On-screen pedals", Ui.TopLeft, new Vector2(70, 684), new Vector2(440, 44), 34f, Theme.TextDim, TextAlign.Left);
        string[] p = { "WHEN TOUCHED", "ALWAYS" };
        // Index 0 is WHEN TOUCHED and 1 is ALWAYS, and this index is what the script receives. The
        // first button hangs 70 from the left edge and the second 70 from the right, so a third
        // would land on top of the second.
        for (int i = 0; i < p.Length; i++)
        {
            UiButton b = Ui.Button(card, "Pedals " + p[i], p[i], i == 0 ? Ui.TopLeft : Ui.TopRight, new Vector2(i == 0 ? 70 : -70, 730), new Vector2(430, 78), primary: false, fontSize: 34f);
            b.OnClick(settings.ChangePedalSetting, i);
            settings.pedalButtons.Add(b.Node.GetComponent<UiImage>()!);
        }
        // DONE and the cross call the same method, so neither of them discards what was changed.
        Ui.Button(card, "Done", "DONE", Ui.BottomCenter, new Vector2(0, -30), new Vector2(360, 90), icon: UiIcon.Check).OnClick(main.settingback);
        return overlay;
    }

    /// <summary>
    /// Makes an icon, a label and a slider from 0 to 1, and returns the slider without value or
    /// handler for the caller to connect. The y is the top of the 70-high icon; the label is 56
    /// high, so adding 7 centres it, and 12 does nearly the same for the 48-high slider. Rows
    /// therefore need a pitch of at least 70, and the callers use 75.
    /// </summary>
    private static UiSlider SliderRow(SceneNode card, string label, UiIcon icon, float y)
    {
        SceneNode ic = Ui.Node(card, label + " Icon", Ui.TopLeft, new Vector2(70, y), new Vector2(70, 70));
        ic.AddComponent(new UiImage { Color = Color.Clear, Icon = icon, IconColor = Theme.Gold, RaycastTarget = false });
        Ui.Label(card, label, label, Ui.TopLeft, new Vector2(160, y + 7), new Vector2(300, 56), 38f, Theme.Text, TextAlign.Left);
        return Ui.Node(card, label + " Slider", Ui.TopLeft, new Vector2(470, y + 12), new Vector2(500, 48)).AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
    }

    /// <summary>
    /// Fills the lists of profilescript as it goes. Large pictures, badge pictures and picture
    /// marks all follow the order of ProfileArt, as do flags and flag marks, so one index selects
    /// the matching entry in each.
    /// </summary>
    private static SceneNode ProfilePanel(Scene scene, profilescript profile)
    {
        // One step above the settings overlay, so the profile lies on top if both are open.
        SceneNode overlay = FrontendUi.Overlay(scene, "ProfilePanel", FrontendUi.OverlayOrder + 1, 0.85f);
        overlay.SetActive(false);
        // Back leaves as LET'S DRIVE does: the picture and flag are kept as they are picked, so is the name (an empty
        // one keeps the profile open).
        overlay.AddComponent(new PanelBack { back = profile.setName });
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1400, 900)));
        FrontendUi.Heading(card, "DRIVER PROFILE", UiIcon.Person, new Vector2(0, 34), 760);

        // The big picture with its flag and arrows.
        SceneNode frame = Ui.Panel(card, "PictureFrame", Ui.TopLeft, new Vector2(70, 150), new Vector2(380, 380), Color.FromHex("#0c1628"), 190f);
        // Stacked in one place with the first visible; the script changes picture by switching
        // nodes and not by swapping the texture.
        for (int i = 0; i < ProfileArt.AvatarCount; i++)
        {
            SceneNode pic = Ui.Node(frame, "Picture", Ui.Center, Vector2.Zero, new Vector2(350, 350));
            pic.AddComponent(new UiImage { Texture = ProfileArt.Avatar(i), RaycastTarget = false });
            pic.SetActive(i == 0);
            profile.userimage.Add(pic);
        }
        for (int i = 0; i < ProfileArt.FlagCount; i++)
        {
            SceneNode flag = Ui.Node(frame, "Flag", Ui.BottomRight, new Vector2(10, 0), new Vector2(132, 88));
            flag.AddComponent(new UiImage { Texture = ProfileArt.Flag(i), RaycastTarget = false });
            flag.SetActive(i == 0);
            profile.Mainflags.Add(flag);
        }
        // The arrows step to a neighbouring picture, while the small buttons further down jump
        // straight to one.
        Ui.IconButton(card, "PreviousPicture", UiIcon.ArrowLeft, Ui.TopLeft, new Vector2(110, 560), 96f).OnClick(profile.previousImage);
        Ui.IconButton(card, "NextPicture", UiIcon.ArrowRight, Ui.TopLeft, new Vector2(314, 560), 96f).OnClick(profile.nextImage);

        // Name, picture and flag choices; a suggested name lets the player drive off at once.
        Ui.Label(card, "NameLabel", "Your name", Ui.TopLeft, new Vector2(530, 150), new Vector2(400, 50), 34f, Theme.TextDim, TextAlign.Left);
        // The field starts with a name so that it is not empty on confirming, and its limit is the
        // length the saved state uses, so a longer name cannot be typed in.
        profile.username = Ui.Node(card, "Name", Ui.TopLeft, new Vector2(530, 206), new Vector2(800, 96)).AddComponent(new UiTextInput { Text = "Driver", Placeholder = "Type your name", CharacterLimit = SavedState.NameLength, FontSize = 44f });
        Ui.Label(card, "PictureLabel", "Picture", Ui.TopLeft, new Vector2(530, 330), new Vector2(400, 50), 34f, Theme.TextDim, TextAlign.Left);
        // A radius of 44 on an 88-wide button makes it round. At a pitch of 100 the gap is 12,
        // which leaves room for the chosen mark standing out 6 on each side.
        for (int i = 0; i < ProfileArt.AvatarCount; i++)
        {
            UiButton b = ChoiceButton(card, "Pick Picture", new Vector2(530 + i * 100, 386), new Vector2(88, 88), ProfileArt.Avatar(i), 44f, profile.imageMarks);
            b.OnClick(profile.selectimages, i);
        }
        Ui.Label(card, "FlagLabel", "Flag", Ui.TopLeft, new Vector2(530, 500), new Vector2(400, 50), 34f, Theme.TextDim, TextAlign.Left);
        for (int i = 0; i < ProfileArt.FlagCount; i++)
        {
            UiButton b = ChoiceButton(card, "Pick Flag", new Vector2(530 + i * 100, 556), new Vector2(88, 60), ProfileArt.Flag(i), 8f, profile.flagMarks);
            b.OnClick(profile.selectflag, i);
        }

        // A co-driver to keep the driver company; only for the looks, nothing is kept.
        Ui.Label(card, "CrewLabel", "Co-driver", Ui.TopLeft, new Vector2(530, 660), new Vector2(300, 50), 34f, Theme.TextDim, TextAlign.Left);
        // A separate script with its own picture list, so stepping through co-drivers leaves the
        // driver's picture alone.
        var crew = card.AddComponent(new userscript());
        for (int i = 0; i < ProfileArt.AvatarCount; i++)
        {
            SceneNode pic = Ui.Node(card, "CoDriver", Ui.TopLeft, new Vector2(620, 720), new Vector2(120, 120));
            // Taken in reverse so that the co-driver does not start with the same face as the
            // driver: with six avatars, i = 0 shows number 5 and i = 5 shows number 0.
            pic.AddComponent(new UiImage { Texture = ProfileArt.Avatar(ProfileArt.AvatarCount - 1 - i), RaycastTarget = false });
            pic.SetActive(i == 0);
            crew.playerImages.Add(pic);
        }
        Ui.IconButton(card, "PreviousCrew", UiIcon.ArrowLeft, Ui.TopLeft, new Vector2(530, 740), 80f).OnClick(crew.previous);
        Ui.IconButton(card, "NextCrew", UiIcon.ArrowRight, Ui.TopLeft, new Vector2(760, 740), 80f).OnClick(crew.next);

        // Calls the same method as the back handling above, so there is one way out of the profile
        // and one place where the name is taken.
        Ui.Button(card, "Confirm", "LET'S DRIVE", Ui.BottomRight, new Vector2(-60, -50), new Vector2(440, 116), icon: UiIcon.Check, fontSize: 44f).OnClick(profile.setName);
        return overlay;
    }

    /// <summary>
    /// Makes a picture button and appends its hidden mark to the caller's list. The caller attaches
    /// the handler with its own loop index, which matches the mark's position only while the
    /// buttons are made in order and the list starts empty.
    /// </summary>
    private static UiButton ChoiceButton(SceneNode parent, string name, Vector2 at, Vector2 size, Texture2D art, float radius, List<SceneNode> marks)
    {
        SceneNode n = Ui.Node(parent, name, Ui.TopLeft, at, size);
        n.AddComponent(new UiImage { Texture = art, CornerRadius = radius });
        UiButton b = n.AddComponent(new UiButton());
        // The frame stands out 6 on each side and its radius grows by 6 to follow the corners. It
        // lies over the button, so raycasts are off to let the click through.
        SceneNode mark = Ui.Fill(n, "Chosen", -6f);
        mark.AddComponent(new UiImage { Color = Color.Clear, CornerRadius = radius + 6, Outline = 5f, OutlineColor = Theme.Accent, RaycastTarget = false });
        mark.SetActive(false);
        marks.Add(mark);
        return b;
    }

    /// <summary>
    /// Asks before leaving. It uses the dialog sort order, which puts it over the settings and
    /// profile overlays as well as the menu.
    /// </summary>
    private static SceneNode QuitPanel(Scene scene, MainScript main)
    {
        SceneNode overlay = FrontendUi.Overlay(scene, "QuitPanel", FrontendUi.DialogOrder);
        overlay.SetActive(false);
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(940, 480)));
        FrontendUi.Heading(card, "Leave RoriVevu?", UiIcon.Quit, new Vector2(0, 44), 700);
        Ui.Label(card, "Text", "Your cars and unlocked levels are saved.", Ui.TopCenter, new Vector2(0, 150), new Vector2(860, 60), 36f, Theme.TextDim);
        // The buttons stand 210 either side of the centre and are 360 wide, which leaves 60
        // between them.
        Ui.Button(card, "Stay", "STAY", Ui.TopCenter, new Vector2(-210, 280), new Vector2(360, 116), icon: UiIcon.Back).OnClick(main.OnQuitNo);
        UiButton quit = Ui.Button(card, "Quit", "QUIT", Ui.TopCenter, new Vector2(210, 280), new Vector2(360, 116), primary: false, icon: UiIcon.Quit);
        // Red replaces the stock look to set the button that ends the game apart from STAY.
        quit.Node.GetComponent<UiImage>()!.Color = Theme.Bad;
        quit.Node.GetComponent<UiImage>()!.GradientBottom = Theme.Bad.Scaled(0.7f);
        quit.OnClick(main.OnQuitYes);
        return overlay;
    }
}
