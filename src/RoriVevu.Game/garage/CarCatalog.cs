using System.Globalization;
using System.Text.Json;
using RoriVevu.Engine.Core;

namespace RoriVevu.Game.garage;

/// <summary>The car catalogue of content/cars.json: every car the menus can store a number for.</summary>
public sealed class CarCatalog
{
    /// <summary>Fewest cars a catalogue must hold.</summary>
    public const int MinimumCars = 30;

    private static readonly string[] Styles = { "hatch", "sedan", "coupe", "muscle", "super", "truck", "buggy", "suv" };

    private CarCatalog(IReadOnlyList<CarEntry> cars) => Cars = cars;

    /// <summary>The cars in catalogue order; a car's number is its index.</summary>
    public IReadOnlyList<CarEntry> Cars { get; }

    /// <summary>Number of cars.</summary>
    public int Count => Cars.Count;

    /// <summary>The car with a number.</summary>
    public CarEntry this[int number] => Cars[number];

    /// <summary>Loads the catalogue of a content folder.</summary>
    public static CarCatalog Load(string contentRoot)
    {
        string path = Path.Combine(contentRoot, "cars.json");
        // Errors name the file as it sits in the content folder: the message is shown to the player as it is.
        if (!System.IO.File.Exists(path)) throw new CarCatalogException("cars.json", "(file)", "the file does not exist");
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CarCatalogException("cars.json", "(file)", e.Message.Replace(path, "cars.json", StringComparison.Ordinal));
        }
        return Parse(text, "cars.json");
    }

    /// <summary>Reads a catalogue from text; <paramref name="file"/> names it in errors.</summary>
    public static CarCatalog Parse(string json, string file = "cars.json")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new CarCatalogException(file, "(file)", $"not valid JSON: {e.Message}"); }
        using (doc)
        {
            var r = new Reader(file);
            JsonElement cars = r.Member(doc.RootElement, "cars", "", JsonValueKind.Array);
            var list = new List<CarEntry>();
            int i = 0;
            foreach (JsonElement car in cars.EnumerateArray())
            {
                list.Add(ReadCar(r, car, i, $"cars[{i}]"));
                i++;
            }
            if (list.Count < MinimumCars) throw new CarCatalogException(file, "cars", $"holds {list.Count} cars; at least {MinimumCars} are needed");
            return new CarCatalog(list);
        }
    }

    private static CarEntry ReadCar(Reader r, JsonElement car, int number, string at)
    {
        if (car.ValueKind != JsonValueKind.Object) throw new CarCatalogException(r.File, at, "must be an object");
        string name = r.Text(car, "name", at);
        int price = (int)r.Number(car, "price", at, 0, 100_000_000);
        JsonElement look = r.Member(car, "look", at, JsonValueKind.Object);
        string la = at + ".look";
        string style = r.Text(look, "style", la);
        if (Array.IndexOf(Styles, style) < 0) throw new CarCatalogException(r.File, la + ".style", $"'{style}' is not one of {string.Join(", ", Styles)}");
        var carLook = new CarLook(
            style,
            r.Number(look, "length", la, 2.5f, 8f),
            r.Number(look, "width", la, 1.2f, 3f),
            r.Number(look, "height", la, 0.3f, 2f),
            r.Number(look, "cabinLength", la, 0.5f, 6f),
            r.Number(look, "cabinHeight", la, 0.1f, 2f),
            r.Number(look, "cabinOffset", la, -3f, 3f),
            r.Flag(look, "spoiler", la),
            r.Number(look, "wheelRadius", la, 0.2f, 0.8f),
            r.Colour(look, "bodyColor", la),
            r.Colour(look, "trimColor", la));
        JsonElement h = r.Member(car, "handling", at, JsonValueKind.Object);
        string ha = at + ".handling";
        var handling = new CarHandling(
            r.Number(h, "mass", ha, 300f, 10_000f),
            r.Number(h, "powerKw", ha, 10f, 2000f),
            r.Number(h, "torqueNm", ha, 50f, 5000f),
            r.Number(h, "grip", ha, 0.3f, 3f),
            r.Number(h, "topSpeedKmh", ha, 40f, 500f),
            r.Number(h, "steerDegrees", ha, 10f, 60f));
        return new CarEntry(number, name, price, carLook, handling);
    }

    /// <summary>Field readers that fail with the file, the field path and the reason.</summary>
    private sealed class Reader(string file)
    {
        public string File { get; } = file;

        public JsonElement Member(JsonElement obj, string name, string at, JsonValueKind kind)
        {
            string path = at.Length == 0 ? name : $"{at}.{name}";
            if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out JsonElement v)) throw new CarCatalogException(File, path, "is missing");
            if (v.ValueKind != kind) throw new CarCatalogException(File, path, $"must be {Describe(kind)}, found {Describe(v.ValueKind)}");
            return v;
        }

        public string Text(JsonElement obj, string name, string at)
        {
            string s = Member(obj, name, at, JsonValueKind.String).GetString()!;
            if (string.IsNullOrWhiteSpace(s)) throw new CarCatalogException(File, $"{at}.{name}", "must not be empty");
            return s;
        }

        public float Number(JsonElement obj, string name, string at, float min, float max)
        {
            double d = Member(obj, name, at, JsonValueKind.Number).GetDouble();
            if (!(d >= min && d <= max))
                throw new CarCatalogException(File, $"{at}.{name}", string.Create(CultureInfo.InvariantCulture, $"{d} is outside {min}..{max}"));
            return (float)d;
        }

        public bool Flag(JsonElement obj, string name, string at)
        {
            string path = $"{at}.{name}";
            if (!obj.TryGetProperty(name, out JsonElement v)) throw new CarCatalogException(File, path, "is missing");
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new CarCatalogException(File, path, $"must be true or false, found {Describe(v.ValueKind)}"),
            };
        }

        public Color Colour(JsonElement obj, string name, string at)
        {
            string s = Text(obj, name, at);
            if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                throw new CarCatalogException(File, $"{at}.{name}", $"'{s}' is not a colour of the form #RRGGBB");
            return Color.FromHex(s);
        }

        private static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Null => "null",
            _ => k.ToString(),
        };
    }
}
