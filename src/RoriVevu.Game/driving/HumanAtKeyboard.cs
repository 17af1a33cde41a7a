using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.driving;

/// <summary>
/// Sits a <see cref="HumanModelDriver"/> at the keyboard of a running level: before every frame it presses or lets go
/// of the keys bound to throttle, brake and steering, exactly as the desktop host does for a player, so the car hears
/// them through the same bindings and the same steering ramps. It looks at the road only through the camera that
/// draws the frame.
/// </summary>
public sealed class HumanAtKeyboard
{
    /// <summary>How much road ahead of the car the driver scans, in metres of road.</summary>
    public const int SightRange = 160;

    private readonly Runtime _rt;
    private readonly SceneNode _car;
    private readonly SceneNode? _controls;
    private readonly IReadOnlyList<TrackFrame> _road;
    private readonly VehicleController _vc;
    private readonly VehiclePlayerInput? _keys;
    private int _progress;
    private Vector3 _last;

    /// <summary>The driver making the decisions.</summary>
    public HumanModelDriver Driver { get; }

    /// <param name="controls">The on-screen driving controls: the driver acts only while they show.</param>
    public HumanAtKeyboard(Runtime rt, SceneNode car, SceneNode? controls, TrackPath path, int seed)
    {
        _rt = rt;
        _car = car;
        _controls = controls;
        _road = path.Frames;
        _vc = car.GetComponent<VehicleController>() ?? throw new ArgumentException("the car has no VehicleController", nameof(car));
        _keys = car.GetComponent<VehiclePlayerInput>();
        Driver = new HumanModelDriver(seed, FullHoldCurvature);
        _last = car.Position;
    }

    /// <summary>How sharply a held steering key turns this car at a speed in m/s (1/m): the lock the key reaches times the
    /// car's speed-sensitive lock, over its wheelbase.</summary>
    public float FullHoldCurvature(float speed)
    {
        float keyShare = _keys?.KeyLock(speed * 3.6f) ?? 1f;
        float lockDeg = _vc.MaxSteerAngle / (1f + speed / _vc.SteerFalloffSpeed) * keyShare;
        return MathF.Tan(lockDeg * MathF.PI / 180f) / Wheelbase(_vc);
    }

    private static float Wheelbase(VehicleController vc)
    {
        float front = float.MinValue, rear = float.MaxValue;
        foreach (Wheel w in vc.Wheels)
        {
            front = MathF.Max(front, w.Anchor.Z);
            rear = MathF.Min(rear, w.Anchor.Z);
        }
        return front > rear ? MathF.Max(1f, front - rear) : 2.6f;
    }

    /// <summary>Call before each frame: the keys the driver holds for it.</summary>
    public void BeforeFrame()
    {
        Follow();
        InputState input = _rt.Input;
        bool driving = _controls == null || _controls.ActiveInHierarchy;
        HumanModelDriver.Hands hands = driving ? Driver.Hold(_rt.Clock.RealTime, Look) : default;
        if (!driving)
        {
            Driver.LetGo();
            // A player who has seen the helicopter ride holds the throttle to skip it.
            if (_car.GetComponent<play.waterstunts1>() is { Hooked: true }) hands = new HumanModelDriver.Hands(true, false, 0);
        }
        Press(input, InputAction.Throttle, hands.Gas);
        Press(input, InputAction.Brake, hands.Brake);
        Press(input, InputAction.SteerLeft, hands.Steer < 0);
        Press(input, InputAction.SteerRight, hands.Steer > 0);
    }

    private void Press(InputState input, InputAction action, bool down)
    {
        InputBindings b = _rt.Bindings;
        if ((b.Get(action, BindingSlot.Key1) ?? b.Get(action, BindingSlot.Key2)) is { Kind: InputSourceKind.Key } key)
            input.SetKey((Key)key.Code, down);
    }

    /// <summary>Where on the road the car is: the driver knows which part of the road it is driving.</summary>
    private void Follow()
    {
        Vector3 p = _car.Position;
        bool jumped = Vector3.DistanceSquared(p, _last) > 100f;
        _last = p;
        int from = jumped ? 0 : Math.Max(0, _progress - 4), to = jumped ? _road.Count - 1 : Math.Min(_road.Count - 1, _progress + 40);
        int best = _progress;
        float bestD = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Vector3.DistanceSquared(_road[i].Position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        _progress = best;
        if (jumped) Driver.LetGo();
    }

    private HumanModelDriver.Sight? Look()
    {
        Camera? cam = _rt.Graphics.MainCamera;
        if (cam == null) return null;
        PhysicsWorld world = PhysicsWorld.Of(_rt);
        List<int> seen = RoadView.Visible(cam, _rt.Graphics.ScreenWidth, _rt.Graphics.ScreenHeight, _road, _progress, _progress + SightRange, 2, world, _vc.Body);
        var road = new List<TrackFrame>(seen.Count);
        foreach (int i in seen) road.Add(_road[i]);
        PhysicsBody body = _vc.Body;
        float yaw = Vector3.Dot(body.AngularVelocity, _car.Up);
        return new HumanModelDriver.Sight(_car.Position, _car.Forward, _car.Up, body.Velocity, yaw, road);
    }
}
