/*
 * Tests the main menu from a first start to leaving for a level: level locks and rewarded unlocks,
 * panel navigation, the profile, the controls page, saved settings and outside links. Each test
 * seeds the preferences it needs, enters the menu through the fixture, then presses visible
 * buttons by handler name or calls the menu script directly. Results are read from panel flags,
 * preferences, recorded analytics events and the runtime's services. Level counters are
 * zero-based: a counter of n opens indices 0 to n and puts the video offer on n + 1. Opening the
 * menu a second time in one fixture stands for the next start, because the preferences stay.
 */
using RoriVevu.Engine.Input;
using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class MainMenuTests
{
    /// <summary>
    /// Reads the offer's own flag and not its visibility in the hierarchy, so it also works while
    /// the level panel is closed.
    /// </summary>
    private static bool OfferShown(UiButton b) => b.Node.GetChild(MainScript.OfferChild).ActiveSelf;

    /// <summary>
    /// The button and lock lists run in parallel by index. A level is open only when its button can
    /// be pressed and its lock image is hidden, so a half-updated level counts as closed.
    /// </summary>
    private static bool Open(MainScript m, List<UiButton> buttons, List<Engine.Scenes.SceneNode> locks, int i) =>
        buttons[i].Interactable && !locks[i].ActiveSelf;

    [Fact]
    public void First_start_writes_the_first_run_keys_and_shows_the_profile_second_start_does_not()
    {
        using var f = new FrontendFixture();
        f.EnterMain();
        Assert.Equal(1f, f.Prefs.GetFloat(Keys.sound));
        Assert.Equal(1, f.Prefs.GetInt(Keys.First));
        Assert.Equal(1f, f.Prefs.GetFloat(Keys.music));
        Assert.Equal(1f, f.Rt.Audio.Volume);
        Assert.True(f.Main.userPanel!.ActiveSelf);

        // A value other than the first-run default of 1 is needed here: if the second start wrote
        // the defaults again, music would be back at 1.
        f.Prefs.SetFloat(Keys.music, 0.5f);
        f.OpenMainAgain();
        Assert.Equal(0.5f, f.Prefs.GetFloat(Keys.music));
        Assert.False(f.Main.userPanel!.ActiveSelf);
        Assert.True(f.Main.MainPanel!.ActiveSelf);
    }

    [Fact]
    public void Fresh_install_opens_level_one_of_each_mode_and_offers_the_second_stunt_and_water_level()
    {
        using var f = new FrontendFixture();
        f.EnterMain();
        MainScript m = f.Main;
        Assert.Equal(25, m.stuntslevels.Count);
        Assert.True(Open(m, m.stuntslevels, m.stuntslockimages, 0));
        Assert.True(Open(m, m.waterlevels, m.waterlocimgs, 0));
        Assert.True(Open(m, m.careerLevelNum, m.careerlockimg, 0));
        for (int i = 1; i < 25; i++)
        {
            Assert.False(Open(m, m.stuntslevels, m.stuntslockimages, i));
            Assert.False(Open(m, m.waterlevels, m.waterlocimgs, i));
            Assert.False(Open(m, m.careerLevelNum, m.careerlockimg, i));
        }
        Assert.Equal("Available", m.stuntLevelTextStatus[0].Text);
        Assert.Equal("Available", m.WaterLevelTextStatus[0].Text);
        Assert.Equal("Locked", m.stuntLevelTextStatus[1].Text);
        // Collecting the indices that show an offer and comparing them with { 1 } proves two
        // things at once: the second level has it and no other level does.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 25).Where(i => OfferShown(m.stuntslevels[i])));
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 25).Where(i => OfferShown(m.waterlevels[i])));
    }

    [Theory]
    [InlineData("StuntMode", Keys.compare)]
    [InlineData("WaterMode", Keys.compare2)]
    public void The_rewarded_unlock_opens_the_next_level_moves_the_offer_and_requests_a_video(string mode, string counter)
    {
        // A counter of 3 means that levels 0 to 3 are open and 4 carries the offer. After the
        // unlock the counter is 4, level 4 is open and the offer has moved to 5.
        using var f = new FrontendFixture(saved: p => { p.SetInt(counter, 3); p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        MainScript m = f.Main;
        List<UiButton> buttons = mode == "StuntMode" ? m.stuntslevels : m.waterlevels;
        List<Engine.Scenes.SceneNode> locks = mode == "StuntMode" ? m.stuntslockimages : m.waterlocimgs;
        Assert.True(OfferShown(buttons[4]));

        // The fixture presses only visible buttons, so the mode's level list has to be opened
        // before its unlock button can be found.
        f.Press("OnPlay");
        f.Press("modeSelected(" + (mode == "StuntMode" ? 0 : 1) + ")");
        f.Press($"UnlockNextStage({mode})");

        Assert.Equal(4, f.Prefs.GetInt(counter));
        for (int i = 0; i <= 4; i++) Assert.True(Open(m, buttons, locks, i));
        Assert.False(Open(m, buttons, locks, 5));
        Assert.False(OfferShown(buttons[4]));
        Assert.True(OfferShown(buttons[5]));
        Assert.True(f.Ads.adLoadingCanvas!.ActiveSelf);
        Assert.True(f.HasEvent("Unlocked Next Stage Video Ad"));
    }

    [Fact]
    public void An_unknown_mode_name_unlocks_nothing_but_still_requests_the_video()
    {
        using var f = new FrontendFixture();
        f.EnterMain();
        f.Main.UnlockNextStage("CareerMode");
        Assert.Equal(0, f.Prefs.GetInt(Keys.compare));
        Assert.Equal(0, f.Prefs.GetInt(Keys.compare2));
        // Checks for the key and not its value, because reading a missing counter gives 0 and
        // would hide a zero written by mistake.
        Assert.False(f.Prefs.HasKey(Keys.compare3));
        Assert.True(f.Ads.adLoadingCanvas!.ActiveSelf);
        Assert.True(f.HasEvent("Unlocked Next Stage Video Ad"));
    }

    [Fact]
    public void Unlocking_the_last_level_keeps_its_offer_and_shows_no_new_one()
    {
        // With 23 saved, the offer sits on index 24, the last of the 25 levels. The unlock raises
        // the counter to 24 and opens that level, but there is no index 25 to take the offer, so
        // it stays where it was.
        using var f = new FrontendFixture(saved: p => p.SetInt(Keys.compare, 23));
        f.EnterMain();
        MainScript m = f.Main;
        m.UnlockNextStage(MainScript.StuntMode);
        Assert.Equal(24, f.Prefs.GetInt(Keys.compare));
        Assert.True(m.stuntslevels[24].Interactable);
        Assert.Equal(new[] { 24 }, Enumerable.Range(0, 25).Where(i => OfferShown(m.stuntslevels[i])));
    }

    [Fact]
    public void A_counter_past_the_list_opens_every_level_and_offers_nothing()
    {
        // A counter of 25 covers indices 0 to 24, and the next offer would fall on 26, beyond the
        // list. The menu must start without indexing past the end.
        using var f = new FrontendFixture(saved: p => p.SetInt(Keys.compare2, 25));
        f.EnterMain();
        Assert.All(f.Main.waterlevels, b => Assert.True(b.Interactable));
        Assert.DoesNotContain(f.Main.waterlevels, OfferShown);
    }

    /// <summary>
    /// Holds Escape or the pad's East button for one frame, then releases both and runs another
    /// frame. Without the release a second call would be a held key and not a new press, and
    /// several tests go back twice.
    /// </summary>
    private static void Back(FrontendFixture f, bool gamepad = false)
    {
        f.Rt.Input.BeginFrame();
        if (gamepad) f.Rt.Input.SetButton(GamepadButton.East, true);
        else f.Rt.Input.SetKey(Key.Escape, true);
        f.Rt.Frame(FrontendFixture.Dt);
        f.Rt.Input.SetButton(GamepadButton.East, false);
        f.Rt.Input.SetKey(Key.Escape, false);
        f.Rt.Advance(1);
    }

    public static TheoryData<string[], bool, string> BackSteps => new()
    {
        // What is opened first, whether the gamepad's B is used, and what is on top after one back.
        { Array.Empty<string>(), false, "QuitPanel" },
        { Array.Empty<string>(), true, "QuitPanel" },
        { new[] { "OnPlay" }, false, "ModeOnly" },
        { new[] { "OnPlay", "modeSelected(0)" }, true, "ModePanel" },
        { new[] { "settingbtn" }, false, "MainPanel" },
        { new[] { "settingbtn", "OpenControls" }, false, "SettingsPanel" },
        { new[] { "settingbtn", "OpenDisplay" }, true, "SettingsPanel" },
    };

    [Theory]
    [MemberData(nameof(BackSteps))]
    public void Back_closes_the_panel_on_top_and_asks_to_quit_only_from_the_main_panel(string[] open, bool gamepad, string expected)
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        MainScript m = f.Main;
        foreach (string handler in open)
        {
            Assert.True(f.Rt.Ui.Press(handler), handler);
            f.Rt.Advance(2);
        }
        Back(f, gamepad);
        bool settings = f.Node("SettingsPanel").ActiveSelf, controls = f.Node("ControlsPanel").ActiveSelf, display = f.Node("DisplayPanel").ActiveSelf;
        // The expected strings are labels for these branches, not always panel names. "ModeOnly"
        // means that the modes closed to the main panel, while "MainPanel" means that the settings
        // closed.
        switch (expected)
        {
            case "QuitPanel":
                Assert.True(m.QuitPanel!.ActiveSelf);
                // A second back on the quit question must close it again and leave the main panel
                // in place.
                Back(f, gamepad);
                Assert.False(m.QuitPanel.ActiveSelf);
                Assert.True(m.MainPanel!.ActiveSelf);
                break;
            case "ModeOnly":
                Assert.False(m.QuitPanel!.ActiveSelf);
                Assert.False(m.ModePanel!.ActiveSelf);
                Assert.True(m.MainPanel!.ActiveSelf);
                break;
            case "ModePanel":
                Assert.True(m.ModePanel!.ActiveSelf);
                Assert.False(m.StuntLevelPanel!.ActiveSelf);
                Assert.False(m.QuitPanel!.ActiveSelf);
                break;
            case "MainPanel":
                Assert.False(settings);
                Assert.False(m.QuitPanel!.ActiveSelf);
                break;
            case "SettingsPanel":
                Assert.True(settings);
                Assert.False(controls || display);
                Assert.False(m.QuitPanel!.ActiveSelf);
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_while_the_name_is_typed_ends_the_typing_and_keeps_the_profile_open(bool gamepad)
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); p.SetString(Keys.uname, "Mika"); });
        f.EnterMain();
        f.Press("openProfile");
        profilescript p = f.Find<profilescript>();
        UiTextInput name = p.username!;
        // Selecting the field only focuses it; Enter starts the editing. The letter is sent in a
        // later frame, once IsEditing is true, so that it lands in the name and turns "Mika" into
        // "Mikas".
        f.Rt.Ui.Select(name);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(Key.Enter, true);
        f.Rt.Frame(FrontendFixture.Dt);
        f.Rt.Input.SetKey(Key.Enter, false);
        f.Rt.Advance(1);
        Assert.True(name.IsEditing);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.AddText("s");
        f.Rt.Frame(FrontendFixture.Dt);

        Back(f, gamepad);
        Assert.False(name.IsEditing);
        Assert.True(p.profileMenu!.ActiveSelf);

        // Not typing any more, the same key leaves the profile as LET'S DRIVE does, keeping the name.
        Back(f, gamepad);
        Assert.False(p.profileMenu.ActiveSelf);
        Assert.Equal("Mikas", f.Prefs.GetString(Keys.uname));
        Assert.False(f.Main.QuitPanel!.ActiveSelf);

        // An emptied name keeps the profile open: back does not leave a profile without a name.
        f.Press("openProfile");
        // The text is set without entering edit mode, so the next back is handled by the profile
        // and not used up by ending the typing.
        name.Text = "";
        Back(f, gamepad);
        Assert.True(p.profileMenu.ActiveSelf);
        Assert.Equal("Mikas", f.Prefs.GetString(Keys.uname));
    }

    [Fact]
    public void Escape_while_the_controls_page_waits_for_a_key_cancels_the_wait_and_nothing_else()
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        f.Press("settingbtn");
        f.Press("OpenControls");
        // Slots are numbered three to an action, in the order first key, second key, pad button.
        // Slot 15 is therefore 5 * 3 + 0, the first key of action 5, which the binding checks
        // below show to be Nitro.
        Assert.True(f.Rt.Ui.Press("RebindControl(15)"));
        f.Rt.Advance(3);
        ControlsPage page = f.Find<ControlsPage>();
        Assert.True(page.IsCapturing);
        Back(f);
        Assert.False(page.IsCapturing);
        Assert.True(f.Node("ControlsPanel").ActiveSelf);
        // Nitro still has F, so the cancelled wait neither bound Escape nor emptied the slot.
        Assert.Equal(InputSource.OfKey(Key.F), f.Rt.Bindings.Get(InputAction.Nitro, BindingSlot.Key1));

        // A real key then binds, is kept in the saves and shows on the page.
        Assert.True(f.Rt.Ui.Press("RebindControl(15)"));
        f.Rt.Advance(3);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(Key.N, true);
        f.Rt.Frame(FrontendFixture.Dt);
        f.Rt.Input.SetKey(Key.N, false);
        f.Rt.Advance(1);
        Assert.Equal(InputSource.OfKey(Key.N), f.Rt.Bindings.Get(InputAction.Nitro, BindingSlot.Key1));
        Assert.Equal("N", page.slotLabels[15].Text);
        // A new set of bindings loaded from the same preferences shows that the key was saved, and
        // not merely changed in the running game.
        var reloaded = new InputBindings();
        reloaded.Load(f.Prefs, _ => { });
        Assert.Equal(InputSource.OfKey(Key.N), reloaded.Get(InputAction.Nitro, BindingSlot.Key1));
    }

    [Fact]
    public void The_controls_page_lists_look_back_with_its_key_and_pad_button_and_a_new_key_for_it_is_kept()
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        f.Press("settingbtn");
        f.Press("OpenControls");
        ControlsPage page = f.Find<ControlsPage>();
        // The first of the action's three slots; the next two are its second key, shown as "-"
        // when unbound, and its pad button.
        int row = (int)InputAction.LookBack * 3;
        Assert.Equal("Look back", f.Node("Action LookBack").GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal(("B", "-", "Pad right bumper"), (page.slotLabels[row].Text, page.slotLabels[row + 1].Text, page.slotLabels[row + 2].Text));

        Assert.True(f.Rt.Ui.Press($"RebindControl({row})"));
        f.Rt.Advance(3);
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(Key.V, true);
        f.Rt.Frame(FrontendFixture.Dt);
        f.Rt.Input.SetKey(Key.V, false);
        f.Rt.Advance(1);
        Assert.Equal("V", page.slotLabels[row].Text);
        var reloaded = new InputBindings();
        reloaded.Load(f.Prefs, _ => { });
        Assert.Equal(InputSource.OfKey(Key.V), reloaded.Get(InputAction.LookBack, BindingSlot.Key1));
    }

    [Fact]
    public void Selecting_a_water_level_stores_it_and_a_missing_gameplay_scene_returns_to_the_list_with_a_notice()
    {
        // A counter of 7 opens indices 0 to 7, so level 7 is the last one that can be pressed.
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); p.SetInt(Keys.compare2, 7); });
        f.EnterMain();
        f.Press("OnPlay");
        f.Press("modeSelected(1)");
        Assert.True(f.Main.WaterLevelPanel!.ActiveSelf);
        // The fixture registers only the start and main scenes, so loading gameplay fails here and
        // the menu has to recover: loading panel off, level list back and a notice naming the
        // scene.
        f.Press("LevelSelection(7)");

        Assert.Equal(1, f.Prefs.GetInt(Keys.env));
        Assert.Equal(7, f.Prefs.GetInt(Keys.level_number));
        // Events are compared text by text and exactly, so the double spaces belong to the
        // expected strings.
        Assert.True(f.HasEvent("user selected level  7", "Selected level is 7"));
        Assert.True(f.HasEvent("user selected mode 1", "Selected Mode is  1"));
        Assert.False(f.Main.LoadingPanel!.ActiveSelf);
        Assert.True(f.Main.WaterLevelPanel.ActiveSelf);
        SceneNotice notice = f.Find<SceneNotice>();
        Assert.True(notice.noticePanel!.ActiveSelf);
        Assert.Contains(SceneNames.Gameplay, notice.message!.Text, StringComparison.Ordinal);
        Assert.Equal(SceneNames.Main, f.Rt.Scenes.ActiveName);
    }

    [Fact]
    public void Mode_back_and_level_back_walk_the_panels_and_keep_the_mode()
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        f.Press("OnPlay");
        f.Press("modeSelected(1)");
        f.Press("LevelBackbtn");
        Assert.True(f.Main.ModePanel!.ActiveSelf);
        Assert.False(f.Main.WaterLevelPanel!.ActiveSelf);
        // Going back from the levels closes the list but leaves the stored mode as it was chosen.
        Assert.Equal(1, f.Prefs.GetInt(Keys.env));
        f.Press("modebackbtn");
        Assert.True(f.Main.MainPanel!.ActiveSelf);
        Assert.True(f.Main.vehicleRoot!.ActiveSelf);
    }

    [Fact]
    public void A_mode_number_out_of_range_is_stored_but_changes_no_panel()
    {
        using var f = new FrontendFixture();
        f.EnterMain();
        f.Main.OnPlay();
        f.Main.modeSelected(5);
        // The number is stored as given, while the mode panel staying active shows that no level
        // list replaced it.
        Assert.Equal(5, f.Prefs.GetInt(Keys.env));
        Assert.True(f.Main.ModePanel!.ActiveSelf);
    }

    [Fact]
    public void The_showroom_hides_behind_every_panel_but_the_main_one()
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        Assert.True(f.Main.vehicleRoot!.ActiveSelf);
        f.Press("OnPlay");
        Assert.False(f.Main.vehicleRoot.ActiveSelf);
    }

    [Fact]
    public void A_saved_volume_is_applied_at_the_next_start_and_a_paused_time_scale_is_lifted()
    {
        using var f = new FrontendFixture(saved: p => p.SetInt(Keys.First, 1));
        f.EnterMain();
        // Assigning the slider's value is enough to store it, with no separate save step.
        f.Main.soundslider!.Value = 0.3f;
        Assert.Equal(0.3f, f.Prefs.GetFloat(Keys.sound), 4);
        // The nearly stopped clock stands for a level left while paused; opening the menu must
        // bring it back to 1, or the menu would crawl.
        f.Rt.Clock.TimeScale = 0.001f;
        f.OpenMainAgain();
        Assert.Equal(0.3f, f.Rt.Audio.Volume, 4);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
    }

    [Theory]
    [InlineData("_RateUs")]
    [InlineData("moreApps")]
    [InlineData("PrivacyPolicy")]
    public void The_outside_links_open_only_web_addresses(string handler)
    {
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.First, 1); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        // The links are replaced after the menu is up and read when the button is pressed. Each
        // case presses one handler, so the recorder holds at most one address.
        f.Ads.RateLink = "https://example.com/rate";
        f.Ads.MoreLink = "file:///etc/passwd";
        f.Ads.PrivacyLink = "";
        f.Press(handler);
        var opened = ((Engine.Services.RecordingUrlOpener)f.Rt.Services.Urls).Opened;
        if (handler == "_RateUs") Assert.Equal("https://example.com/rate", Assert.Single(opened).ToString());
        else Assert.Empty(opened);
    }
}
