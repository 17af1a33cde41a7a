namespace RoriVevu.Engine.Scenes;

/// <summary>Loads scenes by name or build index and answers scene-wide searches.</summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private SceneDefinition? _pending;
    private readonly List<Action> _endOfFrame = new();
    private readonly List<(SceneDefinition Def, SceneLoadHandle Handle)> _background = new();
    private (SceneDefinition Def, Task<Scene> Task)? _beside;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene("Survivors", -1) { IsLoaded = true, Runtime = rt };
        Active = new Scene("Empty", -1) { IsLoaded = true, Runtime = rt };
    }

    /// <summary>
    /// When true, a scene asked for with <see cref="LoadScene(string)"/> is built on a worker while the running scene
    /// goes on drawing, and the switch comes at the end of the frame in which the build is ready. When false (tests,
    /// runs that must repeat exactly) the switch comes at the end of the frame the request was made in.
    /// </summary>
    public bool BuildBeside { get; set; }

    /// <summary>
    /// Asked, once a scene built in the background is ready, whether it may be switched to now; false holds the switch
    /// to a later frame (the window host uploads the scene's meshes over a few frames first). Null switches at once.
    /// </summary>
    public Func<Scene, bool>? ReadyToSwitch { get; set; }

    private bool Ready(Scene s) => ReadyToSwitch?.Invoke(s) ?? true;

    /// <summary>True while a requested scene is being built beside the running one.</summary>
    public bool Building => _beside != null;

    /// <summary>The running scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the nodes that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Name of the running scene.</summary>
    public string ActiveName => Active.Name;

    /// <summary>Build index of the running scene.</summary>
    public int ActiveIndex => Active.BuildIndex;

    /// <summary>Raised after a scene switch, with the new scene.</summary>
    public event Action<Scene>? Switched;

    /// <summary>Raised when a requested scene does not exist or its builder failed: scene and reason.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>Every registered scene.</summary>
    public IEnumerable<SceneDefinition> Definitions => _byName.Values;

    /// <summary>Adds a scene that can be loaded.</summary>
    public void Register(SceneDefinition def)
    {
        _byName[def.Name] = def;
        if (def.BuildIndex >= 0) _byIndex[def.BuildIndex] = def;
    }

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public bool Exists(string name) => _byName.ContainsKey(name);

    /// <summary>Requests a scene by name; the switch happens when the frame ends.</summary>
    public void LoadScene(string name) => Request(Find(name), name);

    /// <summary>Requests a scene by build index; the switch happens when the frame ends.</summary>
    public void LoadScene(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}");

    private void Request(SceneDefinition? def, string what)
    {
        if (def == null) { Fail(what, "no such scene"); return; }
        _pending = def;
    }

    /// <summary>Starts building a scene in the background; the switch happens as soon as it is ready.</summary>
    public SceneLoadHandle LoadSceneAsync(int buildIndex) => StartBackground(Find(buildIndex), $"#{buildIndex}");

    /// <summary>Starts building a scene by name in the background.</summary>
    public SceneLoadHandle LoadSceneAsync(string name) => StartBackground(Find(name), name);

    private SceneLoadHandle StartBackground(SceneDefinition? def, string what)
    {
        var handle = new SceneLoadHandle(def?.Name ?? what);
        if (def == null)
        {
            handle.Error = "no such scene";
            Fail(what, handle.Error);
            return handle;
        }
        var scene = new Scene(def.Name, def.BuildIndex);
        // The builder only creates detached nodes; no script runs until the switch on the main thread.
        handle.Building = scene;
        // A background load builds detached nodes off the main thread; no script runs there.
        handle.Task = BuildOffThread(() =>
        {
            def.Build(scene);
            // Scenes are often built beside the running one: the reflection over their script types is done there too.
            Scripting.Script.PrepareHooks(scene);
            return scene;
        });
        _background.Add((def, handle));
        return handle;
    }

    /// <summary>
    /// Where background builds run: the thread pool by default; tests hand in a scheduler of their own that runs each
    /// build when they say, so a test of a build beside the running scene needs no wall-clock waits.
    /// </summary>
    public TaskScheduler BuildScheduler { get; set; } = TaskScheduler.Default;

    // The one way off the main thread for scene builds; builders only create detached nodes, so no script runs there.
    private Task<Scene> BuildOffThread(Func<Scene> build) =>
        new TaskFactory(CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskContinuationOptions.None, BuildScheduler).StartNew(build);

    private SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);

    private SceneDefinition? Find(int index) => _byIndex.GetValueOrDefault(index);

    /// <summary>Loads a scene at once, outside the frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        SceneDefinition? def = Find(name);
        if (def == null) { Fail(name, "no such scene"); return; }
        SwitchTo(BuildOrFail(def));
    }

    /// <summary>Loads a scene by build index at once, outside the frame.</summary>
    public void LoadNow(int buildIndex)
    {
        SceneDefinition? def = Find(buildIndex);
        if (def == null) { Fail($"#{buildIndex}", "no such scene"); return; }
        SwitchTo(BuildOrFail(def));
    }

    /// <summary>Builds a registered scene without running it (any thread; start-up builds the first scene beside the window).</summary>
    public Scene? Build(string name)
    {
        SceneDefinition? def = Find(name);
        if (def == null) { Fail(name, "no such scene"); return null; }
        return BuildOrFail(def);
    }

    /// <summary>Builds a registered scene by build index without running it.</summary>
    public Scene? Build(int buildIndex)
    {
        SceneDefinition? def = Find(buildIndex);
        if (def == null) { Fail($"#{buildIndex}", "no such scene"); return null; }
        return BuildOrFail(def);
    }

    /// <summary>Runs an already built scene, replacing the active one (tests build scenes by hand).</summary>
    public void Run(Scene scene) => SwitchTo(scene);

    private Scene? BuildOrFail(SceneDefinition def)
    {
        var scene = new Scene(def.Name, def.BuildIndex);
        try
        {
            def.Build(scene);
            // Scenes are often built beside the running one: the reflection over their script types is done there too.
            Scripting.Script.PrepareHooks(scene);
            return scene;
        }
        catch (Exception e)
        {
            Fail(def.Name, e.Message);
            _rt.Services.Log($"Building scene '{def.Name}' failed: {e}");
            return null;
        }
    }

    private void Fail(string what, string reason)
    {
        _rt.Services.Log($"Scene '{what}' could not be loaded: {reason}");
        LoadFailed?.Invoke(what, reason);
    }

    /// <summary>Keeps a root node (and everything below it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneNode node)
    {
        SceneNode root = node.Root;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.MoveToScene(Persistent);
    }

    /// <summary>Polls background loads and performs a requested switch; called at the end of each frame.</summary>
    /// <summary>Runs an action when the frame ends, where a requested scene switch happens (a restart in place); a
    /// scene switch requested in the same frame wins and the action is dropped.</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    internal void EndOfFrame()
    {
        if (_endOfFrame.Count > 0)
        {
            Action[] due = _endOfFrame.ToArray();
            _endOfFrame.Clear();
            if (_pending == null)
                foreach (Action a in due)
                {
                    try { a(); }
                    catch (Exception e) { _rt.Services.Log($"End-of-frame action failed: {e}"); }
                }
        }
        for (int i = 0; i < _background.Count; i++)
        {
            (SceneDefinition def, SceneLoadHandle h) = _background[i];
            Task<Scene> t = h.Task!;
            if (!t.IsCompleted)
            {
                h.Progress = Math.Clamp(0.9f * (h.Building?.BuildProgress ?? 0f), 0f, 0.9f);
                continue;
            }
            // Held while the host still prepares it (asked again next frame).
            if (!t.IsFaulted && _pending == null && !Ready(t.Result)) continue;
            _background.RemoveAt(i--);
            if (t.IsFaulted)
            {
                h.Error = t.Exception?.GetBaseException().Message ?? "failed";
                _rt.Services.Log($"Building scene '{def.Name}' failed: {t.Exception?.GetBaseException()}");
                Fail(def.Name, h.Error);
                continue;
            }
            if (_pending == null)
            {
                SwitchTo(t.Result);
                h.Progress = 1f;
                h.IsDone = true;
            }
        }
        if (_pending != null)
        {
            SceneDefinition def = _pending;
            _pending = null;
            if (BuildBeside)
            {
                // A newer request replaces one still building; the older result is dropped.
                var scene = new Scene(def.Name, def.BuildIndex);
                // Builders only create detached nodes, as for a background load: no script runs until the switch.
                _beside = (def, BuildOffThread(() =>
                {
                    def.Build(scene);
                    return scene;
                }));
            }
            else SwitchTo(BuildOrFail(def));
        }
        if (_beside is { } b && b.Task.IsCompleted && (b.Task.IsFaulted || Ready(b.Task.Result)))
        {
            _beside = null;
            if (b.Task.IsFaulted)
            {
                Exception e = b.Task.Exception!.GetBaseException();
                Fail(b.Def.Name, e.Message);
                _rt.Services.Log($"Building scene '{b.Def.Name}' failed: {e}");
            }
            else SwitchTo(b.Task.Result);
        }
    }

    /// <summary>Waits for a scene being built beside the running one and switches to it (tools, shutting down).</summary>
    public void FinishBuilding()
    {
        if (_beside is { } b) ((IAsyncResult)b.Task).AsyncWaitHandle.WaitOne();
        EndOfFrame();
    }

    private void SwitchTo(Scene? scene)
    {
        if (scene == null) return;
        Scene old = Active;
        foreach (SceneNode root in old.Roots.ToArray()) _rt.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        old.Runtime = null;
        Active = scene;
        scene.Runtime = _rt;
        scene.IsLoaded = true;
        foreach (SceneNode root in scene.Roots.ToArray())
            foreach (SceneNode n in root.SelfAndDescendants().ToArray())
                if (!n.IsDestroyed) _rt.Lifecycle.NodeEnteredRuntime(n);
        Switched?.Invoke(scene);
    }

    // ---- searches over the running scene and the survivors ----
    // Plain recursion over the hierarchy: scripts call these every frame, so they must not allocate.

    private static SceneNode? FirstNode(IReadOnlyList<SceneNode> nodes, Func<SceneNode, bool> match, bool includeInactive)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            SceneNode n = nodes[i];
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            if (match(n)) return n;
            SceneNode? f = FirstNode(n.Children, match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private SceneNode? FirstLive(Func<SceneNode, bool> match, bool includeInactive) =>
        FirstNode(Persistent.Roots, match, includeInactive) ?? FirstNode(Active.Roots, match, includeInactive);

    private static void AllNodes(IReadOnlyList<SceneNode> nodes, bool includeInactive, Action<SceneNode> visit)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            SceneNode n = nodes[i];
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            visit(n);
            AllNodes(n.Children, includeInactive, visit);
        }
    }

    private static T? FirstComponent<T>(IReadOnlyList<SceneNode> nodes, bool includeInactive) where T : class
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            SceneNode n = nodes[i];
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            IReadOnlyList<Component> cs = n.Components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is T t) return t;
            T? f = FirstComponent<T>(n.Children, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active node with a tag.</summary>
    public SceneNode? FindWithTag(string tag) => FirstLive(n => n.Tag == tag, false);

    /// <summary>Every active node with a tag.</summary>
    public List<SceneNode> FindAllWithTag(string tag)
    {
        var list = new List<SceneNode>();
        Action<SceneNode> visit = n => { if (n.Tag == tag) list.Add(n); };
        AllNodes(Persistent.Roots, false, visit);
        AllNodes(Active.Roots, false, visit);
        return list;
    }

    /// <summary>The first active node with a name.</summary>
    public SceneNode? Find(string name, bool includeInactive = false) => FirstLive(n => n.Name == name, includeInactive);

    /// <summary>The first component of a type on an active node.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstComponent<T>(Persistent.Roots, includeInactive) ?? FirstComponent<T>(Active.Roots, includeInactive);

    /// <summary>Every component of a type on active nodes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Action<SceneNode> visit = n =>
        {
            foreach (Component c in n.Components)
                if (c is T t) list.Add(t);
        };
        AllNodes(Persistent.Roots, includeInactive, visit);
        AllNodes(Active.Roots, includeInactive, visit);
        return list;
    }
}
