using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.platform;

/// <summary>Whether a full-screen ad (interstitial, rewarded, app-open) is on the screen right now.</summary>
public static class FullScreenAds
{
    /// <summary>True while one of the ad networks shows a full-screen ad.</summary>
    public static bool Showing(SceneManager scenes) => scenes.FindObjectOfType<SimulatedAdNetworks>()?.Screen is { Current: not null };
}
