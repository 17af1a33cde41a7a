namespace RoriVevu.Game.platform.lumen;

/// <summary>Hears how a Lumen Ads load ended.</summary>
public interface ILumenLoadListener
{
    /// <summary>An ad of the placement is loaded.</summary>
    void OnAdLoaded(string placementId);

    /// <summary>The placement could not be loaded.</summary>
    void OnAdFailedToLoad(string placementId, LumenLoadError error, string message);
}
