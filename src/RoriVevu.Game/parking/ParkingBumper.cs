using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>A wall, kerb or parked car: the player's car hitting it harder than a nudge takes health.</summary>
public class ParkingBumper : Script
{
    /// <summary>Relative speed above which a hit does damage, in metres per second.</summary>
    public const float DamageSpeed = 2f;

    /// <summary>Game seconds in which one scrape counts as one hit.</summary>
    public const float HitCooldown = 0.5f;

    private double _lastHit = double.NegativeInfinity;

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other.Tag != Tags.Player && collision.Other.Node.Parent?.Tag != Tags.Player) return;
        if (collision.RelativeVelocity.Length() <= DamageSpeed || Time.Time - _lastHit < HitCooldown) return;
        _lastHit = Time.Time;
        GameManager.instance?.HealthCheck();
    }
}
