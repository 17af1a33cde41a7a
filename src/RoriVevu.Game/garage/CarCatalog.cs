/*
 * Turns the JSON car list into an immutable, index-addressed catalogue. Load opens the file from a
 * content folder and Parse takes text; both hand a ContentFile to Read, which builds the list
 * through ReadCar and, for the two paint values, Colour. The private constructor leaves those two
 * methods as the way in, so a catalogue handed out has been through the same checks. Field names,
 * ranges and allowed styles are all set here, next to the code that reads them.
 */
using System.Globalization;
using System.Text.Json;
using RoriVevu.Engine.Core;
using RoriVevu.Game.content;

namespace RoriVevu.Game.garage;

/// <summary>The car catalogue of content/cars.json: every car the menus can store a number for.</summary>
public sealed class CarCatalog
{
    /// <summary>Fewest cars a catalogue must hold.</summary>
    public const int MinimumCars = 30;

    /// <summary>
    /// The values accepted for look.style; a new style must be added here before a car in the file
    /// can use it.
    /// </summary>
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
        using ContentFile f = ContentFile.Open(Path.Combine(contentRoot, FileName), fail: Fail);
        return Read(f);
    }

    /// <summary>Reads a catalogue from text; <paramref name="file"/> names it in errors.</summary>
    public static CarCatalog Parse(string json, string file = FileName)
    {
        using ContentFile f = ContentFile.Parse(file, json, fail: Fail);
        return Read(f);
    }

    /// <summary>The catalogue's file in the content folder.</summary>
    public const string FileName = "cars.json";

    /// <summary>
    /// Passed to ContentFile by both entry points, so that errors it raises reach callers as
    /// CarCatalogException.
    /// </summary>
    private static CarCatalogException Fail(ContentError e) => new(e);

    private static CarCatalog Read(ContentFile f)
    {
        f.Only(f.Root, "", "cars");
        IReadOnlyList<JsonElement> cars = f.Array(f.Root, "", "cars", required: true);
        var list = new List<CarEntry>();
        // The loop index becomes both the car's number and its error path: the fourth entry gets
        // number 3 and path "cars[3]". Inserting or reordering entries therefore renumbers the
        // cars after them, and a stored number would then point to a different car.
        for (int i = 0; i < cars.Count; i++) list.Add(ReadCar(f, cars[i], i, $"cars[{i}]"));
        if (list.Count < MinimumCars) f.Problem("cars", $"holds {list.Count} cars; at least {MinimumCars} are needed");
        return new CarCatalog(list);
    }

    private static CarEntry ReadCar(ContentFile f, JsonElement car, int number, string at)
    {
        if (car.ValueKind != JsonValueKind.Object) f.Problem(at, "must be an object");
        // The names listed here and in the two nested lists must match the keys read below; a new
        // field has to be added in both places.
        f.Only(car, at, "name", "price", "look", "handling");
        float Num(JsonElement? o, string path, string key, float min, float max) => (float)f.Number(o, path, key, 0, min, max, required: true);
        string name = f.Text(car, at, "name", required: true);
        // The cast drops any fraction, so 2500.75 becomes 2500.
        int price = (int)Num(car, at, "price", 0, 100_000_000);
        JsonElement? look = f.Object(car, at, "look", required: true);
        string la = at + ".look";
        f.Only(look, la, "style", "length", "width", "height", "cabinLength", "cabinHeight", "cabinOffset", "spoiler", "wheelRadius", "bodyColor", "trimColor");
        var carLook = new CarLook(
            f.Choice(look, la, "style", "", Styles, required: true),
            Num(look, la, "length", 2.5f, 8f),
            Num(look, la, "width", 1.2f, 3f),
            Num(look, la, "height", 0.3f, 2f),
            Num(look, la, "cabinLength", 0.5f, 6f),
            Num(look, la, "cabinHeight", 0.1f, 2f),
            Num(look, la, "cabinOffset", -3f, 3f),
            f.Bool(look, la, "spoiler", false, required: true),
            Num(look, la, "wheelRadius", 0.2f, 0.8f),
            Colour(f, look, la, "bodyColor"),
            Colour(f, look, la, "trimColor"));
        JsonElement? h = f.Object(car, at, "handling", required: true);
        string ha = at + ".handling";
        f.Only(h, ha, "mass", "powerKw", "torqueNm", "grip", "topSpeedKmh", "steerDegrees");
        var handling = new CarHandling(
            Num(h, ha, "mass", 300f, 10_000f),
            Num(h, ha, "powerKw", 10f, 2000f),
            Num(h, ha, "torqueNm", 50f, 5000f),
            Num(h, ha, "grip", 0.3f, 3f),
            Num(h, ha, "topSpeedKmh", 40f, 500f),
            Num(h, ha, "steerDegrees", 10f, 60f));
        return new CarEntry(number, name, price, carLook, handling);
    }

    private static Color Colour(ContentFile f, JsonElement? obj, string at, string key)
    {
        string s = f.Text(obj, at, key, required: true);
        // The length test comes first, so an empty string never reaches the index: "#1A2B3C"
        // passes, "#FFF" fails on length. The parsed number is discarded because only the success
        // of the parse matters.
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            f.Problem($"{at}.{key}", $"'{s}' is not a colour of the form #RRGGBB");
            return Color.White;
        }
        return Color.FromHex(s);
    }
}
