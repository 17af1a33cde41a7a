using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>On a slow-motion volume: moves the level's one stunt viewpoint beside this jump as the player reaches it.</summary>
public sealed class StuntViewpoint : Script
{
    /// <summary>Where the camera should watch this jump from.</summary>
    public SceneNode? viewpoint;

    /// <summary>The level's stunt viewpoint that the player's camera glides to.</summary>
    public SceneNode? stuntPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (viewpoint == null || stuntPoint == null || other.Tag != Tags.Player) return;
        stuntPoint.SetWorldPose(viewpoint.Position, viewpoint.Rotation);
    }
}
