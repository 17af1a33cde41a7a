using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace RoriVevu.Engine.Persistence;

/// <summary>
/// Files and folders of the data folder, which hold the player's own data: on Linux and macOS a folder the game
/// creates is readable by its owner only (0700) and so is every file (0600), whatever the umask says; and the files
/// the game appends to (the device log, analytics) are never opened through a symbolic link, so a link planted in
/// their place cannot make the game write into some other file.
/// </summary>
public static partial class PrivateFile
{
    /// <summary>Owner read and write: the mode of every file the game creates.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Owner read, write and search: the mode of every folder the game creates.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates a folder (and missing parents) for the owner only; a folder that exists is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The mode given to CreateDirectory covers only the last folder: make each missing one in turn.
        var missing = new Stack<string>();
        for (string? d = Path.GetFullPath(path); d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), FolderMode);
    }

    /// <summary>Options that create (or replace) a file for writing, readable by the owner only.</summary>
    public static FileStreamOptions CreateOptions()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Opens a file for appending, creating it for the owner only. A symbolic link in its place is refused with an
    /// <see cref="IOException"/> rather than followed.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(path) && new FileInfo(path).LinkTarget != null) throw Refused(path);
            return new FileStream(path, System.IO.FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        // O_NOFOLLOW makes the kernel refuse a link at the last step of the path, with no gap between a check and
        // the open for a link to be swapped in.
        (int create, int append, int noFollow, int closeOnExec, int loop) = OperatingSystem.IsMacOS()
            ? (0x200, 0x8, 0x100, 0x1000000, 62)
            : (0x40, 0x400, 0x20000, 0x80000, 40);
        const int WriteOnly = 1;
        int fd = Open(path, WriteOnly | create | append | noFollow | closeOnExec, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == loop) throw Refused(path);
            throw new IOException($"cannot open {path} (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static IOException Refused(string path) => new($"{path} is a symbolic link; refused to write through it");

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);
}
