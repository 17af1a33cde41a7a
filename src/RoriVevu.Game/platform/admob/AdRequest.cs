namespace RoriVevu.Game.platform.admob;

/// <summary>An AdMob ad request: the targeting extras sent with one load (the game sends none).</summary>
public sealed class AdRequest
{
    /// <summary>Extra key-value pairs, such as "npa".</summary>
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    /// <summary>Keywords for targeting.</summary>
    public List<string> Keywords { get; } = new();
}
