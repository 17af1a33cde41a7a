using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;

namespace RoriVevu.Game.play;

/// <summary>A wrecked yacht: a second after it appears the level fails, and the wreck sinks out of sight two seconds later.</summary>
public class BrokenBoat : Script
{
    /// <summary>What the failure pop-up and the fail panel say.</summary>
    public const string Reason = "You wrecked a yacht!";

    /// <inheritdoc />
    protected override void Start() => Invoke(GameEnd, 1f);

    /// <summary>Fails the level through the level play controller.</summary>
    public void GameEnd()
    {
        App.Log("a yacht was wrecked: level failed");
        if (GameSceneController.Instance is { } gsc)
        {
            if (gsc.FailedReasonPopUp?.FindDeep("Text")?.GetComponent<UiText>() is { } popup) popup.Text = Reason;
            if (gsc.FailPanel?.FindDeep("Reason")?.GetComponent<UiText>() is { } panel) panel.Text = Reason;
            gsc.StartRoutine(gsc.GameFailed());
        }
        Destroy(Node, 2f);
    }
}
