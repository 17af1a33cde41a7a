using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Engine;

/// <summary>
/// The one owner of the state that outlives a scene: the scripts' shared instance fields, flags and counters, and the
/// caches of generated sounds and pictures. The fields stay where the scripts read them; this is where they are all
/// cleared, by one call. The runtime calls it when it shuts down, the level checker between levels and every test
/// fixture before it builds a scene.
/// </summary>
/// <remarks>
/// The scripts' shared fields belong to the thread that runs the frame loop (headless runtimes on parallel test
/// threads each have their own), so a reset clears the calling thread's. The caches hold only generated, unchanging
/// data and are made again on their next use.
/// </remarks>
public static class SharedState
{
    private static readonly object Gate = new();
    private static readonly List<Action<Runtime?>> Owners = new();
    private static readonly List<Action<Runtime>> RuntimeOwners = new();

    // The runtime whose frames this thread runs: the shared fields on this thread are its.
    [ThreadStatic] private static Runtime? running;

    /// <summary>Adds what a part keeps per runtime (once); it is forgotten when that runtime ends, on any thread.</summary>
    public static void OwnPerRuntime(Action<Runtime> forget)
    {
        lock (Gate)
        {
            if (!RuntimeOwners.Contains(forget)) RuntimeOwners.Add(forget);
        }
    }

    internal static void Running(Runtime rt) => running = rt;

    /// <summary>
    /// A runtime ends: when it is the one this thread runs (or none ran here), everything is cleared; otherwise only what
    /// is kept for that runtime, so a runtime disposed from another thread cannot clear the state of the one running here.
    /// </summary>
    internal static void Ended(Runtime rt)
    {
        if (running == null || running == rt)
        {
            Reset(rt);
            return;
        }
        Forget(rt);
    }

    private static void Forget(Runtime rt)
    {
        Action<Runtime>[] owners;
        lock (Gate) owners = RuntimeOwners.ToArray();
        foreach (Action<Runtime> forget in owners) forget(rt);
    }

    /// <summary>Adds the reset of a part of the game (once, however often it is added); it gets the runtime that ends, or null.</summary>
    public static void Own(Action<Runtime?> reset)
    {
        lock (Gate)
        {
            if (!Owners.Contains(reset)) Owners.Add(reset);
        }
    }

    /// <summary>Clears every piece of shared state; <paramref name="ending"/> is the runtime that shuts down, if one does.</summary>
    public static void Reset(Runtime? ending = null)
    {
        running = null;
        if (ending != null) Forget(ending);
        Action<Runtime?>[] owners;
        lock (Gate) owners = Owners.ToArray();
        foreach (Action<Runtime?> reset in owners) reset(ending);
    }
}
