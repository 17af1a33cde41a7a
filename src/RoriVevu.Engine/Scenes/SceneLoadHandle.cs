namespace RoriVevu.Engine.Scenes;

/// <summary>The state of a background scene load.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string name) => SceneName = name;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0..1; reaches 1 when the scene has been switched to.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has been loaded and activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The error that stopped the load, if any.</summary>
    public string? Error { get; internal set; }

    internal Task<Scene>? Task;

    internal Scene? Building;
}
