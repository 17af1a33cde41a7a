/*
 * Sets the effects slider in the main menu and follows the value to the audio bus, to a reopened
 * menu and to a level scene holding only a MixerSettings component.
 */
using RoriVevu.Game.frontend;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public class EffectsSliderTests
{
    [Fact]
    public void The_effects_slider_sets_the_effects_bus_at_once_and_is_kept_for_the_next_menu_and_a_level()
    {
        using var f = new FrontendFixture(saved: p =>
        {
            p.SetInt(Keys.First, 1);
            p.SetInt(Keys.f, 1);
        });
        f.EnterMain();
        SettingsController s = f.Find<SettingsController>();
        Assert.Equal(1f, s.effectsSlider!.Value);
        s.effectsSlider.Value = 0.4f;
        Assert.Equal(0.4f, f.Rt.Audio.EffectsVolume, 4);
        // The music and the clicks are left as they were.
        Assert.Equal(1f, s.gameMusic!.Volume);
        Assert.Equal(1f, s.clickSound!.Volume);

        f.OpenMainAgain();
        Assert.Equal(0.4f, f.Find<SettingsController>().effectsSlider!.Value, 4);
        // Puts the bus back to full, so the 0.4 read after the level starts must come from the
        // saved value and not from what the menu left.
        f.Rt.Audio.EffectsVolume = 1f;
        var level = new RoriVevu.Engine.Scenes.Scene("Level", -1);
        level.CreateNode("Sounds").AddComponent(new MixerSettings());
        f.Rt.Scenes.Run(level);
        f.Rt.Advance(1);
        Assert.Equal(0.4f, f.Rt.Audio.EffectsVolume, 4);
    }
}
