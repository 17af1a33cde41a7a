using System.Globalization;
using System.Text.Json;

namespace RoriVevu.Game.content;

/// <summary>
/// Reads one JSON content file field by field. A missing or broken field keeps its safe default and adds a problem
/// naming the file, the field and the reason; a file that cannot be read or parsed at all gives an empty root.
/// </summary>
public sealed class ContentFile : IDisposable
{
    private readonly JsonDocument? _doc;

    private ContentFile(string name, JsonDocument? doc)
    {
        Name = name;
        _doc = doc;
    }

    /// <summary>The file's name as problems report it.</summary>
    public string Name { get; }

    /// <summary>What was wrong, one line per field: "file: field: reason".</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The top-level object, or null when the file gave none.</summary>
    public JsonElement? Root => _doc?.RootElement is { ValueKind: JsonValueKind.Object } r ? r : null;

    /// <summary>Opens a file on disk; a missing or unreadable file is a problem, not an exception.</summary>
    public static ContentFile Open(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var missing = new ContentFile(Path.GetFileName(path), null);
            missing.Problems.Add($"{missing.Name}: (file): cannot be read: {e.Message}");
            return missing;
        }
        return Parse(Path.GetFileName(path), text);
    }

    /// <summary>Parses text under a name (tests give inline text).</summary>
    public static ContentFile Parse(string name, string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var file = new ContentFile(name, doc);
            if (file.Root == null) file.Problems.Add($"{name}: (root): is not a JSON object");
            return file;
        }
        catch (JsonException e)
        {
            var bad = new ContentFile(name, null);
            bad.Problems.Add($"{name}: (file): is not valid JSON: {e.Message}");
            return bad;
        }
    }

    /// <summary>Records a problem with a field.</summary>
    public void Problem(string field, string reason) => Problems.Add($"{Name}: {field}: {reason}");

    /// <summary>A child object, or null (with a problem when present but not an object).</summary>
    public JsonElement? Object(JsonElement? parent, string path, string key, bool required = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return v;
        Problem(Join(path, key), "must be an object");
        return null;
    }

    /// <summary>A number within bounds, else the fallback.</summary>
    public double Number(JsonElement? parent, string path, string key, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!TryGet(parent, path, key, false, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Problem(Join(path, key), "must be a number");
            return fallback;
        }
        if (d < min || d > max)
        {
            Problem(Join(path, key), $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
        return d;
    }

    /// <summary>A whole number, else the fallback.</summary>
    public int Integer(JsonElement? parent, string path, string key, int fallback)
    {
        if (!TryGet(parent, path, key, false, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Problem(Join(path, key), "must be a whole number");
        return fallback;
    }

    /// <summary>A true or false, else the fallback.</summary>
    public bool Bool(JsonElement? parent, string path, string key, bool fallback)
    {
        if (!TryGet(parent, path, key, false, out JsonElement v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Join(path, key), "must be true or false");
        return fallback;
    }

    /// <summary>A text, else the fallback.</summary>
    public string Text(JsonElement? parent, string path, string key, string fallback = "")
    {
        if (!TryGet(parent, path, key, false, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Problem(Join(path, key), "must be a text");
        return fallback;
    }

    /// <summary>An enumeration value given by its name (exact spelling), else the fallback.</summary>
    public T Enum<T>(JsonElement? parent, string path, string key, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(parent, path, key, false, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), false, out T e) && System.Enum.IsDefined(e) && !char.IsDigit(v.GetString()![0]))
            return e;
        Problem(Join(path, key), $"must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return fallback;
    }

    /// <summary>The items of an array (none, with a problem, when the field is not an array).</summary>
    public IEnumerable<JsonElement> Array(JsonElement? parent, string path, string key, bool required = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return [];
        if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToArray();
        Problem(Join(path, key), "must be an array");
        return [];
    }

    /// <summary>The members of an object field.</summary>
    public IEnumerable<JsonProperty> Members(JsonElement? obj) => obj is { ValueKind: JsonValueKind.Object } o ? o.EnumerateObject().ToArray() : [];

    /// <summary>A field path with a key added.</summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    private bool TryGet(JsonElement? parent, string path, string key, bool required, out JsonElement value)
    {
        value = default;
        if (parent is not { ValueKind: JsonValueKind.Object } p) return false;
        if (p.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Problem(Join(path, key), "is missing");
        return false;
    }

    /// <inheritdoc />
    public void Dispose() => _doc?.Dispose();
}
