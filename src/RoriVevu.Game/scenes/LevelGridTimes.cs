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
        LevelGridStatus finished = panel.AddComponent(new LevelGridStatus());
        for (int i = 0; i < Levels.PerMode; i++)
        {
            if (panel.Find($"Level {i + 1}") is not { } button || times.Best(mode, i) is not { } best) continue;
            // The status line of a finished level shows its medal and best time instead of "Available".
            Medal medal = Medals.For(best.Steps, Medals.ReferenceSteps(options.ContentRoot, mode, i));
            if (button.Find("Status")?.GetComponent<UiText>() is { } status)
                finished.lines.Add((status, FinishedText(medal, best.Steps), Theme.Text));
            // Watch the best run, top right, clear of the status line (the lock there shows only on locked levels,
            // which have no time).
            if (options.DataFolder != null && File.Exists(ReplayStore.PathOf(options.DataFolder, mode, i)))
                Ui.IconButton(button, "Watch", UiIcon.Video, Ui.TopRight, new Vector2(-10, 10), 56f).OnClick(menu.Watch, i);
        }
    }

    /// <summary>The status line of a finished level: its medal (when it won one) and its best time.</summary>
    public static string FinishedText(Medal medal, int steps) =>
        medal == Medal.None ? "Best " + RunTime.Format(steps) : Medals.Name(medal).ToUpperInvariant() + "  " + RunTime.Format(steps);
}

/// <summary>Keeps the status lines of a level grid's finished levels on their medal and time, whatever the menu writes there.</summary>
public sealed class LevelGridStatus : Engine.Scripting.Script
{
    /// <summary>Each finished level's status line, its text and colour.</summary>
    public List<(UiText Status, string Text, Color Color)> lines = new();

    /// <inheritdoc />
    protected override void Update()
    {
        foreach ((UiText status, string text, Color color) in lines)
        {
            if (status.Text == text) continue;
            status.Text = text;
            status.Color = color;
        }
    }
}
