using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The main menu's extras: the classic scene for a chosen mode and unlocked level (optionally as a 60-second bonus
/// run), and the parking levels. Either one opens through its loading screen, which runs its bar and ad and then
/// hides itself; the scene is loaded when it has gone.
/// </summary>
public class ExtrasMenu : Script
{
    /// <summary>The classic scene.</summary>
    public const string ClassicScene = SceneNames.Classic;

    /// <summary>The parking levels' menu.</summary>
    public const string ParkingMenu = SceneNames.ParkingMenu;

    /// <summary>Mode names on the chooser, by "env".</summary>
    public static readonly string[] ModeNames = { "STUNT", "WATER STUNT", "CAREER" };

    /// <summary>The extras overlay.</summary>
    public SceneNode? ExtrasPanel;

    /// <summary>The main panel, hidden while the extras show.</summary>
    public SceneNode? MainPanel;

    /// <summary>The loading screen of the classic scene and of the parking levels.</summary>
    public SceneNode? LoadingPanel;

    /// <summary>The loading screen's title.</summary>
    public UiText? LoadingTitle;

    /// <summary>Shows the chosen mode and level.</summary>
    public UiText? ChoiceText;

    /// <summary>The mode buttons, by "env"; the chosen one is drawn primary.</summary>
    public List<UiImage> modeButtons = new();

    /// <summary>The chosen mode.</summary>
    public int mode;

    /// <summary>The chosen level, 0-based.</summary>
    public int level;

    private string? _pending;
    private bool _loadingSeen;

    /// <summary>Levels per mode.</summary>
    public const int LevelsPerMode = 25;

    /// <summary>The main menu's extras button.</summary>
    public void OpenExtras()
    {
        mode = Math.Clamp(Saved.Env, 0, 2);
        level = Math.Clamp(Saved.LevelNumber, 0, Unlocked(mode));
        Refresh();
        MainPanel?.SetActive(false);
        ExtrasPanel?.SetActive(true);
    }

    /// <summary>Back to the main panel.</summary>
    public void CloseExtras()
    {
        ExtrasPanel?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    /// <summary>Chooses the mode of the classic run; the level stays within what that mode has unlocked.</summary>
    public void ClassicMode(int m)
    {
        mode = Math.Clamp(m, 0, 2);
        level = Math.Min(level, Unlocked(mode));
        Refresh();
    }

    /// <summary>The next unlocked level.</summary>
    public void ClassicLevelUp()
    {
        level = Math.Min(level + 1, Unlocked(mode));
        Refresh();
    }

    /// <summary>The previous level.</summary>
    public void ClassicLevelDown()
    {
        level = Math.Max(level - 1, 0);
        Refresh();
    }

    /// <summary>Plays the chosen level in the classic scene.</summary>
    public void OpenClassic() => Classic(0);

    /// <summary>Plays the chosen level in the classic scene as a bonus run: when its 60 seconds run out, it is won.</summary>
    public void OpenClassicBonus() => Classic(1);

    private void Classic(int bonus)
    {
        Saved.ChooseLevel(mode, level);
        Saved.BonusLevel = bonus;
        Load(ClassicScene, bonus == 1 ? "Classic bonus run" : "Classic");
    }

    /// <summary>Opens the parking levels.</summary>
    public void OpenParking()
    {
        // A fresh visit to the parking menu shows it; only the parking levels' own next button skips it.
        Saved.NextLevelPlay = 0;
        Load(ParkingMenu, "Parking");
    }

    /// <summary>Opens the track editor.</summary>
    public void OpenTrackEditor() => Load(SceneNames.TrackEditor, "Track editor");

    /// <summary>Opens the grid of the player's own tracks.</summary>
    public void OpenMyTracks() => Load(scenes.editor.MyTracksScene.Name, "My tracks");

    private void Load(string scene, string title)
    {
        if (_pending != null) return;
        _pending = scene;
        _loadingSeen = false;
        if (LoadingTitle != null) LoadingTitle.Text = title;
        ExtrasPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        if (LoadingPanel == null) Scenes.LoadScene(scene);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_pending == null || LoadingPanel == null) return;
        if (LoadingPanel.ActiveSelf)
        {
            _loadingSeen = true;
            return;
        }
        // The loading screen has run its course and hidden itself; the interstitial it ends with is closed first,
        // so the scene does not start under it.
        if (!_loadingSeen || platform.FullScreenAds.Showing(Scenes)) return;
        string scene = _pending;
        _pending = null;
        Scenes.LoadScene(scene);
    }

    // Every caller has clamped the mode to 0..2 already.
    private int Unlocked(int m) => Math.Clamp(Saved.Unlocked(m), 0, LevelsPerMode - 1);

    private SavedState Saved => new(Prefs);

    private void Refresh()
    {
        if (ChoiceText != null) ChoiceText.Text = $"{ModeNames[mode]}  ·  LEVEL {level + 1}";
        for (int i = 0; i < modeButtons.Count; i++)
        {
            modeButtons[i].Color = i == mode ? scenes.Theme.Accent : scenes.Theme.Secondary;
            modeButtons[i].GradientBottom = i == mode ? scenes.Theme.AccentDark : scenes.Theme.SecondaryDark;
        }
    }
}
