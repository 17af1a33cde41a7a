/*
 * Plays the classic scene in frames of a fixed 0.02 s and checks its start, its pausing and the
 * ways out of it. Start builds a runtime over in-memory preferences and loads the scene; the tests
 * then drive it by frames, UI presses or Tap, and read the outcome from the runtime and from
 * GLPlayUI.inst. That instance is static, so it is fetched only after Start has loaded the scene.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.classic;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.classic;

public class ClassicSceneTests
{
    /// <summary>
    /// Writes mode and level to the preferences before loading, so the scene finds the choice
    /// already made. The caller owns the runtime and must dispose it.
    /// </summary>
    private static Runtime Start(int mode, int level)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true });
        rt.Scenes.LoadNow(ClassicScene.Name);
        return rt;
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void The_chosen_level_starts_after_its_countdown_with_one_opponent_except_on_water(int mode, bool opponent, bool waterCity)
    {
        using Runtime rt = Start(mode, 1);
        GLPlayUI ui = GLPlayUI.inst!;
        rt.Advance(1, 0.02f);
        Assert.True(ui.stuntlevels[1].ActiveSelf);
        Assert.True(ui.CarModle[0].ActiveSelf);
        Assert.Equal(waterCity, ui.WATERCITY!.ActiveSelf);
        Assert.False(ui.RcPanel!.ActiveInHierarchy);
        // 216 frames, or 4.32 s, have now passed and the controls are still hidden; the 20 frames
        // after this take it to 4.72 s, by when they must show.
        rt.Advance(215, 0.02f);
        Assert.False(ui.RcPanel.ActiveInHierarchy);
        // Each step of the countdown ends on the first frame past its wait.
        rt.Advance(20, 0.02f);
        Assert.True(ui.RcPanel.ActiveInHierarchy);
        Assert.Equal(opponent, ui.a1car!.ActiveSelf);
        if (opponent) Assert.True(ui.a1car.GetComponent<AiDriver>()!.allowed);
    }

    [Fact]
    public void Restart_reloads_the_classic_scene_and_home_goes_to_the_main_menu()
    {
        using Runtime rt = Start(0, 0);
        rt.Advance(2, 0.02f);
        Assert.True(rt.Ui.Press("OnPause"));
        rt.Advance(1, 0.02f);
        Assert.Equal(0.001f, rt.Clock.TimeScale);
        Assert.True(rt.Ui.Press("OnRestart"));
        // A couple of frames let the requested scene change take place. The scene name is the same
        // before and after a restart, so the time scale going from 0.001 back to 1 is what tells
        // the two apart.
        rt.Advance(2, 0.02f);
        Assert.Equal(ClassicScene.Name, rt.Scenes.ActiveName);
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.True(rt.Ui.Press("OnPause"));
        rt.Advance(1, 0.02f);
        Assert.True(rt.Ui.Press("OnHome"));
        rt.Advance(2, 0.02f);
        Assert.Equal(SceneNames.Main, rt.Scenes.ActiveName);
    }

    /// <summary>
    /// Presses for one frame and releases for the next, so a tap takes two frames and leaves
    /// nothing held; a second tap of the same key is then a new press. A null key or button is left
    /// out.
    /// </summary>
    private static void Tap(Runtime rt, Engine.Input.Key? key, Engine.Input.GamepadButton? button = null)
    {
        rt.Input.BeginFrame();
        if (key is { } k) rt.Input.SetKey(k, true);
        if (button is { } b) rt.Input.SetButton(b, true);
        rt.Frame(0.02f);
        rt.Input.BeginFrame();
        if (key is { } k2) rt.Input.SetKey(k2, false);
        if (button is { } b2) rt.Input.SetButton(b2, false);
        rt.Frame(0.02f);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("focus lost")]
    [InlineData("pad pulled out")]
    public void Pausing_by_keys_or_by_absence_comes_back_to_driving_with_the_controls(string how)
    {
        using Runtime rt = Start(0, 0);
        GLPlayUI ui = GLPlayUI.inst!;
        // The pad is connected in all four cases, so that the last one has a pad to lose.
        rt.Gamepads[0].Connected = true;
        rt.PollGamepads();
        rt.Advance(240, 0.02f);
        Assert.True(ui.RcPanel!.ActiveInHierarchy);
        switch (how)
        {
            case "escape": Tap(rt, Engine.Input.Key.Escape); break;
            case "start": Tap(rt, null, Engine.Input.GamepadButton.Start); break;
            // Focus is back before the checks run, so the pause has to outlast the absence that
            // caused it.
            case "focus lost": rt.NotifyFocus(false); rt.Advance(1, 0.02f); rt.NotifyFocus(true); break;
            default: rt.Gamepads[0].Connected = false; rt.PollGamepads(); break;
        }
        rt.Advance(2, 0.02f);
        Assert.True(ui.PausePanel!.ActiveSelf, "not paused");
        Assert.False(ui.RcPanel.ActiveInHierarchy);
        Assert.Equal(0.001f, rt.Clock.TimeScale);
        // Back by the same key, or by confirm on the resume button the focus starts on.
        Tap(rt, how == "escape" ? Engine.Input.Key.Escape : Engine.Input.Key.Enter);
        rt.Advance(2, 0.02f);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.True(ui.RcPanel.ActiveInHierarchy, "the driving controls did not come back");
        Assert.Equal(1f, rt.Clock.TimeScale);
    }
}
