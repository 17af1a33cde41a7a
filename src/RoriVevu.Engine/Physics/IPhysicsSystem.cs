namespace RoriVevu.Engine.Physics;

/// <summary>The physics world as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the world by one step of game time.</summary>
    void Step(float dt);

    /// <summary>Delivers the trigger and collision callbacks gathered in the last step.</summary>
    void DispatchCallbacks();
}
