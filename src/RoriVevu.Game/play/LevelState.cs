namespace RoriVevu.Game.play;

/// <summary>Where a level is: what it shows and which input and buttons it answers (see <see cref="GameSceneController"/>).</summary>
public enum LevelState
{
    /// <summary>Three, two, one, go: the car waits on its mark; the level can be paused.</summary>
    CountingDown,

    /// <summary>The player drives: controls, camera and pause answer.</summary>
    Driving,

    /// <summary>The pause panel is up; game time and audio stand still.</summary>
    Paused,

    /// <summary>The car has fallen into a fail volume; the revive offer opens half a second later.</summary>
    Falling,

    /// <summary>The revive offer counts down.</summary>
    ReviveOffer,

    /// <summary>A full-screen ad covers the game (or is being loaded for the revive); game time and audio stand still.</summary>
    FullScreenAd,

    /// <summary>The level has failed: the fail panel and its reason.</summary>
    Failed,

    /// <summary>The level's time ran out: the fail panel with the offer of ten more seconds.</summary>
    TimedOut,

    /// <summary>The finish line was crossed: the completion panel follows.</summary>
    Completed,
}
