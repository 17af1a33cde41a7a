using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its node along a path of waypoints with target speeds, by giving the same
/// inputs a player would. It looks at the road in every physics step and the car drives with its latest decision, so it
/// reacts a step late, as its paths are tuned for. Held while <see cref="allowed"/> is false (it then leaves the steering
/// alone but keeps the handbrake on).
/// </summary>
public sealed class AiDriver : Script, IVehicleInputSource
{
    private VehicleController? _car;
    private int _target;
    private int _progress;
    private bool _placed;
    private InputFrame? _decided;

    /// <summary>The path, in driving order.</summary>
    public List<AiWaypoint> Path { get; } = new();

    /// <summary>Whether the path closes on itself (a circuit) or ends at its last point.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Released to drive; false holds the car on the brake.</summary>
    public bool allowed = true;

    /// <summary>How far ahead the driver looks along the path, in metres (more at speed).</summary>
    public float LookAhead { get; set; } = 7f;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int TargetIndex => _target;

    /// <summary>Number of waypoints passed since the start (laps x points on a circuit).</summary>
    public int Passed { get; private set; }

    /// <inheritdoc />
    protected internal override void Awake() => _car = Node.GetComponent<VehicleController>();

    /// <summary>Picks up the path again from wherever the car now is, without moving it (after something else placed the car).</summary>
    public void Resync() => _placed = false;

    /// <summary>Puts the car onto the nearest path point, facing the next one, standing still.</summary>
    public void ResetToPath()
    {
        if (Path.Count < 2) return;
        int nearest = Nearest(Node.Position);
        int next = NextIndex(nearest);
        Vector3 at = Path[nearest].Position, to = Path[next].Position;
        Vector3 dir = to - at;
        dir.Y = 0f;
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        Node.Position = at + Vector3.UnitY * 0.6f;
        Node.EulerAngles = new Vector3(0f, yaw, 0f);
        if (_car != null)
        {
            _car.Body.Velocity = Vector3.Zero;
            _car.Body.AngularVelocity = Vector3.Zero;
            _car.ClearInputs();
            _decided = null;
        }
        _target = next;
        _progress = next;
        _placed = true;
    }

    /// <inheritdoc />
    public InputPriority Slot => InputPriority.Driver;

    /// <inheritdoc />
    public InputFrame? Give(VehicleController car) => _decided;

    /// <inheritdoc />
    protected internal override void FixedUpdate()
    {
        if ((_car ??= Node.GetComponent<VehicleController>()) is { } car && Decide(car) is { } d) _decided = d;
    }

    private InputFrame? Decide(VehicleController car)
    {
        if (Path.Count == 0) return null;
        if (!_placed)
        {
            // Start from the point the car stands at, whatever the path's first point is.
            _placed = true;
            _progress = Nearest(Node.Position);
            _target = NextIndex(_progress);
        }
        if (!allowed) return new InputFrame(Gas: 0f, Brake: 0f, Handbrake: 1f);
        Vector3 pos = Node.Position;
        // Progress: the first waypoint not yet passed, judged along the path's own direction, so a loop or a
        // hairpin is followed point by point instead of being cut because its far side happens to be near.
        for (int guard = 0; guard < Path.Count; guard++)
        {
            int nxt = NextIndex(_progress);
            if (nxt == _progress) break;
            Vector3 a = Path[_progress].Position, b = Path[nxt].Position;
            if (Vector3.Dot(pos - a, b - a) <= 0f && (pos - a).LengthSquared() > 9f) break;
            _progress = nxt;
            Passed++;
        }
        // Aim: walk ahead along the path by the look-ahead distance.
        float ahead = LookAhead + MathF.Max(0f, car.ForwardSpeed) * 0.35f;
        int aim = _progress;
        float walked = Vector3.Distance(Path[_progress].Position, pos);
        float slowest = Path[_progress].SpeedKmh;
        while (walked < ahead)
        {
            int n = NextIndex(aim);
            if (n == aim) break;
            walked += Vector3.Distance(Path[aim].Position, Path[n].Position);
            aim = n;
            slowest = MathF.Min(slowest, Path[aim].SpeedKmh);
        }
        _target = aim;
        AiWaypoint wp = Path[_target] with { SpeedKmh = slowest };
        Vector3 local = Node.InverseTransformDirection(wp.Position - pos);
        // Road that curves up ahead (a loop, a ramp) counts as road ahead, so a climb is not taken for a hairpin.
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0f) + MathF.Max(local.Y, 0f) + 0.1f);
        float steer = Math.Clamp(angle * 2.2f, -1f, 1f);

        float wanted = wp.SpeedKmh / 3.6f;
        // Slow for sharp turns ahead even if the path asks for more.
        wanted = MathF.Min(wanted, MathF.Max(6f, 34f - MathF.Abs(angle) * 40f));
        float v = car.ForwardSpeed;
        float error = wanted - v;
        float gas = error > 0f ? Math.Clamp(error * 0.4f, 0f, 1f) : 0f;
        float brake = error < -1.5f && v > 1f ? Math.Clamp(-error * 0.15f, 0f, 1f) : 0f;
        if (!Loop && _target == Path.Count - 1 && (wp.Position - pos).Length() < 4f)
        {
            gas = 0f;
            brake = v > 0.5f ? 1f : 0f;
        }
        return InputFrame.Drive(gas, brake, 0f, steer);
    }

    private int NextIndex(int i) => i + 1 < Path.Count ? i + 1 : Loop ? 0 : i;

    private int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Path.Count; i++)
        {
            float d = Vector3.DistanceSquared(Path[i].Position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
