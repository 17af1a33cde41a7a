using System.Text;

namespace RoriVevu.Engine.Services;

/// <summary>The device log: one line per message, to a file in the data folder and to standard error.</summary>
public sealed class DeviceLog : IDisposable
{
    private const long MaxBytes = 4 * 1024 * 1024;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly bool _echo;
    private readonly string? _path;
    private long _retryAt;
    private int _lost;

    /// <summary>Milliseconds between tries to reopen the file after a write failed (a full disk, say).</summary>
    public const int RetryMilliseconds = 2000;

    /// <summary>Lines logged so far in this run, newest last (capped), for tests and the debug overlay.</summary>
    public List<string> Recent { get; } = new();

    /// <summary>A log that writes to a file (when given) and to standard error (when echo is on).</summary>
    public DeviceLog(string? path, bool echo = true)
    {
        _echo = echo;
        _path = path;
        if (path == null) return;
        if (!TryOpen(out string? why)) Console.Error.WriteLine($"Device log unavailable at {path}: {why}");
    }

    private bool TryOpen(out string? why)
    {
        why = null;
        try
        {
            var info = new FileInfo(_path!);
            // Keep one previous log; a log that grew too large starts over. A link is never moved or followed.
            if (info.Exists && info.LinkTarget == null && info.Length > MaxBytes) File.Move(_path!, _path + ".old", true);
            _file = new StreamWriter(Persistence.PrivateFile.OpenAppend(_path!), new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            _file = null;
            _retryAt = Millis() + RetryMilliseconds;
            return false;
        }
    }

    /// <summary>True while lines reach the file.</summary>
    public bool FileOpen
    {
        get
        {
            lock (_gate) return _file != null;
        }
    }

    /// <summary>Writes one line; safe from any thread.</summary>
    public void Write(string message)
    {
        string line = $"{Stamp()} {message}";
        lock (_gate)
        {
            Recent.Add(message);
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            // After a failure (a full disk) the file is tried again now and then, so the log comes back with the disk.
            if (_file == null && _path != null && Millis() >= _retryAt && TryOpen(out _) && _lost > 0)
            {
                WriteToFile($"{Stamp()} ({_lost} line(s) could not be written to the log)");
                _lost = 0;
            }
            if (!WriteToFile(line) && _path != null) _lost++;
            if (_echo) Console.Error.WriteLine(line);
        }
    }

    // The wait before reopening a failed log file is real time: the disk recovers in seconds, not in frames.
#pragma warning disable RS0030
    private static long Millis() => Environment.TickCount64;
#pragma warning restore RS0030

    // A log line carries the time it was written.
#pragma warning disable RS0030
    private static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    private bool WriteToFile(string line)
    {
        if (_file == null) return false;
        try
        {
            _file.WriteLine(line);
            return true;
        }
        catch (IOException)
        {
            try { _file.Dispose(); }
            catch (IOException) { /* the unwritten buffer goes with it */ }
            _file = null;
            _retryAt = Millis() + RetryMilliseconds;
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
