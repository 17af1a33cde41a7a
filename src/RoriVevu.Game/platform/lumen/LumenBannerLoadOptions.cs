namespace RoriVevu.Game.platform.lumen;

/// <summary>The callbacks of a Lumen Ads banner load.</summary>
public sealed class LumenBannerLoadOptions
{
    /// <summary>The banner loaded.</summary>
    public Action? loadCallback;

    /// <summary>The banner failed to load, with the message.</summary>
    public Action<string>? errorCallback;
}
