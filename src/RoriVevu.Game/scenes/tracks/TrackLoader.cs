using System.Text.Json;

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

    private static readonly string[] Axes = { "x", "y", "z" };

    private const long MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>The file of a level: content/levels/&lt;mode&gt;/&lt;nn&gt;.json.</summary>
    public static string PathOf(string contentRoot, int mode, int number) =>
        System.IO.Path.Combine(contentRoot, "levels", ModeFolders[Math.Clamp(mode, 0, ModeFolders.Count - 1)], $"{number:00}.json");

    /// <summary>Loads one level file.</summary>
    public static TrackDefinition LoadFile(string path, int mode, int number)
    {
        string name = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(path) ?? "") + "/" + System.IO.Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new TrackFormatException(name, "(file)", "the level file is missing");
            if (info.Length > MaxFileBytes) throw new TrackFormatException(name, "(file)", $"larger than {MaxFileBytes / 1024} KiB");
            return Parse(File.ReadAllText(path), name, mode, number);
        }
        catch (IOException e)
        {
            throw new TrackFormatException(name, "(file)", e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new TrackFormatException(name, "(file)", e.Message);
        }
    }

    /// <summary>Every missing or broken level file of a mode (or of every mode, with -1), one message each.</summary>
    public static List<string> CheckAll(string contentRoot, int mode = -1)
    {
        var problems = new List<string>();
        for (int m = 0; m < ModeFolders.Count; m++)
        {
            if (mode >= 0 && m != mode) continue;
            for (int n = 0; n < Levels.PerMode; n++)
            {
                try
                {
                    LoadFile(PathOf(contentRoot, m, n), m, n);
                }
                catch (TrackFormatException e)
                {
                    problems.Add(e.Message);
                }
            }
        }
        return problems;
    }

    /// <summary>Parses level text (tests build small levels inline).</summary>
    public static TrackDefinition Parse(string json, string source, int mode = 0, int number = 0)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new TrackFormatException(source, $"line {e.LineNumber + 1}", $"not valid JSON ({e.Message.Split('.')[0]})");
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TrackFormatException(source, "(top)", "a level is a JSON object");
            var r = new Reader(source, root, "");
            r.Only("name", "width", "startHeight", "timeLimit", "opponents", "topSpeed", "theme", "decor", "intro", "segments", "volumes", "objects");
            var def = new TrackDefinition
            {
                Source = source,
                Mode = mode,
                Number = number,
                Name = r.Text("name", required: true),
                Width = r.Number("width", 12f, 8f, 24f),
                StartHeight = r.Number("startHeight", 0f, 0f, 50f),
                TimeLimit = (int)r.Number("timeLimit", 0f, 0f, 600f, whole: true),
                OpponentCount = r.Opponents("opponents"),
                TopSpeed = (int)r.Number("topSpeed", 200f, 60f, 400f, whole: true),
                Theme = r.Choice("theme", "day", Themes),
                Decor = (int)r.Number("decor", 40f, 0f, 300f, whole: true),
                Intro = r.Choice("intro", "", IntroKinds),
                Segments = Segments(source, root),
            };
            TrackOverlap.Check(def);
            float road = RoadLength(def.Segments);
            return def with { Volumes = Volumes(source, root, road), Objects = Objects(source, root, road) };
        }
    }

    private static List<TrackSegment> Segments(string source, JsonElement root)
    {
        if (!root.TryGetProperty("segments", out JsonElement arr)) throw new TrackFormatException(source, "segments", "missing");
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0) throw new TrackFormatException(source, "segments", "must be a non-empty list");
        if (arr.GetArrayLength() > 400) throw new TrackFormatException(source, "segments", "more than 400 pieces");
        var list = new List<TrackSegment>();
        int i = 0;
        foreach (JsonElement e in arr.EnumerateArray())
        {
            string at = $"segments[{i}]";
            if (e.ValueKind != JsonValueKind.Object) throw new TrackFormatException(source, at, "each piece is a JSON object");
            var r = new Reader(source, e, at + ".");
            string type = r.Text("type", required: true);
            if (!Enum.TryParse(type, ignoreCase: true, out SegmentKind kind) || !Enum.IsDefined(kind) || char.IsDigit(type[0]))
                throw new TrackFormatException(source, at + ".type", $"unknown piece '{type}' (one of {string.Join(", ", Enum.GetNames<SegmentKind>().Select(n => n.ToLowerInvariant()))})");
            TrackSegment s = kind switch
            {
                SegmentKind.Straight => Piece(r, kind, "length") with { Length = r.Number("length", 0f, 1f, 500f, required: true) },
                SegmentKind.Water => Piece(r, kind, "length") with { Length = r.Number("length", 0f, 5f, 400f, required: true) },
                SegmentKind.Curve => Piece(r, kind, "angle", "radius") with { Angle = r.Turn("angle"), Radius = r.Number("radius", 0f, 8f, 500f, required: true) },
                SegmentKind.Banked => Piece(r, kind, "angle", "radius", "bank") with { Angle = r.Turn("angle"), Radius = r.Number("radius", 0f, 15f, 500f, required: true), Bank = r.Number("bank", 15f, 0f, 45f) },
                SegmentKind.Slope => Piece(r, kind, "length", "rise") with { Length = r.Number("length", 0f, 5f, 300f, required: true), Rise = r.Number("rise", 0f, -60f, 60f, required: true) },
                SegmentKind.Ramp => Piece(r, kind, "length", "rise", "slowmo") with { Length = r.Number("length", 0f, 4f, 60f, required: true), Rise = r.Number("rise", 0f, 0.5f, 15f, required: true), SlowMo = r.Flag("slowmo") },
                SegmentKind.Gap => Piece(r, kind, "length", "drop") with { Length = r.Number("length", 0f, 2f, 80f, required: true), Drop = r.Number("drop", 0f, -10f, 40f) },
                SegmentKind.Loop => Piece(r, kind, "radius", "shift") with { Radius = r.Number("radius", 0f, 6f, 20f, required: true), Shift = r.Number("shift", -1f, -1f, 40f) },
                _ => Piece(r, kind),
            };
            if (s.Kind == SegmentKind.Slope && MathF.Abs(s.Rise) > s.Length * 0.35f)
                throw new TrackFormatException(source, at + ".rise", $"a slope of {s.Rise} m over {s.Length} m is steeper than a car can climb (at most 35 %)");
            list.Add(s);
            i++;
        }
        Check(source, list);
        return list;
    }

    private static TrackSegment Piece(Reader r, SegmentKind kind, params string[] fields)
    {
        r.Only(fields.Append("type").Append("targetSpeed").ToArray());
        return new TrackSegment { Kind = kind, TargetSpeed = r.Number("targetSpeed", 0f, 0f, 400f) };
    }

    private static void Check(string source, List<TrackSegment> s)
    {
        int finishes = s.Count(x => x.Kind == SegmentKind.Finish);
        if (finishes != 1 || s[^1].Kind != SegmentKind.Finish)
            throw new TrackFormatException(source, "segments", "the track must end with exactly one finish");
        if (s[0].Kind == SegmentKind.Gap) throw new TrackFormatException(source, "segments[0]", "a track cannot start with a gap");
        for (int i = 0; i < s.Count; i++)
        {
            if (s[i].Kind != SegmentKind.Gap) continue;
            if (s[i - 1].Kind is not (SegmentKind.Ramp or SegmentKind.Straight or SegmentKind.Slope or SegmentKind.Water))
                throw new TrackFormatException(source, $"segments[{i}]", "a gap must follow a ramp or a stretch of road");
            if (s[i + 1].Kind is not (SegmentKind.Straight or SegmentKind.Slope or SegmentKind.Water or SegmentKind.Finish))
                throw new TrackFormatException(source, $"segments[{i + 1}]", "a gap must land on a straight, a slope or water");
        }
        float road = RoadLength(s);
        if (road < 60f) throw new TrackFormatException(source, "segments", $"the track is only {road:0} m long (at least 60 m)");
    }

    // Metres of road from the start mark to the finish line, as the pieces give them (a loop counts its length field, 0).
    private static float RoadLength(IReadOnlyList<TrackSegment> s) =>
        s.Sum(x => x.Kind switch
        {
            SegmentKind.Curve or SegmentKind.Banked => MathF.Abs(x.Angle) * MathF.PI / 180f * x.Radius,
            SegmentKind.Loop => 2f * MathF.PI * x.Radius,
            _ => x.Length,
        });

    private static IEnumerator<(Reader R, string At)> Entries(string source, JsonElement root, string field, int max)
    {
        if (!root.TryGetProperty(field, out JsonElement arr)) yield break;
        if (arr.ValueKind != JsonValueKind.Array) throw new TrackFormatException(source, field, "must be a list");
        if (arr.GetArrayLength() > max) throw new TrackFormatException(source, field, $"more than {max} entries");
        int i = 0;
        foreach (JsonElement e in arr.EnumerateArray())
        {
            string at = $"{field}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new TrackFormatException(source, at, "each entry is a JSON object");
            yield return (new Reader(source, e, at + "."), at);
        }
    }

    private static List<LevelVolume> Volumes(string source, JsonElement root, float road)
    {
        var list = new List<LevelVolume>();
        using IEnumerator<(Reader R, string At)> it = Entries(source, root, "volumes", 100);
        while (it.MoveNext())
        {
            Reader r = it.Current.R;
            r.Only("tag", "at", "side", "lift", "length", "width", "height");
            string tag = r.Text("tag", required: true);
            if (!LevelTags.Placeable.Contains(tag))
                throw new TrackFormatException(source, it.Current.At + ".tag", $"'{tag}' is not a volume tag (one of {string.Join(", ", LevelTags.Placeable)})");
            list.Add(new LevelVolume
            {
                Tag = tag,
                At = r.Number("at", 0f, 0f, road, required: true),
                Side = r.Number("side", 0f, -60f, 60f),
                Lift = r.Number("lift", 2.5f, -20f, 30f),
                Length = r.Number("length", 4f, 1f, 200f),
                Width = r.Number("width", 0f, 0f, 200f),
                Height = r.Number("height", 5f, 1f, 60f),
            });
        }
        return list;
    }

    private static List<LevelObject> Objects(string source, JsonElement root, float road)
    {
        var list = new List<LevelObject>();
        using IEnumerator<(Reader R, string At)> it = Entries(source, root, "objects", 60);
        while (it.MoveNext())
        {
            Reader r = it.Current.R;
            string where = it.Current.At;
            string type = r.Text("type", required: true);
            if (!Enum.TryParse(type, ignoreCase: true, out ObjectKind kind) || !Enum.IsDefined(kind) || char.IsDigit(type[0]))
                throw new TrackFormatException(source, where + ".type", $"unknown object '{type}' (one of {string.Join(", ", Enum.GetNames<ObjectKind>().Select(n => n.ToLowerInvariant()))})");
            LevelObject o = kind switch
            {
                ObjectKind.Helicopter => Only(r, new LevelObject { Kind = kind, Carry = r.Number("carry", 0f, 60f, 600f, required: true) }, "carry"),
                ObjectKind.Yacht => Only(r, new LevelObject { Kind = kind, Side = r.Number("side", 0f, -60f, 60f, required: true) }, "side"),
                ObjectKind.Spinner => Only(r, new LevelObject
                {
                    Kind = kind,
                    Side = r.Number("side", 0f, -120f, 120f, required: true),
                    Speed = r.Number("speed", 90f, -1080f, 1080f),
                    Axis = r.Choice("axis", "y", Axes),
                }, "side", "speed", "axis"),
                ObjectKind.Burst => Only(r, new LevelObject { Kind = kind, Side = r.Number("side", 0f, -60f, 60f, required: true) }, "side"),
                ObjectKind.Beacons => Only(r, new LevelObject
                {
                    Kind = kind,
                    Count = (int)r.Number("count", 4f, 2f, 20f, whole: true),
                    Spacing = r.Number("spacing", 25f, 8f, 200f),
                }, "count", "spacing"),
                _ => Only(r, new LevelObject { Kind = kind, Side = r.Number("side", 0f, -60f, 60f, required: true) }, "side"),
            };
            o = o with { At = r.Number("at", 0f, 0f, road, required: true) };
            if (o.Kind == ObjectKind.Helicopter && o.At + o.Carry > road)
                throw new TrackFormatException(source, where + ".carry", $"the helicopter would drop the car {o.At + o.Carry - road:0} m past the finish");
            if (o.Kind == ObjectKind.Beacons && o.At + (o.Count - 1) * o.Spacing > road)
                throw new TrackFormatException(source, where + ".count", "the last beacon would stand past the finish");
            list.Add(o);
        }
        return list;
    }

    private static LevelObject Only(Reader r, LevelObject o, params string[] fields)
    {
        r.Only(fields.Append("type").Append("at").ToArray());
        return o;
    }

    /// <summary>Reads fields of one JSON object with the checks the level format needs.</summary>
    private readonly struct Reader
    {
        private readonly string _source;
        private readonly JsonElement _obj;
        private readonly string _prefix;

        public Reader(string source, JsonElement obj, string prefix)
        {
            _source = source;
            _obj = obj;
            _prefix = prefix;
        }

        private TrackFormatException Bad(string field, string why) => new(_source, _prefix + field, why);

        public void Only(params string[] allowed)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in _obj.EnumerateObject())
            {
                if (!allowed.Contains(p.Name)) throw Bad(p.Name, $"unknown field (known: {string.Join(", ", allowed)})");
                if (!seen.Add(p.Name)) throw Bad(p.Name, "given twice");
            }
        }

        public string Text(string field, bool required = false)
        {
            if (!_obj.TryGetProperty(field, out JsonElement v))
            {
                if (required) throw Bad(field, "missing");
                return "";
            }
            if (v.ValueKind != JsonValueKind.String) throw Bad(field, "must be text");
            string s = v.GetString()!.Trim();
            if (required && s.Length == 0) throw Bad(field, "must not be empty");
            if (s.Length > 60) throw Bad(field, "longer than 60 characters");
            return s;
        }

        public string Choice(string field, string fallback, IReadOnlyList<string> options)
        {
            string s = Text(field);
            if (s.Length == 0) return fallback;
            if (!options.Contains(s)) throw Bad(field, $"'{s}' is not one of {string.Join(", ", options)}");
            return s;
        }

        public bool Flag(string field)
        {
            if (!_obj.TryGetProperty(field, out JsonElement v)) return false;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(field, "must be true or false");
            return v.GetBoolean();
        }

        // "opponents": true races the usual two, false none, or a number of them up to the most a level may have.
        public int Opponents(string field)
        {
            if (!_obj.TryGetProperty(field, out JsonElement v)) return 0;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean() ? 2 : 0;
            if (v.ValueKind != JsonValueKind.Number) throw Bad(field, $"must be true, false or a number of opponents from 0 to {TrackDefinition.MaxOpponents}");
            return (int)Number(field, 0f, 0f, TrackDefinition.MaxOpponents, whole: true);
        }

        public float Number(string field, float fallback, float min, float max, bool required = false, bool whole = false)
        {
            if (!_obj.TryGetProperty(field, out JsonElement v))
            {
                if (required) throw Bad(field, "missing");
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Bad(field, "must be a number");
            if (whole && d != Math.Floor(d)) throw Bad(field, "must be a whole number");
            if (d < min || d > max) throw Bad(field, $"{d} is outside {min} to {max}");
            return (float)d;
        }

        public float Turn(string field)
        {
            float a = Number(field, 0f, -270f, 270f, required: true);
            if (MathF.Abs(a) < 5f) throw Bad(field, "a turn of less than 5 degrees is a straight");
            return a;
        }
    }
}
