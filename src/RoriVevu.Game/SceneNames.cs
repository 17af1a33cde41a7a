namespace RoriVevu.Game;

/// <summary>The names the scenes are registered and loaded by.</summary>
public static class SceneNames
{
    /// <summary>The start screen: splash, consent and the first load.</summary>
    public const string Start = "Start";

    /// <summary>The main menu with the showroom.</summary>
    public const string Main = "Main";

    /// <summary>A level being played.</summary>
    public const string Gameplay = "RoriVevuGameplay";

    /// <summary>The engine's own demonstration scene.</summary>
    public const string EngineShowcase = "EngineShowcase";

    /// <summary>The flat driving test field.</summary>
    public const string DrivingTest = "DrivingTest";

    /// <summary>One level file driven on its own.</summary>
    public const string LevelTest = "LevelTest";

    /// <summary>The classic scene: every mode's levels side by side under one controller.</summary>
    public const string Classic = "final";

    /// <summary>The track editor.</summary>
    public const string TrackEditor = "TrackEditor";

    /// <summary>The parking levels' menu.</summary>
    public const string ParkingMenu = "Menu";

    /// <summary>The parking levels' gameplay scene.</summary>
    public const string ParkingGameplay = "GamePlay";
}
