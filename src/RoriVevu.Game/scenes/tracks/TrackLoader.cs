/*
 * Turns a level's JSON into a TrackDefinition, or stops at the first problem with a
 * TrackFormatException. LoadFile and Parse differ only in how they open the ContentFile; both then
 * hand it to Read, which does the work. Read takes the simple fields and the road pieces first,
 * has TrackOverlap look at the road, and measures its length. Volumes and objects come last
 * because their positions are limited by that length. CheckAll runs the same load over whole modes
 * and gathers the messages instead of stopping. The class keeps no state between loads.
 */
using System.Text.Json;
using RoriVevu.Game.content;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Reads level files strictly: a typo, a missing field or a value out of range names the file, the field and why.</summary>
public static class TrackLoader
{
    /// <summary>How the first viewpoint of a level's intro fly-by behaves.</summary>
    public static readonly IReadOnlyList<string> IntroKinds = new[] { "still", "orbit", "mover" };

    /// <summary>Folder names of the modes under content/levels, by mode number.</summary>
    public static readonly IReadOnlyList<string> ModeFolders = new[] { "stunt", "water", "career" };

    /// <summary>Themes a level may ask for.</summary>
    public static readonly IReadOnlyList<string> Themes = new[] { "day", "dusk", "desert", "snow", "water", "night", "lagoon", "harbour", "sky", "autumn" };

    /// <summary>
    /// The values a spinner's "axis" may take; Objects falls back to "y" when the field is left
    /// out.
    /// </summary>
    private static readonly string[] Axes = { "x", "y", "z" };

    /// <summary>The top speed of a level that gives none, in km/h.</summary>
    public const int DefaultTopSpeed = 200;

    /// <summary>Most pieces a level may have.</summary>
    public const int MaxPieces = 400;

    /// <summary>Longest level name.</summary>
    public const int MaxNameLength = 60;

    /// <summary>
    /// Nesting limit handed to ContentFile. A level needs only three levels: the root object, a
    /// list in it, and the objects in that list.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>The file of a level: content/levels/&lt;mode&gt;/&lt;nn&gt;.json.</summary>
    public static string PathOf(string contentRoot, int mode, int number) =>
        System.IO.Path.Combine(contentRoot, "levels", ModeFolders[Math.Clamp(mode, 0, ModeFolders.Count - 1)], $"{number:00}.json");

    /// <summary>Loads one level file.</summary>
    public static TrackDefinition LoadFile(string path, int mode, int number)
    {
        // Messages carry just the mode folder and the file name: "content/levels/stunt/03.json"
        // becomes "stunt/03.json". A path with no directory gives an empty folder part.
        string name = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(path) ?? "") + "/" + System.IO.Path.GetFileName(path);
        // Tested before opening so that a missing file is reported as a TrackFormatException, the
        // type CheckAll collects.
        if (!File.Exists(path)) throw new TrackFormatException(name, "(file)", "the level file is missing");
        using ContentFile f = ContentFile.Open(path, name, fail: Fail, maxDepth: MaxDepth);
        // Read has to finish before the using statement disposes f. The definition it returns
        // holds converted values, not JSON elements, so it can outlive the file.
        return Read(f, mode, number);
    }

    /// <summary>Every missing or broken level file of a mode (or of every mode, with -1), one message each.</summary>
    public static List<string> CheckAll(string contentRoot, int mode = -1)
    {
        // Holds at most one message per file, since the exception that reports a problem also ends
        // that file's load.
        var problems = new List<string>();
        for (int m = 0; m < ModeFolders.Count; m++)
        {
            // Any negative mode lets every folder through; otherwise only the matching one is
            // checked.
            if (mode >= 0 && m != mode) continue;
            for (int n = 0; n < Levels.PerMode; n++)
            {
                try
                {
                    // The loaded definition is dropped on purpose: loading it is the check.
                    LoadFile(PathOf(contentRoot, m, n), m, n);
                }
                catch (TrackFormatException e)
                {
                    // Only format errors are gathered here; an exception of another type ends the
                    // whole check.
                    problems.Add(e.Message);
                }
            }
        }
        return problems;
    }

    /// <summary>Parses level text (tests build small levels inline).</summary>
    public static TrackDefinition Parse(string json, string source, int mode = 0, int number = 0)
    {
        using ContentFile f = ContentFile.Parse(source, json, fail: Fail, maxDepth: MaxDepth);
        return Read(f, mode, number);
    }

    /// <summary>
    /// Given to ContentFile as its way of making an error, so problems found by the field reader
    /// have the same exception type as those thrown in this class.
    /// </summary>
    private static TrackFormatException Fail(ContentError e) => new(e);

    /// <summary>
    /// Mode and number come from the caller, not from the JSON, and are stored as given.
    /// </summary>
    private static TrackDefinition Read(ContentFile f, int mode, int number)
    {
        JsonElement? root = f.Root;
        // The complete list of top-level fields. A new field must be added here as well as read
        // below, or levels that use it are refused.
        f.Only(root, "", "name", "width", "startHeight", "timeLimit", "opponents", "topSpeed", "theme", "decor", "barriers", "intro", "startView", "segments", "volumes", "objects");
        // The initialisers run in the order written, so a file with several faults reports the
        // topmost one here. Segments also runs its whole-track checks, so the road's piece order
        // and minimum length are settled before the definition exists.
        var def = new TrackDefinition
        {
            Source = f.Name,
            Mode = mode,
            Number = number,
            Name = f.Text(root, "", "name", required: true, maxLength: MaxNameLength, trim: true),
            Width = (float)f.Number(root, "", "width", 12, 8, 24),
            StartHeight = (float)f.Number(root, "", "startHeight", 0, 0, 50),
            TimeLimit = (int)f.Number(root, "", "timeLimit", 0, 0, 600, whole: true),
            OpponentCount = Opponents(f, root),
            TopSpeed = (int)f.Number(root, "", "topSpeed", DefaultTopSpeed, 60, 400, whole: true),
            Theme = f.Choice(root, "", "theme", "day", Themes),
            Decor = (int)f.Number(root, "", "decor", 40, 0, 300, whole: true),
            Barriers = f.Bool(root, "", "barriers", false),
            Intro = f.Choice(root, "", "intro", "", IntroKinds),
            StartView = f.Choice(root, "", "startView", "", driving.cameras.StartView.Names),
            Segments = Segments(f, root),
        };
        // At this point Volumes and Objects are still their empty defaults; the overlap check gets
        // only the road and the simple fields.
        TrackOverlap.Check(def);
        // Summed from the pieces: a curve counts its arc, a loop its full circumference, the rest
        // their length. A 90 degree curve of radius 20 adds about 31.4 m, a loop of radius 10
        // about 62.8 m.
        float road = RoadLength(def.Segments);
        return def with { Volumes = Volumes(f, root, road), Objects = Objects(f, root, road) };
    }

    // "opponents": true races the usual two, false none, or a number of them up to the most a level may have.
    private static int Opponents(ContentFile f, JsonElement? root)
    {
        // A missing field and an explicit null both mean no opponents.
        if (root is not { } r || !r.TryGetProperty("opponents", out JsonElement v) || v.ValueKind == JsonValueKind.Null) return 0;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean() ? 2 : 0;
        if (v.ValueKind != JsonValueKind.Number) f.Problem("opponents", $"must be true, false or a number of opponents from 0 to {TrackDefinition.MaxOpponents}");
        // Only numbers get this far, as true and false returned above. The reader applies the
        // range and the whole-number rule.
        return (int)f.Number(root, "", "opponents", 0, 0, TrackDefinition.MaxOpponents, whole: true);
    }

    private static List<TrackSegment> Segments(ContentFile f, JsonElement? root)
    {
        // Nothing after a call to Problem handles the bad value, here or in the other readers: the
        // code relies on Problem not returning.
        IReadOnlyList<JsonElement> arr = f.Array(root, "", "segments", required: true);
        if (arr.Count == 0) f.Problem("segments", "must be a non-empty list");
        if (arr.Count > MaxPieces) f.Problem("segments", $"more than {MaxPieces} pieces");
        var list = new List<TrackSegment>();
        for (int i = 0; i < arr.Count; i++)
        {
            JsonElement e = arr[i];
            string at = $"segments[{i}]";
            if (e.ValueKind != JsonValueKind.Object) f.Problem(at, "each piece is a JSON object");
            string type = f.Text(e, at, "type", required: true, trim: true);
            // TryParse also accepts numbers as enum values, so "3" would pass as a piece; the
            // digit test refuses it and IsDefined refuses values with no name. Empty text already
            // fails TryParse, so type[0] is not read on it.
            if (!Enum.TryParse(type, ignoreCase: true, out SegmentKind kind) || !Enum.IsDefined(kind) || char.IsDigit(type[0]))
                f.Problem(at + ".type", $"unknown piece '{type}' (one of {string.Join(", ", Enum.GetNames<SegmentKind>().Select(n => n.ToLowerInvariant()))})");
            float Num(string key, float fallback, float min, float max, bool required = false) => (float)f.Number(e, at, key, fallback, min, max, required);
            // The sign is kept, so it still tells the two turning directions apart; the size must
            // be from 5 to 270 degrees.
            float Turn()
            {
                float a = Num("angle", 0f, -270f, 270f, required: true);
                if (MathF.Abs(a) < 5f) f.Problem(at + ".angle", "a turn of less than 5 degrees is a straight");
                return a;
            }
            // Starts a piece and checks its field names. The switch calls this before the "with"
            // part reads any values, so a misspelt "lenght" is reported as an unknown field rather
            // than as a missing length.
            TrackSegment Piece(params string[] fields)
            {
                f.Only(e, at, [.. fields, "type", "targetSpeed"]);
                return new TrackSegment { Kind = kind, TargetSpeed = Num("targetSpeed", 0f, 0f, 400f) };
            }
            // Each arm names its fields twice, once for Piece to allow and once for Num to read,
            // and the two must agree. Kinds without an arm, the finish among them, accept only
            // "type" and "targetSpeed".
            TrackSegment s = kind switch
            {
                SegmentKind.Straight => Piece("length") with { Length = Num("length", 0f, 1f, 500f, required: true) },
                SegmentKind.Water => Piece("length") with { Length = Num("length", 0f, 5f, 400f, required: true) },
                SegmentKind.Curve => Piece("angle", "radius") with { Angle = Turn(), Radius = Num("radius", 0f, 8f, 500f, required: true) },
                SegmentKind.Banked => Piece("angle", "radius", "bank") with { Angle = Turn(), Radius = Num("radius", 0f, 15f, 500f, required: true), Bank = Num("bank", 15f, 0f, 45f) },
                SegmentKind.Slope => Piece("length", "rise") with { Length = Num("length", 0f, 5f, 300f, required: true), Rise = Num("rise", 0f, -60f, 60f, required: true) },
                SegmentKind.Ramp => Piece("length", "rise", "slowmo") with { Length = Num("length", 0f, 4f, 60f, required: true), Rise = Num("rise", 0f, 0.5f, 15f, required: true), SlowMo = f.Bool(e, at, "slowmo", false) },
                SegmentKind.Gap => Piece("length", "drop") with { Length = Num("length", 0f, 2f, 80f, required: true), Drop = Num("drop", 0f, -10f, 40f) },
                SegmentKind.Loop => Piece("radius", "shift") with { Radius = Num("radius", 0f, 6f, 20f, required: true), Shift = Num("shift", -1f, -1f, 40f) },
                _ => Piece(),
            };
            // The separate ranges would allow a 60 m rise over 5 m, so the two are compared here.
            // A 100 m slope may rise or fall by at most 35 m, a 20 m one by 7 m.
            if (s.Kind == SegmentKind.Slope && MathF.Abs(s.Rise) > s.Length * 0.35f)
                f.Problem(at + ".rise", $"a slope of {ContentError.Number(s.Rise)} m over {ContentError.Number(s.Length)} m is steeper than a car can climb (at most 35 %)");
            list.Add(s);
        }
        Check(f, list);
        return list;
    }

    /// <summary>
    /// Checks rules that span several pieces, so it needs the finished, non-empty list.
    /// </summary>
    private static void Check(ContentFile f, List<TrackSegment> s)
    {
        int finishes = s.Count(x => x.Kind == SegmentKind.Finish);
        if (finishes != 1 || s[^1].Kind != SegmentKind.Finish)
            f.Problem("segments", "the track must end with exactly one finish");
        // Besides being a rule of the road, this makes s[i - 1] below valid for every gap.
        if (s[0].Kind == SegmentKind.Gap) f.Problem("segments[0]", "a track cannot start with a gap");
        for (int i = 0; i < s.Count; i++)
        {
            if (s[i].Kind != SegmentKind.Gap) continue;
            if (s[i - 1].Kind is not (SegmentKind.Ramp or SegmentKind.Straight or SegmentKind.Slope or SegmentKind.Water))
                f.Problem($"segments[{i}]", "a gap must follow a ramp or a stretch of road");
            // s[i + 1] exists because the last piece is known to be the finish, so a gap is never
            // last.
            if (s[i + 1].Kind is not (SegmentKind.Straight or SegmentKind.Slope or SegmentKind.Water or SegmentKind.Finish))
                f.Problem($"segments[{i + 1}]", "a gap must land on a straight, a slope or water");
        }
        float road = RoadLength(s);
        if (road < 60f) f.Problem("segments", $"the track is only {ContentError.Number(MathF.Round(road))} m long (at least 60 m)");
    }
    // Metres of road from the start mark to the finish line, as the pieces give them (a loop counts its length field, 0).
    private static float RoadLength(IReadOnlyList<TrackSegment> s) =>
        s.Sum(x => x.Kind switch
        {
            SegmentKind.Curve or SegmentKind.Banked => MathF.Abs(x.Angle) * MathF.PI / 180f * x.Radius,
            SegmentKind.Loop => 2f * MathF.PI * x.Radius,
            _ => x.Length,
        });

    /// <summary>
    /// An iterator, so nothing is checked until the caller's foreach starts, and a wrong entry is
    /// reported only after the entries before it have been read.
    /// </summary>
    private static IEnumerable<(JsonElement E, string At)> Entries(ContentFile f, JsonElement? root, string field, int max)
    {
        IReadOnlyList<JsonElement> arr = f.Array(root, "", field);
        if (arr.Count > max) f.Problem(field, $"more than {max} entries");
        for (int i = 0; i < arr.Count; i++)
        {
            string at = $"{field}[{i}]";
            if (arr[i].ValueKind != JsonValueKind.Object) f.Problem(at, "each entry is a JSON object");
            yield return (arr[i], at);
        }
    }

    private static List<LevelVolume> Volumes(ContentFile f, JsonElement? root, float road)
    {
        var list = new List<LevelVolume>();
        // Unlike segments, the list is not marked as required.
        foreach ((JsonElement e, string at) in Entries(f, root, "volumes", 100))
        {
            f.Only(e, at, "tag", "at", "side", "lift", "length", "width", "height");
            string tag = f.Text(e, at, "tag", required: true, trim: true);
            if (!LevelTags.Placeable.Contains(tag))
                f.Problem(at + ".tag", $"'{tag}' is not a volume tag (one of {string.Join(", ", LevelTags.Placeable)})");
            float Num(string key, float fallback, float min, float max, bool required = false) => (float)f.Number(e, at, key, fallback, min, max, required);
            // "at" is the only required number. Its upper limit is this level's own road length,
            // so shortening a road can make an existing volume invalid.
            list.Add(new LevelVolume
            {
                Tag = tag,
                At = Num("at", 0f, 0f, road, required: true),
                Side = Num("side", 0f, -60f, 60f),
                Lift = Num("lift", 2.5f, -20f, 30f),
                Length = Num("length", 4f, 1f, 200f),
                Width = Num("width", 0f, 0f, 200f),
                Height = Num("height", 5f, 1f, 60f),
            });
        }
        return list;
    }

    private static List<LevelObject> Objects(ContentFile f, JsonElement? root, float road)
    {
        var list = new List<LevelObject>();
        foreach ((JsonElement e, string where) in Entries(f, root, "objects", 60))
        {
            string type = f.Text(e, where, "type", required: true, trim: true);
            // The same guard as for pieces: names in any case, no numbers.
            if (!Enum.TryParse(type, ignoreCase: true, out ObjectKind kind) || !Enum.IsDefined(kind) || char.IsDigit(type[0]))
                f.Problem(where + ".type", $"unknown object '{type}' (one of {string.Join(", ", Enum.GetNames<ObjectKind>().Select(n => n.ToLowerInvariant()))})");
            float Num(string key, float fallback, float min, float max, bool required = false, bool whole = false) => (float)f.Number(e, where, key, fallback, min, max, required, whole);
            // The object is built before this call runs, so values are read first and field names
            // checked afterwards, the reverse of Piece. A misspelt required field is therefore
            // reported as missing.
            LevelObject Only(LevelObject o, params string[] fields)
            {
                f.Only(e, where, [.. fields, "type", "at"]);
                return o;
            }
            LevelObject o = kind switch
            {
                ObjectKind.Helicopter => Only(new LevelObject { Kind = kind, Carry = Num("carry", 0f, 60f, 600f, required: true) }, "carry"),
                ObjectKind.Yacht => Only(new LevelObject { Kind = kind, Side = Num("side", 0f, -60f, 60f, required: true) }, "side"),
                ObjectKind.Spinner => Only(new LevelObject
                {
                    Kind = kind,
                    Side = Num("side", 0f, -120f, 120f, required: true),
                    Speed = Num("speed", 90f, -1080f, 1080f),
                    Axis = f.Choice(e, where, "axis", "y", Axes),
                }, "side", "speed", "axis"),
                ObjectKind.Burst => Only(new LevelObject { Kind = kind, Side = Num("side", 0f, -60f, 60f, required: true) }, "side"),
                ObjectKind.Beacons => Only(new LevelObject
                {
                    Kind = kind,
                    Count = (int)Num("count", 4f, 2f, 20f, whole: true),
                    Spacing = Num("spacing", 25f, 8f, 200f),
                }, "count", "spacing"),
                _ => Only(new LevelObject { Kind = kind, Side = Num("side", 0f, -60f, 60f, required: true) }, "side"),
            };
            // Shared by all kinds, so it is read once here, after the fields of the kind itself.
            o = o with { At = Num("at", 0f, 0f, road, required: true) };
            // Both values can be in range and still add up to too much: on a 500 m road, at 300
            // with carry 250 ends 50 m past the finish.
            if (o.Kind == ObjectKind.Helicopter && o.At + o.Carry > road)
                f.Problem(where + ".carry", $"the helicopter would drop the car {ContentError.Number(MathF.Round(o.At + o.Carry - road))} m past the finish");
            // A row of n beacons has n - 1 spaces. The default 4 beacons 25 m apart cover 75 m, so
            // on a 500 m road the first may stand no later than 425.
            if (o.Kind == ObjectKind.Beacons && o.At + (o.Count - 1) * o.Spacing > road)
                f.Problem(where + ".count", "the last beacon would stand past the finish");
            list.Add(o);
        }
        return list;
    }
}
