using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>A coin on the parking lot: picked up once by the car.</summary>
public class ParkingCoin : Script
{
    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player || !Node.ActiveSelf) return;
        Node.SetActive(false);
        GameManager.Instance?.CoinPicked();
    }

    /// <inheritdoc />
    protected override void Update() => Node.EulerAngles = new System.Numerics.Vector3(0f, (float)(Time.Time * 120.0 % 360.0), 90f);
}
