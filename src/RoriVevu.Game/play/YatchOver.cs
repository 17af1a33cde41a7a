using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>A yacht's hull: rammed hard by the player's car, the yacht is replaced by its wreck.</summary>
public class YatchOver : Script
{
    /// <summary>Above this closing speed (m/s) a ram breaks the yacht.</summary>
    public const float BreakSpeed = 15f;

    /// <summary>More contact points than this break the yacht at any speed.</summary>
    public const int BreakContacts = 3;

    /// <summary>The wreck left in the yacht's place.</summary>
    public SceneNode? boat;

    private bool _broken;

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision) => Rammed(collision);

    /// <summary>The ramming rule for one collision that began: a hard one by the player's car breaks the yacht.</summary>
    public void Rammed(Collision collision)
    {
        Collider other = collision.Other;
        if (other.Tag != Tags.Player && other.AttachedBody?.Node.Tag != Tags.Player) return;
        if (_broken || (collision.ContactCount <= BreakContacts && collision.RelativeVelocity.Length() <= BreakSpeed)) return;
        // A yacht breaks once, even when the car's shells touch it again before it is gone at the end of the step.
        _broken = true;
        SceneNode? yacht = Node.Parent;
        if (boat != null)
        {
            SceneNode? under = yacht?.Parent ?? boat.Parent;
            SceneNode wreck = SceneNode.Instantiate(boat, under);
            if (under == null) (Node.Scene ?? boat.Scene)?.Add(wreck);
            wreck.SetWorldPose(Node.Position, Node.Rotation);
            wreck.SetActive(true);
        }
        if (yacht != null) Destroy(yacht);
    }
}
