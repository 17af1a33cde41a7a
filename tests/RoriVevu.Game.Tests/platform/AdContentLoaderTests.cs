/*
 * Checks the two readers of ad content: AdSettingsLoader for adsettings.json and
 * AdSimulationLoader for networks.json. Both take a list and add a line of the form file: field:
 * reason for what they refuse, and still return a usable configuration instead of throwing. The
 * tests load the shipped files, then broken text through Parse, then a folder that does not exist,
 * and compare both the problems and the defaults that remain.
 */
using RoriVevu.Game.platform;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.platform;

public sealed class AdContentLoaderTests
{
    /// <summary>
    /// The content folder is looked up beside the test binaries, so the files have to be copied
    /// there by the build.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_ad_files_load_cleanly_and_sequence_zero_lists_every_network()
    {
        // Both loaders write to this one list, so a single check for emptiness covers both files.
        var problems = new List<string>();

        AdConfiguration config = AdSettingsLoader.Load(Content, problems);
        AdSimulationSettings sim = AdSimulationLoader.Load(Content, problems);

        Assert.Empty(problems);
        // The superset check ignores order and allows further networks, but all three named ones
        // must be in sequence 0 of both lists.
        foreach (List<AdNetworkSequence> list in new[] { config.interstitialAdSequences, config.rewardedAdSequences })
            Assert.Superset(new HashSet<ADNetWork> { ADNetWork.ADMOB, ADNetWork.LUMEN, ADNetWork.CHARTBOOST }, list[0].adNetworks.ToHashSet());
        Assert.NotEqual("", config.settings.interstitialAndroid.highECPMFloorID);
        Assert.StartsWith("https://", config.links["PrivacyPLink"], StringComparison.Ordinal);
        Assert.False(sim.NoAds);
        Assert.All(AdSimulationSettings.AdmobFormats, f => Assert.True(sim.Admob.Formats.ContainsKey(f)));
    }

    /// <summary>
    /// The rows cover a rate above 1, a latency pair with its larger number first, an unknown
    /// format name, a format the network lacks, text in place of a number, cut-off JSON and a root
    /// that is no object.
    /// </summary>
    [Theory]
    [InlineData("{ \"admob\": { \"formats\": { \"banner\": { \"fillRate\": 1.5 } } } }", "networks.json: admob.formats.banner.fillRate: 1.5 is outside 0..1")]
    [InlineData("{ \"admob\": { \"formats\": { \"banner\": { \"latency\": [2, 1] } } } }", "networks.json: admob.formats.banner.latency: must be seconds")]
    [InlineData("{ \"lumen\": { \"placements\": { \"p\": \"video\" } } }", "networks.json: lumen.placements.p: must name a format")]
    [InlineData("{ \"chartboost\": { \"formats\": { \"banner\": {} } } }", "networks.json: chartboost.formats.banner: is not a format of this network")]
    [InlineData("{ \"display\": { \"rewardedSeconds\": \"ten\" } }", "networks.json: display.rewardedSeconds: must be a number")]
    [InlineData("{ \"admob\": ", "networks.json: (file): is not valid JSON")]
    [InlineData("[]", "networks.json: (root): is not a JSON object")]
    public void A_broken_network_file_names_file_field_and_reason_and_keeps_safe_defaults(string text, string problem)
    {
        var problems = new List<string>();

        AdSimulationSettings sim = AdSimulationLoader.Parse(text, problems);

        // The expected text is a prefix and may stand anywhere in the list, so longer wording or
        // further problems do not fail the test.
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // A refused value falls back to its default and is not clamped: a fill rate of 1.5 gives
        // 0.9, not 1.
        Assert.Equal(0.9, sim.Admob.For("banner").FillRate);
        Assert.Equal(15, sim.RewardedSeconds);
    }

    /// <summary>
    /// A digit in quotes is refused as a position, although .NET's own enum parsing accepts numbers
    /// as text. A misspelt key is reported too, so a typing slip does not pass as a setting left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("{ \"rewardedAdSequences\": [[\"ADMOB\", \"NOSUCH\"]] }", "adsettings.json: rewardedAdSequences[0][1]: must be one of LUMEN, ADMOB, CHARTBOOST")]
    [InlineData("{ \"rewardedAdSequences\": [] }", "adsettings.json: rewardedAdSequences: holds no sequence")]
    [InlineData("{ \"bannerSimplePosition\": \"Middle\" }", "adsettings.json: bannerSimplePosition: must be one of")]
    [InlineData("{ \"bannerSimplePosition\": \"3\" }", "adsettings.json: bannerSimplePosition: must be one of")]
    [InlineData("{ \"links\": { \"PrivacyPLink\": \"javascript:alert(1)\" } }", "adsettings.json: links.PrivacyPLink: must be an http or https address")]
    [InlineData("{ \"interstitialAndroid\": \"x\" }", "adsettings.json: interstitialAndroid: must be an object")]
    [InlineData("{ \"cbTargetPlatfrom\": \"AMAZON\" }", "adsettings.json: cbTargetPlatfrom: is not an ad setting")]
    [InlineData("{ \"desktopIdPlatform\": \"LinuxPlayer\" }", "adsettings.json: desktopIdPlatform: must be Android or IPhonePlayer")]
    public void A_broken_settings_file_names_file_field_and_reason_and_keeps_safe_defaults(string text, string problem)
    {
        var problems = new List<string>();

        AdConfiguration config = AdSettingsLoader.Parse(text, problems);

        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // This holds even for the row with an empty list: the default sequences take its place, so
        // code reading index 0 finds one.
        Assert.NotEmpty(config.rewardedAdSequences);
        Assert.NotEmpty(config.interstitialAdSequences);
        Assert.Equal(BannersPosition.Bottom, config.settings.bannerSimplePosition);
        Assert.Equal(TargetPlatform.GooglePlay, config.settings.cbTargetPlatform);
        Assert.Equal("", config.links["PrivacyPLink"]);
    }

    [Fact]
    public void A_missing_content_folder_gives_problems_and_working_defaults()
    {
        var problems = new List<string>();

        // A folder that cannot be read is reported as a problem on (file), and the call still
        // returns a configuration.
        AdConfiguration config = AdSettingsLoader.Load("/nonexistent-rorivevu", problems);
        AdSimulationLoader.Load("/nonexistent-rorivevu", problems);

        Assert.Contains(problems, p => p.StartsWith("adsettings.json: (file): cannot be read", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("networks.json: (file): cannot be read", StringComparison.Ordinal));
        // Unlike the check on the shipped files, this one also fixes the order of the default
        // networks.
        Assert.Equal([ADNetWork.ADMOB, ADNetWork.LUMEN, ADNetWork.CHARTBOOST], config.rewardedAdSequences[0].adNetworks);
    }
}
