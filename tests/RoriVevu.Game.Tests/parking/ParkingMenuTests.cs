/*
 * Runs the parking menu with in-memory preferences and checks which levels open and how play leads
 * on to the gameplay scene. Start registers the game's scenes, loads the menu and advances two
 * frames; the tests then press buttons or call ParkingMenu directly and let simulated time pass.
 * Choices travel between the scenes through preferences, so both the stored keys and the active
 * scene are checked.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.parking;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

public class ParkingMenuTests
{
    private static Runtime Start(Action<PrefsStore> saved)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        // The saved values go in before the menu loads, since it reads its progress and the
        // next-level flag as it starts.
        saved(prefs);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true });
        rt.Scenes.LoadNow(SceneNames.ParkingMenu);
        rt.Advance(2, 0.02f);
        return rt;
    }

    [Fact]
    public void A_level_opens_once_the_one_before_is_done_and_play_loads_it_after_the_loading_screen()
    {
        using Runtime rt = Start(p => p.SetInt(Keys.L(1), 1));
        ParkingMenu menu = rt.Scenes.FindObjectOfType<ParkingMenu>()!;
        Assert.True(menu.levelButtons[1].Interactable);
        Assert.False(menu.levelButtons[2].Interactable);
        Assert.False(rt.Ui.Press("SelectParkingLevel(2)"));
        Assert.True(rt.Ui.Press("SelectParkingLevel(1)"));
        Assert.Equal(1, menu.level);
        menu.SelectParkingLevel(0);
        Assert.Equal(0, menu.level);
        menu.SelectParkingLevel(1);
        menu.SelectParkingCar(3);
        Assert.True(rt.Ui.Press("PlayParking"));
        // 150 frames of 0.02 make 3 seconds, with the loading screen still up; 60 more make 4.2,
        // by which time gameplay has loaded.
        rt.Advance(150, 0.02f);
        Assert.Equal(SceneNames.ParkingMenu, rt.Scenes.ActiveName);
        rt.Advance(60, 0.02f);
        Assert.Equal(SceneNames.ParkingGameplay, rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Prefs.GetInt(Keys.parkinglevel));
        Assert.Equal(3, rt.Prefs.GetInt(Keys.SelectedCar));
        Assert.Equal(1, GameManager.Instance!.CurrentLevel);
    }

    /// <summary>
    /// After level index 0 the menu moves on to 1. Index 9 is the last level, so nothing follows it
    /// and the menu stays there.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(9, false, 9)]
    public void From_a_finished_levels_next_button_the_menu_goes_straight_on_to_the_following_level(int played, bool goesOn, int chosen)
    {
        using Runtime rt = Start(p =>
        {
            p.SetInt(Keys.parkinglevel, played);
            p.SetInt(Keys.nextlevelplay, 1);
            for (int k = 1; k <= played + 1; k++) p.SetInt(Keys.L(k), 1);
        });
        ParkingMenu menu = rt.Scenes.FindObjectOfType<ParkingMenu>()!;
        Assert.Equal(chosen, menu.level);
        // The flag is used up on reading, so a later visit to the menu does not start a level by
        // itself.
        Assert.Equal(0, rt.Prefs.GetInt(Keys.nextlevelplay));
        Assert.Equal(goesOn, rt.Scenes.Find("ParkingNextLoading") != null);
        rt.Advance(220, 0.02f);
        Assert.Equal(goesOn ? SceneNames.ParkingGameplay : SceneNames.ParkingMenu, rt.Scenes.ActiveName);
    }
}
