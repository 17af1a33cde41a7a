namespace RoriVevu.Game.platform.lumen;

/// <summary>The callbacks of a shown Lumen Ads banner.</summary>
public sealed class LumenBannerOptions
{
    /// <summary>The player clicked the banner.</summary>
    public Action? clickCallback;

    /// <summary>The banner was hidden.</summary>
    public Action? hideCallback;

    /// <summary>The banner came on screen.</summary>
    public Action? showCallback;
}
