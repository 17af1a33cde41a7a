using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// Moves each wheel's drawn node with its suspension, turns it with the steering and spins it with the road speed.
/// Sits after the <see cref="VehicleController"/> on the car, so it shows the step the controller just took.
/// </summary>
public sealed class WheelVisuals : Script
{
    private VehicleController? _car;

    /// <inheritdoc />
    protected internal override void Awake() => _car = Node.GetComponent<VehicleController>();

    /// <inheritdoc />
    protected internal override void FixedUpdate()
    {
        VehicleController? car = _car ??= Node.GetComponent<VehicleController>();
        if (car == null) return;
        float dt = Time.DeltaTime;
        float forward = car.ForwardSpeed;
        bool locked = car.handbrakeInput > 0.1f;
        // By index: the list seen through its interface would box an enumerator every step.
        IReadOnlyList<Wheel> wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            if (w.Visual == null) continue;
            float drop = w.IsGrounded ? car.SuspensionTravel - w.Compression : car.SuspensionTravel;
            // A wheel held by the handbrake stops turning; one in the air keeps its angle.
            float roll = w.IsGrounded ? forward - (w.Handbrake && locked ? forward : 0f) : 0f;
            w.SpinAngle = MathUtil.Repeat(w.SpinAngle + roll / w.Radius * dt * MathUtil.Rad2Deg, 360f);
            w.Visual.SetLocalPose(w.Anchor - Vector3.UnitY * drop, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad));
        }
    }
}
