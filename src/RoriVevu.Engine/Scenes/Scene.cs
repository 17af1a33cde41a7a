namespace RoriVevu.Engine.Scenes;

/// <summary>A named scene: the root nodes of one level, menu or test bench.</summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Creates an empty scene; it runs once the scene manager loads it.</summary>
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's position in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>Drawing settings: sky, fog, light.</summary>
    public Rendering.EnvironmentSettings Environment { get; set; } = new();

    /// <summary>True while the scene is the running one (or the survivors' scene).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The runtime that runs the scene, once loaded.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<SceneNode> Roots => _roots;

    /// <summary>Builders report load progress here (0..1) while a background load runs.</summary>
    public float BuildProgress { get; set; }

    /// <summary>Makes an object the scene's one service of its type, for the scene's scripts to reach by type; a
    /// second one of the same type replaces the first.</summary>
    public void Provide<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Takes a service away, if it is still the one provided.</summary>
    public void Withdraw<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? held) && ReferenceEquals(held, service)) _services.Remove(typeof(T));
    }

    /// <summary>The scene's service of a type, or null when none was provided.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Creates a root node.</summary>
    public SceneNode CreateNode(string name)
    {
        var n = new SceneNode(name);
        Add(n);
        return n;
    }

    /// <summary>Adds a detached node as a root of this scene.</summary>
    public SceneNode Add(SceneNode node)
    {
        if (node.Parent != null) node.SetParent(null);
        node.Scene?.RemoveRoot(node);
        AddRoot(node);
        node.MoveToScene(this);
        return node;
    }

    internal void AddRoot(SceneNode n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
    }

    internal void RemoveRoot(SceneNode n) => _roots.Remove(n);

    internal int IndexOfRoot(SceneNode n) => _roots.IndexOf(n);

    /// <summary>Every node of the scene, depth first.</summary>
    public IEnumerable<SceneNode> AllNodes()
    {
        foreach (SceneNode r in _roots.ToArray())
            foreach (SceneNode n in r.SelfAndDescendants())
                yield return n;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
