using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>The guide arrow: keeps turned towards the next checkpoint of the parking level.</summary>
public class Arrow : Script
{
    /// <inheritdoc />
    protected override void Update()
    {
        if (GameManager.Instance is not { } gm) return;
        if (gm.checkpointIndex >= 0 && gm.checkpointIndex < gm.checkPoint.Count) Node.LookAt(gm.checkPoint[gm.checkpointIndex].Position);
    }
}
