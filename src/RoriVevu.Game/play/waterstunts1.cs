using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.state;

namespace RoriVevu.Game.play;

/// <summary>
/// The player car's water rules: floats and spray while it swims, the guide arrow of the water levels, and the
/// helicopter stunt. Touching a helicopter's flag hooks the car; a second later it hangs from the hook, a second after
/// that it is carried, and twenty-two seconds after the touch the helicopter lets it fall.
/// </summary>
public class waterstunts1 : Script
{
    /// <summary>Seconds after the touch when the car hangs from the hook.</summary>
    public const float HangAt = 1f;

    /// <summary>Seconds after the touch when the car is carried, its body frozen.</summary>
    public const float CarryAt = 2f;

    /// <summary>Seconds after the touch when the car is dropped.</summary>
    public const float DropAt = 22f;

    /// <summary>The script created most recently.</summary>
    [ThreadStatic] public static waterstunts1? instance;

    /// <summary>The car's land parts, hidden while it swims.</summary>
    public SceneNode? tire2off;

    /// <summary>The floats shown while it swims.</summary>
    public SceneNode? tire2on;

    public int speedinland;
    public int speedinwater;

    /// <summary>The guide arrow, shown in the water levels only.</summary>
    public SceneNode? arrow;

    /// <summary>The spray thrown up while the car swims.</summary>
    public SceneNode? splashes;

    /// <summary>The gameplay camera node, switched on again when the car is dropped.</summary>
    public SceneNode? rcccam;

    /// <summary>The on-screen driving controls, hidden while the car hangs from a helicopter.</summary>
    public SceneNode? rccan;

    /// <summary>The helicopter carrying the car: the parent of the flag it touched.</summary>
    public SceneNode? helicopter;

    /// <summary>The helicopter's own parent, taken with it.</summary>
    public SceneNode? helicoptermain;

    /// <summary>Seconds a driving key must be held during the ride to skip it to the drop.</summary>
    public const float SkipHold = 1f;

    private static readonly InputAction[] DrivingActions = { InputAction.Throttle, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake };

    private PhysicsBody? _body;
    private bool _carried;
    private float _held;

    /// <summary>True from the touch of a flag until the drop.</summary>
    public bool Hooked { get; private set; }

    /// <summary>Rides skipped so far; a run's recording keeps the frame of each.</summary>
    public int Skips { get; private set; }

    /// <summary>Set while a replay drives the car: whether the run skipped the ride in this frame. The keys and the pad
    /// are not asked then.</summary>
    public Func<bool>? skipSource;

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _body = Node.GetComponent<PhysicsBody>();
        arrow?.SetActive(editor.RacedTrack.Of(this) == null && new SavedState(Prefs).Env == 1);
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != Tags.Swim) return;
        tire2off?.SetActive(false);
        tire2on?.SetActive(true);
        splashes?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.Swim) return;
        tire2on?.SetActive(false);
        splashes?.SetActive(false);
        tire2off?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Flag || other.Node.Parent is not { } heli) return;
        if (_body != null) _body.Drag = 5f;
        helicopter = heli;
        heli.GetComponent<AudioSource>()?.Play();
        helicoptermain = heli.Parent;
        Invoke(anion, CarryAt);
        Invoke(anion0, HangAt);
        other.Node.SetActive(false);
        Node.SetParent(heli, worldPositionStays: true);
        Invoke(carlander, DropAt);
        Hooked = true;
    }

    /// <summary>The car hangs from the hook: controls hidden, rope shown, body kinematic at the hook point.</summary>
    public void anion0()
    {
        rccan?.SetActive(false);
        if (helicopter == null) return;
        if (helicopter.ChildCount > 0) helicopter.GetChild(0).SetActive(true);
        if (helicopter.ChildCount > 1)
        {
            SceneNode hook = helicopter.GetChild(1);
            Node.SetWorldPose(hook.Position, hook.Rotation);
        }
        if (_body != null) _body.IsKinematic = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_carried) return;
        if (skipSource != null)
        {
            if (skipSource()) SkipRide();
            return;
        }
        bool holding = false;
        foreach (InputAction a in DrivingActions) holding |= Bindings.Held(Input, a);
        _held = holding ? _held + Time.UnscaledDeltaTime : 0f;
        // A player who has seen the ride once skips it: a driving key held for a second, or the pad's A.
        if (_held >= SkipHold || Input.GetButtonDown(GamepadButton.South)) SkipRide();
    }

    /// <summary>Ends the ride now: the helicopter is over its drop point and lets the car go, as at the end of the ride.</summary>
    public void SkipRide()
    {
        if (!_carried) return;
        Skips++;
        CancelInvoke(carlander);
        helicopter?.GetComponent<driving.HelicopterFlight>()?.Arrive();
        carlander();
    }

    /// <summary>The car is carried: a dynamic body frozen on every axis, following the helicopter; the arrow goes.</summary>
    public void anion()
    {
        _carried = true;
        _held = 0f;
        if (_body != null)
        {
            _body.IsKinematic = false;
            _body.Constraints = Constraints.FreezeAll;
        }
        arrow?.SetActive(false);
    }

    /// <summary>The drop: the car is let go where the helicopter is and falls; the camera and controls come back.</summary>
    public void carlander()
    {
        _carried = false;
        Invoke(cityoff, 3f);
        if (_body != null) _body.Drag = 0.05f;
        Node.SetParent(null, worldPositionStays: true);
        if (helicopter != null && helicopter.ChildCount > 0) helicopter.GetChild(0).SetActive(false);
        rcccam?.SetActive(true);
        rccan?.SetActive(true);
        if (_body != null)
        {
            _body.IsKinematic = false;
            _body.Constraints = Constraints.None;
        }
        Hooked = false;
    }

    /// <summary>Does nothing.</summary>
    public void splashoff()
    {
    }

    /// <summary>Does nothing.</summary>
    public void cityoff()
    {
    }
}
