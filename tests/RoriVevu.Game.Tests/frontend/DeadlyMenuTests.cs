/*
 * Walks one headless session through deadly mode: its button is refused while locked, works once
 * the unlock key and an offer are saved, stays armed through the level list and back to the modes,
 * and is disarmed on return to the main panel.
 */
using RoriVevu.Game.frontend;
using RoriVevu.Game.rewards;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public sealed class DeadlyMenuTests
{
    [Fact]
    public void The_deadly_button_shows_once_unlocked_and_switches_the_next_levels_to_one_life_until_the_player_leaves_the_modes()
    {
        using var f = new FrontendFixture();
        f.EnterMain();
        f.Main.MainPanel!.SetActive(false);
        f.Main.userPanel?.SetActive(false);
        f.Main.ModePanel!.SetActive(true);
        f.Run(0.5);
        Assert.False(f.Rt.Ui.Press(nameof(DeadlyMenu.OpenDeadlyMode)));

        f.Prefs.SetInt(Keys.deadlyunlocked, 1);
        // The 1500 offered here is read back below as the 0:30.00 on the first stunt level.
        DeadlyMode.Offer(f.Prefs, 0, 0, 1500);
        f.Run(0.1);
        f.Press(nameof(DeadlyMenu.OpenDeadlyMode));
        DeadlyMenu menu = f.Find<DeadlyMenu>();
        Assert.True(menu.Armed);
        Assert.True(f.Node("DeadlyRules").ActiveInHierarchy);

        f.Press("modeSelected(0)");
        Assert.True(menu.Armed);
        Assert.Equal("Deadly 0:30.00", f.Main.stuntslevels[0].Node.Find("DeadlyBest")!.GetComponent<Engine.UI.UiText>()!.Text);
        Assert.True(f.Main.stuntslevels[0].Node.Find("DeadlyBest")!.ActiveInHierarchy);

        // Back to the modes keeps it; back to the main panel ends it.
        f.Press(nameof(MainScript.LevelBackbtn));
        Assert.True(menu.Armed);
        f.Press(nameof(MainScript.modebackbtn));
        f.Run(0.1);
        Assert.False(menu.Armed);
        // Reads ActiveSelf because the level list is closed by now, so ActiveInHierarchy would be
        // false even with the label left on.
        Assert.False(f.Main.stuntslevels[0].Node.Find("DeadlyBest")!.ActiveSelf);
    }
}
