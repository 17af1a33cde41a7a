using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// Maps the player's keyboard, gamepad and (with mobile control) on-screen hold areas to the inputs of the
/// <see cref="VehicleController"/> on its node, but only while <see cref="DrivingControls"/> is active in the hierarchy; when it
/// is not, it writes nothing, so inputs set by game scripts stay as they were written.
/// </summary>
public sealed class VehiclePlayerInput : Script
{
    private VehicleController? _car;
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

    /// <summary>How fast keyboard steering moves toward full lock, per second.</summary>
    public float KeySteerRate { get; set; } = 5f;

    /// <summary>Set on the frame the player asks for nitro (F, or gamepad north); the nitro script reads it.</summary>
    public bool NitroPressed { get; private set; }

    /// <summary>Held while the player keeps asking for nitro.</summary>
    public bool NitroHeld { get; private set; }

    /// <summary>Set on the frame the player asks for the next camera mode (C, or gamepad east).</summary>
    public bool CameraPressed { get; private set; }

    /// <summary>The chase camera cycled by the camera key, if any.</summary>
    public CarCamera? Camera { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => _car = Node.GetComponent<VehicleController>();

    /// <inheritdoc />
    protected internal override void Update()
    {
        VehicleController? car = _car ??= Node.GetComponent<VehicleController>();
        NitroPressed = NitroHeld = CameraPressed = false;
        if (car == null || (DrivingControls != null && !DrivingControls.ActiveInHierarchy)) return;
        InputState input = Input;

        float gas = input.GetKey(Key.Up) || input.GetKey(Key.W) ? 1f : 0f;
        float brake = input.GetKey(Key.Down) || input.GetKey(Key.S) ? 1f : 0f;
        float steerKeys = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f);
        float handbrake = input.GetKey(Key.Space) ? 1f : 0f;

        gas = MathF.Max(gas, input.GetAxis(GamepadAxis.RightTrigger));
        brake = MathF.Max(brake, input.GetAxis(GamepadAxis.LeftTrigger));
        if (input.GetButton(GamepadButton.South)) handbrake = 1f;
        float stick = input.GetAxis(GamepadAxis.LeftX);

        if (VehicleSettings.Instance.UsesOnScreenControls)
        {
            float sx = 1920f / MathF.Max(1f, Rt.Graphics.ScreenWidth), sy = 1080f / MathF.Max(1f, Rt.Graphics.ScreenHeight);
            for (int i = 0; i < input.TouchCount; i++)
            {
                Vector2 p = input.GetTouch(i).Position;
                var r = new Vector2(p.X * sx, p.Y * sy);
                if (GasArea.Contains(r)) gas = 1f;
                if (BrakeArea.Contains(r)) brake = 1f;
                if (HandbrakeArea.Contains(r)) handbrake = 1f;
                if (LeftArea.Contains(r)) steerKeys = -1f;
                if (RightArea.Contains(r)) steerKeys = 1f;
            }
        }

        // Keys ease toward the lock so a tap does not jerk the car; a stick is used as it is.
        float dt = Time.DeltaTime;
        _steer = steerKeys != 0f ? MathUtil.MoveTowards(_steer, steerKeys, KeySteerRate * dt) : MathUtil.MoveTowards(_steer, 0f, KeySteerRate * 2f * dt);
        float steer = MathF.Abs(stick) > 0.12f ? stick : _steer;

        car.gasInput = gas;
        car.brakeInput = brake;
        car.handbrakeInput = handbrake;
        car.steerInput = Math.Clamp(steer, -1f, 1f);

        NitroPressed = input.GetKeyDown(Key.F) || input.GetButtonDown(GamepadButton.North);
        NitroHeld = input.GetKey(Key.F) || input.GetButton(GamepadButton.North);
        CameraPressed = input.GetKeyDown(Key.C) || input.GetButtonDown(GamepadButton.East);
        if (CameraPressed) Camera?.ChangeCamera();
    }
}
