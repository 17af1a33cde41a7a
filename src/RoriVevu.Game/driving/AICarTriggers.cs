using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>
/// An opponent car's level rules: it stops at the finish, takes a permanent boost from its first boost volume, and is
/// pushed and held by boost rings. While it is in a ring it also tunes the player's stabiliser, as the player's own ring
/// does.
/// </summary>
public class AICarTriggers : Script
{
    /// <summary>Per-frame acceleration (m/s²) of the permanent boost.</summary>
    public const float PermanentBoost = 250f;

    /// <summary>What the finish line holds a car to: handbrake on, wheel to the left, no gas.</summary>
    public static readonly InputFrame FinishStop = new(Brake: 0f, Handbrake: 1f, Steer: -1f, CutGas: true);

    /// <summary>The opponent's body, taken on the first frame.</summary>
    public PhysicsBody? m_Rigidbody;

    /// <summary>The opponent's car controller.</summary>
    public VehicleController? AIControls;

    /// <summary>The permanent boost is on (never cleared once set).</summary>
    public bool NOS;

    public float xVel;
    public float zVel;
    public float tireGrip = rotationset.DefaultTireGrip;
    public float downforce = rotationset.DefaultDownforce;

    private PhysicsBody? Body => m_Rigidbody ??= Node.GetComponent<PhysicsBody>();

    /// <inheritdoc />
    protected override void Start() => m_Rigidbody = Node.GetComponent<PhysicsBody>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (NOS) Body?.AddForce(Node.Forward * PermanentBoost * Time.DeltaTime, ForceMode.Acceleration);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        float dt = Time.DeltaTime;
        PhysicsBody? body = Body;
        if (other.Tag == Tags.Finish)
        {
            if (AIControls != null)
            {
                AIControls.Override(FinishStop, hold: true);
            }
            if (body != null) body.Drag = 2.5f;
        }
        else if (other.Tag == Tags.Booost)
        {
            body?.AddForce(Node.Forward * 500f * dt, ForceMode.Acceleration);
            AIControls?.Override(new InputFrame(Gas: 1f));
            NOS = true;
        }
        if (other.Tag == Tags.Circle)
        {
            body?.AddForce(Node.Forward * 3000f * dt, ForceMode.Acceleration);
            if (AIControls != null) AIControls.speed = 300f;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != Tags.Circle) return;
        PhysicsBody? body = Body;
        if (body == null) return;
        body.Constraints = Constraints.FreezeRotationY;
        if (rotationset.instance is { } player)
        {
            player.gripdown = true;
            player.tireGrip = 3000f;
            player.downforce = 10000f;
        }
        GripForces.Apply(body, tireGrip, downforce, Time.DeltaTime, out xVel, out zVel);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        xVel = 0f;
        zVel = 0f;
        if (Body is { } body) body.Constraints = Constraints.None;
        if (rotationset.instance is { } player)
        {
            player.tireGrip = rotationset.DefaultTireGrip;
            player.downforce = rotationset.DefaultDownforce;
        }
    }
}
