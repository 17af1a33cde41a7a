using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>A checkpoint of a parking level: the car passing the one it is due at moves the manager on.</summary>
public class ParkingCheckpoint : Script
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        GameManager.Instance?.CheckpointPassed(Node);
    }
}
