using System.Buffers;
using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The text form of the saved keys. One JSON object, one value a line, keys in ordinal order so
/// that two saves of the same values are byte-identical:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "cash": {"t":"int","v":5000},
///     "sound": {"t":"float","v":0.5},
///     "uname": {"t":"text","v":"Ana"}
///   }
/// }
/// </code>
/// "t" is "int" (v a whole number in the 32-bit range), "float" (v the shortest number that
/// reads back as the same 32-bit float, or the text "NaN", "Infinity" or "-Infinity", since
/// JSON has no numbers for those) or "text" (v a JSON string). Numbers are always written and
/// read in the invariant form, whatever the player's culture.
/// Reading is lenient where a hand edit is harmless: a UTF-8 byte-order mark, comments, trailing
/// commas, "v" before "t", unknown properties, a key given twice (the last one wins), and an
/// "int" or "float" whose number is written as a JSON string.
/// A single value that cannot be read (an unknown "t", a whole number out of range ...) costs that
/// value alone: it is left out and named in <c>dropped</c>, and every other key is kept. A file that
/// is not this shape at all (not JSON, cut off, no "values", another version) is unreadable as a
/// whole, so that the caller falls back to the backup.
/// </summary>
internal static class PrefsFile
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    public static byte[] Serialize(ImmutableDictionary<string, PrefValue> values)
    {
        var buffer = new MemoryStream();
        var entry = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        using (var entryWriter = new Utf8JsonWriter(entry))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                // Each value on one line of its own, which keeps the file easy to read and edit.
                entry.ResetWrittenCount();
                entryWriter.Reset(entry);
                WriteEntry(entryWriter, value);
                entryWriter.Flush();
                writer.WritePropertyName(key);
                writer.WriteRawValue(entry.WrittenSpan, skipInputValidation: true);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter writer, PrefValue value)
    {
        writer.WriteStartObject();
        switch (value.Type)
        {
            case PrefType.Int:
                writer.WriteString("t", "int");
                writer.WriteNumber("v", value.Int);
                break;
            case PrefType.Float:
                writer.WriteString("t", "float");
                if (float.IsFinite(value.Float)) writer.WriteNumber("v", value.Float);
                else writer.WriteString("v", NonFiniteName(value.Float));
                break;
            default:
                writer.WriteString("t", "text");
                writer.WriteString("v", value.Text);
                break;
        }
        writer.WriteEndObject();
    }

    /// <summary>Parses a whole file; on failure <paramref name="error"/> says what is wrong, for the log.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out ImmutableDictionary<string, PrefValue> values, out string error) =>
        TryParse(data, out values, out _, out error);

    /// <summary>
    /// Parses a whole file. <paramref name="dropped"/> lists the values that could not be read, each as
    /// "key: reason"; the file still counts as read when some were dropped.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out ImmutableDictionary<string, PrefValue> values, out IReadOnlyList<string> dropped, out string error)
    {
        values = ImmutableDictionary<string, PrefValue>.Empty;
        var droppedList = new List<string>();
        dropped = droppedList;
        if (data.StartsWith(Encoding.UTF8.Preamble)) data = data[Encoding.UTF8.Preamble.Length..];
        try
        {
            var parsed = Parse(data, droppedList, out error);
            if (parsed is null) return false;
            values = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Malformed JSON, a cut-off file, or bytes that are not UTF-8.
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The text as the file will give it back: a lone UTF-16 surrogate cannot be written as
    /// UTF-8 and becomes U+FFFD, so the store keeps the same in memory and a reload changes nothing.
    /// </summary>
    public static string Storable(string text) =>
        text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0
            ? text
            : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    private static ImmutableDictionary<string, PrefValue>? Parse(ReadOnlySpan<byte> data, List<string> dropped, out string error)
    {
        var reader = new Utf8JsonReader(data, ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            error = "the file is not a JSON object";
            return null;
        }

        int? version = null;
        ImmutableDictionary<string, PrefValue>.Builder? values = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v))
                    {
                        error = "\"version\" is not a whole number";
                        return null;
                    }
                    version = v;
                    break;
                case "values":
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        error = "\"values\" is not an object";
                        return null;
                    }
                    values ??= ImmutableDictionary.CreateBuilder<string, PrefValue>(StringComparer.Ordinal);
                    ReadValues(ref reader, values, dropped);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // Anything after the closing brace makes the reader throw here.
        if (reader.Read())
        {
            error = "unexpected content after the object";
            return null;
        }
        if (version is null)
        {
            error = "\"version\" is missing";
            return null;
        }
        if (version != Version)
        {
            error = $"version {version} is not one this game can read (expected {Version})";
            return null;
        }
        if (values is null)
        {
            error = "\"values\" is missing";
            return null;
        }
        error = "";
        return values.ToImmutable();
    }

    private static void ReadValues(ref Utf8JsonReader reader, ImmutableDictionary<string, PrefValue>.Builder values, List<string> dropped)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            if (!ReadEntry(ref reader, out var value, out string reason))
            {
                // A later good copy of the key still wins; an earlier one is not brought back by a bad one.
                values.Remove(key);
                dropped.Add($"\"{key}\" {reason}");
                continue;
            }
            values[key] = value;
        }
        // A value cut off in the middle, or a non-property token here, leaves the reader inside the object:
        // the check for content after the object then fails, so such a file is unreadable as a whole.
    }

    private static bool ReadEntry(ref Utf8JsonReader reader, out PrefValue value, out string reason)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            reason = "is not an object with \"t\" and \"v\"";
            return false;
        }

        string? type = null;
        bool hasValue = false, isInt = false, isFloat = false;
        int intValue = 0;
        float floatValue = 0f;
        string? text = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "t":
                    type = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                    reader.Skip();
                    break;
                case "v":
                    hasValue = true;
                    text = null;
                    isInt = isFloat = false;
                    if (reader.TokenType == JsonTokenType.Number)
                    {
                        isInt = reader.TryGetInt32(out intValue);
                        isFloat = reader.TryGetSingle(out floatValue);
                    }
                    else if (reader.TokenType == JsonTokenType.String)
                    {
                        text = reader.GetString();
                        // A number typed by hand in quotes still reads as the number.
                        isInt = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out intValue);
                        isFloat = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out floatValue) && float.IsFinite(floatValue);
                    }
                    else
                    {
                        reader.Skip();
                    }
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        if (!hasValue)
        {
            reason = "\"v\" is missing";
            return false;
        }
        switch (type)
        {
            case "int" when isInt:
                value = PrefValue.OfInt(intValue);
                break;
            case "float" when isFloat:
                value = PrefValue.OfFloat(floatValue);
                break;
            case "float" when text is not null && TryParseNonFinite(text, out floatValue):
                value = PrefValue.OfFloat(floatValue);
                break;
            case "text" when text is not null:
                value = PrefValue.OfText(text);
                break;
            case "int":
                reason = "\"v\" is not a whole number in the 32-bit range";
                return false;
            case "float":
                reason = "\"v\" is not a number";
                return false;
            case "text":
                reason = "\"v\" is not a string";
                return false;
            default:
                reason = "\"t\" is not \"int\", \"float\" or \"text\"";
                return false;
        }
        reason = "";
        return true;
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
