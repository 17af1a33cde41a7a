using System.Reflection;
using System.Runtime.CompilerServices;

namespace RoriVevu.Desktop;

/// <summary>
/// Compiles the game's own methods on a worker, so the frames after the first run code that is ready instead of
/// stopping to compile it on first use (the framework itself comes precompiled).
/// </summary>
internal static class Precompile
{
    /// <summary>
    /// Everything, after the first frame is on screen (done before it, the compiling only competes with opening the
    /// window and slows the start): the window host's drawing, the engine, the game's scripts, the physics.
    /// </summary>
    public static void All() => Start(typeof(Precompile).Assembly, typeof(Engine.Runtime).Assembly, typeof(Game.GameBootstrap).Assembly, typeof(Jitter2.World).Assembly);

    private static void Start(params Assembly[] order)
    {
        var worker = new Thread(() => Run(order)) { IsBackground = true, Name = "precompile", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private static void Run(Assembly[] order)
    {
        foreach (Assembly a in order)
        {
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (Type t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
                foreach (MethodBase m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    if (m.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or InvalidOperationException or NotSupportedException)
                    {
                        // A method the runtime will not compile ahead is compiled on first call, as without this.
                    }
                }
            }
        }
    }
}
