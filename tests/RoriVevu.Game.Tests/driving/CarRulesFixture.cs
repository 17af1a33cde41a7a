using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.audio;
using RoriVevu.Game.driving;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Game.Tests.driving;

/// <summary>
/// A headless gameplay scene in miniature: flat ground, the player's car with its rules and stabiliser, the camera
/// node with chase and follow cameras, the level play controller with its reset marker, the completion controller and
/// the revive and fail panels. Level volumes are added by the test, usually right around the car so the next physics
/// step meets them. Frames are one physics step (0.02 s) long unless a test says otherwise.
/// </summary>
internal sealed class CarRulesFixture : IDisposable
{
    public const float Step = 0.02f;

    private CarRulesFixture(Runtime rt, Scene scene)
    {
        Rt = rt;
        Scene = scene;
    }

    public Runtime Rt { get; }
    public Scene Scene { get; }
    public SceneNode CarNode { get; private set; } = null!;
    public VehicleController Car { get; private set; } = null!;
    public PhysicsBody Body => Car.Body;
    public player_Car Rules { get; private set; } = null!;
    public rotationset Stabiliser { get; private set; } = null!;
    public HandleTyreGrip TyreGrip { get; private set; } = null!;
    public SceneNode CameraNode { get; private set; } = null!;
    public CarCamera Chase { get; private set; } = null!;
    public FollowCamera Follow { get; private set; } = null!;
    public SceneNode StuntPoint { get; private set; } = null!;
    public GameSceneController Controller { get; private set; } = null!;
    public GCParkingbarScrip Completion { get; private set; } = null!;
    public SceneNode Dummy { get; private set; } = null!;
    public AudioSource CheckpointSound { get; private set; } = null!;
    public List<string> Log => Rt.Services.DeviceLog.Recent;
    public IReadOnlyList<ProgressionEvent> Events => AnalyticsClient.For(Rt).Events;

    /// <summary>Builds the scene with the given saved keys; the car stands on the ground at the origin, facing +Z.</summary>
    public static CarRulesFixture Create(int env = 0, int mode = 0, int level = 0, Vector3? carAt = null)
    {
        SharedGameState.Reset();
        Runtime rt = Runtime.CreateHeadless();
        rt.Prefs.SetInt(Keys.env, env);
        rt.Prefs.SetInt(Keys.mode, mode);
        rt.Prefs.SetInt(Keys.level_number, level);
        var scene = new Scene(SceneNames.Gameplay, -1);
        rt.Scenes.Run(scene);
        var f = new CarRulesFixture(rt, scene);
        f.Build(carAt ?? new Vector3(0f, 0.8f, 0f));
        return f;
    }

    private void Build(Vector3 carAt)
    {
        SceneNode ground = Scene.CreateNode("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f) });

        Dummy = Scene.CreateNode("resetPoint");
        Dummy.Position = new Vector3(0f, 0.5f, -50f);

        StuntPoint = Scene.CreateNode("stunt_point_One");
        StuntPoint.Position = new Vector3(20f, 10f, 0f);

        SceneNode sound = Scene.CreateNode("checkpoint_sound");
        CheckpointSound = sound.AddComponent(new AudioSource { Clip = Sounds.Chime() });

        CameraNode = Scene.CreateNode("Player_Car_Camera");
        CameraNode.Position = new Vector3(0f, 3f, -8f);
        CameraNode.AddComponent(new Camera());

        CarNode = CarBuilder.Build(DrivingFixture.Catalog[0], Scene, carAt);
        CarNode.Tag = Tags.Player;
        Car = CarNode.GetComponent<VehicleController>()!;
        Stabiliser = CarNode.AddComponent(new rotationset());
        TyreGrip = CarNode.AddComponent(new HandleTyreGrip());
        TyreGrip.Enabled = false;

        Chase = CameraNode.AddComponent(new CarCamera { playerCar = CarNode });
        Follow = CameraNode.AddComponent(new FollowCamera { target = CarNode });
        Follow.Enabled = false;

        Rules = CarNode.AddComponent(new player_Car
        {
            Player_Car_Camera = CameraNode,
            stunt_point_One = StuntPoint,
            speed = [120, 140, 160],
            speed1 = [90, 95],
        });

        SceneNode play = Scene.CreateNode("GameSceneController");
        Controller = play.AddComponent(new GameSceneController { cars = [CarNode], curSelectedCar = 0, dummy = Dummy, chaseCamera = Chase });
        Completion = Scene.CreateNode("Completion").AddComponent(new GCParkingbarScrip());
        Frames(40); // settle on the springs
    }

    /// <summary>A trigger volume with a tag, as a child of a parent node (the checkpoint's visible gate) if given.</summary>
    public BoxCollider Volume(string tag, Vector3 at, Vector3? size = null, SceneNode? parent = null)
    {
        SceneNode node = parent != null ? parent.AddChild(tag) : Scene.CreateNode(tag);
        node.Tag = tag;
        node.Position = at;
        return node.AddComponent(new BoxCollider { Size = size ?? new Vector3(6f, 4f, 8f), IsTrigger = true });
    }

    /// <summary>A volume around the car, met on the next physics step.</summary>
    public BoxCollider VolumeAroundCar(string tag, SceneNode? parent = null) => Volume(tag, CarNode.Position, null, parent);

    /// <summary>Moves a volume far from the car, so the next physics step leaves it.</summary>
    public static void MoveAway(Collider volume) => volume.Node.Position += new Vector3(0f, 0f, 500f);

    /// <summary>Advances frames of one physics step each (of real time: game time follows the time scale).</summary>
    public void Frames(int n, float dt = Step) => Rt.Advance(n, dt);

    /// <summary>Advances by real seconds in frames of one physics step.</summary>
    public void RealSeconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>The fail volume's script with its revive offer and panels, on a volume placed away from the car.</summary>
    public FailSetup AddFailVolume()
    {
        SceneNode canvas = Scene.CreateNode("Canvas");
        SceneNode revive = canvas.AddChild("RevivePanel");
        UiImage fill = revive.AddChild("Fill").AddComponent(new UiImage()); // starts full, as a new image does
        UiText text = revive.AddChild("Count").AddComponent(new UiText { Text = "10" });
        revive.SetActive(false);
        SceneNode failPanel = canvas.AddChild("FailPanel");
        failPanel.SetActive(false);
        SceneNode controls = canvas.AddChild("Controls");
        BoxCollider volume = Volume("fail", new Vector3(0f, -20f, 300f), new Vector3(20f, 4f, 20f));
        GCFailScript script = volume.Node.AddComponent(new GCFailScript
        {
            FailPanel = failPanel, rcpanel = controls, rccam = CameraNode, revivePanel = revive, revivefill = fill, failtext = text,
        });
        Controller.FailPanel = failPanel;
        Frames(1);
        return new FailSetup(script, volume, revive, failPanel, controls, fill, text);
    }

    /// <summary>Drops the fail volume onto the car so the car falls into it on the next step.</summary>
    public void FallInto(FailSetup fail) => fail.Volume.Node.Position = CarNode.Position;

    /// <summary>Takes the fail volume away again (a revived car is no longer in it).</summary>
    public void ClearFail(FailSetup fail) => fail.Volume.Node.Position = new Vector3(0f, -20f, 300f);

    public void Dispose()
    {
        Rt.Dispose();
    }
}
