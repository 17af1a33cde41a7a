using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.scenes;

/// <summary>The best time of each level on its button of the level grid, read from the data folder when the menu is built.</summary>
public static class LevelGridTimes
{
    /// <summary>Adds the best times to a mode's level panel (buttons "Level 1" to "Level 25").</summary>
    public static void Add(SceneNode panel, int mode, GameOptions options)
    {
        // A damaged times file is reported by the level scene that reads it too.
        LevelTimes times = LevelTimes.Open(options.DataFolder, _ => { });
        for (int i = 0; i < Levels.PerMode; i++)
        {
            if (panel.Find($"Level {i + 1}") is not { } button || times.Best(mode, i) is not { } best) continue;
            // Top right, clear of the level number; the lock there shows only on locked levels, which have no time.
            Ui.Label(button, "BestTime", RunTime.Format(best.Steps), Ui.TopRight, new Vector2(-12, 14), new Vector2(100, 30), 22f, Theme.Gold, TextAlign.Right);
            Medal medal = Medals.For(best.Steps, Medals.ReferenceSteps(options.ContentRoot, mode, i));
            if (medal != Medal.None)
                Ui.Label(button, "Medal", Medals.Name(medal), Ui.TopRight, new Vector2(-12, 44), new Vector2(100, 28), 22f, Medals.ColorOf(medal), TextAlign.Right);
        }
    }
}
