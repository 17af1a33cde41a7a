using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>The completion panel's status strip: "checking" at first, then three small stars and "cleared".</summary>
public static class StatusStrip
{
    /// <summary>Adds the strip to the completion panel; it plays the first time the panel shows.</summary>
    public static statuscanvas Add(GameplayUi ui)
    {
        // Above the panel's box, where nothing else is drawn.
        SceneNode strip = Ui.Panel(ui.CompletePanel, "StatusCanvas", Ui.TopCenter, new Vector2(0, 30), new Vector2(360, 70), Theme.Panel);
        var stars = new SceneNode[3];
        for (int i = 0; i < 3; i++)
        {
            stars[i] = Ui.Node(strip, $"Star{i + 1}", Ui.TopLeft, new Vector2(16 + i * 50, 10), new Vector2(48, 48));
            stars[i].AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Star, IconColor = Theme.Gold, RaycastTarget = false });
            stars[i].SetActive(false);
        }
        SceneNode status = Ui.Label(strip, "Status", "checking…", Ui.TopLeft, new Vector2(176, 10), new Vector2(170, 48), 28f, Theme.TextDim, TextAlign.Left).Node;
        SceneNode complete = Ui.Label(strip, "Complete", "CLEARED", Ui.TopLeft, new Vector2(176, 10), new Vector2(170, 48), 32f, Theme.Good, TextAlign.Left).Node;
        complete.SetActive(false);
        return strip.AddComponent(new statuscanvas { star1 = stars[0], star2 = stars[1], star3 = stars[2], status = status, complete = complete });
    }
}
