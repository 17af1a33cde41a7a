namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The saved files of one data folder besides the saved keys (best times, replays, and any later store): written
/// through <see cref="AtomicFile"/>, read back through one reader that turns any surprise into "damaged, set aside,
/// told", and a write the device refused kept in memory and tried again until it gets through. One instance per
/// data folder (<see cref="For"/>), shared by every scene; callable from any thread.
/// </summary>
public sealed class SavedFiles
{
    /// <summary>Wait before the first retry of a refused write; it doubles with every further failure.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(500);

    /// <summary>The longest wait between two retries.</summary>
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    private static readonly Dictionary<string, SavedFiles> Open = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private readonly object _writing = new();
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly List<SaveDamage> _damage = new();
    private Action<string> _log;
    private Thread? _retrier;
    private bool _failureLogged;
    private long _retryFrom;        // clock timestamp the next retry's wait counts from
    private TimeSpan _retryWait = FirstRetry;

    private SavedFiles(string root, Action<string> log)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The saved files of a data folder (an absolute path); the log given last is the one used.</summary>
    public static SavedFiles For(string dataFolder, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        lock (Open)
        {
            if (!Open.TryGetValue(root, out SavedFiles? files)) Open[root] = files = new SavedFiles(root, log ?? Console.Error.WriteLine);
            else if (log != null) files._log = log;
            return files;
        }
    }

    /// <summary>The data folder.</summary>
    public string Root { get; }

    /// <summary>Makes writes fail with this reason (or not, when it returns null), as a full disk would; tests only.</summary>
    internal Func<string, string?>? Fault { get; set; }

    /// <summary>The clock the retries wait by: real time in the game; tests step one of their own.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>True while a write is kept in memory because the device refused it; the game tells the player.</summary>
    public bool Failing
    {
        get
        {
            lock (_gate) return _pending.Count > 0;
        }
    }

    /// <summary>
    /// Writes a saved file now; when the device refuses, the bytes are kept and tried again (a newer write of the same
    /// file replaces them) and false is returned. The refusal is logged once per run of failures.
    /// </summary>
    public bool Save(string path, byte[] bytes, bool keepBackup = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string full = Path.GetFullPath(path);
        lock (_gate) _pending.Remove(full);
        if (TryWrite(full, bytes, keepBackup, out string? error))
        {
            lock (_gate)
            {
                if (_failureLogged && _pending.Count == 0)
                {
                    _failureLogged = false;
                    Log("saving works again");
                }
            }
            return true;
        }
        lock (_gate)
        {
            _pending[full] = new Pending(bytes, keepBackup);
            if (!_failureLogged) Log($"{Relative(full)}: could not save: {error}; kept in memory and tried again until it works");
            _failureLogged = true;
            StartRetrier();
        }
        return false;
    }

    /// <summary>Writes the saved keys' file crash-safely (the saved keys retry on their own); false with the reason.</summary>
    internal bool WriteNow(string path, byte[] bytes, out string? error, out string? folderSyncError) =>
        TryWrite(Path.GetFullPath(path), bytes, true, out error, out folderSyncError);

    /// <summary>Tries every kept write once more, now; true when nothing is left kept.</summary>
    public bool RetryNow()
    {
        KeyValuePair<string, Pending>[] work;
        lock (_gate) work = _pending.ToArray();
        foreach ((string path, Pending p) in work)
        {
            if (!TryWrite(path, p.Bytes, p.KeepBackup, out _)) continue;
            lock (_gate)
            {
                // A newer write of the same file may have come in meanwhile; that one stays.
                if (_pending.TryGetValue(path, out Pending? now) && ReferenceEquals(now, p)) _pending.Remove(path);
            }
        }
        lock (_gate)
        {
            if (_pending.Count > 0) return false;
            if (_failureLogged) Log("saving works again; everything kept in memory is on disk");
            _failureLogged = false;
            return true;
        }
    }

    /// <summary>
    /// Reads a saved file, or its backup when the file is missing or damaged. Anything that goes wrong (a link, a
    /// folder, no permission, over <paramref name="maxBytes"/>, or <paramref name="parse"/> refusing the bytes or
    /// throwing) means damaged: the file is set aside as "NAME.corrupt-N", the log says why, and the player is told
    /// once what was kept. Null when nothing good is there.
    /// </summary>
    public T? Load<T>(string path, long maxBytes, Func<byte[], T?> parse) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        string full = Path.GetFullPath(path);
        bool damaged = false;
        foreach (string p in new[] { full, full + ".bak" })
        {
            AtomicFile.Outcome outcome = AtomicFile.ReadBytes(p, maxBytes, out byte[] bytes, out string reason);
            if (outcome == AtomicFile.Outcome.Missing) continue;
            if (outcome == AtomicFile.Outcome.Read)
            {
                T? value = TryParse(parse, bytes, out reason);
                if (value != null)
                {
                    if (p != full) Log($"{Relative(full)}: {(damaged ? "damaged" : "missing")}; read its backup");
                    if (damaged) Report(new SaveDamage(full, SaveKept.Backup, WrittenAt(p)));
                    return value;
                }
            }
            AtomicFile.SetAside(p, Log, reason);
            damaged = true;
        }
        if (damaged) Report(new SaveDamage(full, SaveKept.Nothing, null));
        return null;
    }

    /// <summary>Sets a file aside that is sound but not for this game any more (a run of an older level), without telling the player.</summary>
    public void SetAside(string path, string reason) => AtomicFile.SetAside(Path.GetFullPath(path), Log, reason);

    /// <summary>Notes a damaged file for the player to be told.</summary>
    public void Report(SaveDamage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        lock (_gate) _damage.Add(damage);
    }

    /// <summary>The damaged files found since the last call, each given out once.</summary>
    public IReadOnlyList<SaveDamage> TakeDamage()
    {
        lock (_gate)
        {
            SaveDamage[] all = _damage.ToArray();
            _damage.Clear();
            return all;
        }
    }

    /// <summary>A path as the player and the log see it: relative to the data folder when inside it.</summary>
    public string Relative(string path)
    {
        string rel = Path.GetRelativePath(Root, path);
        return rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? path : rel.Replace('\\', '/');
    }

    /// <summary>When a file was last written, in local time, or null.</summary>
    public static DateTime? WrittenAt(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetLastWriteTime(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static T? TryParse<T>(Func<byte[], T?> parse, byte[] bytes, out string reason) where T : class
    {
        reason = "its content cannot be read";
        try
        {
            return parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            // A parser that trips over surprising content is a damaged file, never a stop.
            reason = e is InvalidDataException ? e.Message : $"its content cannot be read ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    private bool TryWrite(string full, byte[] bytes, bool keepBackup, out string? error) =>
        TryWrite(full, bytes, keepBackup, out error, out _);

    private bool TryWrite(string full, byte[] bytes, bool keepBackup, out string? error, out string? folderSyncError)
    {
        // One write at a time: a retry and a new save of the same file share its temporary file.
        lock (_writing)
        {
            folderSyncError = null;
            error = Fault?.Invoke(full);
            if (error != null) return false;
            return AtomicFile.Write(full, bytes, out error, out folderSyncError, keepBackup, Root, Log);
        }
    }

    private void StartRetrier()
    {
        if (_retrier != null) return;
        // The wait counts from the refusal, not from when the thread gets going.
        _retryFrom = Clock.GetTimestamp();
        _retryWait = FirstRetry;
        // The retries wait in real time, off the main thread, so a slow or full disk never stalls a frame.
#pragma warning disable RS0030
        _retrier = new Thread(RetryLoop) { IsBackground = true, Name = "SavedFiles retry" };
#pragma warning restore RS0030
        _retrier.Start();
    }

    private void RetryLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (true)
                {
                    if (_pending.Count == 0)
                    {
                        _retrier = null;
                        return;
                    }
                    TimeSpan left = _retryWait - Clock.GetElapsedTime(_retryFrom);
                    if (left <= TimeSpan.Zero) break;
                    ClockWait.Wait(_gate, Clock, left);
                }
            }
            bool done;
            try
            {
                done = RetryNow();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                done = false;
            }
            lock (_gate)
            {
                // Each further failure waits twice as long, up to the longest wait.
                _retryFrom = Clock.GetTimestamp();
                _retryWait = done ? FirstRetry : TimeSpan.FromTicks(Math.Min(_retryWait.Ticks * 2, LongestRetry.Ticks));
            }
        }
    }

    private void Log(string line)
    {
        try
        {
            _log(line);
        }
        catch (Exception)
        {
            // A broken log must not stop saving.
        }
    }

    private sealed record Pending(byte[] Bytes, bool KeepBackup);
}
