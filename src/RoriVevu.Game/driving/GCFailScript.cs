using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>
/// The level-fail controller on a fail volume: offers the revive and commits the failure. This is the part the ad
/// manager relies on (the scene-wide instances and the revive paid for by a watched rewarded ad); the fall rules,
/// countdown and panels build on it.
/// </summary>
public class GCFailScript : Script
{
    /// <summary>The controller registered when enabled (the revive offer's close buttons use it).</summary>
    [ThreadStatic] public static GCFailScript? inst;

    /// <summary>The controller registered on its first frame (the ad manager pays rewards to it).</summary>
    [ThreadStatic] public static GCFailScript? instance;

    /// <inheritdoc />
    protected override void OnEnable() => inst = this;

    /// <inheritdoc />
    protected override void Start() => instance = this;

    /// <summary>The reward of a watched rewarded ad: the car is revived at the last checkpoint.</summary>
    public virtual void rewardSuccessfull()
    {
    }
}
