using System.Numerics;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.play;

/// <summary>
/// A car that gets nowhere for a few seconds while the player tries to drive it (hung on a kerb, wedged, spinning its
/// wheels) or that lies on its roof is put back at the last checkpoint.
/// </summary>
public sealed class CarRecovery : Script
{
    /// <summary>Seconds without progress before the car is put back.</summary>
    public float patience = 4f;

    /// <summary>Metres the car must cover within <see cref="patience"/> to count as getting somewhere.</summary>
    public float progressDistance = 4f;

    private VehicleController? _car;
    private float _stuck;
    private Vector3 _from;

    /// <summary>Times the car was put back.</summary>
    public int recoveries;

    protected override void Start() => _car = Node.GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        LevelSession? level = LevelSession.Of(this);
        // A car hanging from a helicopter is not stuck, whatever its wheels say.
        bool carried = Node.GetComponent<waterstunts1>() is { Hooked: true };
        if (_car == null || level == null || carried || level.State != LevelState.Driving)
        {
            _stuck = 0f;
            return;
        }
        bool upsideDown = Node.Up.Y < 0.3f;
        bool trying = _car.gasInput > 0.2f || _car.brakeInput > 0.2f;
        // Progress is distance covered, not the speed reading: wheels spinning on a kerb read a few km/h forever.
        if ((!upsideDown && !trying) || _stuck == 0f || Vector3.Distance(Node.Position, _from) > progressDistance)
        {
            _stuck = upsideDown || trying ? Time.DeltaTime : 0f;
            _from = Node.Position;
            return;
        }
        _stuck += Time.DeltaTime;
        if (_stuck < patience) return;
        _stuck = 0f;
        recoveries++;
        level.ReviveCar();
    }
}
