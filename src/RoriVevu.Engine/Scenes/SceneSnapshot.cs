using System.Collections;
using System.Numerics;
using System.Reflection;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Scenes;

/// <summary>
/// The state of a running scene at one moment, taken so the scene can be put back to it without building it again
/// (an instant restart). It holds every node's parent, activity and local pose, and every component's fields (its
/// own and those of plain state objects it owns, such as wheels), lists and arrays by content, plus the static
/// fields of the scripts' types. Restoring stops the scene's routines and scheduled calls, puts the bodies back into
/// the physics world afresh and lets every script's <c>Start</c> run again on the next frame, as after a load.
/// Nodes made after the snapshot are left as they are.
/// </summary>
public sealed class SceneSnapshot
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly HashSet<string> PhysicsLinks = new()
    {
        "Rigid", "World", "SyncedVersion", "ShapesDirty", "Solids", "Triggers", "InverseInertiaLocal", "Order",
        "TriggerIndex", "<AttachedBody>k__BackingField", "Serial",
    };

    private readonly Scene _scene;
    private readonly List<NodeState> _nodes = new();
    private readonly List<ObjectState> _objects = new();
    private readonly List<(FieldInfo Field, object? Value)> _statics = new();
    private readonly Dictionary<PhysicsBody, ObjectState> _bodyStates = new();

    private SceneSnapshot(Scene scene) => _scene = scene;

    /// <summary>Takes the scene's state now.</summary>
    public static SceneSnapshot Capture(Scene scene)
    {
        var s = new SceneSnapshot(scene);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var types = new HashSet<Type>();
        foreach (SceneNode n in scene.AllNodes())
        {
            s._nodes.Add(new NodeState(n, n.Parent, n.ActiveSelf, n.LocalPosition, n.LocalRotation, n.LocalScale));
            foreach (Component c in n.Components)
            {
                ObjectState state = ObjectState.Of(c, seen, owned: true);
                s._objects.Add(state);
                if (c is PhysicsBody body) s._bodyStates[body] = state;
                if (c is Script) types.Add(c.GetType());
            }
        }
        // Plain objects the components own (wheels and the like) are kept by content too.
        for (int i = 0; i < s._objects.Count; i++)
            foreach (object o in s._objects[i].Owned)
                if (seen.Add(o)) s._objects.Add(ObjectState.Of(o, seen, owned: false));
        foreach (Type t in types)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) s._statics.Add((f, Live(f.GetValue(null))));
        return s;
    }

    // A shared field still pointing into the scene unloaded before this one (an instance not yet replaced) is kept as
    // empty: a restart must not bring back an object of a dead scene, and holding it would keep that whole scene in
    // memory, and through its own snapshot the scene before it, level after level.
    private static object? Live(object? v) => v switch
    {
        Component { IsDestroyed: true } => null,
        SceneNode { IsDestroyed: true } => null,
        _ => v,
    };

    /// <summary>Nodes and components kept (for tests and the log).</summary>
    public int Count => _nodes.Count + _objects.Count;

    /// <summary>Puts the scene back to the snapshot. The scene must be the running one.</summary>
    public void Restore()
    {
        Runtime rt = _scene.Runtime ?? throw new InvalidOperationException($"Scene {_scene.Name} is not running.");
        foreach (SceneNode n in _scene.AllNodes())
            foreach (Component c in n.Components)
                if (c is Script s)
                {
                    rt.Routines.StopAllOf(s);
                    rt.Scheduler.CancelAllOf(s);
                }

        // Bodies leave the world first, so moving and switching nodes below never drags them through the level.
        PhysicsWorld? world = rt.Physics as PhysicsWorld;
        var bodies = new List<PhysicsBody>();
        foreach (SceneNode n in _scene.AllNodes())
            foreach (Component c in n.Components)
                if (c is PhysicsBody { IsLive: true } b && world != null && b.World == world)
                {
                    world.RemoveBody(b);
                    bodies.Add(b);
                }

        foreach (NodeState ns in _nodes)
        {
            if (ns.Node.IsDestroyed) continue;
            if (ns.Node.Parent != ns.Parent && ns.Parent is not { IsDestroyed: true }) ns.Node.SetParent(ns.Parent, worldPositionStays: false);
            ns.Node.LocalPosition = ns.Position;
            ns.Node.LocalRotation = ns.Rotation;
            ns.Node.LocalScale = ns.Scale;
        }
        // Parents before children, so each node's own switch lands last.
        foreach (NodeState ns in _nodes)
            if (!ns.Node.IsDestroyed) ns.Node.SetActive(ns.Active);

        foreach (ObjectState o in _objects) o.Restore();
        foreach ((FieldInfo f, object? v) in _statics) f.SetValue(null, v);

        // Bodies that are live again re-enter the world afresh at their restored poses and velocities.
        if (world != null)
            foreach (SceneNode n in _scene.AllNodes())
                foreach (Component c in n.Components)
                    if (c is PhysicsBody { IsLive: true } b)
                    {
                        if (b.World == world)
                        {
                            world.RemoveBody(b);
                            // Leaving the world keeps the velocity the body had in it: a body switched on again
                            // above entered with what it had before; it gets its kept state once more.
                            if (_bodyStates.TryGetValue(b, out ObjectState? kept)) kept.Restore();
                        }
                        world.AddBody(b);
                    }
        rt.Clock.ResetFixedPhase();

        foreach (SceneNode n in _scene.AllNodes())
            foreach (Component c in n.Components)
                if (c is Script s) rt.Lifecycle.RunStartAgain(s);
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            for (Type? k = t; k != null && k != typeof(Script) && k != typeof(Component) && k != typeof(object); k = k.BaseType)
                foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    if ((k == typeof(PhysicsBody) || k == typeof(Collider)) && PhysicsLinks.Contains(f.Name)) continue;
                    list.Add(f);
                }
            FieldInfo[] arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }

    // Plain state objects owned by components (a car's wheels): classes marked as per-run state.
    private static bool IsOwnedState(object o) => o.GetType().IsDefined(typeof(RunStateAttribute), inherit: false);

    private sealed record NodeState(SceneNode Node, SceneNode? Parent, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private sealed class ObjectState
    {
        private readonly object _target;
        private readonly bool? _enabled;
        private bool _awokenAtCapture;
        private readonly List<(FieldInfo Field, object? Value, object? Content)> _fields = new();

        private ObjectState(object target, bool? enabled)
        {
            _target = target;
            _enabled = enabled;
        }

        public List<object> Owned { get; } = new();

        public static ObjectState Of(object target, HashSet<object> seen, bool owned)
        {
            var s = new ObjectState(target, target is Component c ? c.Enabled : null) { };
            if (target is Script script) s._awokenAtCapture = script.Awoken;
            if (owned) seen.Add(target);
            foreach (FieldInfo f in FieldsOf(target.GetType()))
            {
                object? v = f.GetValue(target);
                object? content = null;
                switch (v)
                {
                    case Array a:
                        content = a.Clone();
                        foreach (object? e in a) if (e != null && IsOwnedState(e)) s.Owned.Add(e);
                        break;
                    case IList l when v.GetType().IsGenericType:
                        var items = new object?[l.Count];
                        l.CopyTo(items, 0);
                        content = items;
                        foreach (object? e in items) if (e != null && IsOwnedState(e)) s.Owned.Add(e);
                        break;
                    case IDictionary d:
                        var entries = new List<DictionaryEntry>();
                        foreach (DictionaryEntry e in d) entries.Add(e);
                        content = entries;
                        break;
                    case not null when IsOwnedState(v):
                        s.Owned.Add(v);
                        break;
                }
                s._fields.Add((f, v, content));
            }
            return s;
        }

        public void Restore()
        {
            foreach ((FieldInfo f, object? v, object? content) in _fields)
            {
                // A readonly field always holds the same object; only its content goes back.
                if (!f.IsInitOnly) f.SetValue(_target, v);
                switch (content)
                {
                    case Array saved when v is Array a && a.Length == saved.Length:
                        Array.Copy(saved, a, saved.Length);
                        break;
                    case object?[] items when v is IList l:
                        l.Clear();
                        foreach (object? e in items) l.Add(e);
                        break;
                    case List<DictionaryEntry> entries when v is IDictionary d:
                        d.Clear();
                        foreach (DictionaryEntry e in entries) d[e.Key] = e.Value;
                        break;
                }
            }
            if (_enabled is { } on && _target is Component c) c.Enabled = on;
            // A script that had not woken when the scene started wakes again when its node is next switched on.
            if (_target is Script { IsLive: false } script && !_awokenAtCapture) script.Awoken = false;
        }
    }
}

/// <summary>Marks a plain class whose objects hold per-run state of the component that owns them (a car's wheels), so
/// a <see cref="SceneSnapshot"/> keeps their fields too.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunStateAttribute : Attribute
{
}
