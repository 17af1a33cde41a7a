using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Scenes;

/// <summary>An object of a scene: a transform in a hierarchy with components attached.</summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Component> _components = new();
    private SceneNode? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Creates a node that belongs to no scene yet; add it with <see cref="Scene.Add"/> or a parent.</summary>
    public SceneNode(string name = "Node")
    {
        Name = name;
    }

    /// <summary>The node's name, used by searches.</summary>
    public string Name { get; set; }

    /// <summary>The node's tag, compared as exact text; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene this node belongs to, if any.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The running runtime when the node's scene is loaded.</summary>
    public Runtime? Runtime => Scene is { IsLoaded: true } s ? s.Runtime : null;

    /// <summary>Set once the node has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped on every transform change of this node or a parent; renderers use it to skip work.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>The parent node, or null for a root.</summary>
    public SceneNode? Parent => _parent;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneNode> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active together with all its parents.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The child at an index.</summary>
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>Position of this node among its parent's children.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Sets the node's own active flag; scripts below are enabled or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && (_parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Runtime? rt = Runtime;
        if (rt != null) rt.Lifecycle.NodeActivationChanged(this, now);
        foreach (SceneNode child in _children.ToArray()) child.RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>Makes this node a child of another (or a root of its scene when null).</summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (SceneNode? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Scene? oldScene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != oldScene) MoveToScene(parent.Scene);
        }
        else
        {
            oldScene?.AddRoot(this);
        }
        if (worldPositionStays)
        {
            SetWorldPose(wp, wr);
        }
        MarkDirty();
        RefreshActive();
    }

    internal void AttachAsChild(SceneNode child)
    {
        child._parent = this;
        _children.Add(child);
        child.MoveToScene(Scene);
        child.MarkDirty();
        child.RefreshActive();
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void MoveToScene(Scene? scene)
    {
        Runtime? before = Runtime;
        Scene = scene;
        Runtime? after = Runtime;
        foreach (SceneNode child in _children) child.MoveToScene(scene);
        if (before != after && after != null) after.Lifecycle.NodeEnteredRuntime(this);
    }

    /// <summary>Adds a new child node.</summary>
    public SceneNode AddChild(string name)
    {
        var child = new SceneNode(name);
        AttachAsChild(child);
        return child;
    }

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public SceneNode? Find(string path)
    {
        SceneNode? cur = this;
        foreach (string part in path.Split('/'))
        {
            if (cur == null) return null;
            SceneNode? next = null;
            foreach (SceneNode c in cur._children)
                if (c.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Finds the first descendant (depth first, this node included) with a name.</summary>
    public SceneNode? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (SceneNode c in _children)
        {
            SceneNode? f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>This node and every descendant, depth first.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (SceneNode c in _children)
            foreach (SceneNode d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Whether this node is the other node or lies below it.</summary>
    public bool IsChildOf(SceneNode other)
    {
        for (SceneNode? p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>The top of this node's hierarchy.</summary>
    public SceneNode Root
    {
        get
        {
            SceneNode n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ---- components ----

    /// <summary>Adds a new component of a type.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("The component is already attached to a node.");
        component.Node = this;
        _components.Add(component);
        Runtime?.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>The first component of a type on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Every component of a type on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first component of a type on this node or below (active nodes only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (SceneNode c in _children)
        {
            T? f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type on this node and below.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneNode n in SelfAndDescendants())
        {
            if (!includeInactive && !n._activeInHierarchy) continue;
            foreach (Component c in n._components)
                if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of a type on this node or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneNode? p = this; p != null; p = p._parent)
        {
            T? f = p.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    // ---- transform ----

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>The local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out Matrix4x4 inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (each 0..360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World forward (+Z).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World right (+X).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World up (+Y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        // Both parts first and the subtree marked once: a car moves every step and carries some two dozen nodes.
        if (_parent == null)
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
        }
        else
        {
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
            Matrix4x4.Invert(_parent.WorldMatrix, out Matrix4x4 inv);
            _localPosition = Vector3.Transform(position, inv);
        }
        MarkDirty();
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Turns the node so its forward points at a world point.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the node so its forward points at a world point, with up near the given vector.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler angles in degrees, about the node's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = MathUtil.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by an angle in degrees about an axis.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Moves by an offset, in the node's own axes or the world's.</summary>
    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(offset, Rotation) : offset;
    }

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A direction from world to local space (no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    private void MarkDirty()
    {
        TransformVersion++;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (SceneNode c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Tag})";

    // ---- copies ----

    /// <summary>A deep copy of a template node with its children and components; references inside the template point into the copy.</summary>
    public static SceneNode Instantiate(SceneNode template, SceneNode? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneNode copy = CloneTree(template, map);
        object Remap(object o) => map.TryGetValue(o, out object? m) ? m : o;
        foreach (KeyValuePair<object, object> kv in map)
            if (kv.Value is Component c) c.AfterClone(Remap);
        ComponentCloner.RemapFields(map);
        if (parent != null) parent.AttachAsChild(copy);
        return copy;
    }

    private static SceneNode CloneTree(SceneNode src, Dictionary<object, object> map)
    {
        var n = new SceneNode(src.Name)
        {
            Tag = src.Tag,
            _localPosition = src._localPosition,
            _localRotation = src._localRotation,
            _localScale = src._localScale,
            _activeSelf = src._activeSelf,
            _activeInHierarchy = src._activeSelf,
        };
        map[src] = n;
        foreach (Component c in src._components)
        {
            Component cc = c.CloneShallow();
            cc.Node = n;
            n._components.Add(cc);
            map[c] = cc;
        }
        foreach (SceneNode child in src._children)
        {
            SceneNode cc = CloneTree(child, map);
            cc._parent = n;
            cc._activeInHierarchy = child._activeSelf && n._activeInHierarchy;
            n._children.Add(cc);
        }
        return n;
    }
}
