using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>
/// The nitro: while held it pushes the player's car forward every frame, shows the flame and motion blur and draws the
/// chase camera back from 6 to 8 metres; released, the camera comes forward again. No fuel, no time limit.
/// </summary>
public class nos : Script
{
    /// <summary>Chase distance the camera settles back to when the boost is off.</summary>
    public const float NearDistance = 6f;

    /// <summary>Chase distance the camera draws back to while boosting.</summary>
    public const float FarDistance = 8f;

    /// <summary>Metres per game second the chase distance moves.</summary>
    public const float DistanceRate = 2f;

    /// <summary>The script registered when enabled.</summary>
    [ThreadStatic] public static nos? inst;

    public float t = 0.01f;

    /// <summary>The boost is on.</summary>
    public bool NOS;

    /// <summary>The player car's body, taken when the boost starts.</summary>
    public PhysicsBody? m_Rigidbody;

    /// <summary>The player's car (tagged "Player"), taken when the boost starts.</summary>
    public SceneNode? parent;

    public Animator? anim;

    /// <summary>Boost acceleration in m/s² applied every frame while on.</summary>
    public int boostspeed;

    /// <summary>The chase camera whose follow distance the boost changes.</summary>
    public CarCamera? cam;

    /// <summary>The flame effect.</summary>
    public SceneNode? nitroeffect;

    /// <summary>The camera node with the motion-blur effect.</summary>
    public SceneNode? rcccam;

    /// <inheritdoc />
    protected override void OnEnable() => inst = this;

    /// <summary>Starts the boost (also while it is on: another kick of 500).</summary>
    public void nitroOn()
    {
        parent = FindWithTag(Tags.Player);
        m_Rigidbody = parent?.GetComponent<PhysicsBody>();
        m_Rigidbody?.AddForce(Node.Forward * 500f * Time.DeltaTime, ForceMode.Acceleration);
        if (parent?.GetComponent<VehicleController>() is { } vc) vc.Override(new InputFrame(Gas: 1f));
        SetBoostIndicator(true);
        SetMotionBlur(true);
        NOS = true;
        nitroeffect?.SetActive(true);
    }

    /// <summary>Ends the boost; nothing happens while it is off.</summary>
    public void NOSDESTROY()
    {
        if (!NOS) return;
        if (m_Rigidbody != null) m_Rigidbody.Constraints = Constraints.None;
        nitroeffect?.SetActive(false);
        if (Scenes.Find("dd") is { } dd)
            for (int i = 0; i < 3 && i < dd.ChildCount; i++) dd.GetChild(i).SetActive(false);
        SetBoostIndicator(false);
        SetMotionBlur(false);
        App.Log("running");
        NOS = false;
    }

    private bool _controlHeld;

    /// <summary>A replay's nitro control; when set it is read instead of the key table.</summary>
    public Func<bool>? heldSource;

    /// <summary>Whether the nitro control was held at this frame's look.</summary>
    public bool ControlHeld => _controlHeld;

    /// <inheritdoc />
    protected override void Update()
    {
        // The nitro control of the key table: F and the gamepad's west button unless the player rebound it.
        // Its edges are found against what this script saw last frame, so a control already held when the
        // level starts still boosts.
        bool held = heldSource?.Invoke() ?? Bindings.Held(Input, InputAction.Nitro);
        if (held && !_controlHeld) nitroOn();
        else if (!held && _controlHeld) NOSDESTROY();
        _controlHeld = held;

        float dt = Time.DeltaTime;
        if (NOS)
        {
            m_Rigidbody?.AddForce(Node.Forward * boostspeed * dt, ForceMode.Acceleration);
            if (cam != null && cam.distance < FarDistance) cam.distance += DistanceRate * dt;
        }
        else if (cam != null && cam.distance > NearDistance)
        {
            cam.distance -= DistanceRate * dt;
        }
    }

    private void SetBoostIndicator(bool on)
    {
        if (Scenes.Find("Boost") is { ChildCount: > 0 } boost) boost.GetChild(0).SetActive(on);
    }

    private void SetMotionBlur(bool on)
    {
        Camera? camera = rcccam?.GetComponent<Camera>() ?? rcccam?.GetComponentInChildren<Camera>(true);
        if (camera != null) camera.MotionBlur = on;
    }
}
