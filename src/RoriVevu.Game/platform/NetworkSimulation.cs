namespace RoriVevu.Game.platform;

/// <summary>How one simulated ad network behaves: its start-up and each of its formats.</summary>
public sealed class NetworkSimulation
{
    /// <summary>Real seconds until start-up ends.</summary>
    public double InitLatency { get; set; } = 0.5;

    /// <summary>Chance that start-up fails, 0..1.</summary>
    public double InitFailRate { get; set; }

    /// <summary>The formats by name (AdMob: banner, bannerRect, interstitial, rewarded, rewardedInterstitial, appOpen; Lumen Ads: interstitial, rewarded, banner; Chartboost: interstitial, rewarded).</summary>
    public Dictionary<string, FormatSimulation> Formats { get; } = new(StringComparer.Ordinal);

    /// <summary>Lumen Ads only: the format each placement id serves; loads of other placements fail.</summary>
    public Dictionary<string, string> Placements { get; } = new(StringComparer.Ordinal);

    /// <summary>The behaviour of a format; a format not configured fills as the defaults say.</summary>
    public FormatSimulation For(string format)
    {
        if (!Formats.TryGetValue(format, out FormatSimulation? f)) Formats[format] = f = new FormatSimulation();
        return f;
    }

    /// <summary>Every format of this network set to one behaviour (tests).</summary>
    public NetworkSimulation WithAll(Func<FormatSimulation> make, params string[] formats)
    {
        foreach (string f in formats) Formats[f] = make();
        return this;
    }
}
