using System.Runtime.InteropServices;

namespace RoriVevu.Desktop;

/// <summary>
/// Gives memory back after a scene switch. A level left behind has its meshes and textures gone from the GPU by then
/// and a level just built has thrown away what building it took, but the managed heap keeps the room until a full
/// collection, and the C library keeps the driver's freed buffers for reuse instead of handing them back. A few frames after the switch a background collection runs and, once it
/// is done, the C library is asked to trim its heaps, both off the main thread, so the session does not grow level by
/// level.
/// </summary>
internal sealed partial class MemoryTrim
{
    // Long enough for the new scene's first frames (and the freeing of the old level's GPU copies) to be drawn first.
    private const int DelayFrames = 30;

    private int _countdown = -1;
    private Task? _running;
    private static bool _noTrim = !OperatingSystem.IsLinux();

    /// <summary>A scene was switched to: trim in a little while.</summary>
    public void SceneSwitched() => _countdown = DelayFrames;

    public void FrameDone()
    {
        if (_countdown < 0 || --_countdown > 0) return;
        _countdown = -1;
        if (_running is { IsCompleted: false }) return;
        // Not blocking: with concurrent collection on, this is a background collection beside the game's frames.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        _running = Task.Run(TrimNative);
    }

    private static void TrimNative()
    {
        if (_noTrim) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (DllNotFoundException)
        {
            _noTrim = true;
        }
        catch (EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
