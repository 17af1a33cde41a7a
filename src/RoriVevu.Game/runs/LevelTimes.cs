using System.Globalization;
using System.Text;
using System.Text.Json;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Timing;

namespace RoriVevu.Game.runs;

/// <summary>One finished run's time and its splits at the checkpoints, in physics steps from the end of the countdown
/// (steps of 0.02 s of game time, so times are exact and repeat with the run).</summary>
public sealed record RunTime(int Steps, IReadOnlyList<int> Splits)
{
    /// <summary>The time in seconds.</summary>
    public double Seconds => Steps * (double)Clock.FixedStep;

    /// <summary>"m:ss.cc" for a number of steps (a step is exactly two hundredths).</summary>
    public static string Format(int steps)
    {
        int cs = Math.Max(0, steps) * 2;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", cs / 6000, cs / 100 % 60, cs % 100);
    }

    /// <summary>A difference as "+s.cc" or "-s.cc".</summary>
    public static string FormatDelta(int steps)
    {
        int cs = Math.Abs(steps) * 2;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}.{2:00}", steps < 0 ? "-" : "+", cs / 100, cs % 100);
    }
}

/// <summary>
/// The best time and splits of every level, kept in "times.json" in the data folder beside the saves and written
/// through the same store as every saved file; a damaged file is set aside with a log line, its backup used, and the
/// player told. A best time the disk refused is kept and written once it can be.
/// </summary>
public sealed class LevelTimes
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "times.json";

    /// <summary>The file's format version.</summary>
    public const int Version = 1;

    /// <summary>Far above the 75 levels' times; a bigger file is damaged or not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, RunTime> _best = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly SavedFiles? _files;

    private LevelTimes(string? folder, Action<string>? log)
    {
        if (folder == null) return;
        _path = Path.Combine(folder, FileName);
        _files = SavedFiles.For(folder, log);
    }

    /// <summary>The times kept in a data folder (none and nothing written when the folder is null); a damaged file is
    /// set aside by whichever screen reads it first. Without a log the data folder's own is used.</summary>
    public static LevelTimes Open(string? folder, Action<string>? log = null)
    {
        var t = new LevelTimes(folder, log);
        if (t._files == null) return t;
        Dictionary<string, RunTime>? read = t._files.Load(t._path!, MaxFileBytes, Parse);
        if (read != null) foreach (KeyValuePair<string, RunTime> kv in read) t._best[kv.Key] = kv.Value;
        return t;
    }

    /// <summary>The key of a level: "stunt/03".</summary>
    public static string KeyOf(int mode, int number) => Levels.Key(mode, number);

    /// <summary>The best run of a level, or null.</summary>
    public RunTime? Best(int mode, int number) => _best.TryGetValue(KeyOf(mode, number), out RunTime? t) ? t : null;

    /// <summary>Keeps a finished run when it beats the best (or is the first); true when it did. Written at once.</summary>
    public bool Offer(int mode, int number, RunTime run)
    {
        if (run.Steps <= 0) return false;
        string key = KeyOf(mode, number);
        if (_best.TryGetValue(key, out RunTime? old) && old.Steps <= run.Steps) return false;
        _best[key] = run;
        Save();
        return true;
    }

    private void Save()
    {
        // A refused write is kept and retried by the store; the save warning stays up meanwhile.
        _files?.Save(_path!, Serialize(_best));
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, RunTime> best)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("levels");
            foreach (KeyValuePair<string, RunTime> kv in best.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                w.WriteNumber("steps", kv.Value.Steps);
                w.WriteStartArray("splits");
                foreach (int s in kv.Value.Splits) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The times in a file's bytes, or null when the file is not a times file of this version or is damaged.</summary>
    internal static Dictionary<string, RunTime>? Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            // Every number is checked to be a number first: reading a text as one throws.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement v) || !WholeNumber(v, out int version) || version != Version) return null;
            if (!root.TryGetProperty("levels", out JsonElement levels) || levels.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, RunTime>(StringComparer.Ordinal);
            foreach (JsonProperty p in levels.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("steps", out JsonElement st) || !WholeNumber(st, out int steps) || steps <= 0) return null;
                var splits = new List<int>();
                if (p.Value.TryGetProperty("splits", out JsonElement sp))
                {
                    if (sp.ValueKind != JsonValueKind.Array) return null;
                    int last = 0;
                    foreach (JsonElement e in sp.EnumerateArray())
                    {
                        // Splits come in order, inside the run.
                        if (!WholeNumber(e, out int s) || s < last || s > steps) return null;
                        splits.Add(s);
                        last = s;
                    }
                }
                result[p.Name] = new RunTime(steps, splits);
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool WholeNumber(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
