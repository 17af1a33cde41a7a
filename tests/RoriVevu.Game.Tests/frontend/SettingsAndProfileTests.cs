/*
 * Drives the main menu through a headless fixture to check the settings panel, the player's
 * profile and the picture carousel. A test seeds the saved preferences, enters the menu, then
 * presses buttons by handler name or calls the controllers directly. Results are read back in two
 * places, the nodes on screen and the stored preferences, because a choice has to reach both.
 * Seeding must come before EnterMain, since the menu decides from the stored values which panel to
 * open and what to show.
 */
using RoriVevu.Game.frontend;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class SettingsAndProfileTests
{
    /// <summary>
    /// Enters the menu with saved preferences in place. Keys.f decides the opening panel: with it
    /// stored the main panel shows, and without it (firstProfile) the profile opens and the menu
    /// stores 1 itself. Callers own the fixture and must dispose it.
    /// </summary>
    private static FrontendFixture Menu(bool firstProfile = false)
    {
        var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            if (!firstProfile) p.SetInt(Keys.f, 1);
        });
        f.EnterMain();
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_quality_button_changes_the_drawing_level_and_stores_it(int level)
    {
        using FrontendFixture f = Menu();
        f.Press("settingbtn");
        f.Press($"ChangeQualitySetting({level})");
        Assert.Equal(level, f.Rt.Graphics.QualityLevel);
        // The level is stored as a float although it is chosen as a whole number, so it has to be
        // read with GetFloat.
        Assert.Equal(level, f.Prefs.GetFloat(Keys.Quality));
        // Only the level in force looks chosen.
        List<Engine.UI.UiImage> buttons = f.Find<SettingsController>().qualityButtons;
        for (int i = 0; i < buttons.Count; i++)
            Assert.Equal(i == level ? Theme.Accent : Theme.Secondary, buttons[i].Color);
    }

    [Fact]
    public void The_music_slider_silences_the_music_only()
    {
        using FrontendFixture f = Menu();
        SettingsController s = f.Find<SettingsController>();
        // Read before the slider moves, so the later check compares with whatever master volume
        // the menu started with.
        float master = f.Rt.Audio.Volume;
        // Setting Value is enough to run the slider's handler; no press is needed for the volume
        // to follow.
        s.MusicSlider!.Value = 0f;
        Assert.Equal(0f, s.gameMusic!.Volume);
        Assert.Equal(master, f.Rt.Audio.Volume);
        s.soundSlider!.Value = 0.25f;
        Assert.Equal(0.25f, s.clickSound!.Volume, 4);
    }

    [Fact]
    public void The_music_and_click_volumes_are_kept_for_the_next_menu_and_set_the_buses_of_a_level()
    {
        using FrontendFixture f = Menu();
        SettingsController s = f.Find<SettingsController>();
        Assert.Equal(1f, s.gameMusic!.Volume);
        s.MusicSlider!.Value = 0.3f;
        s.soundSlider!.Value = 0.6f;
        // Loading the menu again builds new controllers, so the settings controller must be looked
        // up afresh. Values found on it can only have come from what was kept, not from the old
        // sliders.
        f.OpenMainAgain();
        s = f.Find<SettingsController>();
        Assert.Equal(0.3f, s.gameMusic!.Volume, 4);
        Assert.Equal(0.6f, s.clickSound!.Volume, 4);
        Assert.Equal(0.3f, s.MusicSlider!.Value, 4);
        // In the menu the two sources are the faders, so their buses stay at full.
        Assert.Equal(1f, f.Rt.Audio.MusicVolume);
        Assert.Equal(1f, f.Rt.Audio.InterfaceVolume);

        // A scene without the menu's sources takes the kept volumes on its buses.
        var level = new RoriVevu.Engine.Scenes.Scene("Level", -1);
        // MixerSettings is the only component in this scene, so what the buses take after one
        // frame is its doing.
        level.CreateNode("Sounds").AddComponent(new MixerSettings());
        f.Rt.Scenes.Run(level);
        f.Rt.Advance(1);
        Assert.Equal(0.3f, f.Rt.Audio.MusicVolume, 4);
        Assert.Equal(0.6f, f.Rt.Audio.InterfaceVolume, 4);
        // Neither slider feeds the effects bus, so it stays at full.
        Assert.Equal(1f, f.Rt.Audio.EffectsVolume);
    }

    [Fact]
    public void Fresh_install_opens_the_profile_with_the_first_picture_and_flag_and_no_name()
    {
        using FrontendFixture f = Menu(firstProfile: true);
        profilescript p = f.Find<profilescript>();
        Assert.True(p.userimage[0].ActiveSelf && p.mainimages[0].ActiveSelf && p.Mainflags[0].ActiveSelf);
        // The check above proves the first picture is on; this count proves that no other picture
        // is on with it.
        Assert.Equal(1, p.userimage.Count(n => n.ActiveSelf));
        Assert.Equal("", p.Musername!.Text);
        Assert.Equal(1, f.Prefs.GetInt(Keys.f));
        Assert.True(p.profileMenu!.ActiveSelf);
        Assert.False(p.mainmenu!.ActiveSelf);
    }

    [Fact]
    public void Pictures_stop_at_both_ends_and_choices_are_kept_at_once()
    {
        using FrontendFixture f = Menu(firstProfile: true);
        profilescript p = f.Find<profilescript>();
        f.Press("previousImage");
        // A step back from 0 stays at 0 and does not wrap round to the last picture.
        Assert.Equal(0, p.ImageNo);
        // Jumps to the last index, so the next step forward would leave the list. With n pictures
        // ImageNo must stay n - 1.
        p.selectimages(p.userimage.Count - 1);
        f.Press("nextImage");
        Assert.Equal(p.userimage.Count - 1, p.ImageNo);
        // No confirming button has been pressed yet, so the stored index shows that the choice
        // itself saves.
        Assert.Equal(p.userimage.Count - 1, f.Prefs.GetInt(Keys.muser));
        Assert.True(p.mainimages[^1].ActiveSelf);
        f.Press("selectflag(3)");
        Assert.Equal(3, f.Prefs.GetInt(Keys.flag));
        Assert.True(p.Mainflags[3].ActiveSelf);
        Assert.False(p.Mainflags[0].ActiveSelf);
    }

    /// <summary>
    /// The rows cover both sides of the valid range. The two int extremes would also expose a range
    /// check that overflows when it adds or subtracts.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(ProfileArt.AvatarCount)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_stored_index_outside_the_lists_falls_back_to_the_first_picture_and_flag(int index)
    {
        // Keys.f is stored too, so the menu opens on the main panel, where the chosen picture and
        // flag are shown.
        using var f = new FrontendFixture(saved: p => { p.SetInt(Keys.muser, index); p.SetInt(Keys.flag, index); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        profilescript p = f.Find<profilescript>();
        // The fallback is written back to the preferences, not just used for display, so the bad
        // index is gone from the save.
        Assert.Equal(0, f.Prefs.GetInt(Keys.muser));
        Assert.Equal(0, f.Prefs.GetInt(Keys.flag));
        Assert.Equal(0, p.ImageNo);
        Assert.True(p.mainimages[0].ActiveSelf);
        Assert.True(p.Mainflags[0].ActiveSelf);
        Assert.Equal(1, p.mainimages.Count(m => m.ActiveSelf));
        Assert.Equal(1, p.Mainflags.Count(m => m.ActiveSelf));
        Assert.True(p.mainmenu!.ActiveSelf);
    }

    [Fact]
    public void A_saved_name_longer_than_the_name_box_is_shown_cut_to_the_box()
    {
        // A million characters stands for a damaged or edited save; the name box could never have
        // produced it.
        using var f = new FrontendFixture(saved: p => { p.SetString(Keys.uname, new string('W', 1_000_000)); p.SetInt(Keys.f, 1); });
        f.EnterMain();
        profilescript p = f.Find<profilescript>();
        // The expected text is built from the box's own limit, so the test still holds if that
        // limit changes.
        Assert.Equal(new string('W', p.username!.CharacterLimit), p.Musername!.Text);
        // Opening the profile fills the box from the saved name, and that path must cut it as
        // well.
        p.openProfile();
        Assert.Equal(p.username.CharacterLimit, p.username.Text.Length);
    }

    /// <summary>
    /// Spaces alone count as empty, so a name has to hold something visible.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_is_refused_and_the_profile_stays(string typed)
    {
        using FrontendFixture f = Menu(firstProfile: true);
        profilescript p = f.Find<profilescript>();
        p.username!.Text = typed;
        f.Press("setName");
        // HasKey is used because reading a missing name and reading a stored empty one could look
        // the same. A refused name must leave no key behind, and GameStart must not be set either.
        Assert.False(f.Prefs.HasKey(Keys.uname));
        Assert.False(f.Prefs.HasKey(Keys.GameStart));
        Assert.True(p.profileMenu!.ActiveSelf);
    }

    [Fact]
    public void A_name_is_kept_shown_on_the_main_panel_and_closes_the_profile()
    {
        using FrontendFixture f = Menu(firstProfile: true);
        profilescript p = f.Find<profilescript>();
        p.username!.Text = "Mika";
        // One press does four things checked below: it stores the name, shows it on the main
        // panel, sets GameStart to 1 and swaps the profile for the main panel.
        f.Press("setName");
        Assert.Equal("Mika", f.Prefs.GetString(Keys.uname));
        Assert.Equal("Mika", p.Musername!.Text);
        Assert.Equal(1, f.Prefs.GetInt(Keys.GameStart));
        Assert.False(p.profileMenu!.ActiveSelf);
        Assert.True(p.mainmenu!.ActiveSelf);

        f.Press("openProfile");
        Assert.Equal("Mika", p.username.Text);
        Assert.True(p.profileMenu.ActiveSelf);
    }

    [Fact]
    public void The_picture_carousel_steps_back_and_forth()
    {
        using FrontendFixture f = Menu(firstProfile: true);
        userscript u = f.Find<userscript>();
        u.next();
        Assert.Equal(1, u.count);
        u.previous();
        Assert.Equal(0, u.count);
        Assert.True(u.playerImages[0].ActiveSelf);
        u.next();
        Assert.True(u.playerImages[1].ActiveSelf);
        // Just one picture is on and the line above shows it is the second, so next must have
        // switched the first one off.
        Assert.Equal(1, u.playerImages.Count(n => n.ActiveSelf));
    }
}
