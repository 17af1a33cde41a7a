using System.Collections.Immutable;

namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The game's saved keys: typed int, float and text values under case-sensitive keys, kept in
/// <c>prefs.json</c> in the data folder. A missing key, or one stored as another type, reads 0,
/// 0.0 or the empty text. Changes reach the disk by themselves a fraction of a second later;
/// <see cref="Save"/> and <see cref="Flush"/> wait until they have. Call it from the main thread only.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    /// <summary>How long the writer gathers changes before it writes them.</summary>
    public static readonly TimeSpan DefaultFlushDelay = TimeSpan.FromMilliseconds(250);

    // Replaced, never changed, on every write: the writer thread may hold any older one.
    private ImmutableDictionary<string, PrefValue> _values;
    private readonly PrefsFlusher? _flusher;
    private bool _disposed;

    private PrefsStore(ImmutableDictionary<string, PrefValue> values, PrefsFlusher? flusher, string? filePath)
    {
        _values = values;
        _flusher = flusher;
        FilePath = filePath;
    }

    /// <summary>Path of <c>prefs.json</c>, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The other saved files of the same data folder, or null for a store that lives in memory only.</summary>
    public SavedFiles? Files => FilePath == null ? null : SavedFiles.For(Path.GetDirectoryName(FilePath)!);

    /// <summary>
    /// Loads the store kept in <paramref name="folder"/> (created if missing) and starts its writer.
    /// A damaged file is moved aside and the backup or an empty store used instead; what happened goes
    /// to <paramref name="log"/> (standard error when null), which the writer thread may also call.
    /// </summary>
    /// <exception cref="ArgumentException">The folder is not an absolute path.</exception>
    public static PrefsStore Open(string folder, Action<string>? log = null) => Open(folder, log, DefaultFlushDelay);

    /// <summary>A store without a file, for tests and headless runs; saving does nothing.</summary>
    public static PrefsStore InMemory() => new(ImmutableDictionary.Create<string, PrefValue>(StringComparer.Ordinal), null, null);

    internal static PrefsStore Open(string folder, Action<string>? log, TimeSpan flushDelay) => Open(folder, log, flushDelay, TimeProvider.System);

    /// <summary>The same with the clock the writer's delay and retries wait by (tests step one of their own).</summary>
    internal static PrefsStore Open(string folder, Action<string>? log, TimeSpan flushDelay, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Path.IsPathFullyQualified(folder))
            throw new ArgumentException($"The data folder must be an absolute path: \"{folder}\"", nameof(folder));

        var disk = new PrefsDisk(Path.GetFullPath(folder), SafeLog(log));
        var loaded = disk.Load().WithComparers(StringComparer.Ordinal);
        var flusher = new PrefsFlusher(loaded, disk.Write, flushDelay, clock);
        // Values were dropped from a damaged file: write the repaired set soon, so the next start reads it clean.
        if (disk.NeedsRewrite) flusher.Publish(loaded);
        return new PrefsStore(loaded, flusher, disk.FilePath);
    }

    /// <summary>
    /// True while saving fails (an unwritable folder, a full disk): the values live on in memory and the writer keeps
    /// trying, less often the longer it fails. The game tells the player while this holds.
    /// </summary>
    public bool SaveFailing => _flusher?.Failing ?? false;

    internal long WritesFinished => _flusher?.WritesFinished ?? 0;

    /// <summary>The integer under the key, or 0.</summary>
    public int GetInt(string key) => TryGet(key, PrefType.Int, out var v) ? v.Int : 0;

    /// <summary>The float under the key, or 0.0.</summary>
    public float GetFloat(string key) => TryGet(key, PrefType.Float, out var v) ? v.Float : 0f;

    /// <summary>The text under the key, or the empty text.</summary>
    public string GetString(string key) => TryGet(key, PrefType.Text, out var v) ? v.Text! : "";

    /// <summary>Stores an integer, replacing any value of any type under the key.</summary>
    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    /// <summary>Stores a float, replacing any value of any type under the key.</summary>
    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    /// <summary>Stores a text, replacing any value of any type under the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.OfText(PrefsFile.Storable(value)));
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(PrefsFile.Storable(key));
    }

    /// <summary>The type the key's value is kept as, or null when the key is missing.</summary>
    public PrefType? TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(PrefsFile.Storable(key), out var v) ? v.Type : null;
    }

    /// <summary>Removes the key; reading it then yields the default again.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        var next = _values.Remove(PrefsFile.Storable(key));
        if (!ReferenceEquals(next, _values)) Publish(next);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (!_values.IsEmpty) Publish(_values.Clear());
    }

    /// <summary>Saves now: returns when every value written so far is durably on disk (or the failure is logged).</summary>
    public void Save() => Flush();

    /// <summary>Waits until every value written so far is on disk; used on scene switch and quit.</summary>
    public void Flush()
    {
        ThrowIfDisposed();
        _flusher?.Flush();
    }

    /// <summary>Starts writing pending changes at once without waiting for them; used on scene switches.</summary>
    public void RequestFlush()
    {
        if (!_disposed) _flusher?.Nudge();
    }

    /// <summary>Writes what is pending (the other saved files that the disk refused get one last try too) and stops the writer thread.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _flusher?.Dispose();
        Files?.RetryNow();
    }

    private bool TryGet(string key, PrefType type, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(PrefsFile.Storable(key), out value) && value.Type == type;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        key = PrefsFile.Storable(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        Publish(_values.SetItem(key, value));
    }

    private void Publish(ImmutableDictionary<string, PrefValue> next)
    {
        _values = next;
        _flusher?.Publish(next);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static Action<string> SafeLog(Action<string>? log)
    {
        log ??= Console.Error.WriteLine;
        return line =>
        {
            try
            {
                log(line);
            }
            catch (Exception)
            {
                // A broken log must not stop the store; the writer thread would die with it.
            }
        };
    }
}
