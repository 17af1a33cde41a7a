using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.audio;
using RoriVevu.Game.content;
using RoriVevu.Game.driving;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.garage;
using RoriVevu.Game.play;
using RoriVevu.Game.rewards;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>
/// The gameplay scene "RoriVevuGameplay": the level the player chose, built from its file, with the chosen car,
/// the opponents, the cameras, the head-up display and every panel, wired to the level play scripts.
/// </summary>
public static class GameplayScene
{
    /// <summary>Build index.</summary>
    public const int BuildIndex = 2;

    /// <summary>Catalogue entries of the opponents, in grid order (a level races the first few of them).</summary>
    public static readonly int[] OpponentCars = { 4, 9, 2, 6, 11, 7, 13, 1 };

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.Gameplay, BuildIndex, scene => Build(scene, options));

    /// <summary>Builds the scene for the choice in the saved keys.</summary>
    public static void Build(Scene scene, GameOptions options)
    {
        TrackDefinition def;
        CarCatalog catalog;
        SavedChoice choice;
        try
        {
            catalog = options.Content.Cars;
            // One choice for the whole scene: numbers outside the lists fall back together and are written back, so
            // the mission, the completion's unlock and the car rules read the same mode and level as this track.
            choice = options.Prefs is { } prefs
                ? SavedChoice.Resolve(prefs, catalog.Cars.Count, options.Log)
                : new SavedChoice(0, 0, 0);
            def = options.Content.Level(choice.Mode, choice.PlayedLevel);
        }
        catch (Exception e) when (e is ContentFileException or IOException)
        {
            // The whole reason goes to the log; the panel shows it shortened, with the way home.
            options.Log?.Invoke($"Level cannot be played: {e.Message}");
            BuildError(scene, e.Message);
            return;
        }
        Assemble(scene, options, def, catalog, choice.Mode, choice.Level, choice.Car);
    }

    /// <summary>Assembles the scene for one level (tests call this with small levels); <paramref name="raced"/> names
    /// the player's track when it is one, raced by the stunt rules, keeping its times and runs with it.</summary>
    public static void Assemble(Scene scene, GameOptions options, TrackDefinition def, CarCatalog catalog, int mode, int levelNumber, int carNumber, Game.editor.RacedTrack? raced = null)
    {
        // Before any script wakes: the mission, the car's rules and the run scripts ask for it.
        if (raced != null)
        {
            scene.Provide(raced);
            mode = Game.editor.RacedTrack.RulesMode;
        }
        TrackTheme theme = TrackTheme.For(def);
        scene.Environment = theme.Environment();
        GameplayUi ui = GameplayUi.Build(scene, $"{def.Name}");
        (SceneNode sounds, SceneNode music) = LevelSounds(scene, mode);

        // The level: only the chosen one is built; every other slot of the lists points at it too.
        var missionsRoot = scene.CreateNode("Missions");
        var organizer = missionsRoot.AddComponent(new MissionOrganizer());
        BuiltTrack track = TrackBuilder.Build(scene, def);
        var levelOrg = track.Root.AddComponent(new LevelOrganizer
        {
            playerPos = track.PlayerStart,
            AiPos = track.AiStart1,
            AiPos2 = track.AiStart2,
            resetPoint = track.ResetPoint,
            three = ui.Three,
            two = ui.Two,
            one = ui.One,
            go = ui.Go,
            startPanel = ui.StartPanel,
            NeedAICars = def.Opponents,
        });
        levelOrg.MoreAiPos.AddRange(track.OpponentStarts.Skip(2));
        track.ResetPoint.Position += Vector3.UnitY * 1.2f;
        for (int m = 0; m < Levels.Modes; m++)
        {
            SceneNode missionNode = missionsRoot.AddChild($"Mission {m}");
            missionNode.SetActive(false);
            var meta = missionNode.AddComponent(new MissionMetaOrganiser());
            if (m == mode) track.Root.SetParent(missionNode, worldPositionStays: true);
            int slots = Math.Max(Levels.PerMode + 1, levelNumber + 1);
            for (int i = 0; i < slots; i++) meta.Levels.Add(levelOrg);
            organizer.Missions.Add(meta);
        }

        // A deadly run (never the replay viewer, which plays a run as it was driven): the gold time is the limit.
        bool deadly = options.Deadly.Armed && !options.Viewer.Wanted && raced == null;
        float timeLimit = deadly
            ? DeadlyMode.LimitSeconds(Medals.ReferenceSteps(options.ContentRoot, def.Mode, def.Number), def.TimeLimit)
            : def.TimeLimit;

        // The timer, when the level has a time limit.
        if (timeLimit > 0)
        {
            track.Root.AddComponent(new TimeController
            {
                timecounterText = ui.TimerText,
                TimeUptext = ui.TimerWarning,
                timeToCompleteLevel = timeLimit,
                failPanel = ui.FailPanel,
                RccPanel = ui.Controls,
            });
            ui.TimerBox.SetActive(true);
        }

        // Cameras.
        (SceneNode camNode, CarCamera chase, FollowCamera follow, Camera anicam) = PlayerCameras(scene);

        // Cars: the chosen one is built in full; the other slots stay empty so any saved number has a place.
        SceneNode carsRoot = scene.CreateNode("Cars");
        var cars = new List<SceneNode>();
        SceneNode? player = null;
        var notes = scene.CreateNode("Build Notes").AddComponent(new BuildNotes());
        // The scene is built for one mode, so both tables hold that mode's top speeds: whichever the car rule picks,
        // it gives the level the top speed its own file asks for.
        int[] modeSpeeds = LevelSpeeds(notes.notes, options.Content, mode);
        if (levelNumber >= 0 && levelNumber < modeSpeeds.Length) modeSpeeds[levelNumber] = def.TopSpeed;
        // A player's track is played whatever level the menu last chose: every entry is its own top speed.
        if (raced != null) Array.Fill(modeSpeeds, def.TopSpeed);
        int[] stuntSpeeds = modeSpeeds, waterSpeeds = modeSpeeds;
        for (int i = 0; i < catalog.Cars.Count; i++)
        {
            if (i != carNumber)
            {
                SceneNode placeholder = carsRoot.AddChild($"Car {i}");
                placeholder.SetActive(false);
                cars.Add(placeholder);
                continue;
            }
            player = PlayerCar(scene, carsRoot, catalog.Cars[i], track, ui, camNode, anicam, stuntSpeeds, waterSpeeds, options, def);
            // One life: a stuck car is not put back at a checkpoint.
            if (deadly && player.GetComponent<CarRecovery>() is { } recovery) recovery.Enabled = false;
            cars.Add(player);
        }
        chase.playerCar = player;
        follow.target = player;
        // The helicopter ride is watched from afar.
        camNode.AddComponent(new RideCamera { ride = player?.GetComponent<waterstunts1>(), chase = chase });
        // Each level opens on a picture of its own: the car on its mark seen from the level's side, until "1".
        camNode.AddComponent(new StartFraming { car = player, until = ui.One, view = StartView.Of(def) });

        // Opponents.
        SceneNode opponents = scene.CreateNode("Opponents");
        SceneNode eliminated = Ui.Panel(ui.Canvas, "Eliminated", Ui.TopCenter, new Vector2(0, 190), new Vector2(640, 90), Theme.Bad.WithAlpha(0.9f));
        Ui.Label(eliminated, "Text", "Opponent eliminated!", Ui.Center, Vector2.Zero, new Vector2(620, 80), 48f);
        eliminated.AddComponent(new HideAfter { seconds = 3f });
        eliminated.SetActive(false);
        // The first two are always built (a level without opponents leaves them parked and switched off).
        string playerStyle = player != null && carNumber >= 0 && carNumber < catalog.Cars.Count ? catalog.Cars[carNumber].Look.Style : "";
        CarEntry Rival(int k) => catalog.Cars[OpponentCars[k % OpponentCars.Length] % catalog.Cars.Count];
        SceneNode ai1 = Opponent(scene, opponents, Rival(0), track.AiStart1, track.OpponentLine(0), "Opponent 1", eliminated, OpponentLooks.For(catalog, Rival(0), playerStyle, 0));
        SceneNode ai2 = Opponent(scene, opponents, Rival(1), track.AiStart2, track.OpponentLine(1), "Opponent 2", eliminated, OpponentLooks.For(catalog, Rival(1), playerStyle, 1));
        var more = new List<SceneNode>();
        for (int k = 2; k < def.OpponentCount && k < track.OpponentStarts.Count; k++)
            more.Add(Opponent(scene, opponents, Rival(k), track.OpponentStarts[k], track.OpponentLine(k), $"Opponent {k + 1}", eliminated, OpponentLooks.For(catalog, Rival(k), playerStyle, k)));

        // The level play controller.
        SceneNode control = scene.CreateNode("GameSceneController");
        // The scene's one level session: the controller hands it the panels; the keys and the level's scripts ask it.
        control.AddComponent(new LevelSession());
        var gsc = control.AddComponent(new GameSceneController
        {
            missionOrganizer = organizer,
            cars = cars,
            totalcoins = ui.Coins,
            chaseCamera = chase,
            playerControls = ui.Controls,
            PausePanel = ui.PausePanel,
            resumeButton = ui.ResumeButton,
            addloading = ui.Loading,
            FailPanel = ui.FailPanel,
            FailedReasonPopUp = ui.FailedReasonPopUp,
            failReasonPopUpText = ui.FailedReasonPopUp.Find("Text")?.GetComponent<Engine.UI.UiText>(),
            failReasonText = ui.FailReason,
            pauseButton = ui.PauseButton.Node,
            // Only a timed level has ten more seconds to give, and never a deadly run.
            moreTimeButton = def.TimeLimit > 0 && !deadly ? ui.FailMoreTime.Node : null,
            AICar = ai1,
            AICar2 = ai2,
            MoreAICars = more,
        });
        organizer.gameSceneController = gsc;
        GameplayKeys keys = control.AddComponent(new GameplayKeys { checkpointKey = !deadly });
        control.AddComponent(new QuickRestart());
        ulong levelHash = raced?.Hash ?? ReplayStore.LevelHash(TrackLoader.PathOf(options.ContentRoot, def.Mode, def.Number));
        RunClock runClock = RunWidgets.Build(ui, track, gsc, options, levelHash, player);
        if (deadly) DeadlyWidgets(ui, control, runClock, def);
        // The display page from the pause panel, under the run's own buttons.
        keys.pages.Add(SettingsPages.DisplayFromPause(scene, ui.PausePanel));

        // The finish and the fail volume.
        FinishAndFail(track, ui, camNode, music, deadly);
        if (raced != null && track.Finish.GetComponent<GCParkingbarScrip>() is { } completion)
        {
            // A player's track unlocks no level and pays no coins: a track built to be short must not farm them.
            completion.unlockL = false;
            completion.coinFactor = 0;
            // The way on from a player's track is back to the others.
            if (ui.NextButton.Node.Find("Label")?.GetComponent<UiText>() is { } next) next.Text = "My tracks";
        }

        // Head-up display.
        var hud = ui.Hud.AddComponent(new GameHud
        {
            road = track.Line.Select(w => w.Position).ToList(),
            speedText = ui.Speed,
            nitroFill = ui.NitroBar,
            nitroRoot = ui.NitroBox,
            timerRoot = timeLimit > 0 ? ui.TimerBox : null,
            pauseButton = ui.PauseButton,
            gameSceneController = gsc,
        });
        ui.Hud.AddComponent(new SpeedBar { bar = ui.SpeedBar, controller = gsc, hud = hud });

        // Buttons.
        ui.PauseButton.OnClick(gsc.OnPause);
        ui.ResumeButton.OnClick(gsc.OnResume);
        ui.PauseRestart.OnClick(gsc.OnRestart);
        ui.PauseHome.OnClick(gsc.OnHome);
        ui.FailRestart.OnClick(gsc.OnRestart);
        ui.FailHome.OnClick(gsc.OnHome);
        ui.ReviveWatch.OnClick(gsc.WatchRewardedAd);
        ui.ReviveClose.OnClick(gsc.revivebtnclose);
        ui.NextButton.OnClick(gsc.OnNext);
        ui.CompleteRestart.OnClick(gsc.OnCompleteRestart);
        ui.CompleteHome.OnClick(gsc.OnHome);
        ui.CameraButton.OnClick(chase.ChangeCamera);
        ui.FailMoreTime.OnClick(gsc.OnMoreTime);
        ui.ErrorPanel.SetActive(false);
        LevelCameras.Add(scene, track, camNode, player);
        StatusStrip.Add(ui);
        if (options.Viewer.Take(out Replay? watched))
            ViewerWidgets.Build(scene, ui, track, gsc, options, levelHash, player, chase, watched);
    }

    /// <summary>
    /// The level's sounds, named as the level scripts look them up: the countdown, the checkpoint chime, the coin
    /// counter and the mode's theme, with the settings' bus volumes. Returns the node and the theme's node.
    /// </summary>
    /// <summary>Name of the completion fanfare's node.</summary>
    public const string FanfareName = "Fanfare";

    /// <summary>Name of the fail sting's node.</summary>
    public const string FailStingName = "Fail Sting";

    internal static (SceneNode Sounds, SceneNode Music) LevelSounds(Scene scene, int mode)
    {
        SceneNode sounds = scene.CreateNode("Sounds");
        AddSound(sounds, "3Sound", GameSounds.Beep(520f));
        AddSound(sounds, "2Sound", GameSounds.Beep(520f));
        AddSound(sounds, "1Sound", GameSounds.Beep(520f));
        AddSound(sounds, "goSound", GameSounds.Beep(880f, 0.55f));
        AddSound(sounds, "checkpoint_sound", Sounds.Chime());
        // The coin counter asks for a tick every counting frame; it is heard fifteen times a second at most.
        AddSound(sounds, "Counter", GameSounds.Tick(), volume: 0.3f).GetComponent<AudioSource>()!.MinRetrigger = 1f / 15f;
        AddSound(sounds, FanfareName, GameSounds.Fanfare(), volume: 0.5f);
        SceneNode sting = AddSound(sounds, FailStingName, GameSounds.FailSting(), volume: 0.9f);
        SceneNode music = AddSound(sounds, "Gameplay Sound", GameSounds.LevelTheme(mode), loop: true, music: true, volume: 1f);
        // The music and the fail sting go on while the revive offer turns the level's own sound off.
        foreach (SceneNode n in new[] { sting, music })
            if (n.GetComponent<AudioSource>() is { } s) s.IgnoreListenerVolume = true;
        // The settings' music and click volumes set the buses here.
        sounds.AddComponent(new MixerSettings());
        sounds.AddComponent(new LevelMix());
        return (sounds, music);
    }

    /// <summary>The player's chase camera (with its follow mode) and the stunt viewpoint camera, off until a jump.</summary>
    internal static (SceneNode CamNode, CarCamera Chase, FollowCamera Follow, Camera StuntCamera) PlayerCameras(Scene scene)
    {
        SceneNode camNode = scene.CreateNode("Player Camera");
        camNode.AddComponent(new Camera { FieldOfView = 62f, Far = 1400f });
        var chase = camNode.AddComponent(new CarCamera());
        camNode.AddComponent(new ChaseDistance());
        var follow = camNode.AddComponent(new FollowCamera { Enabled = false });
        SceneNode stuntCam = scene.CreateNode("Stunt Camera");
        var anicam = stuntCam.AddComponent(new Camera { FieldOfView = 55f, Depth = -10, Enabled = false });
        return (camNode, chase, follow, anicam);
    }

    /// <summary>A deadly run's marks: a red tag under the level's name with the rules, the deadly best on the completion panel.</summary>
    private static void DeadlyWidgets(GameplayUi ui, SceneNode control, RunClock clock, TrackDefinition def)
    {
        SceneNode tag = Ui.Panel(ui.Hud, "Deadly", Ui.TopLeft, new Vector2(40, 262), new Vector2(560, 56), Theme.Bad.WithAlpha(0.9f), 16f);
        Ui.Label(tag, "Text", "DEADLY  ·  one life  ·  gold time", Ui.Center, Vector2.Zero, new Vector2(540, 50), 28f);
        SceneNode completeBox = ui.CompletePanel.Find("Box") ?? ui.CompletePanel;
        UiText best = Ui.Label(completeBox, "DeadlyBest", "", Ui.TopCenter, new Vector2(0, 652), new Vector2(860, 36), 26f, Theme.TextDim);
        control.AddComponent(new DeadlyRun { clock = clock, mode = def.Mode, number = def.Number, bestText = best });
    }

    /// <summary>The finish line's completion and the fail volume's revive offer, wired to the level's panels.</summary>
    internal static void FinishAndFail(BuiltTrack track, GameplayUi ui, SceneNode camNode, SceneNode music, bool deadly = false)
    {
        track.Finish.AddComponent(new GCParkingbarScrip
        {
            ParkingBar = track.Finish.Parent?.Find("Checkers"),
            CompletePanel = ui.CompletePanel,
            rcpanel = ui.Controls,
            anim = ui.CompleteAnim,
            TTimeText = ui.TimeBonus,
            TTimeText1 = ui.TimeBonus1,
            SStuntsText = ui.StuntBonus,
            SStuntsText1 = ui.StuntBonus1,
            totalbonus = ui.TotalBonus,
            totalbonus1 = ui.TotalBonus1,
            totalscore = ui.TotalScore,
            stars = ui.Stars,
            gpsound = music,
            coinFactor = deadly ? DeadlyMode.CoinFactor : 1,
        });
        track.FailVolume.AddComponent(new GCFailScript
        {
            FailPanel = ui.FailPanel,
            rcpanel = ui.Controls,
            rccam = camNode,
            revivePanel = ui.RevivePanel,
            revivefill = ui.ReviveFill,
            failtext = ui.ReviveCount,
            // One life: a fall fails the level at once, with no revive offer.
            fail = deadly ? 3 : 0,
        });
    }

    internal static SceneNode PlayerCar(Scene scene, SceneNode parent, CarEntry entry, BuiltTrack track, GameplayUi ui, SceneNode camNode, Camera anicam,
        int[] stuntSpeeds, int[] waterSpeeds, GameOptions options, TrackDefinition def)
    {
        SceneNode car = CarBuilder.Build(entry, scene, track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y, parent);
        // The colours chosen in the garage this run.
        options.Paint.Apply(entry.Number, MainMenuScene.BodyMaterial(car), MainMenuScene.RimMaterial(car));
        car.Tag = Tags.Player;
        car.SetActive(false);
        car.AddComponent(new CarSounds());
        VehicleController vc = car.GetComponent<VehicleController>()!;
        car.AddComponent(new rotationset
        {
            FrontLeftWheelCollider = vc.FrontLeftWheel,
            FrontRightWheelCollider = vc.FrontRightWheel,
            RearLeftWheelCollider = vc.RearLeftWheel,
            RearRightWheelCollider = vc.RearRightWheel,
        });
        // Off until a "grip" volume switches it on: it presses the car down even in the air.
        car.AddComponent(new HandleTyreGrip { Enabled = false });
        car.AddComponent(new SkidOff { Audio = new SceneNode?[4] });
        car.AddComponent(new player_Car
        {
            anicam = anicam,
            Player_Car_Camera = camNode,
            carcontrollers = ui.Controls,
            revivepanel = ui.RevivePanel,
            stunt_point_One = track.StuntPoint,
            speed = stuntSpeeds,
            speed1 = waterSpeeds,
        });
        // Nitro: a flame behind the car while it burns, a wider view, motion blur on the camera. The host draws the flame
        // and its haze at the emitter while it plays; loose tongues of fire break off it and burn out a few metres back.
        SceneNode flames = car.AddChild("Nitro Flames");
        flames.LocalPosition = new Vector3(0f, 0.1f, -entry.Look.Length * 0.5f - 0.2f);
        flames.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        flames.AddComponent(new ParticleEmitter { Kind = ParticleKind.Flame, Capacity = 32, InheritVelocity = 1f, Rate = 90f, Lifetime = 0.28f, Speed = 11f, Spread = 0.5f, Gravity = -0.3f, StartSize = 0.7f, EndSize = 0.45f, StartColor = Color.FromHex("#bfe6ffd0"), EndColor = Color.FromHex("#ff5a14").WithAlpha(0f) });
        flames.SetActive(false);
        TyreMarksAndSparks(car);
        var boost = car.AddComponent(new nos { boostspeed = 2000, cam = camNode.GetComponent<CarCamera>(), nitroeffect = flames, rcccam = camNode });
        car.AddComponent(new NitroControl { nitroButton = ui.NitroButton, boost = boost });
        var input = car.AddComponent(new VehiclePlayerInput
        {
            DrivingControls = ui.Controls,
            Camera = camNode.GetComponent<CarCamera>(),
            GasPad = ui.TouchPedals.Find("Gas")?.GetComponent<UiRect>(),
            BrakePad = ui.TouchPedals.Find("Brake")?.GetComponent<UiRect>(),
            HandbrakePad = ui.TouchPedals.Find("Handbrake")?.GetComponent<UiRect>(),
            LeftPad = ui.TouchPedals.Find("Left")?.GetComponent<UiRect>(),
            RightPad = ui.TouchPedals.Find("Right")?.GetComponent<UiRect>(),
        });
        var ai = car.AddComponent(new AiDriver { Loop = false, allowed = false });
        ai.Path.AddRange(track.Line);
        car.AddComponent(new Autopilot { driver = ai, input = input, controls = ui.Controls, enabledByOption = options.Autopilot });
        car.AddComponent(new CarRecovery());
        WaterParts(car, entry, track, ui, camNode);
        foreach (SceneNode show in track.ShowWheels) show.AddComponent(new tyreRotation { OriginalTyre = vc.FrontLeftWheel?.Visual, val = 0f });
        return car;
    }

    /// <summary>The car's water gear: floating wheels, floats and spray for the water lanes, the guide arrow and the helicopter hook.</summary>
    private static void WaterParts(SceneNode car, CarEntry entry, BuiltTrack track, GameplayUi ui, SceneNode camNode)
    {
        var tyres = car.AddComponent(new TyreController());
        Mesh floatWheel = PropMeshes.FloatWheel(entry.Look.WheelRadius, entry.Look.WheelRadius * 0.75f);
        string[] wheels = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        for (int i = 0; i < 4; i++)
        {
            if (car.Find(wheels[i]) is not { } w) continue;
            tyres.NormalTyre[i] = w.Find("Tyre");
            SceneNode f = w.AddChild("Float");
            f.AddComponent(new MeshRenderer { Mesh = floatWheel, Material = new Material(Color.White) { Gloss = 0.5f } });
            f.SetActive(false);
            tyres.WaterTyre[i] = f;
        }
        float halfH = entry.Look.Height * 0.5f;
        SceneNode flaps = car.AddChild("Mud Flaps");
        flaps.LocalPosition = new Vector3(0f, -halfH + 0.1f, -entry.Look.Length * 0.5f + 0.25f);
        flaps.AddComponent(new MeshRenderer { Mesh = PropMeshes.MudFlaps(entry.Look.Width), Material = new Material(Color.White) });
        SceneNode pontoons = car.AddChild("Pontoons");
        pontoons.LocalPosition = new Vector3(0f, -halfH + 0.15f, 0f);
        pontoons.AddComponent(new MeshRenderer { Mesh = PropMeshes.Pontoons(entry.Look.Width, entry.Look.Length), Material = new Material(Color.White) { Gloss = 0.6f } });
        pontoons.SetActive(false);
        SceneNode spray = car.AddChild("Splashes");
        var jets = new List<ParticleEmitter>(2);
        spray.LocalPosition = new Vector3(0f, -halfH, -entry.Look.Length * 0.35f);
        foreach (float side in new[] { -1f, 1f })
        {
            SceneNode jet = spray.AddChild(side < 0 ? "Left" : "Right");
            jet.LocalPosition = new Vector3(side * entry.Look.Width * 0.55f, 0f, 0f);
            jet.LocalRotation = MathUtil.FromEuler(-35f, side * 150f, 0f);
            jets.Add(jet.AddComponent(new ParticleEmitter { Kind = ParticleKind.Water, Capacity = 128, InheritVelocity = 0.6f, Rate = 0f, Lifetime = 0.7f, Speed = 6f, Spread = 0.7f, Gravity = 1f, StartSize = 0.3f, EndSize = 0.9f, StartColor = Color.FromHex("#ffffffe0"), EndColor = Color.FromHex("#d6ecf400") }));
        }
        // The wake spreads flat behind the car and lingers; the splash bursts up round it when it drops in.
        SceneNode wakeNode = spray.AddChild("Wake");
        wakeNode.LocalPosition = new Vector3(0f, 0.05f, -entry.Look.Length * 0.25f);
        wakeNode.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        var wake = wakeNode.AddComponent(new ParticleEmitter { Kind = ParticleKind.Water, Capacity = 128, InheritVelocity = 0.15f, Rate = 0f, Lifetime = 1.6f, Speed = 1.5f, Spread = 1.1f, Gravity = 0.05f, StartSize = 0.7f, EndSize = 2.6f, StartColor = Color.FromHex("#ffffffa0"), EndColor = Color.FromHex("#e4f2f800") });
        spray.SetActive(false);
        SceneNode splashNode = car.AddChild("Splash");
        splashNode.LocalPosition = new Vector3(0f, -halfH, 0f);
        splashNode.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        var splash = splashNode.AddComponent(new ParticleEmitter { Kind = ParticleKind.Water, Capacity = 128, InheritVelocity = 0.5f, Rate = 0f, Lifetime = 1.1f, Speed = 6.5f, Spread = 3.4f, Gravity = 1f, StartSize = 0.5f, EndSize = 1.4f, StartColor = Color.FromHex("#fffffff0"), EndColor = Color.FromHex("#d6ecf400") });
        var water = car.AddComponent(new WaterSpray { Splash = splash, Wake = wake });
        water.Jets.AddRange(jets);
        SceneNode arrow = car.AddChild("Guide Arrow");
        arrow.AddComponent(new MeshRenderer { Mesh = PropMeshes.Arrow(), Material = new Material(Color.White) { Emission = Color.FromHex("#5a4a10") }, CastShadows = false });
        arrow.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        var guide = arrow.AddComponent(new GuideArrow());
        foreach (AiWaypoint p in track.Line) guide.road.Add(p.Position);
        car.AddComponent(new waterstunts1
        {
            tire2off = flaps,
            tire2on = pontoons,
            arrow = arrow,
            splashes = spray,
            rcccam = camNode,
            rccan = ui.Controls,
        });
    }

    /// <summary>Skid marks under the car's wheels and sparks where its body hits something hard.</summary>
    internal static void TyreMarksAndSparks(SceneNode car)
    {
        car.AddComponent(new SkidMarks());
        SceneNode sparks = car.AddChild("Sparks");
        var emitter = sparks.AddComponent(new ParticleEmitter { Kind = ParticleKind.Spark, Capacity = 96, InheritVelocity = 0.8f, Rate = 0f, Lifetime = 0.55f, Speed = 7f, Spread = 3.5f, Gravity = 1f, StartSize = 0.12f, EndSize = 0.04f, StartColor = Color.FromHex("#ffe9a8"), EndColor = Color.FromHex("#ff5a1400") });
        car.AddComponent(new ImpactSparks { Emitter = emitter });
    }

    internal static SceneNode Opponent(Scene scene, SceneNode parent, CarEntry entry, SceneNode start, List<AiWaypoint> line, string name, SceneNode eliminated, CarLook? shownAs = null)
    {
        SceneNode car = CarBuilder.Build(entry, scene, start.Position, start.EulerAngles.Y, parent, shownAs);
        car.Name = name;
        car.Tag = Tags.EnemyCar;
        car.SetActive(false);
        car.AddComponent(new CarSounds());
        VehicleController vc = car.GetComponent<VehicleController>()!;
        var ai = car.AddComponent(new AiDriver { Loop = false, allowed = false });
        ai.Path.AddRange(line);
        car.AddComponent(new AICarTriggers { AIControls = vc });
        car.AddComponent(new AiCaroff { eliminated = eliminated });
        TyreMarksAndSparks(car);
        return car;
    }

    /// <summary>The top speed of every level of a mode; a level whose file cannot be used is named in the log with why.</summary>
    internal static int[] LevelSpeeds(List<string> notes, ContentLibrary content, int mode)
    {
        var speeds = new int[Levels.PerMode + 1];
        for (int i = 0; i < speeds.Length; i++)
        {
            int n = Math.Min(i, Levels.PerMode - 1);
            if (content.TopSpeed(mode, n) is int kmh)
            {
                speeds[i] = kmh;
                continue;
            }
            speeds[i] = TrackLoader.DefaultTopSpeed;
            // The level itself shows this error when chosen; here it is only logged, not passed over in silence.
            if (i == n) notes.Add($"The top speed of level {n} of mode {mode} is unknown: {content.LevelError(mode, n)?.Message}");
        }
        return speeds;
    }

    internal static SceneNode AddSound(SceneNode parent, string name, AudioClip clip, bool loop = false, bool music = false, float volume = 0.8f)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new AudioSource { Clip = clip, Loop = loop, Bus = music ? AudioBus.Music : AudioBus.Effects, Volume = volume, PlayOnAwake = loop });
        return n;
    }

    /// <summary>A level that cannot be built still gives the player a way home, with the reason.</summary>
    internal static void BuildError(Scene scene, string message)
    {
        scene.Environment = TrackTheme.Of("day").Environment();
        GameplayUi ui = GameplayUi.Build(scene, "");
        ui.Hud.SetActive(false);
        ui.StartPanel.SetActive(false);
        ui.ErrorPanel.SetActive(true);
        ui.ErrorText.Text = frontend.SceneNotice.Wrap(message, 60, 3) + "\nPick another level from the menu. Details are in device.log.";
        var back = ui.Canvas.AddComponent(new ErrorPanelScript());
        ui.ErrorHome.OnClick(back.OnHome);
        SceneNode cam = scene.CreateNode("Camera");
        cam.AddComponent(new Camera());
        cam.Position = new Vector3(0, 10, -20);
    }
}
