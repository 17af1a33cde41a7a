using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>
/// The car's stabiliser. On the ground (after a moment) it fights sideways sliding and presses the car onto the track
/// in proportion to its forward speed; in the air it raises the angular drag and, in slow motion, holds the car's
/// attitude so it flies a stunt jump level. Trigger rules and car resets tune it through <see cref="tireGrip"/>,
/// <see cref="downforce"/> and <see cref="gripdown"/>.
/// </summary>
public class rotationset : Script
{
    /// <summary>Default sideways grip coefficient, also restored when the car leaves a volume or is reset.</summary>
    public const float DefaultTireGrip = 1000f;

    /// <summary>Default downforce coefficient, also restored when the car leaves a volume or is reset.</summary>
    public const float DefaultDownforce = 55000f;

    /// <summary>The most recently created stabiliser: in the gameplay scene, the player's active car.</summary>
    [ThreadStatic] public static rotationset? instance;

    /// <summary>True while the car is airborne, false while grounded.</summary>
    [ThreadStatic] public static bool breakchal;

    public float turningRate;
    public Wheel? FrontLeftWheelCollider;
    public Wheel? FrontRightWheelCollider;
    public Wheel? RearLeftWheelCollider;
    public Wheel? RearRightWheelCollider;

    /// <summary>Game seconds with fewer than four wheels down, counted on grounded frames.</summary>
    public float unstableTime;

    /// <summary>Reset to 0 whenever a wheel is down.</summary>
    public float airTime;

    /// <summary>Wheels down, counted on grounded frames while grip is on.</summary>
    public int tiresOnGround;

    /// <summary>Sideways velocity in the car's frame (m/s), sampled on grip steps.</summary>
    public float xVel;

    public float tireGrip = DefaultTireGrip;
    public float downforce = DefaultDownforce;

    /// <summary>Grip and downforce act on physics steps while this is set.</summary>
    public bool gripdown;

    /// <summary>Forward velocity in the car's frame (m/s), sampled on grip steps.</summary>
    public float zVel;

    private Quaternion _targetRotation = Quaternion.Identity;

    /// <summary>A person's little say over the car in the air.</summary>
    public AirControl Air { get; } = new();

    /// <summary>The car's physics body, taken when the stabiliser is created.</summary>
    public PhysicsBody? rigid;

    /// <summary>Ground timer: the sum of the time scale over consecutive grounded frames.</summary>
    public float timer;

    public Vector3 rotation;
    public float damping;
    public float torque;
    public bool x;
    public bool y;
    public bool z;
    public bool pos;

    /// <summary>Air timer: the sum of the time scale over consecutive airborne frames.</summary>
    public float inairtime;

    /// <summary>When set, the in-air rotation lock is never applied.</summary>
    public bool freez;

    /// <summary>The rotation last stored by <see cref="SetBlendedEulerAngles"/>.</summary>
    public Quaternion TargetRotation => _targetRotation;

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        // Game sound stays off until the level starts; the level controller unpauses it.
        Rt.Audio.Paused = true;
        rigid = Node.GetComponent<PhysicsBody>();
        xVel = 0f;
        zVel = 0f;
        // Cars built without wheel references in the scene data use their controller's wheels.
        if (Node.GetComponent<VehicleController>() is { Wheels.Count: >= 4 } vc)
        {
            FrontLeftWheelCollider ??= vc.FrontLeftWheel;
            FrontRightWheelCollider ??= vc.FrontRightWheel;
            RearLeftWheelCollider ??= vc.RearLeftWheel;
            RearRightWheelCollider ??= vc.RearRightWheel;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        float scale = Time.TimeScale;
        if (IsGrounded()) OnGround(scale);
        else InAir(scale);
    }

    private bool IsGrounded() =>
        Touches(RearLeftWheelCollider) || Touches(RearRightWheelCollider) || Touches(FrontLeftWheelCollider) || Touches(FrontRightWheelCollider);

    private static bool Touches(Wheel? wheel) => wheel is { IsGrounded: true };

    private void OnGround(float scale)
    {
        breakchal = false;
        inairtime = 0f;
        if (rigid != null)
        {
            rigid.AngularDrag = 0.05f;
            rigid.Constraints = Constraints.None;
        }
        x = y = z = false;
        // Summed time scale, not seconds: at scale 1 grip comes on from the second grounded frame, at 0.4 from the third.
        timer += scale;
        if (timer > 1f && timer < 100f) gripdown = true;
        if (!gripdown) return;

        float dt = Time.DeltaTime;
        int down = (Touches(FrontLeftWheelCollider) ? 1 : 0) + (Touches(FrontRightWheelCollider) ? 1 : 0)
            + (Touches(RearLeftWheelCollider) ? 1 : 0) + (Touches(RearRightWheelCollider) ? 1 : 0);
        if (down > 0) airTime = 0f;
        tiresOnGround = down;
        if (down == 0) airTime += dt;
        if (down < 4) unstableTime += dt;
        else unstableTime = 0f;
    }

    private void InAir(float scale)
    {
        inairtime += scale;
        if (rigid != null) rigid.AngularDrag = 2.5f;
        breakchal = true;
        gripdown = false;
        // The air timer also sums the time scale: at scale 1 the lock is set and lifted on the first airborne frame,
        // so the car turns freely; in stunt slow motion the first frames lock it and it keeps its attitude until it lands.
        if (!freez && inairtime <= 1f && rigid != null)
        {
            rigid.Constraints = Constraints.FreezeRotation;
            if (inairtime >= 1f) rigid.Constraints = Constraints.None;
        }
        timer = 0f;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (rigid != null && Node.GetComponent<VehicleController>() is { } car) Air.Step(rigid, car, !IsGrounded(), Time.DeltaTime);
        if (!gripdown || rigid == null) return;
        GripForces.Apply(rigid, tireGrip, downforce, Time.DeltaTime, out xVel, out zVel);
    }

    /// <summary>Switches the in-air rotation lock off, or back on.</summary>
    public void freecall() => freez = !freez;

    /// <summary>Stores the rotation with these Euler angles (degrees).</summary>
    public void SetBlendedEulerAngles(float x, float y, float z) =>
        _targetRotation = MathUtil.FromEuler(new Vector3(x, y, z));
}
