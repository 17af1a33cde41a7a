using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Timing;
using RoriVevu.Engine.UI;

namespace RoriVevu.Engine.Scripting;

/// <summary>Base of game scripts: the engine calls the overridden hooks in its fixed frame order.</summary>
public abstract class Script : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal ScriptHooks Hooks;
    internal readonly List<Routine> Routines = new();

    /// <summary>The runtime the script runs in; only valid while its node is in a loaded scene.</summary>
    protected Runtime Rt => Runtime ?? throw new InvalidOperationException($"Script {GetType().Name} is not in a running scene.");

    /// <summary>The game's clocks.</summary>
    protected Clock Time => Rt.Clock;

    /// <summary>The input state of this frame.</summary>
    protected InputState Input => Rt.Input;

    /// <summary>The saved keys.</summary>
    protected PrefsStore Prefs => Rt.Prefs;

    /// <summary>Which keys and gamepad controls do what.</summary>
    protected InputBindings Bindings => Rt.Bindings;

    /// <summary>Scene loading and searches.</summary>
    protected SceneManager Scenes => Rt.Scenes;

    /// <summary>Log, random numbers, date and time, links, quitting.</summary>
    protected AppServices App => Rt.Services;

    // ---- lifecycle hooks ----

    /// <summary>Once, when the node is first active in a loaded scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the script becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the script's first frame update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every physics step of 0.02 s of game time.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame after every other frame update (cameras go here).</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Each time the script stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the script or its node is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A body entered this node's trigger volume, or this body entered another's.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while a body stays in the trigger volume.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A body left the trigger volume.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A collision began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every physics step after a collision began while the two stay in touch (not allocated: called often).</summary>
    protected internal virtual void OnCollisionStay(in ContactStay contact) { }

    /// <summary>Immediate-mode drawing, called while the UI is drawn.</summary>
    protected internal virtual void OnGui(ImmediateGui gui) { }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>A gamepad was plugged in or pulled out (see <see cref="GamepadChange.WasActive"/> for the one in use).</summary>
    protected internal virtual void OnGamepadChanged(GamepadChange change) { }

    /// <summary>The game was paused (true) or resumed (false) by something outside it, such as a full-screen ad.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The game is quitting.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs until it ends, is stopped, or the node is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> body, [CallerArgumentExpression(nameof(body))] string name = "")
    {
        int paren = name.IndexOf('(', StringComparison.Ordinal);
        var r = new Routine(this, body, paren > 0 ? name[..paren] : name);
        Rt.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.IsRunning = false;
    }

    /// <summary>Stops every routine of this script started under a name.</summary>
    public void StopRoutine(string name)
    {
        foreach (Routine r in Routines)
            if (r.Name == name) r.IsRunning = false;
    }

    /// <summary>Stops every routine of this script.</summary>
    public void StopAllRoutines()
    {
        foreach (Routine r in Routines) r.IsRunning = false;
    }

    // ---- scheduled calls ----

    /// <summary>Calls an operation once after a delay in game seconds.</summary>
    public void Invoke(Action action, float delay) => Rt.Scheduler.Schedule(this, action, delay, 0f);

    /// <summary>Calls an operation after a delay and then every interval, in game seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) => Rt.Scheduler.Schedule(this, action, delay, interval);

    /// <summary>Cancels every scheduled call of this script.</summary>
    public void CancelInvoke() => Runtime?.Scheduler.Cancel(this, null);

    /// <summary>Cancels the scheduled calls of one operation.</summary>
    public void CancelInvoke(Action action) => Runtime?.Scheduler.Cancel(this, action.Method.Name);

    /// <summary>Whether a call of the operation is still scheduled.</summary>
    public bool IsInvoking(Action action) => Runtime?.Scheduler.IsScheduled(this, action.Method.Name) ?? false;

    // ---- helpers ----

    /// <summary>Destroys a node at the end of the current step, or after a delay in game seconds.</summary>
    protected void Destroy(SceneNode? node, float delay = 0f)
    {
        if (node != null) Rt.Lifecycle.Destroy(node, delay);
    }

    /// <summary>Finds the active node with a tag in the loaded scenes.</summary>
    protected SceneNode? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Finds the one active component of a type in the loaded scenes.</summary>
    protected T? FindObjectOfType<T>() where T : class => Scenes.FindObjectOfType<T>();

    internal static ScriptHooks HooksOf(Type t) => HookCache.GetOrAdd(t, ComputeHooks);

    private static readonly ConcurrentDictionary<Type, ScriptHooks> HookCache = new();

    private static ScriptHooks ComputeHooks(Type t)
    {
        // One pass over the type's methods: reflection is slow the first time a type is looked into, and this runs
        // for every script type a scene holds.
        ScriptHooks h = ScriptHooks.None;
        foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Script) || !m.IsVirtual) continue;
            ScriptHooks hook = m.Name switch
            {
                nameof(FixedUpdate) => ScriptHooks.FixedUpdate,
                nameof(Update) => ScriptHooks.Update,
                nameof(LateUpdate) => ScriptHooks.LateUpdate,
                nameof(OnGui) => ScriptHooks.OnGui,
                _ => ScriptHooks.None,
            };
            if (hook != ScriptHooks.None && m.GetBaseDefinition().DeclaringType == typeof(Script)) h |= hook;
        }
        return h;
    }

    /// <summary>
    /// Looks into the script types of a scene ahead of time (safe on any thread), so the frame that starts the scene
    /// does not pay for it.
    /// </summary>
    internal static void PrepareHooks(Scene scene)
    {
        foreach (SceneNode n in scene.AllNodes())
            foreach (Component c in n.Components)
                if (c is Script) HooksOf(c.GetType());
    }
}

/// <summary>Which per-frame hooks a script type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum ScriptHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
}
