using System.Numerics;
using RoriVevu.Engine.Core;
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
        LevelTimes times = LevelTimes.Open(options.DataFolder);
        ReplayMenu menu = panel.AddComponent(new ReplayMenu { mode = mode, viewer = options.Viewer });
        for (int i = 0; i < Levels.PerMode; i++)
        {
            if (panel.Find($"Level {i + 1}") is not { } button || times.Best(mode, i) is not { } best) continue;
            // Top right, clear of the level number; the lock there shows only on locked levels, which have no time.
            // On a dark tag, readable on every mode's colours.
            SceneNode tag = Ui.Panel(button, "BestTime", Ui.TopRight, new Vector2(-6, 10), new Vector2(92, 58), Color.FromHex("#0b1322cc"), 14f);
            tag.GetComponent<UiImage>()!.RaycastTarget = false;
            Ui.Label(tag, "Time", RunTime.Format(best.Steps), Ui.TopCenter, new Vector2(0, 3), new Vector2(88, 26), 19f, Theme.Text);
            Medal medal = Medals.For(best.Steps, Medals.ReferenceSteps(options.ContentRoot, mode, i));
            if (medal != Medal.None)
                Ui.Label(tag, "Medal", Medals.Name(medal), Ui.TopCenter, new Vector2(0, 29), new Vector2(88, 26), 19f, Medals.ColorOf(medal));
            // Watch the best run, bottom right, clear of the status line.
            if (options.DataFolder != null && File.Exists(ReplayStore.PathOf(options.DataFolder, mode, i)))
                Ui.IconButton(button, "Watch", UiIcon.Video, Ui.BottomRight, new Vector2(-8, -8), 48f).OnClick(menu.Watch, i);
        }
    }
}
