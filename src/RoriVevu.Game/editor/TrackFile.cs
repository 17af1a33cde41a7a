using System.Text;
using System.Text.Json;
using RoriVevu.Game.content;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// A player's track on disk: the level format with a "version" (a level without one is read as version 1) and, optionally, its reference run as base64 in
/// "reference". Read as strictly as the game's own levels, through the same field reader, with size limits; a file
/// that cannot be used is refused with its file, field and reason.
/// </summary>
public static class TrackFile
{
    /// <summary>The format this game writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The extension of track files.</summary>
    public const string Extension = ".json";

    /// <summary>Largest reference run a file may carry, in bytes once decoded.</summary>
    public const int MaxReferenceBytes = 512 * 1024;

    /// <summary>Reads a track file from disk (larger than <see cref="ContentFile.MaxFileBytes"/> is refused unread).</summary>
    public static TrackFileContent Load(string path)
    {
        string name = Path.GetFileName(path);
        using ContentFile f = ContentFile.Open(path, name, fail: e => new TrackFormatException(e), maxDepth: 16);
        return Read(f);
    }

    /// <summary>Reads track file text under a name for messages.</summary>
    public static TrackFileContent Parse(string text, string name)
    {
        if (Encoding.UTF8.GetByteCount(text) > ContentFile.MaxFileBytes)
            throw new TrackFormatException(name, "(file)", $"larger than {ContentFile.MaxFileBytes / 1024} KiB");
        using ContentFile f = ContentFile.Parse(name, text, fail: e => new TrackFormatException(e), maxDepth: 16);
        return Read(f);
    }

    private static TrackFileContent Read(ContentFile f)
    {
        JsonElement root = f.Root!.Value;
        // A level file without a version is read as the format it is: a copy of a built-in level is a track too.
        f.Number(root, "", "version", Version, 1, Version, whole: true);
        // The file's own claim: trusted only for the player's own tracks folder; an imported file is certified again.
        bool certified = f.Bool(root, "", "certified", false);
        Replay? reference = null;
        string encoded = f.Text(root, "", "reference", maxLength: MaxReferenceBytes * 4 / 3 + 4);
        if (encoded.Length > 0)
        {
            byte[] bytes = new byte[encoded.Length];
            if (!Convert.TryFromBase64String(encoded, bytes, out int n)) f.Problem("reference", "is not base64 text");
            reference = Replay.Parse(bytes[..n], out string reason);
            if (reference == null) f.Problem("reference", reason);
        }

        // The rest is a level as the game's own are, read by the level reader under this file's name.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (JsonProperty p in root.EnumerateObject())
                if (p.Name is not ("version" or "reference" or "certified")) p.WriteTo(w);
            w.WriteEndObject();
        }
        TrackDefinition def = TrackLoader.Parse(Encoding.UTF8.GetString(buffer.ToArray()), f.Name);
        return new TrackFileContent(def, reference, certified && reference != null);
    }
}
