using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>A road user: hit hard by the player's car, it ends the level and goes.</summary>
public class PublicDeath : Script
{
    /// <summary>Relative speed above which a single-contact hit counts, in units per second.</summary>
    public const float HardHit = 3f;

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other.Tag != Tags.Player && collision.Other.Node.Parent?.Tag != Tags.Player) return;
        if (collision.ContactCount <= 1 && collision.RelativeVelocity.Length() <= HardHit) return;
        Invoke(Lost, 0.4f);
        Destroy(Node, 0.5f);
    }

    private void Lost() => GameManager.Instance?.GameOver();
}
