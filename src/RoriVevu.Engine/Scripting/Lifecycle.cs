/*
 * Turns changes in a component's flags, node and scene into hook calls on scripts, and runs the
 * per-frame hooks of the live ones. Node entry, activation changes, added components and
 * destruction all funnel into Refresh, which compares the wanted state with IsLive and fills or
 * empties the lists that the Run methods walk. Start is put off through a queue until RunStarts,
 * and the per-frame hooks pass over a script until then, so RunStarts has to come before them for
 * a new script to take part in that frame. Destroy only queues a node; FlushDestroys does the
 * work. An exception in a hook is logged and the remaining scripts still run.
 */
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;

namespace RoriVevu.Engine.Scripting;

/// <summary>Calls the scripts' lifecycle hooks and keeps the per-frame lists.</summary>
public sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly List<Script> _startQueue = new();
    private readonly List<SceneNode> _destroyQueue = new();
    /// <summary>
    /// At is a moment on the runtime clock, not a remaining delay.
    /// </summary>
    private readonly List<(SceneNode Node, double At)> _delayedDestroys = new();
    internal readonly ScriptList FixedList = new();
    internal readonly ScriptList UpdateList = new();
    internal readonly ScriptList LateList = new();
    internal readonly ScriptList GuiList = new();
    /// <summary>
    /// Holds live scripts whatever hooks they have, so Broadcast also reaches those in none of the
    /// per-frame lists.
    /// </summary>
    internal readonly List<Script> LiveScripts = new();

    internal Lifecycle(Runtime rt) => _rt = rt;

    /// <summary>Number of enabled, active scripts.</summary>
    public int LiveScriptCount => LiveScripts.Count;

    internal void NodeEnteredRuntime(SceneNode node)
    {
        // Walks a copy because Awake or OnEnable may add components to this node; an added one
        // gets its own Refresh through ComponentAdded.
        foreach (Component c in node.Components.ToArray()) Refresh(c);
    }

    internal void ComponentAdded(Component c) => Refresh(c);

    internal void NodeActivationChanged(SceneNode node, bool active)
    {
        foreach (Component c in node.Components.ToArray())
        {
            Refresh(c);
            // Refresh leaves routines running, so they are stopped here, even for a script that
            // was already disabled and saw no change of state.
            if (!active && c is Script s) _rt.Routines.StopAllOf(s);
        }
    }

    /// <summary>Brings a component's live state in line with its flags and node.</summary>
    internal void Refresh(Component c)
    {
        SceneNode node = c.Node;
        // Enabled is left out on purpose: a disabled script on an active node still gets Awake,
        // but no OnEnable until it is enabled.
        bool nodeLive = !c.IsDestroyed && !node.IsDestroyed && node.ActiveInHierarchy && node.Runtime == _rt;
        if (c is Script s && nodeLive && !s.Awoken)
        {
            // Set before the call, so a Refresh triggered from inside Awake cannot run Awake a
            // second time.
            s.Awoken = true;
            s.Hooks = Script.HooksOf(s.GetType());
            Call(s, static x => x.Awake(), "Awake");
            // Awake may have switched the node off or destroyed it.
            nodeLive = !c.IsDestroyed && !node.IsDestroyed && node.ActiveInHierarchy && node.Runtime == _rt;
        }
        bool live = nodeLive && c.Enabled;
        // Also covers re-entry: if Awake switches its node off and on again, the inner Refresh has
        // already made the script live, so the outer one stops here and OnEnable runs once.
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            c.OnLive(_rt);
            if (c is Script sc)
            {
                LiveScripts.Add(sc);
                if ((sc.Hooks & ScriptHooks.FixedUpdate) != 0) FixedList.Add(sc);
                if ((sc.Hooks & ScriptHooks.Update) != 0) UpdateList.Add(sc);
                if ((sc.Hooks & ScriptHooks.LateUpdate) != 0) LateList.Add(sc);
                if ((sc.Hooks & ScriptHooks.OnGui) != 0) GuiList.Add(sc);
                Call(sc, static x => x.OnEnable(), "OnEnable");
                // OnEnable may have switched the script off again, hence the second look at
                // IsLive. StartQueued keeps a script toggled several times before RunStarts down
                // to one entry.
                if (!sc.Started && !sc.StartQueued && sc.IsLive)
                {
                    sc.StartQueued = true;
                    _startQueue.Add(sc);
                }
            }
        }
        else
        {
            if (c is Script sc)
            {
                LiveScripts.Remove(sc);
                FixedList.Remove(sc);
                UpdateList.Remove(sc);
                LateList.Remove(sc);
                GuiList.Remove(sc);
                Call(sc, static x => x.OnDisable(), "OnDisable");
            }
            // Mirrors the way in: OnLive comes before OnEnable, and OnDead after OnDisable.
            c.OnDead(_rt);
        }
    }

    /// <summary>Runs the first-frame hook of scripts that became live since the last call.</summary>
    internal void RunStarts()
    {
        // Count is read on each pass, so a script that becomes live during another's Start is
        // started in this same call.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Script s = _startQueue[i];
            s.StartQueued = false;
            // A script switched off while waiting is dropped unstarted; Refresh queues it again
            // when it next goes live.
            if (s.Started || !s.IsLive) continue;
            s.Started = true;
            Call(s, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    internal bool HasNotStarted(Script s) => !s.Started;

    /// <summary>Lets a script's first-frame hook run once more (a scene put back to its loaded state).</summary>
    internal void RunStartAgain(Script s)
    {
        // A script that is not live only loses its flag here, and Refresh queues it once it goes
        // live.
        s.Started = false;
        if (s.IsLive && !s.StartQueued)
        {
            s.StartQueued = true;
            _startQueue.Add(s);
        }
    }

    internal void RunFixedUpdate()
    {
        // Length is read on each pass, unlike in RunUpdate, so the loop also covers entries that
        // lengthen the list during the step.
        for (int i = 0; i < FixedList.Length; i++)
        {
            Script? s = FixedList[i];
            if (s is { IsLive: true, Started: true }) Call(s, static x => x.FixedUpdate(), "FixedUpdate");
        }
        FixedList.Compact();
    }

    internal void RunUpdate()
    {
        // The bound is fixed first, so entries beyond it wait for the next frame.
        int n = UpdateList.Length;
        for (int i = 0; i < n; i++)
        {
            Script? s = UpdateList[i];
            if (s is { IsLive: true, Started: true }) Call(s, static x => x.Update(), "Update");
        }
        UpdateList.Compact();
    }

    internal void RunLateUpdate()
    {
        int n = LateList.Length;
        for (int i = 0; i < n; i++)
        {
            Script? s = LateList[i];
            if (s is { IsLive: true, Started: true }) Call(s, static x => x.LateUpdate(), "LateUpdate");
        }
        LateList.Compact();
    }

    internal void RunGui(ImmediateGui gui)
    {
        int n = GuiList.Length;
        for (int i = 0; i < n; i++)
        {
            Script? s = GuiList[i];
            if (s is { IsLive: true, Started: true })
            {
                // Not sent through Call, because passing gui along would need a capturing lambda
                // on each call.
                try { s.OnGui(gui); }
                catch (Exception e) { Report(s, "OnGui", e); }
            }
        }
        GuiList.Compact();
    }

    internal void Broadcast(Action<Script> call, string hook)
    {
        // A copy, since a hook may change LiveScripts; IsLive is checked again because an earlier
        // hook may have switched this script off. Started is not required here.
        foreach (Script s in LiveScripts.ToArray())
            if (s.IsLive) Call(s, call, hook);
    }

    /// <summary>Delivers a trigger or collision event to every live script on a node.</summary>
    internal void SendTrigger(SceneNode node, Collider other, int kind)
    {
        // Indexed, not foreach: this runs for every trigger stay of every step and must not allocate an enumerator.
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script { IsLive: true } s) continue;
            try
            {
                switch (kind)
                {
                    case 0: s.OnTriggerEnter(other); break;
                    case 1: s.OnTriggerStay(other); break;
                    default: s.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Report(s, "trigger", e); }
        }
    }

    internal void SendCollision(SceneNode node, Collision collision)
    {
        foreach (Component c in node.Components)
        {
            if (c is not Script { IsLive: true } s) continue;
            try { s.OnCollisionEnter(collision); }
            catch (Exception e) { Report(s, "OnCollisionEnter", e); }
        }
    }

    internal void SendContactStay(SceneNode node, in ContactStay contact)
    {
        // Indexed, as for trigger stays: this runs every step for every pair of bodies in touch.
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script { IsLive: true } s) continue;
            try { s.OnCollisionStay(contact); }
            catch (Exception e) { Report(s, "OnCollisionStay", e); }
        }
    }

    // ---- destruction ----

    internal void Destroy(SceneNode node, float delay)
    {
        if (node.IsDestroyed) return;
        // With the clock at 10, a delay of 2.5 falls due at 12.5. Zero or a negative delay waits
        // only for the next FlushDestroys.
        if (delay > 0f) _delayedDestroys.Add((node, _rt.Clock.Time + delay));
        else if (!_destroyQueue.Contains(node)) _destroyQueue.Add(node);
    }

    /// <summary>Destroys the nodes whose destruction is due.</summary>
    internal void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = _rt.Clock.Time;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At > now) continue;
                if (!_destroyQueue.Contains(_delayedDestroys[i].Node)) _destroyQueue.Add(_delayedDestroys[i].Node);
                _delayedDestroys.RemoveAt(i);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            // Takes the newest first: with A and B queued, B goes first, and a node C queued by
            // B's OnDestroy goes before A, within the same flush.
            SceneNode n = _destroyQueue[^1];
            _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
            DestroyNow(n);
        }
    }

    /// <summary>Destroys a node and everything below it at once.</summary>
    internal void DestroyNow(SceneNode node)
    {
        if (node.IsDestroyed) return;
        // The tree is copied before any hook can alter it, parents ahead of children. Each node is
        // flagged only after its components are done, so their hooks still see it as not
        // destroyed.
        foreach (SceneNode n in node.SelfAndDescendants().ToArray())
        {
            foreach (Component c in n.Components.ToArray()) DestroyComponentNow(c);
            n.IsDestroyed = true;
        }
        node.DetachFromParent();
        node.Scene?.RemoveRoot(node);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasAwake = c is Script { Awoken: true };
        // Set before Refresh, which then finds the component not live and runs OnDisable and
        // OnDead if it was. OnDestroy follows last, and only for a script that had woken.
        c.IsDestroyed = true;
        Refresh(c);
        if (c is Script s)
        {
            _rt.Routines.StopAllOf(s);
            _rt.Scheduler.CancelAllOf(s);
            if (wasAwake) Call(s, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    private void Call(Script s, Action<Script> hook, string name)
    {
        // Callers set Awoken or Started beforehand, so a hook that throws still counts as run and
        // is not retried.
        try { hook(s); }
        catch (Exception e) { Report(s, name, e); }
    }

    private void Report(Script s, string hook, Exception e) =>
        _rt.Services.Log($"{s.GetType().Name}.{hook} on '{s.Node.Name}' failed: {e}");
}
