namespace RoriVevu.Engine.Scenes;

/// <summary>Something attached to a scene node: a script, a renderer, a widget, a body.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node { get; internal set; } = null!;

    /// <summary>Whether the component takes part in the frame; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.Runtime?.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while the component is enabled and its node is active in a loaded scene.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The runtime of the node's scene, or null while the node is not in a running scene.</summary>
    public Runtime? Runtime => Node?.Runtime;

    /// <summary>Set once the component has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Called when the component becomes live, so engine systems can pick it up.</summary>
    protected internal virtual void OnLive(Runtime runtime) { }

    /// <summary>Called when the component stops being live.</summary>
    protected internal virtual void OnDead(Runtime runtime) { }

    /// <summary>A member-wise copy used when a template node is copied; references are remapped afterwards.</summary>
    protected internal virtual Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.IsLive = false;
        c.IsDestroyed = false;
        c.Node = null!;
        return c;
    }

    /// <summary>Finishes a copy after every node and component of the copy exists; the map resolves template references.</summary>
    protected internal virtual void AfterClone(Func<object, object> remap) { }
}
