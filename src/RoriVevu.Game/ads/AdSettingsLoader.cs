/*
 * Turns the ad configuration JSON into an AdConfiguration, gathering complaints in a list on the
 * way. Load and Parse differ only in where the text comes from; both hand a ContentFile to Read.
 * Read fills the AdSettings fields by reflection, then reads the sequences, the Amazon flag and
 * the links by name, and finally appends the file's collected problems to the caller's list.
 * Rejected values are replaced, so the caller gets a configuration even when problems were
 * reported.
 */
using System.Reflection;
using System.Text.Json;
using RoriVevu.Engine.Services;
using RoriVevu.Game.content;

namespace Tarvo;

/// <summary>Loads content/ads/adsettings.json. A broken field keeps its safe default and is reported with the file, the field and the reason.</summary>
public static class AdSettingsLoader
{
    /// <summary>The file's name inside the content folder's ads folder.</summary>
    public const string FileName = "adsettings.json";

    /// <summary>The link fields the file may set.</summary>
    public static readonly string[] LinkFields = ["RateLinkAndroid", "MoreLinkAndroid", "RateLinkAmazon", "MoreLinkAmazon", "RateLinkIOS", "MoreLinkIOS", "PrivacyPLink"];

    /// <summary>
    /// Top-level names that Read fetches explicitly because they are not fields of AdSettings. A
    /// new one must be added here too, or the unknown-name check reports it.
    /// </summary>
    private static readonly string[] OtherFields = ["interstitialAdSequences", "rewardedAdSequences", "links", "isAmazon"];

    /// <summary>Loads the file of a content folder; problems are listed, never thrown.</summary>
    public static AdConfiguration Load(string contentRoot, List<string> problems)
    {
        using ContentFile file = ContentFile.Open(Path.Combine(contentRoot, "ads", FileName), lenient: true);
        return Read(file, problems);
    }

    /// <summary>Reads the configuration from inline text (tests).</summary>
    public static AdConfiguration Parse(string text, List<string> problems)
    {
        using ContentFile file = ContentFile.Parse(FileName, text, lenient: true);
        return Read(file, problems);
    }

    private static AdConfiguration Read(ContentFile f, List<string> problems)
    {
        var c = new AdConfiguration();
        JsonElement? root = f.Root;
        AdSettings s = c.settings;
        // Field names double as JSON keys, so renaming a public field of AdSettings changes the
        // file format, and a new field of a handled type is read without further code.
        FieldInfo[] fields = typeof(AdSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (FieldInfo field in fields)
        {
            // The field's type selects the reader, and the value from its initializer is passed
            // along as the fallback. A type without an arm gives null, which leaves the
            // initializer's value in place; a new kind of setting therefore needs its own arm.
            object? value = field.FieldType switch
            {
                Type t when t == typeof(string) => f.Text(root, "", field.Name, (string)field.GetValue(s)!),
                Type t when t == typeof(AdSettings.AdmobAd) => ReadAdmobAd(f, root, field.Name),
                Type t when t == typeof(BannersPosition) => f.Enum(root, "", field.Name, (BannersPosition)field.GetValue(s)!),
                Type t when t == typeof(TargetPlatform) => f.Enum(root, "", field.Name, (TargetPlatform)field.GetValue(s)!),
                Type t when t == typeof(RuntimePlatform) => ReadIdPlatform(f, root, field.Name, (RuntimePlatform)field.GetValue(s)!),
                _ => null,
            };
            if (value != null) field.SetValue(s, value);
        }
        // The comparison is case-sensitive, so a key that differs from its field only in case is
        // reported.
        foreach (JsonProperty p in f.Members(root))
            if (!fields.Any(x => x.Name == p.Name) && !OtherFields.Contains(p.Name)) f.Problem(p.Name, "is not an ad setting");

        c.interstitialAdSequences = ReadSequences(f, root, "interstitialAdSequences");
        c.rewardedAdSequences = ReadSequences(f, root, "rewardedAdSequences");
        c.isAmazon = f.Bool(root, "", "isAmazon", false);
        JsonElement? links = f.Object(root, "", "links");
        foreach (string name in LinkFields)
        {
            string link = f.Text(links, "links", name);
            // An empty link counts as not set and passes without a problem. A rejected one is
            // stored as empty text, so each name in LinkFields gets an entry.
            if (link.Length > 0 && !IsWebAddress(link))
            {
                f.Problem($"links.{name}", "must be an http or https address");
                link = "";
            }
            c.links[name] = link;
        }
        foreach (JsonProperty p in f.Members(links))
            if (!LinkFields.Contains(p.Name)) f.Problem($"links.{p.Name}", "is not a link of the game");
        // Comes last because the reads above add to f.Problems as they go; entries already in the
        // caller's list stay.
        problems.AddRange(f.Problems);
        return c;
    }

    private static AdSettings.AdmobAd ReadAdmobAd(ContentFile f, JsonElement? root, string name)
    {
        JsonElement? o = f.Object(root, "", name);
        return new AdSettings.AdmobAd
        {
            highECPMFloorID = f.Text(o, name, "highECPMFloorID"),
            medECPMFloorID = f.Text(o, name, "medECPMFloorID"),
            allECPMFloorID = f.Text(o, name, "allECPMFloorID"),
        };
    }

    private static RuntimePlatform ReadIdPlatform(ContentFile f, JsonElement? root, string name, RuntimePlatform fallback)
    {
        // Enum may return another member of RuntimePlatform, such as a desktop one, so the result
        // is narrowed to the two phones that have ids.
        RuntimePlatform p = f.Enum(root, "", name, fallback);
        if (p is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer) return p;
        f.Problem(name, "must be Android or IPhonePlayer");
        return fallback;
    }

    private static List<AdNetworkSequence> ReadSequences(ContentFile f, JsonElement? root, string name)
    {
        var list = new List<AdNetworkSequence>();
        int i = 0;
        foreach (JsonElement seq in f.Array(root, "", name, required: true))
        {
            // The index advances before the checks, so the reported path matches the position in
            // the file: a bad second entry is name[1].
            string at = $"{name}[{i++}]";
            if (seq.ValueKind != JsonValueKind.Array)
            {
                f.Problem(at, "must be an array of network names");
                // A default takes the place of the bad entry so that the sequences after it keep
                // their index.
                list.Add(AdConfiguration.DefaultSequence());
                continue;
            }
            var networks = new List<ADNetWork>();
            int j = 0;
            foreach (JsonElement n in seq.EnumerateArray())
            {
                // TryParse also accepts numeric text, so "0" is turned away by the digit test.
                // That test comes last: empty text already fails TryParse, and the first character
                // is only read when there is one.
                if (n.ValueKind == JsonValueKind.String && Enum.TryParse(n.GetString(), false, out ADNetWork net) && Enum.IsDefined(net) && !char.IsDigit(n.GetString()![0]))
                    networks.Add(net);
                else
                    f.Problem($"{at}[{j}]", $"must be one of {string.Join(", ", Enum.GetNames<ADNetWork>())}");
                j++;
            }
            // Only the valid names are kept, in file order; two good names around a bad one give a
            // sequence of two.
            list.Add(AdNetworkSequence.Of([.. networks]));
        }
        // Every caller asks for sequence 0, so the list must hold at least one.
        if (list.Count == 0)
        {
            // Reported only when the key is present; a missing key is left to the Array call
            // above, which is told that the field is required.
            if (root?.TryGetProperty(name, out _) == true) f.Problem(name, "holds no sequence; each network once is used");
            list.Add(AdConfiguration.DefaultSequence());
        }
        return list;
    }

    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
