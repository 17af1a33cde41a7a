using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// Maps the player's keyboard, gamepad and (with mobile control) on-screen hold areas to the inputs of the
/// <see cref="VehicleController"/> on its node, read in each physics step from the frame's input, so a key pressed in a
/// frame drives that frame's steps; only while <see cref="DrivingControls"/> is active in the hierarchy. When it is not,
/// it gives nothing, so the car keeps the inputs it had.
/// </summary>
public sealed class VehiclePlayerInput : Script, IVehicleInputSource
{
    private float _steer;

    /// <summary>The on-screen driving controls; the player drives only while this node is active (null: always).</summary>
    public SceneNode? DrivingControls { get; set; }

    /// <summary>Screen areas held for the on-screen controls, in 1920x1080 reference pixels.</summary>
    public Rect GasArea { get; set; } = new(1620f, 640f, 260f, 380f);

    /// <summary>Hold area of the on-screen brake.</summary>
    public Rect BrakeArea { get; set; } = new(1340f, 760f, 240f, 260f);

    /// <summary>Hold area of the on-screen left steer.</summary>
    public Rect LeftArea { get; set; } = new(40f, 700f, 240f, 320f);

    /// <summary>Hold area of the on-screen right steer.</summary>
    public Rect RightArea { get; set; } = new(300f, 700f, 240f, 320f);

    /// <summary>Hold area of the on-screen handbrake.</summary>
    public Rect HandbrakeArea { get; set; } = new(1340f, 560f, 240f, 170f);

    /// <summary>
    /// The drawn on-screen pedals, when the scene has them: touches are tested against where they are on screen,
    /// so the pedals answer wherever the HUD's layout, its scale and the banners put them. Without them the
    /// reference areas above are used.
    /// </summary>
    public UiRect? GasPad { get; set; }

    /// <summary>The drawn brake pedal.</summary>
    public UiRect? BrakePad { get; set; }

    /// <summary>The drawn handbrake.</summary>
    public UiRect? HandbrakePad { get; set; }

    /// <summary>The drawn left steer.</summary>
    public UiRect? LeftPad { get; set; }

    /// <summary>The drawn right steer.</summary>
    public UiRect? RightPad { get; set; }

    /// <summary>Seconds a held steering key takes to reach its lock at any speed: a tap is a small correction, a hold a full one.</summary>
    public float KeyRampSeconds { get; set; } = 0.4f;

    /// <summary>How fast keyboard steering comes back to the centre when the key is let go, per second.</summary>
    public float KeyReturnRate { get; set; } = 6f;

    /// <summary>Up to this speed in km/h a held steering key reaches full lock (parking, hairpins).</summary>
    public float KeyFullLockSpeed { get; set; } = 15f;

    /// <summary>How many km/h above <see cref="KeyFullLockSpeed"/> a held key's lock has halved.</summary>
    public float KeyHalvingSpeed { get; set; } = 45f;

    /// <summary>The smallest share of full lock a held key reaches, however fast the car goes.</summary>
    public float KeyMinLock { get; set; } = 0.2f;

    private static bool Hit(UiRect? pad, Rect area, Vector2 screen, Vector2 reference) =>
        pad is { Node.ActiveInHierarchy: true } ? pad.ScreenRect.Contains(screen) : area.Contains(reference);

    /// <summary>The share of full lock a held steering key reaches at a speed in km/h.</summary>
    public float KeyLock(float speedKmh)
    {
        float over = MathF.Max(0f, speedKmh - KeyFullLockSpeed);
        return MathF.Max(KeyMinLock, 1f / (1f + over / MathF.Max(1f, KeyHalvingSpeed)));
    }

    /// <summary>
    /// One frame of keyboard steering: a held key eases toward a lock that narrows with speed, so that holding
    /// the arrow keys through a curve at speed turns the car rather than spinning it; letting go eases back. The ease
    /// takes the same time at every speed, so a short tap is a share of the lock and places the car by a little.
    /// </summary>
    public float KeySteer(float current, float direction, float speedKmh, float dt)
    {
        if (direction == 0f) return MathUtil.MoveTowards(current, 0f, KeyReturnRate * dt);
        float limit = KeyLock(speedKmh);
        float target = direction * limit;
        // Turning the other way passes the centre at the return rate, so a quick flick is not sluggish.
        float rate = MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(direction) ? KeyReturnRate : limit / MathF.Max(0.01f, KeyRampSeconds);
        return MathUtil.MoveTowards(current, target, rate * dt);
    }

    /// <summary>Set on the frame the player asks for nitro (bound to the nitro action); the nitro script reads it.</summary>
    public bool NitroPressed { get; private set; }

    /// <summary>Held while the player keeps asking for nitro.</summary>
    public bool NitroHeld { get; private set; }

    /// <summary>Set on the frame the player asks for the next camera mode (bound to the camera action).</summary>
    public bool CameraPressed { get; private set; }

    /// <summary>The chase camera cycled by the camera key and turned round while the look-back control is held, if any.</summary>
    public CarCamera? Camera { get; set; }

    private bool Driving => DrivingControls == null || DrivingControls.ActiveInHierarchy;

    /// <inheritdoc />
    public InputPriority Slot => InputPriority.Driver;

    /// <inheritdoc />
    public InputFrame? Give(VehicleController car)
    {
        if (!Driving) return null;
        InputState input = Input;
        InputBindings bind = Bindings;

        float gas = bind.Value(input, InputAction.Throttle);
        float brake = bind.Value(input, InputAction.Brake);
        float handbrake = bind.Value(input, InputAction.Handbrake);
        float steerKeys = bind.DigitalSteer(input);
        float stick = bind.AnalogSteer(input);

        if (VehicleSettings.Instance.UsesOnScreenControls)
        {
            float sx = 1920f / MathF.Max(1f, Rt.Graphics.ScreenWidth), sy = 1080f / MathF.Max(1f, Rt.Graphics.ScreenHeight);
            for (int i = 0; i < input.TouchCount; i++)
            {
                Vector2 p = input.GetTouch(i).Position;
                var r = new Vector2(p.X * sx, p.Y * sy);
                if (Hit(GasPad, GasArea, p, r)) gas = 1f;
                if (Hit(BrakePad, BrakeArea, p, r)) brake = 1f;
                if (Hit(HandbrakePad, HandbrakeArea, p, r)) handbrake = 1f;
                if (Hit(LeftPad, LeftArea, p, r)) steerKeys = -1f;
                if (Hit(RightPad, RightArea, p, r)) steerKeys = 1f;
            }
        }

        _steer = KeySteer(_steer, steerKeys, MathF.Abs(car.ForwardSpeed) * 3.6f, Time.DeltaTime);
        float steer = stick != 0f ? stick : _steer;
        return InputFrame.Drive(gas, brake, handbrake, Math.Clamp(steer, -1f, 1f));
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        // The autopilot takes over (or the car goes): a look back held at that moment must not stay on.
        if (Camera != null) Camera.lookBack = false;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        NitroPressed = NitroHeld = CameraPressed = false;
        if (Node.GetComponent<VehicleController>() == null || !Driving)
        {
            if (Camera != null) Camera.lookBack = false;
            return;
        }
        InputState input = Input;
        InputBindings bind = Bindings;
        NitroPressed = bind.Pressed(input, InputAction.Nitro);
        NitroHeld = bind.Held(input, InputAction.Nitro);
        CameraPressed = bind.Pressed(input, InputAction.Camera);
        if (CameraPressed) Camera?.ChangeCamera();
        if (Camera != null) Camera.lookBack = bind.Held(input, InputAction.LookBack);
    }
}
