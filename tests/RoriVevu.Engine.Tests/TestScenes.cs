using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Tests;

/// <summary>Small shared fixtures: a headless runtime running a scene built by hand.</summary>
internal static class TestScenes
{
    public static Runtime Run(Action<Scene> build, string name = "Test", int index = 0)
    {
        SharedState.Reset();
        Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene(name, index);
        build(scene);
        rt.Scenes.Run(scene);
        return rt;
    }
}
