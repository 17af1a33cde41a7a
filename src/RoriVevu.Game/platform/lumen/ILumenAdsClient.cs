namespace RoriVevu.Game.platform.lumen;

/// <summary>The Lumen Ads video-ad client as the game uses it; it calls its listeners on the main thread.</summary>
public interface ILumenAdsClient
{
    /// <summary>Whether start-up has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the client for a game id.</summary>
    void Initialize(string gameId, bool testMode, ILumenInitializationListener listener);

    /// <summary>Loads an ad for a placement.</summary>
    void Load(string placementId, ILumenLoadListener listener);

    /// <summary>Shows the loaded ad of a placement.</summary>
    void Show(string placementId, ILumenShowListener listener);

    /// <summary>Hands over the player's privacy choices, such as category "gdpr" with "consent" = "true".</summary>
    void SetMetaData(LumenMetaData metaData);

    /// <summary>Where the banner goes next time it is shown.</summary>
    void SetBannerPosition(LumenBannerPosition position);

    /// <summary>Loads the banner of a placement.</summary>
    void LoadBanner(string placementId, LumenBannerLoadOptions options);

    /// <summary>Shows the banner of a placement.</summary>
    void ShowBanner(string placementId, LumenBannerOptions options);

    /// <summary>Hides the banner; with destroy false it stays loaded for the next show.</summary>
    void HideBanner(bool destroy);
}
