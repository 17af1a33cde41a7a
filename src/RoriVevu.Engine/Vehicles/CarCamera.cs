using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// The chase camera: put on the node with the <see cref="Rendering.Camera"/>, it follows <see cref="playerCar"/> after every
/// frame update. It never sits inside the track: a ray from the car to the wanted spot pulls it in front of whatever is hit.
/// Switch it on and off with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class CarCamera : Script
{
    private Vector3 _velocity;
    private float _yaw;
    private bool _placed;

    /// <summary>The car followed.</summary>
    public SceneNode? playerCar;

    /// <summary>Follow distance behind the car in metres.</summary>
    public float distance = 6f;

    /// <summary>Height above the car in metres.</summary>
    public float height = 2.2f;

    /// <summary>How quickly the camera catches up (bigger is stiffer).</summary>
    public float smooth = 8f;

    /// <summary>The current view.</summary>
    public CarCameraMode Mode { get; private set; } = CarCameraMode.Chase;

    /// <summary>Number of views cycled by <see cref="ChangeCamera"/>.</summary>
    public static int ModeCount => 4;

    /// <summary>Changes to the next camera mode.</summary>
    public void ChangeCamera()
    {
        Mode = (CarCameraMode)(((int)Mode + 1) % ModeCount);
        _placed = false;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => _placed = false;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        SceneNode? car = playerCar;
        if (car == null || car.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 target = car.Position;
        Vector3 fwd = car.Forward;
        float carYaw = MathF.Atan2(fwd.X, fwd.Z);
        if (!_placed) _yaw = carYaw;
        // Heading follows the car with a little lag; the same speed in every mode.
        float k = 1f - MathF.Exp(-smooth * 0.5f * dt);
        _yaw += WrapPi(carYaw - _yaw) * (_placed ? k : 1f);
        Vector3 back = new(-MathF.Sin(_yaw), 0f, -MathF.Cos(_yaw));
        Vector3 right = new(MathF.Cos(_yaw), 0f, -MathF.Sin(_yaw));

        (Vector3 offset, Vector3 look) = Mode switch
        {
            CarCameraMode.Bumper => (back * (distance * 0.45f) + Vector3.UnitY * (height * 0.45f), target + Vector3.UnitY * 0.6f - back * 6f),
            CarCameraMode.Top => (back * (distance * 1.4f) + Vector3.UnitY * (height * 3.5f), target),
            CarCameraMode.Side => (right * (distance * 0.9f) + Vector3.UnitY * (height * 0.6f), target + Vector3.UnitY * 0.5f),
            _ => (back * distance + Vector3.UnitY * height, target + Vector3.UnitY * 0.9f),
        };
        Vector3 wanted = Unblocked(target + Vector3.UnitY * 0.8f, target + offset, car.GetComponent<PhysicsBody>());
        if (!_placed)
        {
            Node.Position = wanted;
            _velocity = Vector3.Zero;
            _placed = true;
        }
        else
        {
            Vector3 pos = Node.Position;
            float a = 1f - MathF.Exp(-smooth * dt);
            pos += (wanted - pos) * a;
            // Whatever smoothing did, the camera ends on the car's side of any wall.
            Node.Position = Unblocked(target + Vector3.UnitY * 0.8f, pos, car.GetComponent<PhysicsBody>());
        }
        Node.LookAt(look, Vector3.UnitY);
    }

    private Vector3 Unblocked(Vector3 from, Vector3 to, PhysicsBody? carBody)
    {
        if (Runtime is not { } rt) return to;
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return to;
        if (PhysicsWorld.Of(rt).Raycast(from, d / len, len + 0.3f, out RaycastHit hit, carBody))
            return from + d / len * MathF.Max(hit.Distance - 0.3f, 0.2f);
        return to;
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
