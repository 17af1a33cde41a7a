using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.driving.cameras;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>Draws the checkpoint pointer only while the ring it points at is still to be passed.</summary>
public sealed class PointerShow : Script
{
    /// <summary>The pointer.</summary>
    public TrucklookAt? pointer;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool show = pointer?.Target is { ActiveInHierarchy: true };
        foreach (MeshRenderer r in Node.GetComponentsInChildren<MeshRenderer>()) r.Enabled = show;
    }
}
