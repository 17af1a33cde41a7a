/*
 * Builds the playable parking lot for one level and one car. Build takes the saved choice, loads
 * level and catalogue, and then either shows ParkingMenuScene.Error or calls Assemble. Assemble
 * makes the panels first, since the car, the manager and the button wiring need them, then the
 * lot, the level nodes, the car, the camera, and last the manager and clock that tie these
 * together by index. Block, BoxCar and Yaw turn footprints and headings from the level into nodes,
 * with +z as forward. Route derives the autopilot's line from the level alone, without a scene.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.content;
using RoriVevu.Game.driving;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.garage;
using RoriVevu.Game.parking;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Game.scenes.parking;

/// <summary>
/// The parking levels' gameplay scene "GamePlay": the lot of the level chosen in the parking menu, the chosen car
/// of six, the checkpoints and the bay, the obstacles, the orbit camera and the panels, wired to the manager.
/// </summary>
public static class ParkingScene
{
    /// <summary>Scene name.</summary>
    public const string Name = CameraMove.GameplayScene;

    /// <summary>Build index.</summary>
    public const int BuildIndex = 5;

    /// <summary>Catalogue entries of the six parking cars.</summary>
    public static readonly int[] Cars = { 0, 1, 2, 3, 4, 5 };

    /// <summary>Top speed of a car on the lot, km/h.</summary>
    public const float LotSpeed = 55f;

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, BuildIndex, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        // Without a preference store the first level and the first car are used.
        SavedState? saved = options.Prefs is { } store ? new SavedState(store) : null;
        // A saved level outside the range is pulled to the nearest valid one: 12 becomes 9 and -1
        // becomes 0. The car is passed on as it is and checked in Assemble.
        int index = Math.Clamp(saved?.ParkingLevel ?? 0, 0, ParkingLevel.Count - 1);
        int car = saved?.SelectedCar ?? 0;
        ParkingLevel level;
        CarCatalog catalog;
        // Only the loading is guarded. Nothing has been added to the scene at this point, so the
        // error screen can start from an empty one.
        try
        {
            catalog = options.Content.Cars;
            level = options.Content.Parking(index);
        }
        catch (Exception e) when (e is ContentFileException or IOException)
        {
            ParkingMenuScene.Error(scene, e.Message);
            return;
        }
        Assemble(scene, options, level, index, catalog, car);
    }

    /// <summary>Builds the scene around one level.</summary>
    public static GameManager Assemble(Scene scene, GameOptions options, ParkingLevel level, int index, CarCatalog catalog, int selectedCar)
    {
        scene.Environment = level.Look.Environment(level.Night);
        // Built ahead of the rest because PlayerCar, the manager and the clock below all take
        // panels or texts from it.
        ParkingUi ui = ParkingUi.Build(scene, $"L{index + 1} · {level.Name}");

        // The lot.
        SceneNode lot = scene.CreateNode("Lot");
        LotDressing dressing = LotDressing.Of(level);
        Ground(lot, dressing, level.Night, level.Look.LampsOn);
        var concrete = new Material(Color.FromHex("#b9b4aa"));
        foreach (LotBox w in level.Walls)
        {
            SceneNode wall = Block(lot, "Wall", w, 1.1f, concrete);
            // The bumper sits on the same node as the solid collider, here as on the parked cars.
            wall.AddComponent(new ParkingBumper());
        }
        for (int i = 0; i < level.Parked.Count; i++)
        {
            // The colours repeat after six cars: the car at index 6 is painted like the one at
            // index 0.
            SceneNode parked = BoxCar(lot, $"Parked {i}", level.Parked[i], Color.FromHex(ParkedColours[i % ParkedColours.Length]));
            parked.AddComponent(new ParkingBumper());
        }
        BayMarks(lot, level.Bay);
        var failMat = new Material(Color.FromHex("#d23c2a").WithAlpha(0.45f)) { Transparent = true };
        foreach (LotBox f in level.Fail)
        {
            // The red slab is only paint, 0.05 high and without a collider, so the car can roll
            // onto it. The trigger is a child node, which takes over the slab's heading.
            SceneNode area = Block(lot, "FailArea", f, 0.05f, failMat, solid: false);
            // Raised 1 above the slab's centre, the volume of height 2 reaches from about 0.03 to
            // 2.03 over the ground. A tYpe of 0 marks a failure area, 1 the finish.
            area.AddChild("Volume").Let(v => { v.LocalPosition = new Vector3(0, 1f, 0); v.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(f.W, 2f, f.D) }); v.AddComponent(new LevelCondition { tYpe = 0 }); });
        }
        SceneNode finish = lot.AddChild("Finish");
        // Lifted by 1 so that the box of height 2 starts at the ground. Its 2.8 by 4.6 lies inside
        // the green glow of 3 by 5.
        finish.Position = level.Bay.Position + Vector3.UnitY;
        finish.Rotation = Yaw(level.Bay.Heading);
        finish.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.8f, 2f, 4.6f) });
        finish.AddComponent(new LevelCondition { tYpe = 1 });

        // The levels: only the chosen one has checkpoints; each of its checkpoints sits directly below it.
        var levels = new List<SceneNode>();
        var objects = new List<SceneNode>();
        // Every level gets a node and an objects node, empty or not, so that a level's index is
        // its position in both lists. The objects nodes start switched off.
        for (int i = 0; i < ParkingLevel.Count; i++)
        {
            SceneNode l = scene.CreateNode($"Level {i + 1}");
            SceneNode o = scene.CreateNode($"Level {i + 1} Objects");
            o.SetActive(false);
            levels.Add(l);
            objects.Add(o);
        }
        SceneNode levelNode = levels[index];
        var ringMat = new Material(Color.FromHex("#35e0ff").WithAlpha(0.5f)) { Emission = Color.FromHex("#35e0ff"), Transparent = true, Unlit = true };
        // Copies the checkpoints and appends the bay, leaving the level's own list untouched. A
        // level without checkpoints still gets one stop, the bay.
        var stops = new List<LotSpot>(level.Checkpoints) { level.Bay };
        for (int k = 0; k < stops.Count; k++)
        {
            SceneNode cp = levelNode.AddChild($"Checkpoint {k + 1}");
            cp.Position = stops[k].Position;
            cp.Rotation = Yaw(stops[k].Heading);
            cp.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(k == stops.Count - 1 ? 1.3f : 2.2f, 0.12f, 24, Color.White), Material = ringMat, CastShadows = false });
            // The last stop is the bay and asks for more precision: its trigger is 2.4 by 2.6
            // where the others are 7 by 3, wide enough to drive through. The centre at 2 lets the
            // height of 4 begin at the ground.
            cp.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(k == stops.Count - 1 ? 2.4f : 7f, 4f, k == stops.Count - 1 ? 2.6f : 3f), Center = new Vector3(0, 2f, 0) });
            cp.AddComponent(new ParkingCheckpoint());
        }
        // Road users and coins go with the level's own objects (levels 9 and 10 have none of their own list).
        SceneNode extras = index <= 7 ? objects[index] : lot.AddChild("Level Objects");
        for (int i = 0; i < level.RoadUsers.Count; i++) RoadUserNode(extras, $"Road User {i}", level.RoadUsers[i]);
        var coinMat = new Material(Theme.Gold) { Emission = Color.FromHex("#8a6a00") };
        foreach (LotSpot c in level.Coins)
        {
            SceneNode coin = extras.AddChild("Coin");
            coin.Position = c.Position + Vector3.UnitY * 0.9f;
            coin.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.45f, 0.1f, 20, Color.White), Material = coinMat });
            // The trigger's radius of 1.2 is well over the disc's 0.45, so a car that passes close
            // by also touches it.
            coin.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.2f });
            coin.AddComponent(new ParkingCoin());
        }

        // The six cars: the chosen one in full, the others as empty slots.
        int shown = selectedCar >= 0 && selectedCar < Cars.Length ? selectedCar : 0;
        SceneNode carsRoot = scene.CreateNode("Cars");
        var cars = new List<SceneNode>();
        SceneNode? player = null;
        for (int i = 0; i < Cars.Length; i++)
        {
            if (i != shown)
            {
                // The empty node keeps list position equal to car index. With car 3 chosen, the
                // player's car is entry 3 and the other five are inactive placeholders.
                SceneNode slot = carsRoot.AddChild($"Car {i}");
                slot.SetActive(false);
                cars.Add(slot);
                continue;
            }
            // The remainder wraps round a catalogue shorter than the array: with four entries,
            // index 5 takes entry 1. It needs at least one entry, as a remainder by zero throws.
            player = PlayerCar(scene, carsRoot, catalog.Cars[Cars[i] % catalog.Cars.Count], level, ui, options);
            cars.Add(player);
        }

        // The orbit camera behind the car.
        SceneNode camNode = scene.CreateNode(DragCamera.OrbitCameraNode);
        camNode.AddComponent(new Camera { FieldOfView = 60f, Far = 800f });
        camNode.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        // The first view: the level's own angle round the car and height over it, at the orbit's start distance.
        var view = new Vector3(level.Look.CameraPitch, level.Start.Heading + level.Look.CameraTurn, 0f);
        // The offset of 6 straight back is turned by the same pitch and yaw that the camera gets
        // on the next line, so the view points at a spot 1.7 above the start. At a pitch of 16
        // this puts the camera about 1.65 above that spot and 5.77 behind it.
        camNode.Position = level.Start.Position + Vector3.UnitY * 1.7f + Vector3.Transform(new Vector3(0f, 0f, -6f), MathUtil.FromEuler(view.X, view.Y, 0f));
        camNode.EulerAngles = view;
        // The first view has to fit these limits: its distance of 6 lies within 4 to 22, and the
        // look's pitch range of 8 to 32 within 8 to 70. Widening the look's range below 8 would
        // start the camera outside the orbit.
        camNode.AddComponent(new CameraMove { canDrag = true, minDistance = 4f, maxDistance = 22f, xSpeed = 12f, ySpeed = 6f, pinchSpeed = 1f, yMinLimit = 8, yMaxLimit = 70, yOffset = 0.8f });
        var drag = camNode.AddComponent(new DragCamera());

        // The manager and its clock.
        SceneNode managerNode = scene.CreateNode("GameManager");
        // Level, Car and CurrentLevel belong together by index. The reset position uses the same
        // lift of 0.9 as the car's start in PlayerCar, so a reset puts the car back where it
        // began.
        var gm = managerNode.AddComponent(new GameManager
        {
            gamePanel = ui.GamePanel,
            pausePanel = ui.PausePanel,
            resumeButton = ui.ResumeButton,
            completePanel = ui.CompletePanel,
            failPanel = ui.FailPanel,
            RewardedPanel = ui.RewardedPanel,
            ErrorPanel = ui.ErrorPanel,
            LevelCompleteReward = ui.RewardNotice,
            next = ui.NextButton.Node,
            Level = levels,
            LevelObjects = objects.Take(8).ToList(),
            Car = cars,
            LevelCompleteTexts = new List<UiText> { ui.RewardText, ui.CoinsText },
            CheckPointCounter = ui.CheckpointsLeft,
            HealthBar = ui.HealthBar,
            CurrentLevel = index,
            ResetPosition = level.Start.Position + Vector3.UnitY * 0.9f,
            ResetHeading = level.Start.Heading,
        });
        var secs = new List<float>();
        var mins = new List<float>();
        // One entry per level, with only the chosen one filled. A limit of 90 is split by integer
        // division into 1 minute and 30 seconds.
        for (int i = 0; i < ParkingLevel.Count; i++)
        {
            secs.Add(i == index ? level.TimeLimit % 60 : 0);
            mins.Add(i == index ? level.TimeLimit / 60 : 0);
        }
        // The flag, not the zeros in the lists, tells a level without a limit from one whose time
        // is up.
        managerNode.AddComponent(new GameTime { timeLimit = level.TimeLimit > 0, TimeDownMenu = ui.TimerBox, text = ui.TimerText, secs = secs, mins = mins, manager = gm });
        managerNode.AddComponent(new Tutorial { TutorialPanel = ui.DriveHint, CameraTutorialPanel = ui.CameraHint });
        // The loop above meets the shown index once, so a player is set by now; the variable's
        // nullable type still calls for the test.
        if (player != null)
        {
            SceneNode arrow = player.AddChild("Arrow");
            // A child of the car, so it travels along 2.4 above the car's node.
            arrow.LocalPosition = new Vector3(0f, 2.4f, 0f);
            var mat = new Material(Color.FromHex("#3fe07a")) { Emission = Color.FromHex("#1f8a40"), Unlit = true };
            arrow.AddChild("Shaft").Let(s => { s.LocalPosition = new Vector3(0, 0, -0.15f); s.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.25f, 0.14f, 1f)), Material = mat, CastShadows = false }); });
            for (int side = -1; side <= 1; side += 2)
            {
                int sd = side;
                // The two bars mirror each other and form the tip: at 0.22 to the side and turned
                // 40 degrees inwards, each front end comes to about x 0 and z 0.67, ahead of the
                // shaft.
                arrow.AddChild("Head").Let(h => { h.LocalPosition = new Vector3(sd * 0.22f, 0, 0.4f); h.LocalRotation = MathUtil.FromEuler(0f, -sd * 40f, 0f); h.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.22f, 0.14f, 0.7f)), Material = mat, CastShadows = false }); });
            }
            arrow.AddComponent(new Arrow());
        }

        // Buttons.
        ui.PauseButton.OnClick(gm.Pause);
        ui.ResumeButton.OnClick(gm.Resume);
        ui.PauseRestart.OnClick(gm.Restart);
        ui.PauseMenu.OnClick(gm.Menu);
        ui.FailRestart.OnClick(gm.Restart);
        ui.FailMenu.OnClick(gm.Menu);
        ui.NextButton.OnClick(gm.Next);
        ui.CompleteRestart.OnClick(gm.Restart);
        ui.CompleteMenu.OnClick(gm.Menu);
        ui.RewardYes.OnClick(gm.RewardedYes);
        ui.RewardNo.OnClick(gm.RewardedNo);
        ui.ResetButton.OnClick(gm.Reset);
        ui.ErrorOk.OnClick(gm.ErrorOk);
        ui.RewardOk.OnClick(gm.LevelCompleteOk);
        // This button goes to the camera's drag script instead of the manager, which is why the
        // component was kept in a local above.
        ui.CameraButton.OnClick(drag.ToggleDrag);
        return gm;
    }

    private static readonly string[] ParkedColours = { "#c0392b", "#2e86de", "#f1c40f", "#7f8c8d", "#16a085", "#8e44ad" };

    /// <summary>
    /// Sets the chosen car down at the level's start and fits it with both a player's input and an
    /// autopilot. It only reads the level and the panels, so both must be complete before the call.
    /// </summary>
    private static SceneNode PlayerCar(Scene scene, SceneNode parent, CarEntry entry, ParkingLevel level, ParkingUi ui, GameOptions options)
    {
        SceneNode car = CarBuilder.Build(entry, scene, level.Start.Position + Vector3.UnitY * 0.9f, level.Start.Heading, parent);
        car.Tag = Tags.Player;
        VehicleController vc = car.GetComponent<VehicleController>()!;
        // Has to follow CarBuilder.Build, since it overrides the top speed on the finished
        // controller.
        vc.maxspeed = LotSpeed;
        // The finish and failure volumes answer to a sensor one level below the car's tagged node.
        SceneNode sensor = car.AddChild("Sensor");
        // Covers the car's height but only 0.9 of its width and length, so the car must be
        // slightly inside a volume before it counts.
        sensor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(entry.Look.Width * 0.9f, entry.Look.Height, entry.Look.Length * 0.9f) });
        var input = car.AddComponent(new VehiclePlayerInput { DrivingControls = ui.GamePanel });
        // Starts out not allowed to drive and does not loop, as the route ends in the bay.
        // Autopilot below receives both this driver and the player's input, along with the option
        // that enables it.
        var ai = car.AddComponent(new AiDriver { Loop = false, allowed = false, LookAhead = 5f });
        ai.Path.AddRange(Route(level));
        car.AddComponent(new Autopilot { driver = ai, input = input, controls = ui.GamePanel, enabledByOption = options.Autopilot });
        return car;
    }

    /// <summary>The test driver's line: through every checkpoint, then straight into the bay.</summary>
    public static List<AiWaypoint> Route(ParkingLevel level)
    {
        // Each point carries the speed for the stretch that leads to it, in km/h. The start's own
        // speed is therefore not read.
        var points = new List<(Vector3 P, float Kmh)> { (level.Start.Position, 18f) };
        foreach (LotSpot c in level.Checkpoints) points.Add((c.Position, 18f));
        // Three points line the car up with the bay's heading and slow it down: 9 and 4 before the
        // centre, then 2.5 past it. For a bay at z 20 with heading 0 they lie at z 11, 16 and
        // 22.5.
        points.Add((level.Bay.Position - level.Bay.Forward * 9f, 12f));
        points.Add((level.Bay.Position - level.Bay.Forward * 4f, 9f));
        points.Add((level.Bay.Position + level.Bay.Forward * 2.5f, 6f));
        var line = new List<AiWaypoint>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector3 a = points[i].P, b = points[i + 1].P;
            // Places a waypoint about every 2 units: a stretch of 9 gets 4 steps of 2.25. The
            // minimum of 1 keeps the start of a stretch shorter than 2 and avoids dividing by zero
            // below.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 2f));
            // The loop leaves out the end of a stretch because the next one starts there, which
            // avoids doubled waypoints. The target's speed holds from the first step, so slowing
            // down begins at once.
            for (int s = 0; s < steps; s++) line.Add(new AiWaypoint(Vector3.Lerp(a, b, s / (float)steps) + Vector3.UnitY * 0.5f, points[i + 1].Kmh));
        }
        // The final point starts no stretch of its own, so it is added here; without it the route
        // would stop short of the bay's far point.
        line.Add(new AiWaypoint(points[^1].P + Vector3.UnitY * 0.5f, points[^1].Kmh));
        return line;
    }

    private static void Ground(SceneNode lot, LotDressing dressing, bool night, bool lampsOn)
    {
        lot.AddChild("Ground").AddComponent(new MeshRenderer { Mesh = dressing.Ground, Material = new Material(Color.White) { Gloss = 0.15f }, CastShadows = false, IgnoreDrawDistance = true });
        lot.AddChild("Markings").AddComponent(new MeshRenderer { Mesh = dressing.Markings, Material = new Material(Color.White) { Gloss = 0.2f }, CastShadows = false });
        lot.AddChild("Props").AddComponent(new MeshRenderer { Mesh = dressing.Props, Material = new Material(Color.White) { Gloss = 0.15f } });
        // By night the lamp heads, the sign and the shop's windows glow, and every lamp throws its pool of light.
        SceneNode lights = lot.AddChild("Lights");
        // Three strengths: 0.9 by night, 0.7 on a dusk level and 0.35 otherwise. Night is tested
        // first and so wins over lampsOn.
        lights.AddComponent(new MeshRenderer { Mesh = dressing.Lights, Material = new Material(Color.White) { Emission = new Color(1f, 1f, 1f).Scaled(night ? 0.9f : lampsOn ? 0.7f : 0.35f), Gloss = 0.4f }, CastShadows = false });
        if (night)
            foreach (Vector3 head in dressing.LampHeads)
            {
                SceneNode pool = lights.AddChild("Lamp");
                pool.Position = head;
                // The lamp looks straight down. Its up vector is the z axis because the usual y
                // axis would be parallel to the view and leave the rotation undefined.
                pool.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                pool.AddComponent(new Lamp { Color = new Color(1.7f, 1.45f, 1.05f) });
            }
        SceneNode floor = lot.AddChild("Floor");
        // Half the box's thickness below zero, which puts its top exactly at ground height, where
        // the level's spots lie.
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(260f, 1f, 260f), Friction = 1f });
        // A hedge round the grounds keeps the car on them.
        var hedge = new Material(Color.FromHex("#3b6e2f")) { Gloss = 0.05f };
        for (int s = 0; s < 4; s++)
        {
            // The four sides stand at (0, 128), (128, 0), (0, -128) and (-128, 0), each turned so
            // that its 260 runs along the edge. With a depth of 2 they cover 127 to 129, just
            // inside the floor, which ends at 130.
            float a = s * 90f;
            Vector3 at = Vector3.Transform(new Vector3(0f, 0f, 128f), Yaw(a));
            Block(lot, "Edge", new LotBox(at.X, at.Z, 260f, 2f, a), 1.5f, hedge);
        }
    }

    private static void BayMarks(SceneNode lot, LotSpot bay)
    {
        // The lines are painted with the lot; the bay to park in glows green over them.
        var glow = new Material(Color.FromHex("#3fe07a").WithAlpha(0.35f)) { Transparent = true, Unlit = true };
        SceneNode marks = lot.AddChild("Bay");
        marks.Position = bay.Position;
        marks.Rotation = Yaw(bay.Heading);
        // At 0.03 with a thickness of 0.02 the glow spans 0.02 to 0.04 above the ground, clear of
        // the ground plane so that the two surfaces do not flicker into each other.
        marks.AddChild("Glow").Let(l => { l.LocalPosition = new Vector3(0f, 0.03f, 0f); l.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(3f, 0.02f, 5f)), Material = glow, CastShadows = false }); });
    }

    /// <summary>
    /// The node sits at half the height, so the box stands on the ground whatever its height. With
    /// solid false it is only drawn, and anything can pass through it.
    /// </summary>
    private static SceneNode Block(SceneNode parent, string name, LotBox b, float height, Material mat, bool solid = true)
    {
        SceneNode n = parent.AddChild(name);
        n.Position = new Vector3(b.X, height / 2f, b.Z);
        n.Rotation = Yaw(b.Heading);
        n.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(b.W, height, b.D)), Material = mat });
        if (solid) n.AddComponent(new BoxCollider { Size = new Vector3(b.W, height, b.D) });
        return n;
    }

    /// <summary>
    /// With the node at 0.7, the body spans 0.3 to 1.1 and the cabin tops out near 1.6. One
    /// collider covers both, from 0.2 to 1.6, so changing the body or cabin means adjusting its
    /// size and centre as well.
    /// </summary>
    private static SceneNode BoxCar(SceneNode parent, string name, LotSpot at, Color colour)
    {
        SceneNode n = parent.AddChild(name);
        n.Position = at.Position + Vector3.UnitY * 0.7f;
        n.Rotation = Yaw(at.Heading);
        var paint = new Material(colour) { Gloss = 0.7f };
        n.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(1.9f, 0.8f, 4.3f)), Material = paint });
        n.AddChild("Cabin").Let(c => { c.LocalPosition = new Vector3(0f, 0.65f, -0.2f); c.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(1.7f, 0.55f, 2.2f)), Material = new Material(Color.FromHex("#26313f")) { Gloss = 0.9f } }); });
        n.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.4f, 4.3f), Center = new Vector3(0f, 0.2f, 0f) });
        return n;
    }

    private static void RoadUserNode(SceneNode parent, string name, LotRoadUser u)
    {
        // The level's points are two-dimensional: their Y is the world's z.
        var from = new Vector3(u.From.X, 0f, u.From.Y);
        var to = new Vector3(u.To.X, 0f, u.To.Y);
        SceneNode n;
        if (u.Walker)
        {
            n = parent.AddChild(name);
            n.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.3f, 1.7f, 12, Color.White), Material = new Material(Color.FromHex("#ff7a2f")) });
            n.AddChild("Head").Let(h => { h.LocalPosition = new Vector3(0f, 1.05f, 0f); h.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(0.22f, 8, 12), Material = new Material(Color.FromHex("#e8c4a0")) }); });
            n.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.7f, 0.6f) });
        }
        else
        {
            // Only the position is handed over, so the car starts out with heading 0.
            n = BoxCar(parent, name, new LotSpot(from.X, from.Z), Color.FromHex("#f39c12"));
        }
        // Half a walker's height of 1.7 puts its feet on the ground; a car gets the same 0.7 that
        // BoxCar uses.
        n.Position = from + Vector3.UnitY * (u.Walker ? 0.85f : 0.7f);
        // Kinematic and without gravity, so the body is not pushed about or pulled down by the
        // physics while its script moves it.
        n.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false, Mass = 900f });
        float lift = u.Walker ? 0.85f : 0.7f;
        // Both ends get the same lift as the node, so the path is level and begins exactly where
        // the node stands.
        n.AddComponent(new RoadUser { from = from + Vector3.UnitY * lift, to = to + Vector3.UnitY * lift, speed = u.Speed });
        n.AddComponent(new PublicDeath());
    }

    /// <summary>
    /// Turns +z towards +x as the angle grows, in step with LotSpot.Forward.
    /// </summary>
    internal static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Runs the action at once and returns the value, so a child node can be made and fitted out in
    /// one expression. Loop variables captured in the action are read before the loop moves on.
    /// </summary>
    private static T Let<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
