/*
 * Turns the JSON text of a parking level into a ParkingLevel record, or stops at the first problem
 * with a ParkingFormatException that names file, field and reason. LoadFile checks and reads the
 * file and passes its text to Parse, which refuses unknown fields and fills the record through the
 * small readers below it. List hands each array element to Spot, Box or User with an indexed field
 * path, and these rely on Numbers and Number for type, count and range. The readers share no
 * state: source and field travel through the calls so that a message can point at the exact place.
 */
using System.Numerics;
using System.Text.Json;
using RoriVevu.Engine.Core;
using RoriVevu.Game.content;

namespace RoriVevu.Game.scenes.parking;

/// <summary>A broken parking level file: which file, which field, why.</summary>
public sealed class ParkingFormatException : ContentFileException
{
    public ParkingFormatException(string file, string field, string reason) : base(file, field, reason) { }
}

/// <summary>A spot on the lot: a position on the ground and a heading in degrees (0 faces +z, 90 faces +x).</summary>
public readonly record struct LotSpot(float X, float Z, float Heading = 0f)
{
    /// <summary>
    /// Lies at ground height, so whoever places something here adds its own lift, as the car's
    /// start does with 0.9.
    /// </summary>
    public Vector3 Position => new(X, 0f, Z);
    /// <summary>
    /// A unit vector: heading 0 gives (0, 0, 1) and 90 gives (1, 0, 0), up to rounding. It turns
    /// the same way as ParkingScene.Yaw, so the route into a bay agrees with the bay's painted
    /// rotation.
    /// </summary>
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0f, MathF.Cos(Heading * MathF.PI / 180f));
}

/// <summary>A box on the lot: centre, size across and along, heading.</summary>
public readonly record struct LotBox(float X, float Z, float W, float D, float Heading = 0f);

/// <summary>A road user walking or crawling back and forth between two points.</summary>
public readonly record struct LotRoadUser(Vector2 From, Vector2 To, float Speed, bool Walker);

/// <summary>
/// One parking level, from <c>content/parking/L&lt;n&gt;.json</c>: the car's start, the checkpoints to pass in order,
/// the bay to park in, walls and parked cars that cost health, road users that end the level when hit hard,
/// failure areas, coins, and an optional time limit.
/// </summary>
public sealed record ParkingLevel
{
    /// <summary>Levels of the parking game.</summary>
    public const int Count = 10;

    public string Source { get; init; } = "";
    public string Name { get; init; } = "";
    /// <summary>
    /// Whole seconds from 0 to 3600; 0 means the level runs without a clock. Parse drops a
    /// fraction, so 90.7 becomes 90.
    /// </summary>
    public int TimeLimit { get; init; }

    /// <summary>Played by night: a dark sky with the moon, the lot lit by its lamps and the car's headlights.</summary>
    public bool Night { get; init; }
    public LotSpot Start { get; init; }
    /// <summary>
    /// In driving order. The scene adds the bay as the last stop itself, so the bay does not belong
    /// in this list.
    /// </summary>
    public IReadOnlyList<LotSpot> Checkpoints { get; init; } = Array.Empty<LotSpot>();
    public LotSpot Bay { get; init; }
    public IReadOnlyList<LotBox> Walls { get; init; } = Array.Empty<LotBox>();
    /// <summary>
    /// Only place and heading come from the level; the size of a parked car is fixed by
    /// ParkingScene.BoxCar.
    /// </summary>
    public IReadOnlyList<LotSpot> Parked { get; init; } = Array.Empty<LotSpot>();
    public IReadOnlyList<LotRoadUser> RoadUsers { get; init; } = Array.Empty<LotRoadUser>();
    public IReadOnlyList<LotBox> Fail { get; init; } = Array.Empty<LotBox>();
    public IReadOnlyList<LotSpot> Coins { get; init; } = Array.Empty<LotSpot>();

    /// <summary>How the lot looks: its hour, first view, asphalt, verge and surroundings.</summary>
    public LotLook Look { get; init; } = LotLook.Default;

    /// <summary>The file of level index <paramref name="index"/> (0 for "L1").</summary>
    public static string PathOf(string contentRoot, int index) => Path.Combine(contentRoot, "parking", $"L{index + 1}.json");

    /// <summary>The name a level file goes by in messages: relative to the content folder ("parking/L1.json").</summary>
    public static string NameOf(int index) => $"parking/L{index + 1}.json";

    /// <summary>Reads a level file; a broken one throws <see cref="ParkingFormatException"/> with the field and reason,
    /// naming the file as <paramref name="name"/> (its place in the content folder), never by its full path.</summary>
    public static ParkingLevel LoadFile(string file, string? name = null)
    {
        // Without a given name, a path ending in L3.json is reported as "parking/L3.json".
        name ??= "parking/" + Path.GetFileName(file);
        string text;
        try
        {
            // The length is checked before the text is read, so an oversized file is refused
            // without being loaded into memory.
            var info = new FileInfo(file);
            if (!info.Exists) throw new ParkingFormatException(name, "(file)", "the file is missing");
            if (info.Length > ContentFile.MaxFileBytes) throw new ParkingFormatException(name, "(file)", $"larger than {ContentFile.MaxFileBytes / 1024} KiB");
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // System messages often quote the path, so its exact text is replaced by the short
            // name before the message is passed on.
            throw new ParkingFormatException(name, "(file)", "cannot be read: " + e.Message.Replace(file, name, StringComparison.Ordinal));
        }
        return Parse(text, name);
    }

    /// <summary>Reads a level from its text.</summary>
    public static ParkingLevel Parse(string json, string source)
    {
        // Declared outside the try so that only the parsing is guarded: a syntax error becomes a
        // "(json)" failure, while field errors further down keep their own field names.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ParkingFormatException(source, "(json)", e.Message); }
        // Elements are only readable until the document is disposed at the end of this block.
        // Everything is therefore copied out here, and List and Numbers fill real collections
        // instead of returning lazy queries.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ParkingFormatException(source, "(top)", "a level is a JSON object");
            // A new field must be added here as well as read below, or files that use it are
            // refused. The comparison is case-sensitive: "timelimit" is reported as unknown
            // instead of quietly leaving the level without a limit.
            string[] known = { "name", "timeLimit", "night", "start", "checkpoints", "bay", "walls", "parked", "roadUsers", "fail", "coins", "look" };
            foreach (JsonProperty p in root.EnumerateObject())
                if (!known.Contains(p.Name)) throw new ParkingFormatException(source, p.Name, $"unknown field (known: {string.Join(", ", known)})");
            // Read ahead of the record because ReadLook needs it too. A missing field gives false
            // through the short circuit; anything but true or false throws.
            bool night = root.TryGetProperty("night", out JsonElement nt) && (nt.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? nt.GetBoolean() : throw new ParkingFormatException(source, "night", "must be true or false"));
            // The initialisers run in the order written, so with several broken fields the topmost
            // one here is the one reported.
            return new ParkingLevel
            {
                Source = source,
                Name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Trim().Length > 0
                    ? n.GetString()!.Trim() : throw new ParkingFormatException(source, "name", "missing or empty"),
                TimeLimit = root.TryGetProperty("timeLimit", out JsonElement t) ? (int)Number(source, "timeLimit", t, 0, 3600) : 0,
                Night = night,
                Start = Spot(source, "start", Required(source, root, "start")),
                Checkpoints = List(source, root, "checkpoints", Spot),
                Bay = Spot(source, "bay", Required(source, root, "bay")),
                Walls = List(source, root, "walls", Box),
                Parked = List(source, root, "parked", Spot),
                RoadUsers = List(source, root, "roadUsers", User),
                Fail = List(source, root, "fail", Box),
                Coins = List(source, root, "coins", Spot),
                Look = root.TryGetProperty("look", out JsonElement look) ? ReadLook(source, look, night) : LotLook.Default,
            };
        }
    }

    /// <summary>
    /// Lays the given fields over LotLook.Default one by one: a look holding only "verge": "snow"
    /// keeps the default sky, camera, colours and park round a snowy verge.
    /// </summary>
    private static LotLook ReadLook(string source, JsonElement e, bool night)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ParkingFormatException(source, "look", "a look is an object with sky, camera, asphalt, paint, verge and surroundings");
        string[] known = { "sky", "camera", "asphalt", "paint", "verge", "surroundings" };
        foreach (JsonProperty p in e.EnumerateObject())
            if (!known.Contains(p.Name)) throw new ParkingFormatException(source, "look." + p.Name, $"unknown field (known: {string.Join(", ", known)})");
        LotLook d = LotLook.Default;
        string sky = Choice(source, e, "sky", LotLook.Skies, d.Sky);
        // Tests for the field's presence, not its value, so even "noon" is refused by night. The
        // record then carries the default sky, which keeps LampsOn false.
        if (night && e.TryGetProperty("sky", out _)) throw new ParkingFormatException(source, "look.sky", "a night level has the night sky; leave sky out");
        float turn = d.CameraTurn, pitch = d.CameraPitch;
        if (e.TryGetProperty("camera", out JsonElement cam))
        {
            // Turn and pitch come as a pair or not at all. Numbers allows up to 500 either way and
            // Within then narrows it: [60, 16] passes the first check and fails on the turn limit
            // of 45.
            float[] v = Numbers(source, "look.camera", cam, 2, 2);
            turn = Within(source, "look.camera", v[0], -LotLook.MaxTurn, LotLook.MaxTurn, "turn");
            pitch = Within(source, "look.camera", v[1], LotLook.MinPitch, LotLook.MaxPitch, "pitch");
        }
        return new LotLook(sky, turn, pitch, Colour(source, e, "asphalt", d.Asphalt), Colour(source, e, "paint", d.Paint),
            Choice(source, e, "verge", LotLook.Verges, d.Verge), Choice(source, e, "surroundings", LotLook.Places, d.Surroundings));
    }

    /// <summary>
    /// Both bounds count as inside, so a pitch of exactly 8 or 32 is accepted.
    /// </summary>
    private static float Within(string source, string field, float v, float min, float max, string what) =>
        v >= min && v <= max ? v : throw new ParkingFormatException(source, field, $"the {what} {v} is outside {min} to {max}");

    /// <summary>
    /// The fallback serves only a missing field. A value that is not a string, or is spelt "Dusk"
    /// for "dusk", throws with the allowed words listed.
    /// </summary>
    private static string Choice(string source, JsonElement e, string field, string[] allowed, string fallback)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return s != null && allowed.Contains(s) ? s
            : throw new ParkingFormatException(source, "look." + field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}");
    }

    private static Color Colour(string source, JsonElement e, string field, Color fallback)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // Checked in full before Color.FromHex sees it: a hash and exactly six hex digits.
        // "#45484f" passes, while "#454" and "#45484fff" do not.
        bool hex = s is { Length: 7 } && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
        return hex ? Color.FromHex(s!) : throw new ParkingFormatException(source, "look." + field, "must be a colour written #rrggbb");
    }

    /// <summary>
    /// Looks only at presence; a null value passes here and is turned away by the reader that gets
    /// the element.
    /// </summary>
    private static JsonElement Required(string source, JsonElement root, string field) =>
        root.TryGetProperty(field, out JsonElement v) ? v : throw new ParkingFormatException(source, field, "missing");

    /// <summary>
    /// A missing field gives an empty list, but a field that is present must be an array, so null
    /// throws. The index goes into the path: a fault in the third wall is reported at "walls[2]".
    /// </summary>
    private static List<T> List<T>(string source, JsonElement root, string field, Func<string, string, JsonElement, T> item)
    {
        var list = new List<T>();
        if (!root.TryGetProperty(field, out JsonElement arr)) return list;
        if (arr.ValueKind != JsonValueKind.Array) throw new ParkingFormatException(source, field, "must be a list");
        int i = 0;
        foreach (JsonElement e in arr.EnumerateArray()) list.Add(item(source, $"{field}[{i++}]", e));
        return list;
    }

    /// <summary>
    /// Elements are checked before they are counted, so a bad element is reported ahead of a wrong
    /// length. The limit of 500 either way holds for coordinates, sizes and headings alike.
    /// </summary>
    private static float[] Numbers(string source, string field, JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ParkingFormatException(source, field, "must be a list of numbers");
        float[] v = e.EnumerateArray().Select(x => Number(source, field, x, -500, 500)).ToArray();
        if (v.Length < min || v.Length > max) throw new ParkingFormatException(source, field, $"needs {min} to {max} numbers, has {v.Length}");
        return v;
    }

    private static float Number(string source, string field, JsonElement e, float min, float max)
    {
        // The kind is tested first because TryGetDouble throws on an element that is not a number;
        // the finite test refuses literals too large for a double.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d)) throw new ParkingFormatException(source, field, "must be a number");
        // Compared as a double, before the narrowing to float could round a value onto the limit.
        if (d < min || d > max) throw new ParkingFormatException(source, field, $"{d} is outside {min} to {max}");
        return (float)d;
    }

    /// <summary>
    /// Written [x, z] or [x, z, heading]: [4, -12, 90] stands at x 4, z -12 and faces +x.
    /// </summary>
    private static LotSpot Spot(string source, string field, JsonElement e)
    {
        float[] v = Numbers(source, field, e, 2, 3);
        return new LotSpot(v[0], v[1], v.Length > 2 ? v[2] : 0f);
    }

    /// <summary>
    /// Written [x, z, across, along] with an optional heading; zero and negative sizes are refused
    /// since they would give an empty or inverted box.
    /// </summary>
    private static LotBox Box(string source, string field, JsonElement e)
    {
        float[] v = Numbers(source, field, e, 4, 5);
        if (v[2] <= 0f || v[3] <= 0f) throw new ParkingFormatException(source, field, "a box needs a positive size");
        return new LotBox(v[0], v[1], v[2], v[3], v.Length > 4 ? v[4] : 0f);
    }

    private static LotRoadUser User(string source, string field, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ParkingFormatException(source, field, "a road user is an object with from, to, speed and kind");
        // A missing end is passed on as a default element, whose kind is Undefined, so Numbers
        // reports it under ".from" or ".to" as not being a list.
        float[] a = Numbers(source, field + ".from", e.TryGetProperty("from", out JsonElement f) ? f : default, 2, 2);
        float[] b = Numbers(source, field + ".to", e.TryGetProperty("to", out JsonElement t) ? t : default, 2, 2);
        // Zero and negative speeds are refused by the lower limit of 0.2; without the field the
        // speed is 2.
        float speed = e.TryGetProperty("speed", out JsonElement s) ? Number(source, field + ".speed", s, 0.2f, 10f) : 2f;
        string kind = e.TryGetProperty("kind", out JsonElement k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "walker";
        if (kind is not ("walker" or "car")) throw new ParkingFormatException(source, field + ".kind", $"'{kind}' is not walker or car");
        return new LotRoadUser(new Vector2(a[0], a[1]), new Vector2(b[0], b[1]), speed, kind == "walker");
    }
}
