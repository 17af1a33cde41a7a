using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.parking;

/// <summary>A parking level's finish (type 1) or failure (type 0) volume.</summary>
public class LevelCondition : Script
{
    /// <summary>Seconds of game time between entering the finish and the completion.</summary>
    public const float FinishDelay = 1.5f;

    /// <summary>0 failure volume, 1 finish volume.</summary>
    public int tYpe;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Parent?.Tag != Tags.Player) return;
        switch (tYpe)
        {
            case 1:
                Invoke(Complete, FinishDelay);
                break;
            case 0:
                GameManager.Instance?.GameOver();
                break;
        }
    }

    private void Complete() => GameManager.Instance?.GameComplete();
}
