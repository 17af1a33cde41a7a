using System.Runtime.InteropServices;

namespace RoriVevu.Engine.Persistence;

/// <summary>The few C library calls needed to make a rename durable on Linux and macOS.</summary>
internal static partial class Libc
{
    // O_RDONLY is 0 on every Unix we run on; a directory can be opened with it and fsynced.
    private const int ReadOnly = 0;

    /// <summary>
    /// Flushes a folder's entries to disk, so that a rename inside it survives a power cut.
    /// Returns null on success, else the reason. Does nothing on Windows, where the file
    /// system gives no handle on a folder for this.
    /// </summary>
    public static string? SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return $"open failed (errno {Marshal.GetLastPInvokeError()})";
            try
            {
                return Fsync(fd) == 0 ? null : $"fsync failed (errno {Marshal.GetLastPInvokeError()})";
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Renames whatever is at <paramref name="from"/> (a file, a folder or a symbolic link itself, never what a link
    /// points to) to <paramref name="to"/>, which must be free. Returns null on success, else the reason.
    /// </summary>
    public static string? RenameEntry(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                if (Directory.Exists(from)) Directory.Move(from, to);
                else File.Move(from, to);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }
        try
        {
            return Rename(from, to) == 0 ? null : $"rename failed (errno {Marshal.GetLastPInvokeError()})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
