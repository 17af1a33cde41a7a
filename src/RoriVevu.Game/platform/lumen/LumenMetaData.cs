namespace RoriVevu.Game.platform.lumen;

/// <summary>A record of settings for the Lumen Ads client, such as the "gdpr" category with its "consent" entry.</summary>
public sealed class LumenMetaData
{
    /// <summary>Creates an empty record of a category.</summary>
    public LumenMetaData(string category) => Category = category;

    /// <summary>The category, such as "gdpr".</summary>
    public string Category { get; }

    /// <summary>The entries.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Sets one entry.</summary>
    public void Set(string key, string value) => Values[key] = value;
}
