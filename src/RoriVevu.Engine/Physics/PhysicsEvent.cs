using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Physics;

/// <summary>A trigger or collision event gathered during a step, delivered to scripts after it; kind 0 enter, 1 stay, 2 leave, 3 collision begin, 4 collision stay.</summary>
internal readonly record struct PhysicsEvent(int Kind, PhysicsBody? Body, SceneNode? NodeA, SceneNode? NodeB, Collider? A, Collider? B, Collision? CollisionA, Collision? CollisionB, ContactStay StayA = default, ContactStay StayB = default)
{
    public static PhysicsEvent ForTrigger(int kind, PhysicsBody body, Collider sensor, Collider trigger) =>
        new(kind, body, null, null, sensor, trigger, null, null);
}
