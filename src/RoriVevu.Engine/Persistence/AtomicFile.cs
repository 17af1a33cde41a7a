namespace RoriVevu.Engine.Persistence;

/// <summary>
/// Writes a small file the way the saves are written: to a temporary file first, flushed to the disk, the previous
/// good copy kept as "NAME.bak", then renamed over the old one and the folder flushed, so a crash or power cut at any
/// moment leaves either the old or the new content whole. Reading falls back to the backup.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the bytes; false with the reason when the device refused (the old file is kept). Without
    /// <paramref name="keepBackup"/> no ".bak" copy is made (files that live in version control).</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error, bool keepBackup = true)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
            File.Move(temp, path, overwrite: true);
            if (folder != null) Libc.SyncFolder(folder);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads the file, or its backup when the file is missing or <paramref name="valid"/> refuses it; null
    /// when neither is there or good. A refused file is set aside as "NAME.corrupt-N" and said in the log, unless
    /// <paramref name="setAside"/> is false (a reader that only shows what is there leaves that to the owner).</summary>
    public static T? Read<T>(string path, Func<byte[], T?> valid, Action<string> log, bool setAside = true) where T : class
    {
        foreach (string p in new[] { path, path + ".bak" })
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(p)) continue;
                bytes = File.ReadAllBytes(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"{Path.GetFileName(p)}: could not read it: {e.Message}");
                continue;
            }
            T? value = valid(bytes);
            if (value != null) return value;
            if (setAside) SetAside(p, log);
        }
        return null;
    }

    /// <summary>Moves a damaged file out of the way under a free "NAME.corrupt-N" name and logs it.</summary>
    public static void SetAside(string path, Action<string> log)
    {
        try
        {
            int n = 1;
            while (File.Exists($"{path}.corrupt-{n}")) n++;
            File.Move(path, $"{path}.corrupt-{n}");
            log($"{Path.GetFileName(path)}: damaged or not ours; set aside as {Path.GetFileName(path)}.corrupt-{n}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{Path.GetFileName(path)}: damaged or not ours, and could not be set aside: {e.Message}");
        }
    }
}
