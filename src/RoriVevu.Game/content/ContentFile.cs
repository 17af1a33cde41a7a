using System.Text.Json;

namespace RoriVevu.Game.content;

/// <summary>
/// Reads one JSON content file field by field: the one field reader of the game's content. Strict by default: the
/// first missing, unknown, repeated or broken field stops the read with an error naming the file, the field and the
/// reason. A lenient read (the ad settings, where a safe default is better than no ads) keeps the field's default and
/// lists the same error instead. Numbers in messages are written as the files write them, whatever the language.
/// </summary>
public sealed class ContentFile : IDisposable
{
    /// <summary>Largest content file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly JsonDocument? _doc;
    private readonly Func<ContentError, ContentFileException>? _fail;

    private ContentFile(string name, JsonDocument? doc, Func<ContentError, ContentFileException>? fail)
    {
        Name = name;
        _doc = doc;
        _fail = fail;
    }

    /// <summary>The file's name as errors report it.</summary>
    public string Name { get; }

    /// <summary>True when a problem stops the read (the default); false when it is listed and the default kept.</summary>
    public bool Strict => _fail != null;

    /// <summary>What was wrong, one line per field in the form of <see cref="ContentError"/> (lenient reads).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The top-level object, or null when the file gave none.</summary>
    public JsonElement? Root => _doc?.RootElement is { ValueKind: JsonValueKind.Object } r ? r : null;

    /// <summary>
    /// Opens a file on disk under <paramref name="name"/> (its file name when not given). Strict unless
    /// <paramref name="lenient"/>; <paramref name="fail"/> makes the error a strict read throws.
    /// </summary>
    public static ContentFile Open(string path, string? name = null, bool lenient = false, Func<ContentError, ContentFileException>? fail = null, int maxDepth = 64)
    {
        name ??= Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Unreadable(name, "cannot be read: the file is missing", lenient, fail);
            if (info.Length > MaxFileBytes) return Unreadable(name, $"larger than {MaxFileBytes / 1024} KiB", lenient, fail);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The message is shown to the player as it is: the file is named as it sits in the content folder.
            return Unreadable(name, $"cannot be read: {e.Message.Replace(path, name, StringComparison.Ordinal)}", lenient, fail);
        }
        return Parse(name, text, lenient, fail, maxDepth);
    }

    /// <summary>Parses text under a name (tests give inline text); strict unless <paramref name="lenient"/>.</summary>
    public static ContentFile Parse(string name, string text, bool lenient = false, Func<ContentError, ContentFileException>? fail = null, int maxDepth = 64)
    {
        Func<ContentError, ContentFileException>? failWith = lenient ? null : fail ?? (e => new ContentException(e));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = maxDepth });
        }
        catch (JsonException e)
        {
            var bad = new ContentFile(name, null, failWith);
            bad.Problem("(file)", $"is not valid JSON: line {(e.LineNumber ?? 0) + 1}: {e.Message.Split('.')[0]}");
            return bad;
        }
        var file = new ContentFile(name, doc, failWith);
        if (file.Root == null)
        {
            try
            {
                file.Problem("(root)", "is not a JSON object");
            }
            catch (ContentFileException)
            {
                doc.Dispose();
                throw;
            }
        }
        return file;
    }

    private static ContentFile Unreadable(string name, string reason, bool lenient, Func<ContentError, ContentFileException>? fail)
    {
        var f = new ContentFile(name, null, lenient ? null : fail ?? (e => new ContentException(e)));
        f.Problem("(file)", reason);
        return f;
    }

    /// <summary>Records a problem with a field; a strict read stops here.</summary>
    public void Problem(string field, string reason)
    {
        var error = new ContentError(Name, field, reason);
        if (_fail != null) throw _fail(error);
        Problems.Add(error.ToString());
    }

    /// <summary>Checks that an object has only the fields given, each once.</summary>
    public void Only(JsonElement? obj, string path, params string[] allowed)
    {
        if (obj is not { ValueKind: JsonValueKind.Object } o) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in o.EnumerateObject())
        {
            if (!allowed.Contains(p.Name)) Problem(Join(path, p.Name), $"unknown field (known: {string.Join(", ", allowed)})");
            else if (!seen.Add(p.Name)) Problem(Join(path, p.Name), "given twice");
        }
    }

    /// <summary>A child object, or null (with a problem when present but not an object, or missing and required).</summary>
    public JsonElement? Object(JsonElement? parent, string path, string key, bool required = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return v;
        Problem(Join(path, key), "must be an object");
        return null;
    }

    /// <summary>A number within bounds, else the fallback; <paramref name="whole"/> asks for a whole number.</summary>
    public double Number(JsonElement? parent, string path, string key, double fallback, double min = double.MinValue, double max = double.MaxValue, bool required = false, bool whole = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Problem(Join(path, key), "must be a number");
            return fallback;
        }
        if (whole && d != Math.Floor(d))
        {
            Problem(Join(path, key), "must be a whole number");
            return fallback;
        }
        if (d < min || d > max)
        {
            Problem(Join(path, key), $"{ContentError.Number(d)} is outside {ContentError.Number(min)}..{ContentError.Number(max)}");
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
    public bool Bool(JsonElement? parent, string path, string key, bool fallback, bool required = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Join(path, key), "must be true or false");
        return fallback;
    }

    /// <summary>A text, else the fallback; <paramref name="required"/> also refuses a blank one, <paramref name="maxLength"/> a long one.</summary>
    public string Text(JsonElement? parent, string path, string key, string fallback = "", bool required = false, int maxLength = int.MaxValue, bool trim = false)
    {
        if (!TryGet(parent, path, key, required, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.String)
        {
            Problem(Join(path, key), "must be a text");
            return fallback;
        }
        string s = v.GetString() ?? fallback;
        if (trim) s = s.Trim();
        if (required && string.IsNullOrWhiteSpace(s))
        {
            Problem(Join(path, key), "must not be empty");
            return fallback;
        }
        if (s.Length > maxLength)
        {
            Problem(Join(path, key), $"longer than {maxLength} characters");
            return fallback;
        }
        return s;
    }

    /// <summary>One of a list of texts (exact spelling), else the fallback.</summary>
    public string Choice(JsonElement? parent, string path, string key, string fallback, IReadOnlyList<string> options, bool required = false)
    {
        string s = Text(parent, path, key, "", required, trim: true);
        if (s.Length == 0) return fallback;
        if (options.Contains(s)) return s;
        Problem(Join(path, key), $"'{s}' is not one of {string.Join(", ", options)}");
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
    public IReadOnlyList<JsonElement> Array(JsonElement? parent, string path, string key, bool required = false)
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
