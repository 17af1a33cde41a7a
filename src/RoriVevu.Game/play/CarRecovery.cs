using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.play;

/// <summary>A car left on its roof or wedged still for a few seconds is put back at the last checkpoint.</summary>
public sealed class CarRecovery : Script
{
    /// <summary>Seconds stuck before the car is put back.</summary>
    public float patience = 4f;

    private VehicleController? _car;
    private GameSceneController? _controller;
    private float _stuck;

    /// <summary>Times the car was put back.</summary>
    public int recoveries;

    protected override void Start() => _car = Node.GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        // Looked up once, not every step: the search walks the whole scene.
        if (_controller == null || _controller.IsDestroyed) _controller = GameSceneController.Instance;
        GameSceneController? gsc = _controller;
        // A car hanging from a helicopter is not stuck, whatever its wheels say.
        bool carried = Node.GetComponent<waterstunts1>() is { Hooked: true };
        if (_car == null || gsc == null || carried || gsc.playerControls is not { ActiveInHierarchy: true } || gsc.isGameFailed || gsc.isGameCompleted)
        {
            _stuck = 0f;
            return;
        }
        bool upsideDown = Node.Up.Y < 0.3f;
        bool still = MathF.Abs(_car.speed) < 3f && (_car.gasInput > 0.2f || _car.brakeInput > 0.2f);
        _stuck = upsideDown || still ? _stuck + Time.DeltaTime : 0f;
        if (_stuck < patience) return;
        _stuck = 0f;
        recoveries++;
        gsc.ResetCar();
    }
}
