using System.Numerics;
using Jitter2.Dynamics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Timing;

namespace RoriVevu.Engine.Physics;

/// <summary>
/// A rigid body on its node: the node follows the body after every physics step, and moving the node by hand moves the body.
/// </summary>
/// <remarks>
/// Forces and impulses added between steps are summed and applied at the start of the next step, then cleared. The game
/// passes its forces already multiplied by its own Δt (vector x constant x Δt); <see cref="ForceMode.Force"/> then changes the
/// velocity by v / mass x step and <see cref="ForceMode.Acceleration"/> by v x step, so such a push scales with Δt x step.
/// Drag scales the velocity by 1 / (1 + drag x step) once per step. Colliders on this node and below it form the body's shape;
/// its trigger colliders, when it has any, are what it meets trigger volumes with, otherwise its solid colliders are.
/// </remarks>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private Constraints _constraints;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _inertia;

    // Sums of what was added since the last step, by kind, so a mass change before the step is honoured.
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularImpulse;

    internal RigidBody? Rigid;
    internal PhysicsWorld? World;
    internal int SyncedVersion = -1;
    internal bool ShapesDirty = true;
    internal List<Collider> Solids = new();
    internal List<Collider> Triggers = new();
    internal Vector3 InverseInertiaLocal;
    internal Vector3 PreStepVelocity;
    internal int Order;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            _mass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Linear drag: the velocity is scaled by 1 / (1 + drag x step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: the angular velocity is scaled by 1 / (1 + angular drag x step) every step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body ignores forces and contacts: it stands still unless its node is moved, and then takes the node's pose.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            if (Rigid != null)
            {
                Rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Rigid.Velocity = J.V(_velocity);
                Rigid.AngularVelocity = J.V(_angularVelocity);
            }
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Rigid != null) Rigid.AffectedByGravity = value;
        }
    }

    /// <summary>Frozen position and rotation axes, in world axes.</summary>
    public Constraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Rigid != null) Rigid.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Centre of mass in the node's axes, relative to the node.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (Rigid != null)
            {
                // Keep the node where it is: the body's own position is the centre of mass.
                Vector3 nodePos = NodePositionFromBody();
                _centerOfMass = value;
                Rigid.Position = J.V(nodePos + Vector3.Transform(value, Node.Rotation));
            }
            else _centerOfMass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass (kg·m²); zero means computed from the colliders' bounds.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertia;
        set { _inertia = value; ShapesDirty = true; }
    }

    /// <summary>Linear velocity in m/s, world axes.</summary>
    public Vector3 Velocity
    {
        get => Rigid != null ? J.V(Rigid.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Rigid != null && !_kinematic) Rigid.Velocity = J.V(value);
        }
    }

    /// <summary>Angular velocity in rad/s, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? J.V(Rigid.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Rigid != null && !_kinematic) Rigid.AngularVelocity = J.V(value);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid != null ? J.V(Rigid.Position) : Node.Position + Vector3.Transform(_centerOfMass, Node.Rotation);

    /// <summary>The body's rotation (the node's, once the body is simulated).</summary>
    public Quaternion Rotation => Rigid != null ? J.Q(Rigid.Orientation) : Node.Rotation;

    /// <summary>Adds a force, acceleration, impulse or velocity change, applied at the next physics step.</summary>
    public void AddForce(Vector3 v, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(v)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += v; break;
            case ForceMode.Acceleration: PendingAcceleration += v; break;
            case ForceMode.Impulse: PendingImpulse += v; break;
            default: PendingVelocityChange += v; break;
        }
    }

    /// <summary>Adds a force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(point)) return;
        AddForce(force, mode);
        Vector3 torque = Vector3.Cross(point - WorldCenterOfMass, force);
        if (mode is ForceMode.Force) PendingTorque += torque;
        else if (mode is ForceMode.Impulse) PendingAngularImpulse += torque;
        else if (mode is ForceMode.Acceleration) PendingTorque += torque * _mass;
        else PendingAngularImpulse += torque * _mass;
    }

    /// <summary>Adds a torque in N·m (world axes), applied at the next step like a continuous force.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (IsFinite(torque)) PendingTorque += torque;
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Turns a torque-free angular impulse into an angular velocity change with the body's inertia (world axes).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        Quaternion r = Rotation;
        Vector3 local = Vector3.Transform(worldVector, Quaternion.Conjugate(r));
        return Vector3.Transform(local * InverseInertiaLocal, r);
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = Vector3.Zero;
    }

    internal Vector3 NodePositionFromBody()
    {
        if (Rigid == null) return Node.Position;
        return J.V(Rigid.Position) - Vector3.Transform(_centerOfMass, J.Q(Rigid.Orientation));
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(Constraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & Constraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & Constraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & Constraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & Constraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & Constraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & Constraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal static Vector3 MaskLinear(Vector3 v, Constraints c) => new(
        (c & Constraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & Constraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & Constraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal static Vector3 MaskAngular(Vector3 v, Constraints c) => new(
        (c & Constraints.FreezeRotationX) != 0 ? 0f : v.X,
        (c & Constraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (c & Constraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The length of one physics step, for code that converts forces to velocity changes.</summary>
    public static float Step => Clock.FixedStep;

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => PhysicsWorld.Of(runtime).AddBody(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => World?.RemoveBody(this);

    /// <inheritdoc />
    protected internal override Component CloneShallow()
    {
        var b = (PhysicsBody)base.CloneShallow();
        b.Rigid = null;
        b.World = null;
        b.SyncedVersion = -1;
        b.ShapesDirty = true;
        b.ClearPending();
        // The lists belong to the original; the copy gathers its own colliders when it goes live.
        b.Solids = new List<Collider>();
        b.Triggers = new List<Collider>();
        return b;
    }
}
