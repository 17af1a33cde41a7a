namespace RoriVevu.Game.platform.admob;

/// <summary>The screen orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation
{
    /// <summary>Upright.</summary>
    Portrait,

    /// <summary>On its side; the game always runs this way.</summary>
    Landscape,
}
