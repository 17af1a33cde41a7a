using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.audio;
using RoriVevu.Game.play;

namespace RoriVevu.Game.play;

/// <summary>A wrecked yacht: it breaks up with a crash, a second after it appears the level fails, and the wreck sinks out of sight two seconds later.</summary>
public class BrokenBoat : Script
{
    /// <summary>What the failure pop-up and the fail panel say.</summary>
    public const string Reason = "You wrecked a yacht!";

    /// <inheritdoc />
    protected override void Start()
    {
        GameSounds.PlayAt(Rt, GameSounds.YachtBreak, Node.Position);
        Invoke(GameEnd, 1f);
    }

    /// <summary>Fails the level through the level play controller.</summary>
    public void GameEnd()
    {
        App.Log("a yacht was wrecked: level failed");
        // The controller writes the reason on the pop-up and the fail panel, and offers neither a revive nor more time.
        if (LevelSession.Of(this) is { } level) level.StartRoutine(level.GameFailed(FailReason.YachtBroke));
        Destroy(Node, 2f);
    }
}
