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
        return Wrap(OpenNoFollow(path, Flags.WriteOnly | Flags.Create | Flags.Append, Convert.ToInt32("600", 8)), FileAccess.Write);
    }

    /// <summary>
    /// Creates a new file for writing, for the owner only. Nothing may be in its place: an existing file, folder or
    /// symbolic link (even a dangling one) is refused with an <see cref="IOException"/>, so a link planted where a
    /// temporary file goes can never make the game write into some other file.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows()) return new FileStream(path, System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None);
        return Wrap(OpenNoFollow(path, Flags.WriteOnly | Flags.Create | Flags.Exclusive, Convert.ToInt32("600", 8)), FileAccess.Write);
    }

    /// <summary>Opens a file for reading without following a symbolic link in its place (refused with an <see cref="IOException"/>).</summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(path) && new FileInfo(path).LinkTarget != null) throw Refused(path);
            return new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        return Wrap(OpenNoFollow(path, 0, 0), FileAccess.Read);
    }

    /// <summary>True when something (a file, a folder, or a symbolic link even to nothing) is at the path.</summary>
    public static bool Occupied(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>True when the path itself is a symbolic link (or a Windows junction).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static FileStream Wrap(SafeFileHandle handle, FileAccess access)
    {
        try
        {
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenNoFollow(string path, int flags, int mode)
    {
        int fd = Open(path, flags | Flags.NoFollow | Flags.CloseOnExec, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Flags.Loop) throw Refused(path);
            if (errno == Flags.Exists) throw new IOException($"{path} is in the way (errno {errno})");
            if (errno == Flags.NoEntry) throw new FileNotFoundException($"{path} is missing", path);
            if (errno == Flags.Denied) throw new UnauthorizedAccessException($"no permission to open {path} (errno {errno})");
            throw new IOException($"cannot open {path} (errno {errno})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The open flags and error numbers, which differ between Linux (and its ARM builds) and macOS.</summary>
    private static class Flags
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
        public const int WriteOnly = 1;
        public static readonly int Create = Mac ? 0x200 : 0x40;
        public static readonly int Exclusive = Mac ? 0x800 : 0x80;
        public static readonly int Append = Mac ? 0x8 : 0x400;
        public static readonly int NoFollow = Mac ? 0x100 : Arm ? 0x8000 : 0x20000;
        public static readonly int CloseOnExec = Mac ? 0x1000000 : 0x80000;
        public static readonly int Loop = Mac ? 62 : 40;
        public const int NoEntry = 2;
        public const int Denied = 13;
        public const int Exists = 17;
    }

    private static IOException Refused(string path) => new($"{path} is a symbolic link; refused to write through it");

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);
}
