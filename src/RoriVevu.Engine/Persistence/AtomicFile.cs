namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The one way a saved file reaches the disk and comes back. A write goes: a stale "NAME.tmp" removed; a new one
/// created exclusively, never through a link, for the owner only; written and flushed to the disk; the previous
/// good copy renamed to "NAME.bak"; the temporary file renamed over "NAME"; the folder flushed. A process killed at
/// any moment leaves the new file, the old one, or (between the two renames) only the backup, which reading takes.
/// Anything that is not a plain file where a saved file, its backup or its temporary file belongs (a symbolic link,
/// a folder) is set aside as "NAME.corrupt-N" with a log line and never followed.
/// </summary>
public static class AtomicFile
{
    /// <summary>What reading one file found.</summary>
    public enum Outcome
    {
        /// <summary>Nothing there.</summary>
        Missing,

        /// <summary>Its bytes were read.</summary>
        Read,

        /// <summary>Something is there that cannot be a saved file: a link, a folder, too big, unreadable.</summary>
        Damaged,
    }

    /// <summary>Writes the bytes; false with the reason when the device refused (the old file is kept). Without
    /// <paramref name="keepBackup"/> no ".bak" copy is made (files that live in version control).</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error, bool keepBackup = true) =>
        Write(path, bytes, out error, out _, keepBackup, null, null);

    /// <summary>
    /// Writes the bytes as above. Folders between <paramref name="root"/> (the data folder) and the file are made
    /// for the owner only, and one found to be a link is set aside first. <paramref name="folderSyncError"/> tells
    /// when everything was written but the folder could not be flushed.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error, out string? folderSyncError, bool keepBackup, string? root, Action<string>? log)
    {
        log ??= _ => { };
        folderSyncError = null;
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        string folder = Path.GetDirectoryName(full)!;
        try
        {
            MakeFolder(folder, root, log);
            RemoveStale(temp, log);
            using (FileStream stream = PrivateFile.CreateNew(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!IsPlainOrMissing(full)) SetAside(full, log, "it is not a plain file");
            if (keepBackup)
            {
                string backup = full + ".bak";
                if (!IsPlainOrMissing(backup)) SetAside(backup, log, "it is not a plain file");
                if (File.Exists(full)) File.Move(full, backup, overwrite: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(temp) && !PrivateFile.IsLink(temp)) File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next write removes it.
            }
            error = e.Message;
            return false;
        }
        error = null;
        folderSyncError = Libc.SyncFolder(folder);
        return true;
    }

    /// <summary>
    /// Reads one file, up to <paramref name="maxBytes"/>, never through a link. <see cref="Outcome.Damaged"/> comes
    /// with the reason: a link, a folder, too big, no permission, a read error.
    /// </summary>
    public static Outcome ReadBytes(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        reason = "";
        try
        {
            if (PrivateFile.IsLink(path))
            {
                reason = "it is a symbolic link";
                return Outcome.Damaged;
            }
            if (Directory.Exists(path))
            {
                reason = "it is a folder";
                return Outcome.Damaged;
            }
            if (!File.Exists(path)) return Outcome.Missing;
            using FileStream stream = PrivateFile.OpenRead(path);
            if (stream.Length > maxBytes)
            {
                reason = $"it is {stream.Length} bytes, over the {maxBytes} byte limit";
                return Outcome.Damaged;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Outcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = $"no permission to read it ({e.Message})";
            return Outcome.Damaged;
        }
        catch (Exception e) when (e is IOException)
        {
            reason = e.Message;
            return Outcome.Damaged;
        }
    }

    /// <summary>
    /// Moves a damaged file (or a link or folder where a saved file belongs) out of the way as "NAME.corrupt-N" and
    /// logs it; with <paramref name="copyOf"/> it stays and those bytes are kept as the copy instead. The name set
    /// aside, or null when it could not be.
    /// </summary>
    public static string? SetAside(string path, Action<string> log, string reason, byte[]? copyOf = null)
    {
        int n = 1;
        while (PrivateFile.Occupied($"{path}.corrupt-{n}")) n++;
        string aside = $"{path}.corrupt-{n}";
        string? error = null;
        if (copyOf != null)
        {
            try
            {
                using FileStream copy = PrivateFile.CreateNew(aside);
                copy.Write(copyOf);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
        }
        else
        {
            error = Libc.RenameEntry(path, aside);
        }
        if (error != null)
        {
            log($"{path}: damaged or not ours ({reason}), and could not be set aside: {error}");
            return null;
        }
        log(copyOf != null
            ? $"{path}: partly damaged ({reason}); kept a copy as {aside}"
            : $"{path}: damaged or not ours ({reason}); set aside as {aside}");
        return aside;
    }

    /// <summary>
    /// Makes a folder for saved files. Below <paramref name="root"/> (the data folder, which is the player's choice
    /// and is taken as it is) a link or a file in a folder's place is set aside, never followed; new folders are the
    /// owner's alone. A folder that is already there keeps its mode.
    /// </summary>
    public static void MakeFolder(string folder, string? root, Action<string> log)
    {
        string full = Path.GetFullPath(folder);
        string? top = root == null ? null : Path.GetFullPath(root);
        if (top == null || !full.StartsWith(Path.TrimEndingDirectorySeparator(top) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            PrivateFile.CreateFolder(full);
            return;
        }
        PrivateFile.CreateFolder(top);
        string at = Path.TrimEndingDirectorySeparator(top);
        foreach (string part in full[(at.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, part);
            if (PrivateFile.IsLink(at) || File.Exists(at)) SetAside(at, log, PrivateFile.IsLink(at) ? "a symbolic link where a folder belongs" : "a file where a folder belongs");
            if (!Directory.Exists(at)) PrivateFile.CreateFolder(at);
        }
    }

    private static bool IsPlainOrMissing(string path) => !PrivateFile.IsLink(path) && !Directory.Exists(path);

    /// <summary>A temporary file is only ever a write that did not finish; anything else there is not ours.</summary>
    private static void RemoveStale(string temp, Action<string> log)
    {
        if (!PrivateFile.Occupied(temp)) return;
        if (IsPlainOrMissing(temp)) File.Delete(temp);
        else SetAside(temp, log, "it is not a plain file");
    }
}
