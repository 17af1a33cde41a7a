using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.rewards;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The mode panel's DEADLY button, shown once the day-2 reward has unlocked the mode: it switches the deadly way on
/// for the levels chosen next (and off again). The level grids then show each level's deadly best; leaving the mode
/// and level panels for the main panel switches it off.
/// </summary>
public sealed class DeadlyMenu : Script
{
    /// <summary>The game's deadly switch.</summary>
    public DeadlySession? session;

    /// <summary>The DEADLY button and its label.</summary>
    public UiButton? button;
    public UiText? buttonLabel;

    /// <summary>The panels that keep the switch on while one of them shows (mode, levels, loading).</summary>
    public List<SceneNode> panels = new();

    /// <summary>Shown while the switch is on (the rules on the mode panel, the tags on the level panels).</summary>
    public List<SceneNode> banners = new();

    /// <summary>Each level button's deadly best line: mode, level and its text.</summary>
    public List<(int Mode, int Level, UiText Text)> bests = new();

    private bool _shownArmed = true;

    /// <summary>True while the switch is on.</summary>
    public bool Armed => session?.Armed ?? false;

    /// <inheritdoc />
    protected override void Start()
    {
        // The menu opens on the main panel: whatever was played before, the switch starts off.
        if (session != null) session.Armed = false;
        Refresh();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        bool unlocked = DeadlyMode.Unlocked(Prefs);
        if (button != null && button.Node.ActiveSelf != unlocked) button.Node.SetActive(unlocked);
        if (session is { Armed: true } && (!unlocked || !panels.Any(p => p.ActiveInHierarchy))) session.Armed = false;
        if (_shownArmed != Armed) Refresh();
    }

    /// <summary>The DEADLY button: the deadly way on for the next levels chosen, or off again.</summary>
    public void OpenDeadlyMode()
    {
        if (session == null || !DeadlyMode.Unlocked(Prefs)) return;
        session.Armed = !session.Armed;
        Refresh();
    }

    private void Refresh()
    {
        bool armed = Armed;
        _shownArmed = armed;
        foreach (SceneNode b in banners) b.SetActive(armed);
        if (buttonLabel != null) buttonLabel.Text = armed ? "DEADLY: ON" : "DEADLY";
        foreach ((int mode, int level, UiText text) in bests)
        {
            int best = armed ? DeadlyMode.Best(Prefs, mode, level) : 0;
            text.Node.SetActive(best > 0);
            if (best > 0) text.Text = "Deadly " + RunTime.Format(best);
        }
    }
}
