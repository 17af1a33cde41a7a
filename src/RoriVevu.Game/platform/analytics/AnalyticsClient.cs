using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;

namespace RoriVevu.Game.platform.analytics;

/// <summary>
/// The analytics client: progression events with a status and one to three texts, kept as JSON lines in
/// analytics.jsonl in the data folder. Lines are written by a background thread; the file is capped and rolls
/// over to analytics.jsonl.old. Nothing here ever throws into the game.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>The events file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Size at which the file rolls over.</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>Longest text kept per field.</summary>
    public const int MaxTextLength = 256;

    private const int MaxRecent = 1000;
    private static readonly ConditionalWeakTable<Runtime, AnalyticsClient> Attached = new();

    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly AppServices _services;
    private readonly BlockingCollection<string> _pending = new(new ConcurrentQueue<string>(), 10_000);
    private readonly List<ProgressionEvent> _recent = new();
    private readonly object _gate = new();
    private Thread? _writer;
    private int _inFlight;
    private bool _writeFailed;
    private bool _trackingNoted;

    /// <summary>A client writing to a data folder (none keeps events in memory only).</summary>
    public AnalyticsClient(string? dataFolder, AppServices services, long maxBytes = DefaultMaxBytes)
    {
        _services = services;
        _maxBytes = Math.Max(1024, maxBytes);
        _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
    }

    /// <summary>The client of a runtime: the one attached by the host, else one that keeps events in memory.</summary>
    public static AnalyticsClient For(Runtime runtime) => Attached.GetValue(runtime, static r => new AnalyticsClient(null, r.Services));

    /// <summary>Makes a client the one of a runtime (the host does this with the data folder's).</summary>
    public static void Attach(Runtime runtime, AnalyticsClient client) => Attached.AddOrUpdate(runtime, client);

    /// <summary>Forgets the client of a runtime that ends.</summary>
    public static void Detach(Runtime runtime) => Attached.Remove(runtime);

    /// <summary>Whether the game has started the client.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The file events go to, or null.</summary>
    public string? FilePath => _path;

    /// <summary>The events of this run, newest last (capped).</summary>
    public IReadOnlyList<ProgressionEvent> Events
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    /// <summary>Starts the client; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _services.Log(_path == null ? "Analytics initialised (events kept in memory)." : $"Analytics initialised, events go to {_path}.");
    }

    /// <summary>Records a progression event. Events recorded before start-up are kept too: on the desktop nothing needs waiting for.</summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        try
        {
            var texts = new List<string>(3);
            foreach (string? t in new[] { progression01, progression02, progression03 })
            {
                if (t == null) break;
                texts.Add(t.Length > MaxTextLength ? t[..MaxTextLength] : t);
            }
            if (texts.Count == 0 || texts[0].Length == 0)
            {
                _services.Log("Analytics: a progression event without a text was dropped.");
                return;
            }
            var e = new ProgressionEvent(_services.Now, status, texts);
            lock (_gate)
            {
                _recent.Add(e);
                if (_recent.Count > MaxRecent) _recent.RemoveRange(0, MaxRecent / 10);
            }
            if (_path != null) Enqueue(ToJson(e));
        }
        catch (Exception ex)
        {
            _services.Log($"Analytics: recording an event failed: {ex.Message}");
        }
    }

    /// <summary>Asks for the iPhone's tracking authorisation. The desktop has no such question, so no outcome is reported; false.</summary>
    public bool RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        if (!_trackingNoted) _services.Log("Analytics: tracking authorisation is an iPhone question; nothing to ask on this platform.");
        _trackingNoted = true;
        return false;
    }

    /// <summary>Waits until every recorded event is on disk (tests, quitting).</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        long rounds = (long)(timeout ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        for (long i = 0; i < rounds && Volatile.Read(ref _inFlight) > 0; i++) Thread.Sleep(1);
    }

    /// <summary>One event as its JSON line.</summary>
    public static string ToJson(ProgressionEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            w.WriteString("event", "progression");
            w.WriteString("status", e.Status.ToString());
            for (int i = 0; i < e.Texts.Count; i++) w.WriteString($"progression0{i + 1}", e.Texts[i]);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Enqueue(string line)
    {
        Interlocked.Increment(ref _inFlight);
        if (!_pending.TryAdd(line))
        {
            Interlocked.Decrement(ref _inFlight);
            _services.Log("Analytics: too many events waiting to be written; one was dropped.");
            return;
        }
        if (_writer != null) return;
        lock (_gate)
        {
            if (_writer != null) return;
            // Events are appended to disk off the main thread so a slow disk never stalls a frame.
#pragma warning disable RS0030
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
#pragma warning restore RS0030
            _writer.Start();
        }
    }

    private void WriteLoop()
    {
        try
        {
            foreach (string line in _pending.GetConsumingEnumerable())
            {
                try { Append(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (!_writeFailed) _services.Log($"Analytics: cannot write {_path}: {e.Message}");
                    _writeFailed = true;
                }
                finally { Interlocked.Decrement(ref _inFlight); }
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposed while waiting: nothing more to write.
        }
    }

    private void Append(string line)
    {
        string path = _path!;
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget == null && info.Length + bytes.Length > _maxBytes) File.Move(path, path + ".old", true);
        PrivateFile.CreateFolder(Path.GetDirectoryName(path)!);
        // Owner-only, and never through a symbolic link planted in its place.
        using var f = PrivateFile.OpenAppend(path);
        f.Write(bytes);
        _writeFailed = false;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _pending.CompleteAdding();
        Flush(TimeSpan.FromSeconds(2));
        _writer?.Join(TimeSpan.FromSeconds(2));
        _pending.Dispose();
    }
}
