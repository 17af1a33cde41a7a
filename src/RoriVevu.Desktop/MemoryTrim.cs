using System.Runtime.InteropServices;

namespace RoriVevu.Desktop;

/// <summary>
/// Gives memory back after a level is left. Its meshes and textures are gone from the GPU by then, but the managed
/// heap keeps the room its objects took until a full collection, and the C library keeps the driver's freed buffers
/// for reuse instead of handing them back. A few frames after the switch a background collection runs and, once it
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

    /// <summary>How many times the heaps were trimmed (for the figures).</summary>
    public int Trims { get; private set; }

    /// <summary>A level was left: trim in a little while.</summary>
    public void LevelLeft() => _countdown = DelayFrames;

    public void FrameDone()
    {
        if (_countdown < 0 || --_countdown > 0) return;
        _countdown = -1;
        if (_running is { IsCompleted: false }) return;
        Trims++;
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
