namespace RoriVevu.Engine.Scenes;

/// <summary>A scene that can be loaded: its name, build index and the builder that assembles it.</summary>
/// <param name="Name">Name used by load requests.</param>
/// <param name="BuildIndex">Index used by load requests, or -1 when loaded by name only.</param>
/// <param name="Build">Creates the scene's nodes; must only touch the scene it is given.</param>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
