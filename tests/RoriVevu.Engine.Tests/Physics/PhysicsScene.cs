/*
 * Sets up a headless runtime with one running scene and gives physics tests short ways to add
 * boxes and advance time. Create must come first, as the constructor is private; tests then add
 * nodes, call Steps, and dispose the scene, which disposes the runtime.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Tests.Physics;

/// <summary>A running headless scene for physics tests: a flat ground, boxes, and one frame per physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private PhysicsScene(Runtime rt, Scene scene)
    {
        Rt = rt;
        Scene = scene;
    }

    public Runtime Rt { get; }

    public Scene Scene { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Rt);

    public static PhysicsScene Create(bool ground = true)
    {
        // Cleared before the runtime is created, so that the new runtime starts from the reset
        // state.
        SharedState.Reset();
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("PhysicsTest", -1);
        rt.Scenes.Run(scene);
        var ps = new PhysicsScene(rt, scene);
        // Centred half its height below zero, so its top face is at y = 0. It is the scene's first
        // node, which tests rely on when they take Roots[0].
        if (ground) ps.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        return ps;
    }

    /// <summary>
    /// Has a collider and no PhysicsBody, so nothing makes it fall or move.
    /// </summary>
    public SceneNode StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        SceneNode n = Scene.CreateNode(name);
        n.Tag = tag;
        n.Position = position;
        n.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return n;
    }

    public PhysicsBody Body(string name, Vector3 position, float mass = 1f, bool gravity = true, string tag = "Untagged")
    {
        SceneNode n = Scene.CreateNode(name);
        n.Tag = tag;
        n.Position = position;
        n.AddComponent(new BoxCollider { Size = Vector3.One });
        // Angular drag is set to 0 so that spin slows only where a test asks for it.
        return n.AddComponent(new PhysicsBody { Mass = mass, UseGravity = gravity, AngularDrag = 0f });
    }

    /// <summary>Runs physics steps, one frame of 0.02 s each.</summary>
    public void Steps(int n) => Rt.Advance(n, 0.02f);

    public void Dispose() => Rt.Dispose();
}
