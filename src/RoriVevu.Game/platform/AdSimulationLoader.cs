/*
 * Turns the ad simulation's JSON into an AdSimulationSettings object. Load and Parse differ only
 * in where the text comes from; both hand a ContentFile to Read, which takes the general and
 * display values and then calls ReadNetwork for each network, which in turn calls ReadFormat for
 * each format. Values start from the settings classes' own defaults and are replaced only by
 * usable input. Problems gather in the ContentFile along the way and are appended to the caller's
 * list at the end.
 */
using System.Text.Json;
using RoriVevu.Game.content;

namespace RoriVevu.Game.platform;

/// <summary>Loads the simulated networks' behaviour from content/ads/networks.json; a broken field keeps its default and is reported.</summary>
public static class AdSimulationLoader
{
    /// <summary>The file's name inside the content folder.</summary>
    public const string FileName = "networks.json";

    /// <summary>Loads the file of a content folder; problems are listed, never thrown.</summary>
    public static AdSimulationSettings Load(string contentRoot, List<string> problems)
    {
        using ContentFile file = ContentFile.Open(Path.Combine(contentRoot, "ads", FileName), lenient: true);
        // Read finishes before the file is disposed on return, and the settings keep only plain
        // numbers, flags and strings, so they stay usable afterwards.
        return Read(file, problems);
    }

    /// <summary>Reads settings from inline text (tests).</summary>
    public static AdSimulationSettings Parse(string text, List<string> problems)
    {
        using ContentFile file = ContentFile.Parse(FileName, text, lenient: true);
        return Read(file, problems);
    }

    private static AdSimulationSettings Read(ContentFile f, List<string> problems)
    {
        var s = new AdSimulationSettings();
        JsonElement? root = f.Root;
        f.Only(root, "", "noAds", "seed", "display", "admob", "lumen", "chartboost");
        // The current value is passed as the fallback, here and in the calls below, so defaults
        // live in the settings classes and not in this reader.
        s.NoAds = f.Bool(root, "", "noAds", s.NoAds);
        // Seed is set only when the key is present; otherwise it stays null, which is different
        // from a fixed seed of 0.
        if (root?.TryGetProperty("seed", out _) == true) s.Seed = f.Integer(root, "", "seed", 0);
        JsonElement? display = f.Object(root, "", "display");
        f.Only(display, "display", "bannerScale", "interstitialSeconds", "rewardedSeconds", "appOpenSeconds", "closeAfterEnd");
        s.BannerScale = f.Number(display, "display", "bannerScale", s.BannerScale, 0.1, 10);
        s.InterstitialSeconds = f.Number(display, "display", "interstitialSeconds", s.InterstitialSeconds, 0, 120);
        s.RewardedSeconds = f.Number(display, "display", "rewardedSeconds", s.RewardedSeconds, 0, 120);
        s.AppOpenSeconds = f.Number(display, "display", "appOpenSeconds", s.AppOpenSeconds, 0, 120);
        // The lower bound is -1 rather than 0 because a negative value means waiting for the close
        // button.
        s.CloseAfterEnd = f.Number(display, "display", "closeAfterEnd", s.CloseAfterEnd, -1, 120);
        s.Admob = ReadNetwork(f, f.Object(root, "", "admob", required: true), "admob", AdSimulationSettings.AdmobFormats);
        s.Lumen = ReadNetwork(f, f.Object(root, "", "lumen", required: true), "lumen", AdSimulationSettings.LumenFormats);
        s.Chartboost = ReadNetwork(f, f.Object(root, "", "chartboost", required: true), "chartboost", AdSimulationSettings.ChartboostFormats);
        // Must come after all the reads, since each of them can add to the file's problems;
        // entries already in the caller's list are kept.
        problems.AddRange(f.Problems);
        return s;
    }

    /// <summary>
    /// A null obj is accepted and still yields a NetworkSimulation, so a missing section does not
    /// stop the remaining networks from being read.
    /// </summary>
    private static NetworkSimulation ReadNetwork(ContentFile f, JsonElement? obj, string path, string[] knownFormats)
    {
        var n = new NetworkSimulation();
        f.Only(obj, path, "initLatency", "initFailRate", "formats", "placements");
        n.InitLatency = f.Number(obj, path, "initLatency", n.InitLatency, 0, 60);
        n.InitFailRate = f.Number(obj, path, "initFailRate", n.InitFailRate, 0, 1);
        string formatsPath = ContentFile.Join(path, "formats");
        foreach (JsonProperty p in f.Members(f.Object(obj, path, "formats")))
        {
            string at = ContentFile.Join(formatsPath, p.Name);
            // Names are matched exactly, including case. An unknown or malformed format is
            // reported and skipped while its siblings are still read.
            if (!knownFormats.Contains(p.Name))
            {
                f.Problem(at, $"is not a format of this network (known: {string.Join(", ", knownFormats)})");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                f.Problem(at, "must be an object");
                continue;
            }
            n.Formats[p.Name] = ReadFormat(f, p.Value, at);
        }
        string placementsPath = ContentFile.Join(path, "placements");
        foreach (JsonProperty p in f.Members(f.Object(obj, path, "placements")))
        {
            // A value that is not a string becomes null and so shares the error for an unknown
            // format name.
            string? format = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            if (format == null || !knownFormats.Contains(format))
                f.Problem(ContentFile.Join(placementsPath, p.Name), $"must name a format ({string.Join(", ", knownFormats)})");
            else
                n.Placements[p.Name] = format;
        }
        return n;
    }

    /// <summary>
    /// The obj must be a JSON object, as TryGetProperty throws on other kinds; ReadNetwork checks
    /// this before calling.
    /// </summary>
    private static FormatSimulation ReadFormat(ContentFile f, JsonElement obj, string path)
    {
        var fs = new FormatSimulation();
        f.Only(obj, path, "fillRate", "latency", "unitFillRates", "failures");
        fs.FillRate = f.Number(obj, path, "fillRate", fs.FillRate, 0, 1);
        if (obj.TryGetProperty("latency", out JsonElement lat))
        {
            string at = ContentFile.Join(path, "latency");
            // A single number fixes the latency, so 0.5 sets both ends to 0.5, while [1, 3] sets a
            // range from 1 to 3. A reversed pair such as [3, 1] is reported and leaves both
            // defaults in place.
            if (lat.ValueKind == JsonValueKind.Number && lat.TryGetDouble(out double one) && one >= 0 && one <= 60)
            {
                fs.LatencyMin = fs.LatencyMax = one;
            }
            else if (lat.ValueKind == JsonValueKind.Array && lat.GetArrayLength() == 2
                && lat[0].TryGetDoubleSafe(out double lo) && lat[1].TryGetDoubleSafe(out double hi) && lo >= 0 && hi >= lo && hi <= 60)
            {
                fs.LatencyMin = lo;
                fs.LatencyMax = hi;
            }
            else
            {
                f.Problem(at, "must be seconds (0..60) or [shortest, longest]");
            }
        }
        string unitsPath = ContentFile.Join(path, "unitFillRates");
        foreach (JsonProperty p in f.Members(f.Object(obj, path, "unitFillRates")))
        {
            // A rate outside 0 to 1 is reported and left out, not clamped.
            if (p.Value.TryGetDoubleSafe(out double r) && r >= 0 && r <= 1) fs.UnitFillRates[p.Name] = r;
            else f.Problem(ContentFile.Join(unitsPath, p.Name), "must be a fill rate 0..1");
        }
        int i = 0;
        foreach (JsonElement e in f.Array(obj, path, "failures"))
        {
            // The index advances for bad entries too, so a reported position matches the entry's
            // place in the array, counted from 0.
            string at = $"{ContentFile.Join(path, "failures")}[{i++}]";
            // The code may be a number or a string; a number keeps its written form, so 3 becomes
            // "3". Other kinds become empty text, which the check below reports.
            string code = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("code", out JsonElement c)
                ? c.ValueKind == JsonValueKind.Number ? c.GetRawText() : c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : ""
                : "";
            string message = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("message", out JsonElement m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? "" : "";
            if (code.Length == 0 || message.Length == 0) f.Problem(at, "needs a code and a message");
            else fs.Failures.Add(new SimulatedFailure(code, message));
        }
        return fs;
    }

    /// <summary>
    /// TryGetDouble throws on an element that is not a number, so the kind is tested first. The
    /// finite test rejects literals too large for a double, such as 1e999, which can parse as
    /// infinity.
    /// </summary>
    private static bool TryGetDoubleSafe(this JsonElement e, out double d)
    {
        d = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out d) && double.IsFinite(d);
    }
}
