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
    private Vector3 _forward = Vector3.UnitZ;
    private Vector3 _up = Vector3.UnitY;
    private bool _placed;

    // How much stiffer than the heading the camera follows the road's pitch.
    private const float PitchFollow = 3f;
    private bool _lookedBack;

    /// <summary>The order the camera button steps through: the wide views first, the bumper last, so the first
    /// press (and the finish line's change) never puts the car body in front of the road.</summary>
    public static readonly CarCameraMode[] Cycle = { CarCameraMode.Chase, CarCameraMode.Top, CarCameraMode.Side, CarCameraMode.Bumper };

    /// <summary>The car followed.</summary>
    public SceneNode? playerCar;

    /// <summary>Follow distance behind the car in metres.</summary>
    public float distance = 6f;

    /// <summary>Height above the car in metres: high enough to see the road over the car's roof.</summary>
    public float height = 2.8f;

    /// <summary>Metres the chase view sits further back than <see cref="distance"/> (the player's chase-distance choice; nitro
    /// moves <see cref="distance"/> itself).</summary>
    public float pullBack = 1.5f;

    /// <summary>Seconds of the car's travel the chase view looks ahead, so that in a bend it looks into the bend.</summary>
    public float lookAhead = 0.3f;

    /// <summary>How quickly the camera catches up (bigger is stiffer).</summary>
    public float smooth = 8f;

    /// <summary>How far ahead of the car's centre the bumper view sits, in metres: past the front bumper.</summary>
    public float bumperAhead = 2.7f;

    /// <summary>Held by the look-back control: the camera turns round to show the car and the road behind it.</summary>
    public bool lookBack;

    /// <summary>The current view.</summary>
    public CarCameraMode Mode { get; private set; } = CarCameraMode.Chase;

    /// <summary>Number of views cycled by <see cref="ChangeCamera"/>.</summary>
    public static int ModeCount => Cycle.Length;

    /// <summary>Changes to the next camera mode.</summary>
    public void ChangeCamera()
    {
        Mode = Cycle[(Array.IndexOf(Cycle, Mode) + 1) % Cycle.Length];
        _placed = false;
    }

    /// <summary>Puts the camera straight to its place behind the car on the next update, without easing (after the car was moved).</summary>
    public void Snap() => _placed = false;

    /// <inheritdoc />
    protected internal override void OnEnable() => _placed = false;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        SceneNode? car = playerCar;
        if (car == null || car.IsDestroyed) return;
        float dt = Time.DeltaTime;
        // Turning round (and back) is a cut: easing between the two ends would swing the camera through the car.
        if (lookBack != _lookedBack) { _lookedBack = lookBack; _placed = false; }
        Vector3 target = car.Position;
        // Heading and up follow the car's own with a little lag, the same in every mode. Both are the car's, not the
        // world's: upside down at the top of a loop the camera stays behind and above the car on the track's side.
        // Turns about the camera's own right axis (the road pitching into a loop or over a crest) are followed almost at
        // once, so the view turns with the road; heading and roll keep their lag. A loop pitches the car round at
        // speed / radius, three radians a second in a small one: a quarter-second lag there put the camera a loop's
        // eighth behind the car, pressed against the road.
        float k = _placed ? 1f - MathF.Exp(-smooth * 0.5f * dt) : 1f;
        float kPitch = _placed ? 1f - MathF.Exp(-smooth * PitchFollow * dt) : 1f;
        // In the air (a jump, a tumble) it keeps to the world's up rather than roll with the car.
        Vector3 wantUp = car.GetComponent<VehicleController>() is { IsGrounded: false } ? Vector3.UnitY : car.Up;
        Vector3 df = car.Forward - _forward, du = wantUp - _up;
        Vector3 pitchF = _up * Vector3.Dot(df, _up), pitchU = _forward * Vector3.Dot(du, _forward);
        _forward = Blend(_forward, _forward + (df - pitchF) * k + pitchF * kPitch, 1f);
        _up = Blend(_up, _up + (du - pitchU) * k + pitchU * kPitch, 1f);
        Vector3 right = Vector3.Cross(_up, _forward);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : car.Right;
        Vector3 back = -Vector3.Normalize(Vector3.Cross(right, _up));

        (Vector3 offset, Vector3 look) = lookBack ? (-back * (distance + pullBack) + _up * height, target + _up * 0.9f + back * 4f) : Mode switch
        {
            CarCameraMode.Bumper => (-back * bumperAhead + _up * 0.55f, target - back * 12f + _up * 0.4f),
            CarCameraMode.Top => (back * (distance * 1.4f) + _up * (height * 3.5f), target),
            CarCameraMode.Side => (right * (distance * 0.9f) + _up * (height * 0.6f), target + _up * 0.5f),
            _ => (back * (distance + pullBack) + _up * height, target + _up * 0.9f + Ahead(car)),
        };
        Vector3 from = target + _up * 0.8f;
        PhysicsBody? carBody = car.GetComponent<PhysicsBody>();
        Vector3 wanted = Unblocked(from, target + offset, carBody);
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
            Node.Position = Unblocked(from, pos, carBody);
        }
        Node.LookAt(look, _up);
    }

    /// <summary>Where the car is going in the next moment, across its heading only (along it the view already looks), at most 5 m.</summary>
    private Vector3 Ahead(SceneNode car)
    {
        if (car.GetComponent<PhysicsBody>() is not { } body) return Vector3.Zero;
        Vector3 across = body.Velocity - _forward * Vector3.Dot(body.Velocity, _forward);
        across -= _up * Vector3.Dot(across, _up);
        Vector3 v = across * lookAhead;
        return v.LengthSquared() > 25f ? Vector3.Normalize(v) * 5f : v;
    }

    private static Vector3 Blend(Vector3 from, Vector3 to, float k)
    {
        Vector3 v = from + (to - from) * k;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : to;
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
}
