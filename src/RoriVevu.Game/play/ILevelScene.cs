using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.play;

/// <summary>What a scene that plays a level does with its own car and level when the <see cref="LevelSession"/>
/// moves on: each scene's controller (the level scene's, the classic scene's) answers these its own way.</summary>
public interface ILevelScene
{
    /// <summary>The marker a revive puts the car back on; checkpoints move it.</summary>
    SceneNode? ResetMarker { get; }

    /// <summary>The level being played, or null.</summary>
    SceneNode? LevelNode { get; }

    /// <summary>The revive: the car goes back on the reset marker, upright and still, and drops into play.</summary>
    void ReviveCar();

    /// <summary>The checkpoint key's put-back; where a scene has nothing of its own, the revive's.</summary>
    void RespawnAtCheckpoint() => ReviveCar();

    /// <summary>A fall in an early fail stage: the car is put back below the reset marker.</summary>
    void DropCarBack();

    /// <summary>The finish line: the car coasts to a stop.</summary>
    void StopCar();

    /// <summary>The completion takes the level and the car off the screen.</summary>
    void TakeLevelOff();

    /// <summary>The level starts again: in place where the scene can, by loading it again elsewhere.</summary>
    void RestartLevel();

    /// <summary>The countdown has ended and the session hands over the controls: opponents start.</summary>
    void CountdownEnded();

    /// <summary>The pause panel has opened (true) or closed (false): what the scene holds besides time and sound.</summary>
    void Held(bool held);
}
