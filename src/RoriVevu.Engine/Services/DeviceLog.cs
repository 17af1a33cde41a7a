using System.Text;

namespace RoriVevu.Engine.Services;

/// <summary>The device log: one line per message, to a file in the data folder and to standard error.</summary>
public sealed class DeviceLog : IDisposable
{
    private const long MaxBytes = 4 * 1024 * 1024;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly bool _echo;

    /// <summary>Lines logged so far in this run, newest last (capped), for tests and the debug overlay.</summary>
    public List<string> Recent { get; } = new();

    /// <summary>A log that writes to a file (when given) and to standard error (when echo is on).</summary>
    public DeviceLog(string? path, bool echo = true)
    {
        _echo = echo;
        if (path == null) return;
        try
        {
            // Keep one previous log; a log that grew too large starts over.
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".old", true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Device log unavailable at {path}: {e.Message}");
        }
    }

    /// <summary>Writes one line; safe from any thread.</summary>
    public void Write(string message)
    {
        // A log line carries the time it was written.
#pragma warning disable RS0030
        string line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} {message}";
#pragma warning restore RS0030
        lock (_gate)
        {
            Recent.Add(message);
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
            if (_echo) Console.Error.WriteLine(line);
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
