using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// A car: a chassis <see cref="PhysicsBody"/> on this node carried by raycast wheels. At the start of every physics step
/// it takes one input frame from its sources in <see cref="InputPriority"/> order (a replay, then a script's override, then
/// the player's controls or the AI driver on its node) and turns it into tyre forces. <see cref="gasInput"/>,
/// <see cref="brakeInput"/>, <see cref="handbrakeInput"/>, <see cref="steerInput"/> and <see cref="cutGas"/> show that
/// frame; a channel no source gives keeps its last value, so a test or a tool with no source may set them by hand.
/// </summary>
/// <remarks>
/// Field names are the ones the game's scripts use. Speeds the game reads and sets are in km/h. The tyre model is a
/// slip-angle curve that saturates at grip x load, inside a friction circle; loads come from the springs, so grip grows with
/// the load in loops and under downforce.
/// </remarks>
public sealed class VehicleController : Script
{
    private const float Gravity = 9.81f;

    private readonly List<Wheel> _wheels = new();
    private PhysicsBody? _body;
    private PhysicsWorld? _world;
    private float _steerAngle;
    private float _rpm01;
    private float _airTime;
    private float _throttle;
    private float _slip;
    private bool _reversing;

    /// <summary>Top speed in km/h: the engine stops pulling there.</summary>
    public float maxspeed = 160f;

    /// <summary>Current speed in km/h, refreshed every physics step; scripts may overwrite it until the next one.</summary>
    public float speed;

    /// <summary>Throttle 0..1.</summary>
    public float gasInput;

    /// <summary>Brake 0..1; held at a standstill it drives backwards.</summary>
    public float brakeInput;

    /// <summary>Handbrake 0..1: locks the wheels marked for it (the rear ones) so the car slides.</summary>
    public float handbrakeInput;

    /// <summary>Steering -1 (full left) .. 1 (full right).</summary>
    public float steerInput;

    /// <summary>The engine gives no power while set.</summary>
    public bool cutGas;

    /// <summary>Drift mode: the rear tyres hold less sideways, so the tail steps out.</summary>
    public bool drifting;

    /// <summary>The engine runs and the car answers its inputs.</summary>
    public bool canControl = true;

    /// <summary>Engine power in watts.</summary>
    public float EnginePower { get; set; } = 90_000f;

    /// <summary>Largest pull of the engine at the wheels in newtons (first gear, standing start).</summary>
    public float MaxDriveForce { get; set; } = 6500f;

    /// <summary>Largest total braking force in newtons.</summary>
    public float BrakeForce { get; set; } = 16_000f;

    /// <summary>Tyre grip: friction coefficient at the peak of the slip curve.</summary>
    public float Grip { get; set; } = 1.15f;

    /// <summary>Steering lock at a standstill, in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 34f;

    /// <summary>Speed in m/s at which the lock has halved (speed-sensitive steering).</summary>
    public float SteerFalloffSpeed { get; set; } = 8.5f;

    /// <summary>How fast the wheels turn toward the asked lock, in degrees per second.</summary>
    public float SteerSpeed { get; set; } = 220f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionTravel { get; set; } = 0.3f;

    /// <summary>Spring rate per wheel in N/m; 0 picks one from the mass (about 8.5 cm of sag at rest).</summary>
    public float SpringRate { get; set; }

    /// <summary>Damping as a fraction of critical damping.</summary>
    public float DampingRatio { get; set; } = 0.65f;

    /// <summary>Anti-roll stiffness per axle as a fraction of the spring rate.</summary>
    public float AntiRoll { get; set; } = 0.8f;

    /// <summary>Aerodynamic drag area Cd x A in m².</summary>
    public float DragArea { get; set; } = 0.62f;

    /// <summary>Downforce in newtons per (m/s)².</summary>
    public float DownforceFactor { get; set; } = 1.2f;

    /// <summary>How strongly the car levels itself in the air (1/s²); 0 leaves it to tumble freely.</summary>
    public float AirLeveling { get; set; } = 5f;

    /// <summary>Damping of pitch and roll in the air (1/s), so a jump does not send the car spinning.</summary>
    public float AirDamping { get; set; } = 3f;

    /// <summary>Top speed backwards in km/h.</summary>
    public float ReverseSpeed { get; set; } = 30f;

    /// <summary>The wheels in the order front-left, front-right, rear-left, rear-right.</summary>
    public IReadOnlyList<Wheel> Wheels => _wheels;

    /// <summary>Front-left wheel.</summary>
    public Wheel FrontLeftWheel => _wheels[0];

    /// <summary>Front-right wheel.</summary>
    public Wheel FrontRightWheel => _wheels[1];

    /// <summary>Rear-left wheel.</summary>
    public Wheel RearLeftWheel => _wheels[2];

    /// <summary>Rear-right wheel.</summary>
    public Wheel RearRightWheel => _wheels[3];

    /// <summary>Any wheel touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (Wheel w in _wheels) if (w.IsGrounded) return true;
            return false;
        }
    }

    /// <summary>Engine speed as a fraction of the rev range, 0..1 (drives the engine sound).</summary>
    public float EngineRpm01 => _rpm01;

    /// <summary>The throttle the engine answered in the last step, 0..1 (none while the car may not be driven).</summary>
    public float ThrottleApplied => _throttle;

    /// <summary>How hard the hardest-sliding tyre slid in the last step, 0..1.</summary>
    public float Slip01 => _slip;

    /// <summary>The car backed up under the brake in the last step.</summary>
    public bool Reversing => _reversing;

    /// <summary>Seconds since the last wheel left the ground (0 while any wheel touches it).</summary>
    public float AirTime => _airTime;

    /// <summary>Speed along the car's forward axis in m/s (negative when reversing).</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Node.Forward);

    /// <summary>The chassis body.</summary>
    public PhysicsBody Body => _body ??= Node.GetComponent<PhysicsBody>() ?? throw new InvalidOperationException($"'{Node.Name}' has a VehicleController but no PhysicsBody.");

    /// <summary>Adds a wheel; add four, in the order front-left, front-right, rear-left, rear-right.</summary>
    public Wheel AddWheel(Wheel wheel)
    {
        _wheels.Add(wheel);
        return wheel;
    }

    /// <summary>Called in every physics step once the step's input frame is chosen, before it is used: a recorder reads it
    /// here.</summary>
    public Action<VehicleController>? InputSampled { get; set; }

    private readonly List<IVehicleInputSource> _sources = new();
    private InputFrame _held;
    private InputFrame _kick;

    /// <summary>Where each channel of the last step's frame came from (null: kept from before).</summary>
    public InputPriority? GasSource { get; private set; }

    /// <summary>Where the last step's steering came from (null: kept from before).</summary>
    public InputPriority? SteerSource { get; private set; }

    /// <summary>The source that gave the last step's steering: the player's controls, the AI driver, a replay (null: a
    /// script's override, or kept from before).</summary>
    public IVehicleInputSource? SteerGiver { get; private set; }

    /// <summary>Adds a source that is not a script on this node (a replay); the scripts on the node that drive it (the
    /// player's controls, the AI driver) are asked while they are live, in the order they were added.</summary>
    public void AddSource(IVehicleInputSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    /// <summary>Takes a source away again.</summary>
    public void RemoveSource(IVehicleInputSource source) => _sources.Remove(source);

    /// <summary>
    /// A script takes the channels it sets: held until <see cref="ReleaseOverride"/> when <paramref name="hold"/>,
    /// otherwise for the next step only. It beats the player and the AI, and a replay beats it.
    /// </summary>
    public void Override(InputFrame frame, bool hold = false)
    {
        if (hold) _held = frame.Else(_held);
        else _kick = frame.Else(_kick);
    }

    /// <summary>Gives the held override's channels back to the driver.</summary>
    public void ReleaseOverride() => _held = default;

    /// <summary>Lets go of every driving input (for resets); the next source to give takes over from there.</summary>
    public void ClearInputs()
    {
        gasInput = brakeInput = handbrakeInput = steerInput = 0f;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _body = Node.GetComponent<PhysicsBody>();
    }

    /// <summary>Chooses this step's input frame: channel by channel, the first source in order that gives it.</summary>
    private void SampleInputs()
    {
        InputFrame chosen = default;
        InputPriority? gasFrom = null, steerFrom = null;
        IVehicleInputSource? steerBy = null;
        void Take(InputFrame f, InputPriority slot, IVehicleInputSource? by)
        {
            if (chosen.Gas == null && f.Gas != null) gasFrom = slot;
            if (chosen.Steer == null && f.Steer != null)
            {
                steerFrom = slot;
                steerBy = by;
            }
            chosen = chosen.Else(f);
        }
        for (InputPriority slot = InputPriority.Replay; slot <= InputPriority.Driver; slot++)
        {
            if (slot == InputPriority.Override)
            {
                Take(_kick.Else(_held), slot, null);
                _kick = default;
            }
            foreach (IVehicleInputSource source in _sources)
                if (source.Slot == slot && source.Give(this) is { } f) Take(f, slot, source);
            IReadOnlyList<Component> parts = Node.Components;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is IVehicleInputSource { Slot: var s } source && s == slot && parts[i].IsLive && source.Give(this) is { } f)
                    Take(f, slot, source);
        }
        GasSource = gasFrom;
        SteerSource = steerFrom;
        SteerGiver = steerBy;
        gasInput = chosen.Gas ?? gasInput;
        brakeInput = chosen.Brake ?? brakeInput;
        handbrakeInput = chosen.Handbrake ?? handbrakeInput;
        steerInput = chosen.Steer ?? steerInput;
        cutGas = chosen.CutGas ?? cutGas;
    }

    /// <inheritdoc />
    protected internal override void FixedUpdate()
    {
        SampleInputs();
        InputSampled?.Invoke(this);
        PhysicsBody body = Body;
        _world ??= Runtime is { } rt ? PhysicsWorld.Of(rt) : null;
        if (_world == null || _wheels.Count == 0) return;
        float dt = Time.DeltaTime;

        Quaternion rot = body.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 velocity = body.Velocity;
        float vForward = Vector3.Dot(velocity, forward);
        speed = velocity.Length() * 3.6f;

        float mass = body.Mass;
        float wheelMass = mass / _wheels.Count;
        float spring = SpringRate > 0f ? SpringRate : wheelMass * Gravity / 0.085f;
        float damper = DampingRatio * 2f * MathF.Sqrt(spring * wheelMass);
        float travel = SuspensionTravel;

        // Steering: the lock shrinks with speed so the car stays calm when fast.
        float lockDeg = MaxSteerAngle / (1f + MathF.Abs(vForward) / SteerFalloffSpeed);
        float target = Math.Clamp(steerInput, -1f, 1f) * lockDeg;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, target, SteerSpeed * dt);

        // Engine: traction-limited pull at low speed, constant power above, nothing at the top speed.
        bool live = canControl;
        float vmax = MathF.Max(maxspeed, 1f) / 3.6f;
        float gas = live && !cutGas ? Math.Clamp(gasInput, 0f, 1f) : 0f;
        float brake = live ? Math.Clamp(brakeInput, 0f, 1f) : 0f;
        float handbrake = Math.Clamp(handbrakeInput, 0f, 1f);
        float drive = 0f;
        bool reversing = false;
        if (brake > 0.05f && gas < 0.05f && vForward < 0.6f)
        {
            // Holding the brake at a standstill backs the car up.
            reversing = true;
            float vr = ReverseSpeed / 3.6f;
            drive = -brake * MaxDriveForce * 0.6f * Math.Clamp((vr + vForward) / (0.1f * vr), 0f, 1f);
            brake = 0f;
        }
        else if (gas > 0f)
        {
            float pull = MathF.Min(MaxDriveForce, EnginePower / MathF.Max(MathF.Abs(vForward), 1f));
            float limiter = Math.Clamp((vmax - vForward) / (0.03f * vmax), 0f, 1f);
            drive = gas * pull * limiter;
        }
        UpdateRpm(vForward, vmax, gas, dt);

        int driven = 0;
        foreach (Wheel w in _wheels) if (w.Driven) driven++;
        float drivePerWheel = driven > 0 ? drive / driven : 0f;
        float brakePerWheel = brake * BrakeForce / _wheels.Count;

        // Suspension first: loads decide how much grip each tyre has. The wheels' rays are cast as one batch against
        // the ground under the car.
        BatchWheelRays(body, rot, up, travel);
        for (int i = 0; i < _wheels.Count; i++) Suspend(_wheels[i], body, rot, up, spring, damper, travel, wheelMass, dt);
        _world.EndRayBatch();
        ApplyAntiRoll(body, up, spring * AntiRoll);

        float skid = 0f;
        for (int i = 0; i < _wheels.Count; i++)
        {
            Wheel w = _wheels[i];
            w.SteerAngle = w.Steers ? _steerAngle : 0f;
            if (!w.IsGrounded) { w.SideSlip = w.ForwardSlip = 0f; continue; }
            skid = MathF.Max(skid, Tyre(w, body, rot, up, dt, wheelMass, w.Driven ? drivePerWheel : 0f, brakePerWheel, w.Handbrake ? handbrake : 0f));
        }

        // Air drag and downforce act on the whole car.
        body.AddForce(-velocity * (0.5f * 1.2f * DragArea * velocity.Length()));
        if (IsGrounded) body.AddForce(-up * (DownforceFactor * vForward * vForward));

        _airTime = IsGrounded ? 0f : _airTime + dt;
        // Only a real jump: not the odd step a wheel loses the road over the top of a loop, and not upside down.
        if (_airTime > 0.12f && up.Y > -0.2f && (AirLeveling > 0f || AirDamping > 0f)) LevelInAir(body, up, dt);

        _throttle = gas;
        _slip = skid;
        _reversing = reversing;
    }

    private void BatchWheelRays(PhysicsBody body, Quaternion rot, Vector3 up, float travel)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _wheels.Count; i++)
        {
            Wheel w = _wheels[i];
            Vector3 origin = body.Node.Position + Vector3.Transform(w.Anchor, rot);
            Vector3 end = origin - up * (travel + w.Radius);
            min = Vector3.Min(min, Vector3.Min(origin, end));
            max = Vector3.Max(max, Vector3.Max(origin, end));
        }
        // A little room, so a ray's own rounding keeps it inside.
        _world!.BeginRayBatch(min - new Vector3(0.05f), max + new Vector3(0.05f), body);
    }

    private void Suspend(Wheel w, PhysicsBody body, Quaternion rot, Vector3 up, float spring, float damper, float travel, float wheelMass, float dt)
    {
        Vector3 origin = body.Node.Position + Vector3.Transform(w.Anchor, rot);
        float reach = travel + w.Radius;
        if (!_world!.Raycast(origin, -up, reach, out RaycastHit hit, body))
        {
            w.IsGrounded = false;
            w.Compression = 0f;
            w.Load = 0f;
            return;
        }
        w.IsGrounded = true;
        w.ContactPoint = hit.Point;
        w.ContactNormal = hit.Normal;
        float compression = Math.Clamp(travel - (hit.Distance - w.Radius), 0f, travel);
        w.Compression = compression;
        Vector3 pointVelocity = body.GetPointVelocity(origin);
        Vector3 groundVelocity = hit.Body?.GetPointVelocity(hit.Point) ?? Vector3.Zero;
        float closing = -Vector3.Dot(pointVelocity - groundVelocity, up);
        float damping = damper * closing;
        float force = spring * compression;
        // Bump stop over the last 40 % of the travel: a firmer spring for heavy loads (loops, downforce), and a stop that
        // takes out this corner's closing or rebound speed within the step, so hard landings are soaked up, not thrown back.
        float stopFrom = travel * 0.6f;
        if (compression > stopFrom)
        {
            float into = compression - stopFrom;
            force += spring * 16f * into;
            damping += into / (travel - stopFrom) * wheelMass * closing / dt;
        }
        float most = wheelMass * MathF.Abs(closing) / dt;
        force += Math.Clamp(damping, -most, most);
        force = MathF.Max(force, 0f);
        w.Load = force;
        body.AddForceAtPosition(up * force, origin);
    }

    // In the air the car turns gently back toward upright and its pitch and roll calm down; yaw is left alone.
    private void LevelInAir(PhysicsBody body, Vector3 up, float dt)
    {
        Vector3 w = body.AngularVelocity;
        Vector3 yawAxis = Vector3.UnitY;
        Vector3 spin = w - yawAxis * Vector3.Dot(w, yawAxis);
        Vector3 error = Vector3.Cross(up, Vector3.UnitY);
        Vector3 change = (error * AirLeveling - spin * AirDamping) * dt;
        body.AngularVelocity = w + change;
    }

    private void ApplyAntiRoll(PhysicsBody body, Vector3 up, float stiffness)
    {
        for (int i = 0; i + 1 < _wheels.Count; i += 2)
        {
            Wheel l = _wheels[i], r = _wheels[i + 1];
            if (!l.IsGrounded && !r.IsGrounded) continue;
            float f = (l.Compression - r.Compression) * stiffness;
            Quaternion rot = body.Rotation;
            if (l.IsGrounded) body.AddForceAtPosition(up * f, body.Node.Position + Vector3.Transform(l.Anchor, rot));
            if (r.IsGrounded) body.AddForceAtPosition(-up * f, body.Node.Position + Vector3.Transform(r.Anchor, rot));
        }
    }

    /// <summary>Tyre forces of one grounded wheel; returns how hard it slides (0..1).</summary>
    private float Tyre(Wheel w, PhysicsBody body, Quaternion rot, Vector3 up, float dt, float wheelMass, float drive, float brake, float handbrake)
    {
        Vector3 n = w.ContactNormal;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot * steer);
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) return 0f;
        fwd = Vector3.Normalize(fwd);
        Vector3 side = Vector3.Cross(n, fwd);
        Vector3 v = body.GetPointVelocity(w.ContactPoint) - (Vector3.Zero);
        float vLong = Vector3.Dot(v, fwd);
        float vLat = Vector3.Dot(v, side);
        float load = MathF.Min(w.Load, wheelMass * Gravity * 12f);

        float rearLoss = (w.Handbrake && drifting ? 0.6f : 1f) * (handbrake > 0f ? MathUtil.Lerp(1f, 0.42f, handbrake) : 1f);
        float mu = Grip * rearLoss;
        float limit = mu * load;

        // Sideways: slip angle against a curve that peaks at 7 degrees and holds there.
        float slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 3f));
        float curve = Math.Clamp(slipAngle / (7f * MathUtil.Deg2Rad), -1f, 1f);
        float lat = -curve * limit;
        // Never more than what stops the sideways motion of this corner within the step (no jitter when slow).
        float stopLat = wheelMass * MathF.Abs(vLat) / dt;
        lat = Math.Clamp(lat, -stopLat, stopLat);

        // Lengthwise: drive, brakes, a locked wheel, rolling resistance.
        float lon = drive;
        float stopLon = wheelMass * MathF.Abs(vLong) / dt;
        if (handbrake > 0.1f)
        {
            lon = -MathF.Sign(vLong) * MathF.Min(0.8f * mu * load * handbrake, stopLon);
            w.ForwardSlip = vLong;
        }
        else
        {
            float resist = brake + 0.012f * load;
            lon -= MathF.Sign(vLong) * MathF.Min(resist, stopLon + MathF.Abs(drive));
            w.ForwardSlip = MathF.Abs(lon) > limit ? vLong * 0.2f : 0f;
        }

        // Friction circle: together they cannot pass grip x load.
        float total = MathF.Sqrt(lat * lat + lon * lon);
        if (total > limit && total > 0f)
        {
            float k = limit / total;
            lat *= k;
            lon *= k;
        }
        w.SideSlip = vLat;

        // Forces act a little below the centre of mass rather than at the ground, which keeps the car from rolling over.
        Vector3 com = body.WorldCenterOfMass;
        Vector3 at = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * 0.65f);
        body.AddForceAtPosition(side * lat + fwd * lon, at);
        float slide = MathF.Max(MathF.Abs(vLat) - 2.5f, 0f) + MathF.Abs(w.ForwardSlip) * 0.3f;
        return Math.Clamp(slide / 6f, 0f, 1f);
    }

    private void UpdateRpm(float vForward, float vmax, float gas, float dt)
    {
        // Five gears over the speed range; the rev needle climbs through each and drops at the shift.
        float v = MathF.Abs(vForward) / vmax;
        const int gears = 5;
        float g = MathF.Min(v * gears, gears - 0.001f);
        float inGear = g - MathF.Floor(g);
        float target = IsGrounded ? 0.22f + 0.72f * inGear : 0.25f + 0.7f * gas;
        if (v < 0.02f) target = 0.18f + 0.5f * gas;
        _rpm01 = MathUtil.MoveTowards(_rpm01, target, 3f * dt);
    }
}
