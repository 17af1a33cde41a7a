using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving.cameras;

/// <summary>The checkpoint pointer: keeps its node turned towards the checkpoint the player drives to next.</summary>
public class TrucklookAt : Script
{
    /// <summary>The node looked at.</summary>
    public SceneNode? Target;

    /// <inheritdoc />
    protected override void Update()
    {
        if (checpoint.instance is { } latest && latest.Node is { IsDestroyed: false } at)
        {
            // The checkpoint registered last is the one just revealed, the one to drive to; once it has been
            // passed (and nothing new revealed) the pointer moves on to what follows it.
            Target = at.ActiveInHierarchy ? at : latest.nxt ?? Target;
        }
        if (Target != null) Node.LookAt(Target.Position);
    }
}
