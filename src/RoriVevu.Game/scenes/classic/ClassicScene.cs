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
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;

namespace RoriVevu.Game.scenes.classic;

/// <summary>
/// The classic scene "final": every mode's level list side by side under one controller, <see cref="GLPlayUI"/>.
/// Only the chosen level and car are built; every slot of every list points at them, so any saved number finds a
/// place. The failure and completion scripts of the level play scene run here too, with a level play controller
/// that serves them (it never loads a level itself).
/// </summary>
public static class ClassicScene
{
    /// <summary>Scene name.</summary>
    public const string Name = GLPlayUI.SceneName;

    /// <summary>Build index.</summary>
    public const int BuildIndex = 3;

    /// <summary>Catalogue entry of the one opponent.</summary>
    public const int OpponentCar = 4;

    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, BuildIndex, scene => Build(scene, options));

    /// <summary>Builds the scene for the choice in the saved keys.</summary>
    public static void Build(Scene scene, GameOptions options)
    {
        (int mode, int level, int car) = options.Prefs is { } saved ? new SavedState(saved).Chosen : (0, 0, 0);
        int safeMode = Math.Clamp(mode, 0, 2);
        int safeLevel = Math.Clamp(level, 0, Levels.PerMode - 1);
        TrackDefinition def;
        CarCatalog catalog;
        try
        {
            catalog = options.Content.Cars;
            def = TrackLoader.LoadFile(TrackLoader.PathOf(options.ContentRoot, safeMode, safeLevel), safeMode, safeLevel);
        }
        catch (Exception e) when (e is ContentFileException or IOException)
        {
            GameplayScene.BuildError(scene, e.Message);
            return;
        }
        Assemble(scene, options, def, catalog, Math.Max(level + 1, Levels.PerMode + 1), Math.Clamp(car, 0, catalog.Cars.Count - 1));
    }

    /// <summary>Assembles the scene around one level; <paramref name="slots"/> entries per list.</summary>
    public static GLPlayUI Assemble(Scene scene, GameOptions options, TrackDefinition def, CarCatalog catalog, int slots, int carNumber)
    {
        TrackTheme theme = TrackTheme.For(def);
        scene.Environment = theme.Environment();
        GameplayUi ui = GameplayUi.Build(scene, $"Classic · {def.Name}");
        ClassicUi extra = ClassicUi.Build(ui);
        (SceneNode sounds, SceneNode music) = GameplayScene.LevelSounds(scene, def.Mode);
        SceneNode hurry = GameplayScene.AddSound(sounds, "Hurry", GameSounds.Beep(700f, 0.3f));

        // The level, hidden until the controller picks it; the water surroundings only for water levels.
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(false);
        track.ResetPoint.Position += Vector3.UnitY * 1.2f;
        SceneNode waterCity = WaterCity(scene, track);

        // Cameras.
        (SceneNode camNode, CarCamera chase, FollowCamera follow, Camera anicam) = GameplayScene.PlayerCameras(scene);

        // Cars: the chosen one in full, empty slots for the others.
        SceneNode carsRoot = scene.CreateNode("Cars");
        var cars = new List<SceneNode>();
        SceneNode? player = null;
        // Both tables hold this mode's top speeds, with the level's own from its file.
        int[] modeSpeeds = GameplayScene.LevelSpeeds(new List<string>(), options.Content, def.Mode);
        if (def.Number >= 0 && def.Number < modeSpeeds.Length) modeSpeeds[def.Number] = def.TopSpeed;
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
            player = GameplayScene.PlayerCar(scene, carsRoot, catalog.Cars[i], track, ui, camNode, anicam, stuntSpeeds, waterSpeeds, options, def);
            cars.Add(player);
        }
        chase.playerCar = player;
        follow.target = player;
        // The helicopter ride is watched from afar.
        camNode.AddComponent(new RideCamera { ride = player?.GetComponent<waterstunts1>(), chase = chase });
        SceneNode opponents = scene.CreateNode("Opponents");
        SceneNode eliminated = Ui.Panel(ui.Canvas, "Eliminated", Ui.TopCenter, new Vector2(0, 190), new Vector2(640, 90), Theme.Bad.WithAlpha(0.9f));
        Ui.Label(eliminated, "Text", "Opponent eliminated!", Ui.Center, Vector2.Zero, new Vector2(620, 80), 48f);
        eliminated.AddComponent(new HideAfter { seconds = 3f });
        eliminated.SetActive(false);
        CarEntry rival = catalog.Cars[OpponentCar % catalog.Cars.Count];
        string playerStyle = player != null && carNumber >= 0 && carNumber < catalog.Cars.Count ? catalog.Cars[carNumber].Look.Style : "";
        SceneNode ai = GameplayScene.Opponent(scene, opponents, rival, track.AiStart1, track.LeftLine, "Opponent", eliminated, OpponentLooks.For(catalog, rival, playerStyle, 0));

        var mysky = new List<EnvironmentSettings>();
        for (int m = 0; m < 3; m++) mysky.Add(m == def.Mode ? scene.Environment : TrackTheme.Of(m == 1 ? "water" : "day").Environment());
        var sameLevel = Enumerable.Repeat(track.Root, slots).ToList();
        var starts = Enumerable.Repeat(track.PlayerStart, slots).ToList();
        var aiStarts = Enumerable.Repeat(track.AiStart1, slots).ToList();
        SceneNode classicNode = scene.CreateNode("GLPlayUI");
        var glp = classicNode.AddComponent(new GLPlayUI
        {
            RcPanel = ui.Controls,
            PausePanel = ui.PausePanel,
            rccam = camNode,
            addloading = ui.Loading,
            levels = sameLevel,
            CarModle = cars,
            levelspos = starts,
            aipos = aiStarts,
            stuntlevels = sameLevel,
            watertlevels = sameLevel,
            watercarpos = starts,
            stuntcarpos = starts,
            aistuntspos = aiStarts,
            totalcoins = ui.Coins,
            uianim = extra.InfoAnim,
            dummy = track.ResetPoint,
            dummypnt4reset = track.ResetPoint,
            gpsound = music,
            R = extra.ResetCounters,
            r4 = extra.ResetButton,
            mysky = mysky,
            startingpanel = ui.StartPanel,
            threeimg = ui.Three,
            twoimg = ui.Two,
            oneimg = ui.One,
            goimg = ui.Go,
            a1car = ai,
            WATERCITY = waterCity,
            t1 = extra.Double1,
            t2 = extra.Double2,
            timertxt = extra.BonusTime,
            coins = extra.Coins,
            coinsfinal = extra.CoinsFinal,
            timerimage = extra.BonusTimer,
            bonusins = extra.BonusInstructions,
            timersound = hurry.GetComponent<AudioSource>(),
            FailPanel = ui.FailPanel,
            FailedReasonPopUp = ui.FailedReasonPopUp,
            pauseButton = ui.PauseButton.Node,
            CompletePanel = ui.CompletePanel,
            resumeButton = ui.ResumeButton,
        });
        classicNode.AddComponent(new ClassicHooks { ui = glp, completePanel = ui.CompletePanel });
        // The scene's one level session: the controller hands it the panels; the keys and the level's scripts ask it.
        classicNode.AddComponent(new LevelSession());
        GameplayKeys keys = classicNode.AddComponent(new GameplayKeys());
        keys.pages.Add(SettingsPages.DisplayFromPause(scene, ui.PausePanel));

        if (def.TimeLimit > 0)
        {
            glp.levelTimer = track.Root.AddComponent(new TimeController
            {
                timecounterText = ui.TimerText,
                TimeUptext = ui.TimerWarning,
                timeToCompleteLevel = def.TimeLimit,
                failPanel = ui.FailPanel,
                RccPanel = ui.Controls,
            });
            // Only water levels run their clock in this scene.
            ui.TimerBox.SetActive(def.Mode == 1);
        }

        GameplayScene.FinishAndFail(track, ui, camNode, music);

        GameHud hud = ui.Hud.AddComponent(new GameHud
        {
            speedText = ui.Speed,
            nitroFill = ui.NitroBar,
            nitroRoot = ui.NitroBox,
            timerRoot = def.TimeLimit > 0 && def.Mode == 1 ? ui.TimerBox : null,
            pauseButton = ui.PauseButton,
            car = player?.GetComponent<VehicleController>(),
            timer = glp.levelTimer,
        });
        // The bar reads the number above it, so both stop together when the car is out of play.
        ui.Hud.AddComponent(new SpeedBar { bar = ui.SpeedBar, car = player?.GetComponent<VehicleController>(), hud = hud });

        ui.PauseButton.OnClick(glp.OnPause);
        ui.ResumeButton.OnClick(glp.OnResume);
        ui.PauseRestart.OnClick(glp.OnRestart);
        ui.PauseHome.OnClick(glp.OnHome);
        ui.FailRestart.OnClick(glp.OnRestart);
        ui.FailHome.OnClick(glp.OnHome);
        ui.ReviveWatch.OnClick(glp.WatchRewardedAd);
        ui.ReviveClose.OnClick(glp.revivebtnclose);
        ui.NextButton.OnClick(glp.OnNext);
        ui.CompleteRestart.OnClick(glp.OnCompleteRestart);
        ui.CompleteHome.OnClick(glp.OnHome);
        ui.CameraButton.OnClick(chase.ChangeCamera);
        extra.ResetButton.OnClick(glp.Reset);
        extra.BrakeButton.OnClick(glp.speedresuce);
        extra.ReleaseButton.OnClick(glp.speedinc);
        extra.InfoButton.OnClick(glp.toglee);
        // Only the water levels run their clock here, so only they have ten more seconds to give.
        if (glp.levelTimer != null && def.Mode == 1)
        {
            glp.moreTimeButton = ui.FailMoreTime.Node;
            ui.FailMoreTime.OnClick(glp.OnMoreTime);
        }
        ui.ErrorPanel.SetActive(false);
        ui.LevelName.FontSize = 34f;

        LevelCameras.Add(scene, track, camNode, player);
        return glp;
    }

    /// <summary>The water-mode surroundings: a ring of harbour blocks around the level, shown only in water mode.</summary>
    private static SceneNode WaterCity(Scene scene, BuiltTrack track)
    {
        SceneNode city = scene.CreateNode("WATERCITY");
        // X and Y hold the low edges and Z and W the high edges, on the ground plane, so the
        // second pair of values becomes world Z. Bounds of (-100, -50, 100, 150) give a centre at
        // x 0, z 50.
        Vector4 b = track.Path.Bounds;
        var centre = new Vector3((b.X + b.Z) / 2f, track.Floor - 2f, (b.Y + b.W) / 2f);
        // Half the longer side plus a margin of 140. The 200 by 200 example gives 100 + 140 = 240.
        float radius = MathF.Max(b.Z - b.X, b.W - b.Y) / 2f + 140f;
        var mat = new Material(Color.FromHex("#c9b48a"));
        var glass = new Material(Color.FromHex("#4e6d8f")) { Gloss = 0.8f };
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28f;
            // The remainder cycles through 0, 2, 4, 1, 3, giving heights of 18, 36, 54, 27 and 45.
            // The skyline looks uneven but comes out the same on each build.
            float h = 18f + (i * 37 % 5) * 9f;
            SceneNode block = city.AddChild("Block");
            // Raising each block by half its height puts the base of a centred box at the same
            // level, 2 units below the track floor, whatever its height.
            block.Position = centre + new Vector3(MathF.Sin(a) * radius, h / 2f, MathF.Cos(a) * radius);
            block.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(22f, h, 22f)), Material = i % 3 == 0 ? glass : mat });
        }
        // Starts hidden; the controller holds the node as WATERCITY and decides when to show it.
        city.SetActive(false);
        return city;
    }
}
