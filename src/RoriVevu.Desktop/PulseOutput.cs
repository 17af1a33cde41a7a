using System.Runtime.InteropServices;

namespace RoriVevu.Desktop;

/// <summary>
/// A playback stream on the PulseAudio server (Linux desktops), with a server-side queue long enough that a thread
/// kept from running for a moment on a busy machine is not heard: the card plays from the queue meanwhile. Writing
/// blocks while the queue is full, which paces the writer to the card.
/// </summary>
internal sealed partial class PulseOutput : IDisposable
{
    private const string Lib = "libpulse-simple.so.0";
    private const int PlaybackStream = 1, Float32LittleEndian = 5;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength, TargetLength, PreBuffer, MinRequest, FragmentSize;
    }

    [LibraryImport(Lib, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr New(string? server, string name, int direction, string? device, string streamName, in SampleSpec spec, IntPtr map, in BufferAttr attr, out int error);

    [LibraryImport(Lib, EntryPoint = "pa_simple_write")]
    private static unsafe partial int Write(IntPtr s, void* data, nuint bytes, out int error);

    [LibraryImport(Lib, EntryPoint = "pa_simple_free")]
    private static partial void Free(IntPtr s);

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    /// <summary>
    /// Asks the system to run the calling thread ahead of ordinary work (a nice value of -10), as sound servers do;
    /// where that is not allowed it stays as it is.
    /// </summary>
    public static void RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetPriority(0, GetThreadId(), -10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not this system's C library: the thread keeps its priority.
        }
    }

    // The client library talks to the server from a thread of its own ("threaded-ml"); it must run in time as the
    // feeder does, or the queue drains while it waits for the CPU.
    private static void RaiseClientThread()
    {
        try
        {
            foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (comm == "threaded-ml" && int.TryParse(Path.GetFileName(task), out int tid)) _ = SetPriority(0, tid, -10);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No such view of the threads here: they keep their priority.
        }
    }

    private IntPtr _handle;

    private PulseOutput(IntPtr handle) => _handle = handle;

    /// <summary>A float stereo stream with about <paramref name="queueMs"/> ms queued on the server; null without a server.</summary>
    public static PulseOutput? Open(int rate, int queueMs)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            uint bytesPerMs = (uint)(rate * 2 * sizeof(float) / 1000);
            var spec = new SampleSpec { Format = Float32LittleEndian, Rate = (uint)rate, Channels = 2 };
            var attr = new BufferAttr
            {
                MaxLength = uint.MaxValue,
                TargetLength = bytesPerMs * (uint)queueMs,
                // Playback starts once a third of the queue is there, and asks for more in 10 ms steps.
                PreBuffer = bytesPerMs * (uint)queueMs / 3,
                MinRequest = bytesPerMs * 10,
                FragmentSize = uint.MaxValue,
            };
            IntPtr h = New(null, "RoriVevu", PlaybackStream, null, "game", spec, IntPtr.Zero, attr, out _);
            if (h == IntPtr.Zero) return null;
            RaiseClientThread();
            return new PulseOutput(h);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Queues interleaved stereo samples, waiting while the queue is full; false when the server went away.</summary>
    public unsafe bool Write(ReadOnlySpan<float> samples)
    {
        if (_handle == IntPtr.Zero) return false;
        fixed (float* p = samples) return Write(_handle, p, (nuint)(samples.Length * sizeof(float)), out _) == 0;
    }

    public void Dispose()
    {
        if (_handle == IntPtr.Zero) return;
        Free(_handle);
        _handle = IntPtr.Zero;
    }
}
