/*
 * Checks the privacy question on the start scene: when it is asked, how the answer is stored, and
 * that ad networks wait for it. Each test starts the scene through FrontendFixture, optionally
 * with saved preferences, and answers by pressing a button or calling the handler. Results are
 * read from the preferences, the recorded events and the simulated ad networks, which count
 * initialisations and keep their requests. Two keys carry the state: GDPRPenal says that an answer
 * exists, AdmobGdpr says which one.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Game.frontend;
using RoriVevu.Game.platform;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.platform.lumen;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class ConsentTests
{
    private static SimulatedLumenAdsClient Lumen(FrontendFixture f) => f.Find<SimulatedAdNetworks>().Lumen;

    [Fact]
    public void Fresh_install_asks_and_writes_nothing_but_the_parking_marker()
    {
        using var f = new FrontendFixture();
        f.Start();
        GDPRScript gdpr = f.Find<GDPRScript>();
        Assert.True(gdpr.PrivacyPenal!.ActiveSelf);
        Assert.False(gdpr.LoadingPenal!.ActiveSelf);
        // The marker is present although nothing was answered; the two consent keys must stay
        // absent, since their presence would look like an answer.
        Assert.True(f.Prefs.HasKey(Keys.nextlevelplay));
        Assert.False(f.Prefs.HasKey(Keys.GDPRPenal));
        Assert.False(f.Prefs.HasKey(Keys.AdmobGdpr));
        // Analytics does not wait for the answer, unlike the ad networks.
        Assert.True(AnalyticsClient.For(f.Rt).IsInitialized);
    }

    [Theory]
    [InlineData("AcceptGdprButton", "true")]
    [InlineData("RejectGdprButton", "false")]
    public void No_ad_network_starts_and_no_ad_is_asked_for_before_the_answer(string handler, string consent)
    {
        using var f = new FrontendFixture();
        // Runs 120 frames without an answer, so a network that started late by itself would be
        // caught too.
        f.Start(120);
        SimulatedAdNetworks nets = f.Find<SimulatedAdNetworks>();
        Assert.Equal(0, nets.Admob.InitializeCalls);
        Assert.Equal(0, nets.Lumen.InitializeCalls);
        Assert.Empty(nets.Admob.LoadRequests);
        Assert.Empty(nets.Lumen.LoadRequests);
        Assert.False(nets.Lumen.IsBannerVisible);
        Assert.True(f.Find<Tarvo.AdManager>().HeldForConsent);

        f.Press(handler);
        // The networks start in the frames after the answer, so a few must run before the counts
        // are read.
        f.Rt.Advance(5);

        // The answer reached the video network before it started.
        Assert.Equal(consent, Assert.Single(nets.Lumen.MetaData).Values["consent"]);
        Assert.Equal(1, nets.Admob.InitializeCalls);
        Assert.Equal(1, nets.Lumen.InitializeCalls);
        Assert.False(f.Find<Tarvo.AdManager>().HeldForConsent);
    }

    [Fact]
    public void After_an_earlier_answer_the_networks_start_at_once()
    {
        // GDPRPenal alone is enough to count as answered. The video network then starts without
        // being sent consent data again.
        using var f = new FrontendFixture(saved: p => p.SetInt(Keys.GDPRPenal, 1));
        f.Start(3);
        SimulatedAdNetworks nets = f.Find<SimulatedAdNetworks>();
        Assert.Equal(1, nets.Admob.InitializeCalls);
        Assert.Equal(1, nets.Lumen.InitializeCalls);
        Assert.Empty(nets.Lumen.MetaData);
    }

    [Theory]
    [InlineData("AcceptGdprButton", 1, "true", "GDPR Accepted")]
    [InlineData("RejectGdprButton", 0, "false", "GDPR Rejected")]
    public void An_answer_is_stored_saved_at_once_and_passed_to_the_video_network(string handler, int stored, string consent, string eventText)
    {
        using var f = new FrontendFixture();
        f.Start();
        f.Press(handler);

        Assert.Equal(stored, f.Prefs.GetInt(Keys.AdmobGdpr));
        // Both answers set this key to 1, including a rejection, so a player who refused is not
        // asked again.
        Assert.Equal(1, f.Prefs.GetInt(Keys.GDPRPenal));
        // Saved now, not at the next flush: a second store on the same folder already sees the answer.
        using (PrefsStore reread = PrefsStore.Open(f.PrefsFolder))
        {
            Assert.Equal(1, reread.GetInt(Keys.GDPRPenal));
            Assert.Equal(stored, reread.GetInt(Keys.AdmobGdpr));
        }
        LumenMetaData meta = Assert.Single(Lumen(f).MetaData);
        Assert.Equal("gdpr", meta.Category);
        Assert.Equal(consent, meta.Values["consent"]);
        GDPRScript gdpr = f.Find<GDPRScript>();
        Assert.False(gdpr.PrivacyPenal!.ActiveSelf);
        Assert.True(gdpr.LoadingPenal!.ActiveSelf);
        // HasEvent compares the full list of texts, so an event with further texts would not
        // match.
        Assert.True(f.HasEvent(eventText));
    }

    [Fact]
    public void A_later_start_skips_to_loading_and_does_not_ask_the_network_again()
    {
        using var f = new FrontendFixture(saved: p => p.SetInt(Keys.GDPRPenal, 1));
        f.Start();
        GDPRScript gdpr = f.Find<GDPRScript>();
        Assert.False(gdpr.PrivacyPenal!.ActiveSelf);
        Assert.True(gdpr.LoadingPenal!.ActiveSelf);
        // 0.2 s at 60 frames per second is 12 frames, enough to show that the loading panel stays
        // up and that no late consent data is sent.
        f.Run(0.2);
        Assert.True(gdpr.LoadingPenal.ActiveSelf);
        Assert.Empty(Lumen(f).MetaData);
    }

    [Fact]
    public void Accepting_twice_records_two_events()
    {
        using var f = new FrontendFixture();
        f.Start();
        GDPRScript gdpr = f.Find<GDPRScript>();
        // Calls the handler directly, because the first answer hides the panel and Press fails
        // without a visible button.
        gdpr.AcceptGdprButton();
        gdpr.AcceptGdprButton();
        Assert.Equal(2, f.Events.Count(e => e.Texts[0] == "GDPR Accepted"));
        Assert.Equal(1, f.Prefs.GetInt(Keys.AdmobGdpr));
    }

    [Fact]
    public void The_policy_link_opens_the_configured_address()
    {
        using var f = new FrontendFixture();
        f.Start();
        GDPRScript gdpr = f.Find<GDPRScript>();
        gdpr.PrivacyLink = "https://example.com/privacy";
        f.Press("PrivacyPolicyLink");
        // The cast holds because the fixture builds its services with a RecordingUrlOpener, which
        // notes addresses and opens no browser.
        var opened = (Engine.Services.RecordingUrlOpener)f.Rt.Services.Urls;
        Assert.Equal("https://example.com/privacy", Assert.Single(opened.Opened).ToString());
    }
}
