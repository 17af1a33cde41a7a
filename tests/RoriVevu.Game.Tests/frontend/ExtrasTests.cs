/*
 * Checks the two ways out of the extras menu: into the classic scene with a chosen mode and level,
 * and into the parking menu and back. MainMenu builds a runtime on in-memory preferences with ads
 * off, loads the main scene and lets it run before a test presses anything. The tests then drive
 * the UI by handler name and step time in frames of 0.02 s, since scene changes come after a
 * delay. The choice reaches the classic scene through the preferences, which are checked at the
 * end.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.frontend;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class ExtrasTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it. The saved callback runs after the
    /// three default keys are set, so a test can override them, and before the scene loads, so the
    /// menu starts with its values.
    /// </summary>
    private static Runtime MainMenu(Action<PrefsStore> saved)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.GameStart, 1);
        prefs.SetInt(Keys.f, 1);
        prefs.SetInt(Keys.First, 1);
        saved(prefs);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true });
        rt.Scenes.LoadNow(SceneNames.Main);
        // 30 frames of 0.02 s are 0.6 s of menu time before the first press.
        rt.Advance(30, 0.02f);
        return rt;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Classic_plays_the_chosen_mode_and_unlocked_level_in_the_classic_scene(bool bonus, int marker)
    {
        using Runtime rt = MainMenu(p => p.SetInt(Keys.compare3, 2));
        Assert.True(rt.Ui.Press("OpenExtras"));
        rt.Advance(2, 0.02f);
        Assert.True(rt.Ui.Press("ClassicMode(2)"));
        // Five presses go past the last open level on purpose. Levels count from 0, so with
        // compare3 at 2 the choice stops at index 2, the third level.
        for (int i = 0; i < 5; i++) Assert.True(rt.Ui.Press("ClassicLevelUp"));
        ExtrasMenu extras = rt.Scenes.FindObjectOfType<ExtrasMenu>()!;
        // Career has levels 1 to 3 open.
        Assert.Equal(2, extras.level);
        Assert.True(rt.Ui.Press(bonus ? "OpenClassicBonus" : "OpenClassic"));
        // Still in the main scene after 150 x 0.02 = 3 s, and in the classic scene after 60 more
        // frames, at 4.2 s. The two checks pin the delay between those times.
        rt.Advance(150, 0.02f);
        Assert.Equal(SceneNames.Main, rt.Scenes.ActiveName);
        rt.Advance(60, 0.02f);
        Assert.Equal(SceneNames.Classic, rt.Scenes.ActiveName);
        Assert.Equal(2, rt.Prefs.GetInt(Keys.env));
        Assert.Equal(2, rt.Prefs.GetInt(Keys.level_number));
        // Both buttons lead to the same scene with the same mode and level; this key alone tells
        // the bonus run, 1, from the ordinary one, 0.
        Assert.Equal(marker, rt.Prefs.GetInt(Keys.bonus_level));
    }

    [Fact]
    public void Parking_opens_its_menu_which_leads_back_to_the_main_menu()
    {
        using Runtime rt = MainMenu(p => p.SetInt(Keys.nextlevelplay, 1));
        Assert.True(rt.Ui.Press("OpenExtras"));
        rt.Advance(2, 0.02f);
        Assert.True(rt.Ui.Press("OpenParking"));
        // 220 frames are 4.4 s, long enough for the delayed change of scene, whereas the way back
        // below needs just three frames.
        rt.Advance(220, 0.02f);
        Assert.Equal(SceneNames.ParkingMenu, rt.Scenes.ActiveName);
        rt.Advance(5, 0.02f);
        Assert.True(rt.Ui.Press("ParkingBack"));
        rt.Advance(3, 0.02f);
        Assert.Equal(SceneNames.Main, rt.Scenes.ActiveName);
    }
}
