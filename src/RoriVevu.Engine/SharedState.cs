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
        VehicleController.ForgetClips();
        Action<Runtime?>[] owners;
        lock (Gate) owners = Owners.ToArray();
        foreach (Action<Runtime?> reset in owners) reset(ending);
    }
}
