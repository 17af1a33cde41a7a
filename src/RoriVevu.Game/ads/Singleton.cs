using RoriVevu.Engine;
using RoriVevu.Engine.Scripting;

namespace Tarvo;

/// <summary>
/// The scene-wide instance of a script type. The instance belongs to the thread that runs the frame loop, so
/// headless runtimes on parallel test threads each see their own.
/// </summary>
public abstract class Singleton<T> : Script where T : Singleton<T>
{
    [ThreadStatic] private static T? instance;
    [ThreadStatic] private static Runtime? searchIn;

    /// <summary>The instance; when none is held, or it was destroyed, the first one in the loaded scenes.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
                instance = searchIn?.Scenes.FindObjectOfType<T>();
            return instance;
        }
    }

    /// <summary>Forgets the held instance and the runtime searched (a runtime that ends, tests).</summary>
    public static void ResetInstance()
    {
        instance = null;
        searchIn = null;
    }

    /// <summary>Remembers the runtime so that later look-ups search its scenes.</summary>
    protected override void Awake() => searchIn = Rt;

    /// <summary>Makes this script the held instance.</summary>
    protected void Register() => instance = (T)this;

    /// <summary>The instance held right now, without a search.</summary>
    protected static T? Held => instance is { IsDestroyed: false } i ? i : null;
}
