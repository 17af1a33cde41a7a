using RoriVevu.Engine.Core;

namespace RoriVevu.Game.platform;

/// <summary>A full-screen ad handed to the simulated screen: what it shows and whom it tells how it went.</summary>
public sealed class FullScreenAd
{
    /// <summary>The network's name as the overlay shows it.</summary>
    public required string Network { get; init; }

    /// <summary>The format as the overlay shows it ("Rewarded video").</summary>
    public required string Format { get; init; }

    /// <summary>The ad unit or placement, shown small for checking.</summary>
    public string Unit { get; init; } = "";

    /// <summary>Pays a reward when watched to the end.</summary>
    public bool Rewarded { get; init; }

    /// <summary>Real seconds the ad runs.</summary>
    public double Seconds { get; init; } = 5;

    /// <summary>The network's colour on the panel.</summary>
    public Color Accent { get; init; } = Color.White;

    /// <summary>The ad came on screen.</summary>
    public Action? OnShown { get; init; }

    /// <summary>The ad ran to its end (a rewarded ad has earned its reward).</summary>
    public Action? OnFinished { get; init; }

    /// <summary>The ad left the screen; true when it had run to its end.</summary>
    public Action<bool>? OnClosed { get; init; }
}
