using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.state;

namespace RoriVevu.Game.play;

/// <summary>
/// The player car's level rules. The tag of each level volume the car's trigger meets decides what happens:
/// checkpoints, grip zones, stunt slow motion with its camera glide, boost rings and the finish line. It also sets the
/// car's top speed for the level on the first frame.
/// </summary>
public class player_Car : Script
{
    /// <summary>The most recently enabled player car.</summary>
    [ThreadStatic] public static player_Car? inst;

    /// <summary>An auxiliary camera, switched off when a stunt ends.</summary>
    public Camera? anicam;

    public Camera? orgcam;

    /// <summary>The gameplay camera node, carrying a <see cref="CarCamera"/> and a <see cref="FollowCamera"/>.</summary>
    public SceneNode? Player_Car_Camera;

    public SceneNode? carcontrollers;
    public SceneNode? revivepanel;

    /// <summary>Phase of the camera pause: 0 lets the stunt glide run, 1 and 2 hold it.</summary>
    public int switcher;

    /// <summary>The stunt camera glide is active.</summary>
    public bool checker;

    public UiSlider? carhealth;
    public bool OTP;

    /// <summary>The car's own body, taken when enabled.</summary>
    public PhysicsBody? m_Rigidbody;

    /// <summary>The stunt viewpoint the camera glides to during slow motion.</summary>
    public SceneNode? stunt_point_One;

    /// <summary>Top speed (km/h) per level of stunt play, indexed by the level number.</summary>
    public int[] speed = [];

    /// <summary>Top speed (km/h) per level of "mode" 1, indexed by the level number.</summary>
    public int[] speed1 = [];

    public SceneNode? animationcamera;
    public float unstableTime;
    public float airTime;
    public int tiresOnGround;

    /// <summary>Sideways velocity in the car's frame, sampled inside a boost ring.</summary>
    public float xVel;

    /// <summary>Sideways grip coefficient inside a boost ring.</summary>
    public float tireGrip = rotationset.DefaultTireGrip;

    /// <summary>Downforce coefficient inside a boost ring.</summary>
    public float downforce = rotationset.DefaultDownforce;

    /// <summary>Forward velocity in the car's frame, sampled inside a boost ring.</summary>
    public float zVel;

    /// <summary>The level play controller, looked up on every trigger entry.</summary>
    public GameSceneController? gameSceneController;

    private VehicleController? _car;

    private VehicleController? Car => _car ??= Node.GetComponent<VehicleController>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        inst = this;
        switcher = 0;
        checker = false;
        OTP = true;
        m_Rigidbody = Node.GetComponent<PhysicsBody>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        switcher = 0;
        checker = false;
        ApplyTopSpeed();
    }

    /// <summary>Sets the controller's top speed from the level's table; a level with no entry keeps the scene's value.</summary>
    private SavedState Saved => new(Prefs);

    // The mode whose rules the car follows: the chosen one, or the rules a player's track was certified with.
    private int RulesMode => editor.RacedTrack.Of(this) != null ? editor.RacedTrack.RulesMode : Saved.Mode;

    private int RulesEnv => editor.RacedTrack.Of(this) != null ? editor.RacedTrack.RulesMode : Saved.Env;

    private void ApplyTopSpeed()
    {
        VehicleController? car = Car;
        if (car == null) return;
        int mode = RulesMode;
        int[]? table = mode switch { 0 => speed, 1 => speed1, _ => null };
        if (table == null) return;
        int level = Saved.LevelNumber;
        if (level >= 0 && level < table.Length) car.maxspeed = table[level];
        else App.Log($"player_Car: no top speed for level {level} in mode {mode}; keeping {car.maxspeed}");
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!checker || switcher != 0 || Player_Car_Camera == null || stunt_point_One == null) return;
        float t = MathUtil.Clamp01(Time.DeltaTime * 3f);
        SceneNode cam = Player_Car_Camera;
        cam.Position = Vector3.Lerp(cam.Position, stunt_point_One.Position, t);
        cam.Rotation = Quaternion.Lerp(cam.Rotation, stunt_point_One.Rotation, t);
        cam.LookAt(Node.Position, Vector3.UnitY);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        LevelSession? level = LevelSession.Of(this);
        gameSceneController = level?.controller as GameSceneController;
        float dt = Time.DeltaTime;
        switch (other.Tag)
        {
            case Tags.SavePoint:
                PassCheckpoint(other.Node);
                break;
            case Tags.Gg:
                SetStabiliser(8000f, 400000f, gripOn: true);
                break;
            case Tags.StartStunt:
                SetCameras(chase: false);
                checker = true;
                SetTimeScale(level, 0.4f);
                break;
            case Tags.StuntOn:
                if (FollowCam is { } follow) follow.target = stunt_point_One;
                SetCameras(chase: false);
                SetTimeScale(level, 0.35f);
                checker = true;
                break;
            case Tags.StuntOff:
                SetTimeScale(level, 1f);
                if (anicam != null) anicam.Enabled = false;
                SetStabiliser(rotationset.DefaultTireGrip, rotationset.DefaultDownforce, gripOn: null);
                SetCameras(chase: true);
                checker = false;
                break;
            case Tags.Lose:
                if (Node.GetComponent<HandleTyreGrip>() is { } lose) lose.Enabled = false;
                break;
            case Tags.Grip:
                if (Node.GetComponent<HandleTyreGrip>() is { } grip) grip.Enabled = true;
                break;
            case Tags.Roff:
                if (m_Rigidbody != null) m_Rigidbody.Constraints = Constraints.None;
                break;
            case Tags.Finish:
                Finish(other);
                break;
            case Tags.EndStunt:
                SetCameras(chase: true);
                checker = false;
                SetTimeScale(level, 1f);
                break;
            case Tags.Circle:
                m_Rigidbody?.AddForce(Node.Forward * 3000f * dt, ForceMode.Acceleration);
                if (Car is { } car) car.speed = 300f;
                break;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != Tags.Circle || m_Rigidbody == null) return;
        m_Rigidbody.Constraints = Constraints.FreezeRotationY;
        SetStabiliser(3000f, 10000f, gripOn: true);
        // The ring's own coefficients, not the stabiliser's just written.
        GripForces.Apply(m_Rigidbody, tireGrip, downforce, Time.DeltaTime, out xVel, out zVel);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        xVel = 0f;
        zVel = 0f;
        if (m_Rigidbody != null) m_Rigidbody.Constraints = Constraints.None;
        SetStabiliser(rotationset.DefaultTireGrip, rotationset.DefaultDownforce, gripOn: null);
    }

    /// <summary>Stops the car like the finish line, with a heavier drag.</summary>
    public void StopPlayerCar()
    {
        Stop(Car);
        if (m_Rigidbody != null) m_Rigidbody.Drag = 2.5f;
    }

    /// <summary>Holds the stunt glide from 0.65 s to 1.95 s of game time after it starts.</summary>
    public IEnumerator<Wait?> Onesec()
    {
        yield return Wait.Seconds(0.65f);
        switcher = 1;
        StartRoutine(Onesec1());
    }

    /// <summary>Second phase of the camera pause.</summary>
    public IEnumerator<Wait?> Onesec1()
    {
        yield return Wait.Seconds(0.65f);
        switcher = 2;
        StartRoutine(Onesec2());
    }

    /// <summary>Last phase of the camera pause: the glide runs again.</summary>
    public IEnumerator<Wait?> Onesec2()
    {
        yield return Wait.Seconds(0.65f);
        switcher = 0;
    }

    /// <summary>Writes the camera pause phase to the device log.</summary>
    public void changeCameraPosition() => App.Log("value" + switcher);

    /// <summary>Ends a stunt window the car left without passing its end (it fell off the ramp): the chase camera
    /// follows the car again instead of watching from the stunt viewpoint.</summary>
    public void EndStunt()
    {
        checker = false;
        if (anicam != null) anicam.Enabled = false;
        SetCameras(chase: true);
    }

    private CarCamera? ChaseCam => Player_Car_Camera?.GetComponent<CarCamera>();

    private FollowCamera? FollowCam => Player_Car_Camera?.GetComponent<FollowCamera>();

    /// <summary>Exactly one of the two cameras on the camera node runs.</summary>
    private void SetCameras(bool chase)
    {
        if (FollowCam is { } follow) follow.Enabled = !chase;
        if (ChaseCam is { } carCam) carCam.Enabled = chase;
    }

    // Stunt slow motion goes through the level's session, which keeps it under an ad; a car driven outside a
    // level (a test bench) sets the clock itself.
    private void SetTimeScale(LevelSession? level, float scale)
    {
        if (level != null) level.SetTimeScale(scale);
        else LevelSession.SetGameSpeed(Rt, scale);
    }

    private static void SetStabiliser(float grip, float down, bool? gripOn)
    {
        if (rotationset.instance is not { } s) return;
        if (gripOn is { } on) s.gripdown = on;
        s.tireGrip = grip;
        s.downforce = down;
    }

    private void PassCheckpoint(SceneNode volume)
    {
        if (LevelSession.Of(this)?.ResetMarker is { } marker)
        {
            // A revive after a fall puts the car back here.
            marker.Position = volume.Position;
            marker.Rotation = volume.Rotation;
            // The checkpoint key puts the car back as it crossed: this heading, this speed.
            float along = Node.GetComponent<VehicleController>()?.ForwardSpeed ?? 0f;
            gameSceneController?.CrossedCheckpoint(Node.Rotation, MathF.Max(0f, along));
        }
        // Stunt checkpoints vanish once passed; water and career ones stay.
        if (RulesEnv == 0) volume.Parent?.SetActive(false);
        Scenes.Find("checkpoint_sound")?.GetComponent<AudioSource>()?.Play();
    }

    private void Finish(Collider volume)
    {
        LevelSession? level = LevelSession.Of(this);
        if (RulesMode == 0)
        {
            if (FindWithTag(Tags.Player)?.GetComponent<VehicleController>() is { } player) player.drifting = true;
            ChaseCam?.ChangeCamera();
            level?.StopCar();
        }
        // A level that has already failed is not completed, but the car still stops.
        if (level is not { isGameFailed: true })
        {
            GCParkingbarScrip.inst?.completecond();
            if (level != null) level.isGameCompleted = true;
        }
        Stop(Car);
        if (m_Rigidbody != null) m_Rigidbody.Drag = 1f;
        // The finish fires once per level.
        volume.Enabled = false;
        App.Log("win ++++++++++");
    }

    private static void Stop(VehicleController? car)
    {
        if (car == null) return;
        car.Override(AICarTriggers.FinishStop, hold: true);
    }
}
