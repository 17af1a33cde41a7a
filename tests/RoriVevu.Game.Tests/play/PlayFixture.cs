/*
 * Assembles a small gameplay scene in code and gives tests short ways to step it and look inside.
 * The constructor resets the shared state, creates a headless runtime, applies saved preferences,
 * registers the scenes and, unless told otherwise, loads gameplay, which runs Build. Build makes
 * the nodes first and attaches the controller and then the mission organizer last, once the
 * objects they refer to exist. Tests then advance frames and find nodes by the names given here,
 * so those names are part of the contract.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.play;

namespace RoriVevu.Game.Tests.play;

/// <summary>
/// A hand-built gameplay scene: three missions of <see cref="LevelsPerMode"/> levels, two cars, two opponents, the
/// countdown images and sounds, the panels and a completion outside the levels. Registered as "RoriVevuGameplay"
/// beside an empty "Main", so restart, next and home really switch scenes. Frames are 1/64 s, exact in binary.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <summary>
    /// Sixty-four frames add up to exactly one second without rounding drift; Run(1.5) is 96
    /// frames.
    /// </summary>
    public const float Dt = 1f / 64f;
    public const int LevelsPerMode = 3;
    public const int CarCount = 2;

    /// <summary>
    /// One clip of 64 zero samples serves all the sounds, since tests look at play counts through
    /// Plays and not at what is heard.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", new float[64]);

    /// <summary>
    /// Kept as fields because Build runs again on each load of the gameplay scene, and a restarted
    /// level needs the same options.
    /// </summary>
    private readonly bool _opponents;
    private readonly float? _timeLimit;
    private readonly bool _completionOnFinish;

    public PlayFixture(Action<PrefsStore>? saved = null, bool opponents = false, float? timeLimit = null, bool start = true, bool completionOnFinish = false)
    {
        _opponents = opponents;
        _timeLimit = timeLimit;
        _completionOnFinish = completionOnFinish;
        // Comes before any scene is built, so that values left by an earlier test do not leak into
        // this one.
        SharedGameState.Reset();
        Rt = Runtime.CreateHeadless();
        // Preferences have to be in place before the load below, or the scene would be set up
        // without them.
        saved?.Invoke(Rt.Prefs);
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Gameplay, 2, Build));
        Rt.Scenes.Register(new SceneDefinition(SceneNames.Main, 1, _ => { }));
        Rt.Scenes.Switched += s => Switches.Add((s.Name, Rt.Clock.Time));
        // With start false the scene is registered but not loaded, and the lookups below throw
        // until a test loads it.
        if (start) Rt.Scenes.LoadNow(SceneNames.Gameplay);
    }

    public Runtime Rt { get; }

    /// <summary>A running empty scene with a ground, for the small level objects.</summary>
    public static (Runtime Rt, Scene Scene) EmptyScene()
    {
        // The caller owns the returned runtime and has to dispose it, as no fixture instance holds
        // it. The scene is run directly, without being registered.
        SharedGameState.Reset();
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Objects", -1);
        rt.Scenes.Run(scene);
        return (rt, scene);
    }

    /// <summary>Scenes switched to, with the game time of the switch.</summary>
    public List<(string Name, double Time)> Switches { get; } = new();

    public GameSceneController Controller => Find<GameSceneController>();
    public GCParkingbarScrip Completion => Find<GCParkingbarScrip>();
    public IReadOnlyList<ProgressionEvent> Events => AnalyticsClient.For(Rt).Events;
    public IEnumerable<string> EventTexts => Events.Select(e => string.Join("|", e.Texts));
    public IReadOnlyList<string> Log => Rt.Services.DeviceLog.Recent;
    public float TimeScale => Rt.Clock.TimeScale;
    public int GetInt(string key) => Rt.Prefs.GetInt(key);

    /// <summary>
    /// Inactive objects are included because panels, cars and missions start hidden. A missing one
    /// throws with its name instead of returning null.
    /// </summary>
    public T Find<T>() where T : class => Rt.Scenes.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    public SceneNode Node(string name) => Rt.Scenes.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node {name}");
    /// <summary>
    /// A node counts as shown only when its parents are active too. StartPanel0.0 is switched on
    /// from the start, yet this is false while its level or mission is hidden.
    /// </summary>
    public bool Shown(string name) => Node(name).ActiveInHierarchy;
    public int Plays(string soundNode) => Node(soundNode).GetComponent<AudioSource>()!.PlayCount;
    /// <summary>
    /// Both numbers start at 0, so Level(1, 2) finds "Level1.2", the third level of the second
    /// mission.
    /// </summary>
    public SceneNode Level(int mode, int level) => Node($"Level{mode}.{level}");
    public SceneNode Car(int car) => Node($"Car{car}");

    /// <summary>Runs whole frames covering the given game seconds at time scale 1.</summary>
    public void Run(double seconds) => Rt.Advance((int)Math.Round(seconds / Dt), Dt);

    public void Frames(int n) => Rt.Advance(n, Dt);

    private void Build(Scene scene)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, which puts its top at height 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });

        foreach (string s in new[] { "3Sound", "2Sound", "1Sound", "goSound", "Counter" })
            scene.CreateNode(s).AddComponent(new AudioSource { Clip = Beep });

        SceneNode controls = Hidden(scene.CreateNode("Controls"));
        SceneNode camera = scene.CreateNode("ChaseCamera");
        CarCamera chase = camera.AddComponent<CarCamera>();
        camera.SetActive(false);

        SceneNode ctlNode = scene.CreateNode("GameSceneController");
        // Only filled in here and attached at the end of Build, so it never enters the scene with
        // its cars and missions missing.
        var gsc = new GameSceneController
        {
            chaseCamera = chase,
            playerControls = controls,
            PausePanel = Hidden(scene.CreateNode("PausePanel")),
            addloading = Hidden(scene.CreateNode("Loading")),
            FailPanel = Hidden(scene.CreateNode("FailPanel")),
            FailedReasonPopUp = Hidden(scene.CreateNode("FailReason")),
        };
        for (int k = 0; k < 10; k++) gsc.totalcoins.Add(Hidden(scene.CreateNode($"Coin{k}")));
        // Added in order, so the index in the list matches the number in the node's name; the
        // levels below follow the same rule.
        for (int c = 0; c < CarCount; c++) gsc.cars.Add(BuildCar(scene, c));
        gsc.AICar = BuildOpponent(scene, "AICar");
        gsc.AICar2 = BuildOpponent(scene, "AICar2");

        SceneNode orgNode = scene.CreateNode("Missions");
        var organizer = new MissionOrganizer { gameSceneController = gsc };
        // Controller and organizer refer to each other, and both links are set before either is
        // attached.
        gsc.missionOrganizer = organizer;
        for (int m = 0; m < 3; m++)
        {
            SceneNode missionNode = Hidden(orgNode.AddChild($"Mission{m}"));
            var mission = missionNode.AddComponent<MissionMetaOrganiser>();
            for (int l = 0; l < LevelsPerMode; l++) mission.Levels.Add(BuildLevel(missionNode, m, l, gsc.FailPanel, controls));
            organizer.Missions.Add(mission);
        }
        // Has to follow the missions, because the completion may be placed under Level0.0, which
        // is looked up by name.
        BuildCompletion(scene, controls);
        SceneNode hud = scene.CreateNode("Hud");
        hud.AddComponent(new GameHud
        {
            speedText = hud.AddChild("Speed").AddComponent<UiText>(),
            nitroRoot = hud.AddChild("Nitro"),
            timerRoot = hud.AddChild("TimerLabel"),
            gameSceneController = gsc,
        });

        // The controller first, as the builder does: the organizer's set-up calls into it while the scene is created.
        ctlNode.AddComponent(gsc);
        orgNode.AddComponent(organizer);
    }

    private LevelOrganizer BuildLevel(SceneNode mission, int m, int l, SceneNode failPanel, SceneNode controls)
    {
        SceneNode node = Hidden(mission.AddChild($"Level{m}.{l}"));
        // Adds the mission and level numbers to the name, so that a search of the whole scene
        // finds the marker of one level only.
        SceneNode Mark(string name, Vector3 at, float yaw)
        {
            SceneNode n = node.AddChild($"{name}{m}.{l}");
            n.Position = at;
            n.EulerAngles = new Vector3(0f, yaw, 0f);
            return n;
        }
        SceneNode panel = node.AddChild($"StartPanel{m}.{l}");
        // Levels lie 10 apart in X and missions 5 apart in Z, so tests can tell from a position
        // which marker was used. Level 2 of mission 1 starts the player at (20, 0.6, 5), the
        // opponents at X 24 and 16, and resets at (20, 3, 25). The yaws 90, 0 and 45 separate
        // start, opponents and reset as well.
        var level = new LevelOrganizer
        {
            playerPos = Mark("PlayerPos", new Vector3(10f * l, 0.6f, 5f * m), 90f),
            AiPos = Mark("AiPos", new Vector3(10f * l + 4f, 0.6f, 5f * m), 0f),
            AiPos2 = Mark("AiPos2", new Vector3(10f * l - 4f, 0.6f, 5f * m), 0f),
            resetPoint = Mark("ResetPoint", new Vector3(10f * l, 3f, 5f * m + 20f), 45f),
            three = Hidden(panel.AddChild($"Three{m}.{l}")),
            two = Hidden(panel.AddChild($"Two{m}.{l}")),
            one = Hidden(panel.AddChild($"One{m}.{l}")),
            go = Hidden(panel.AddChild($"Go{m}.{l}")),
            startPanel = panel,
            NeedAICars = _opponents,
        };
        node.AddComponent(level);
        // Null means no TimeController at all. A limit of 0 would still add one.
        if (_timeLimit is { } limit)
        {
            node.AddComponent(new TimeController
            {
                timeToCompleteLevel = limit,
                timecounterText = node.AddChild($"TimeText{m}.{l}").AddComponent<UiText>(),
                TimeUptext = node.AddChild($"HurryText{m}.{l}").AddComponent<UiText>(),
                failPanel = failPanel,
                RccPanel = controls,
            });
        }
        return level;
    }

    private static SceneNode BuildCar(Scene scene, int c)
    {
        SceneNode car = Hidden(scene.CreateNode($"Car{c}"));
        car.Tag = Tags.Player;
        car.AddComponent(new PhysicsBody { Mass = 1200f });
        // The box is 1 high, so a car placed at a start height of 0.6 has its underside 0.1 above
        // the ground.
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        car.AddComponent<rotationset>();
        return car;
    }

    /// <summary>
    /// Has a driver but no body or collider, so it neither falls nor bumps into the player's car.
    /// </summary>
    private static SceneNode BuildOpponent(Scene scene, string name)
    {
        SceneNode car = Hidden(scene.CreateNode(name));
        car.AddComponent<AiDriver>();
        return car;
    }

    private void BuildCompletion(Scene scene, SceneNode controls)
    {
        SceneNode panel = Hidden(scene.CreateNode("CompletePanel"));
        UiText Text(string name) => panel.AddChild(name).AddComponent<UiText>();
        var done = new GCParkingbarScrip
        {
            CompletePanel = panel,
            rcpanel = controls,
            ParkingBar = scene.CreateNode("ParkingBar"),
            gpsound = scene.CreateNode("GameplaySound"),
            TTimeText = Text("TTimeText"),
            TTimeText1 = Text("TTimeText1"),
            SStuntsText = Text("SStuntsText"),
            SStuntsText1 = Text("SStuntsText1"),
            totalbonus = Text("totalbonus"),
            totalbonus1 = Text("totalbonus1"),
            totalscore = Text("totalscore"),
        };
        for (int k = 0; k < 3; k++) done.stars.Add(Hidden(panel.AddChild($"Star{k}")));
        // Under Level0.0 the completion stays inactive until that level and its mission are
        // switched on. As a node of its own it is active from the load.
        SceneNode at = _completionOnFinish ? Node(scene, "Level0.0").AddChild("Completion") : scene.CreateNode("Completion");
        at.AddComponent(done);
    }

    /// <summary>
    /// Searches the scene being built, whereas the public Node asks the runtime's scenes. It throws
    /// when the name does not exist yet.
    /// </summary>
    private static SceneNode Node(Scene scene, string name) => scene.AllNodes().First(n => n.Name == name);

    /// <summary>
    /// Returns the node so that creating and hiding it fit into one expression, as in the
    /// initializers above.
    /// </summary>
    private static SceneNode Hidden(SceneNode n)
    {
        n.SetActive(false);
        return n;
    }

    public void Dispose() => Rt.Dispose();
}
