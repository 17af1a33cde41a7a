using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.garage;
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
using RoriVevu.Game.Tests.ads;
using Tarvo;

namespace RoriVevu.Game.Tests.play;

/// <summary>
/// The real gameplay scene, built by its builder around a small level (a straight, a checkpoint, a straight and the
/// finish), with the ad manager and simulated networks that fill every request: rewarded ads run 2 s, the others 1 s, and close 0.25 s
/// after their end. Frames are 1/60 s. The same level can be played in the classic scene instead (a timed one as a
/// water level, the only ones whose clock runs there), and with the ads off.
/// </summary>
internal sealed class LevelStateFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public static string LevelJson(float timeLimit) => $$"""
        { "name": "Fixture", "theme": "day", "topSpeed": 160, "timeLimit": {{timeLimit}},
          "segments": [ { "type": "straight", "length": 60 }, { "type": "checkpoint" }, { "type": "straight", "length": 40 }, { "type": "finish" } ] }
        """;

    public const string LevelScene = "level";
    public const string ClassicScene = "classic";

    public LevelStateFixture(float timeLimit = 0f, double closeAfterEnd = 0.25, string scene = LevelScene, bool ads = true, bool deadly = false)
    {
        Scene = scene;
        Ads = ads;
        AdManager.ResetInstance();
        AdManager.OnRewardedAdNotAvailable = null;
        GCFailScript.instance = null;
        GCFailScript.inst = null;
        GCParkingbarScrip.inst = null;
        TimeController.instance = null;
        checpoint.instance = null;
        VehicleSettings.Instance.onScreenInUse = false;

        AdSimulationSettings simulation = AdSimulationSettings.AllFill(0.3);
        simulation.InterstitialSeconds = 1;
        simulation.RewardedSeconds = 2;
        simulation.AppOpenSeconds = 1;
        simulation.CloseAfterEnd = closeAfterEnd;
        int mode = scene == ClassicScene && timeLimit > 0 ? 1 : 2;
        TrackDefinition level = TrackLoader.Parse(LevelJson(timeLimit), "fixture.json", mode, 0);
        CarCatalog catalog = CarCatalog.Load(GameOptions.DefaultContentRoot());
        var options = new GameOptions { NoAds = !ads };
        options.Deadly.Armed = deadly;

        Rt = Runtime.CreateHeadless();
        Rt.Prefs.SetInt(Keys.env, mode);
        Rt.Scenes.Register(new SceneDefinition("Start", 0, s => s.Add(AdManagerBuilder.Build(AdsFixture.TestConfig(), simulation, !ads))));
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Main, 1, s => s.CreateNode("Menu")));
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Gameplay, 2, s => GameplayScene.Assemble(s, options, level, catalog, 2, 0, 0)));
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Classic, 3, s => scenes.classic.ClassicScene.Assemble(s, options, level, catalog, 2, 0)));
        Rt.Scenes.LoadNow("Start");
        Run(1.0); // the networks start and load ahead
        Rt.Scenes.LoadNow(SceneName);
        Rt.Advance(1, Dt);
    }

    public Runtime Rt { get; }

    /// <summary>Which scene plays the level.</summary>
    public string Scene { get; }

    /// <summary>Whether the ad networks fill requests.</summary>
    public bool Ads { get; }

    /// <summary>The name of the scene that plays the level.</summary>
    public string SceneName => Scene == ClassicScene ? SceneNames.Classic : SceneNames.Gameplay;

    public GameSceneController Controller => Rt.Scenes.FindObjectOfType<GameSceneController>()!;
    public LevelSession Session => Rt.Scenes.FindObjectOfType<LevelSession>()!;
    public GCFailScript Fail => Rt.Scenes.FindObjectOfType<GCFailScript>()!;
    public LevelState State => Session.State;
    public SimulatedAdScreen AdScreen => Rt.Scenes.FindObjectOfType<SimulatedAdNetworks>()!.Screen;
    public IReadOnlyList<ProgressionEvent> Events => AnalyticsClient.For(Rt).Events;
    public int FailEvents => Events.Count(e => e.Status == ProgressionStatus.Fail);
    public int CarResets => Events.Count(e => e.Texts[0] == "Gameplay Reset Car");
    public SceneNode Car => Session.controller switch
    {
        GameSceneController c => c.SelectedCar!,
        GLPlayUI ui => ui.CarModle[ui.ModleNum],
        _ => throw new InvalidOperationException("no level played"),
    };

    public bool Shown(string node) => Rt.Scenes.Find(node, includeInactive: true)?.ActiveInHierarchy ?? false;

    public string FailReasonShown => Rt.Scenes.Find("FailPanel", includeInactive: true)!.Find("Box")!.Find("Reason")!.GetComponent<UiText>()!.Text;

    /// <summary>Which of the level's panels are up, by name.</summary>
    public string Panel
    {
        get
        {
            if (Ads && AdScreen.Current != null) return "Ad";
            foreach (string p in new[] { "PausePanel", "RevivePanel", "FailPanel", "CompletePanel" })
                if (Shown(p)) return p;
            return "None";
        }
    }

    /// <summary>Runs whole frames covering the given real seconds.</summary>
    public void Run(double seconds) => Rt.Advance((int)Math.Ceiling(seconds / Dt - 1e-6), Dt);

    public bool RunUntil(Func<bool> condition, double seconds) => Rt.AdvanceUntil(condition, (int)Math.Ceiling(seconds / Dt), Dt);

    /// <summary>Taps a key for one frame.</summary>
    public void Tap(Key key)
    {
        // As the host does: a new frame's input, then the keys held in it.
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(key, true);
        Rt.Frame(Dt);
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(key, false);
        Rt.Frame(Dt);
    }

    /// <summary>Presses a visible button the way a player would; false when none answers.</summary>
    public bool Press(string handler)
    {
        bool pressed = Rt.Ui.Press(handler);
        Rt.Advance(1, Dt);
        return pressed;
    }

    /// <summary>Drops the car into the void under the track, far from the road.</summary>
    public void DropCar()
    {
        PhysicsBody body = Car.GetComponent<PhysicsBody>()!;
        Car.Position = new Vector3(Car.Position.X + 40f, Car.Position.Y - 30f, Car.Position.Z);
        body.Velocity = new Vector3(0f, -25f, 0f);
    }

    /// <summary>Puts the car on the finish line, rolling forward.</summary>
    public void CarToFinish()
    {
        SceneNode finish = Rt.Scenes.Find("Finish", includeInactive: true)!;
        Car.Position = finish.Position + Vector3.UnitY * 0.8f;
        Car.Rotation = finish.Rotation;
        Car.GetComponent<PhysicsBody>()!.Velocity = finish.Forward * 10f;
    }

    public void Dispose() => Rt.Dispose();
}
