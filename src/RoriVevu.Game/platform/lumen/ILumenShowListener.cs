namespace RoriVevu.Game.platform.lumen;

/// <summary>Hears what happens while a Lumen Ads ad is shown.</summary>
public interface ILumenShowListener
{
    /// <summary>The ad could not be shown.</summary>
    void OnShowFailure(string placementId, LumenShowError error, string message);

    /// <summary>The ad came on screen.</summary>
    void OnShowStart(string placementId);

    /// <summary>The player clicked the ad.</summary>
    void OnShowClick(string placementId);

    /// <summary>The ad closed, watched to the end or skipped.</summary>
    void OnShowComplete(string placementId, LumenShowCompletionState state);
}
