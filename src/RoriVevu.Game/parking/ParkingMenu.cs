using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.parking;

/// <summary>
/// The parking levels' menu "Menu": ten levels, each opened by finishing the one before, six cars, the coin total,
/// and the way back to the main menu. Coming from a level's next button, it goes straight on to the following level.
/// </summary>
public class ParkingMenu : Script
{
    /// <summary>The parking gameplay scene.</summary>
    public const string GameplayScene = CameraMove.GameplayScene;

    /// <summary>The main menu.</summary>
    public const string MainScene = SceneNames.Main;

    /// <summary>Level buttons, by level index.</summary>
    public List<UiButton> levelButtons = new();

    /// <summary>Lock images over the level buttons, by level index.</summary>
    public List<SceneNode> lockImages = new();

    /// <summary>Car buttons' images, by car number; the chosen one is drawn primary.</summary>
    public List<UiImage> carButtons = new();

    /// <summary>Level buttons' images, by level index; the chosen one is drawn primary.</summary>
    public List<UiImage> levelImages = new();

    /// <summary>The coin total "coins".</summary>
    public UiText? coinsText;

    /// <summary>What is chosen.</summary>
    public UiText? choiceText;

    /// <summary>The loading screen before a level.</summary>
    public SceneNode? loadingPanel;

    /// <summary>The loading screen before the next level, from a finished one; the plain one when left empty.</summary>
    public SceneNode? nextLoadingPanel;

    private SceneNode? _shown;

    /// <summary>The chosen level index.</summary>
    public int level;

    /// <summary>The chosen car.</summary>
    public int car;

    private bool _loading;
    private bool _seen;

    /// <summary>Whether level <paramref name="index"/> can be played: the first always, the others once the one before is done.</summary>
    public bool IsOpen(int index) => index == 0 || (index > 0 && index < GameManager.Rewards.Length && Saved.ParkingLevelDone(index));

    private SavedState Saved => new(Prefs);

    /// <inheritdoc />
    protected override void Start()
    {
        car = Math.Clamp(Saved.SelectedCar, 0, 5);
        level = Math.Clamp(Saved.ParkingLevel, 0, GameManager.Rewards.Length - 1);
        if (Saved.NextLevelPlay == 1)
        {
            // From a level's next button: on to the following level, if there is one and it is open.
            Saved.NextLevelPlay = 0;
            int following = level + 1;
            if (following < GameManager.Rewards.Length && IsOpen(following))
            {
                level = following;
                Refresh();
                Play(nextLoadingPanel ?? loadingPanel);
                return;
            }
        }
        if (!IsOpen(level)) level = 0;
        Refresh();
    }

    /// <summary>Chooses a level; locked ones cannot be chosen.</summary>
    public void SelectParkingLevel(int index)
    {
        if (!IsOpen(index)) return;
        level = index;
        Refresh();
    }

    /// <summary>Chooses a car.</summary>
    public void SelectParkingCar(int number)
    {
        if (number < 0 || number > 5) return;
        car = number;
        Saved.SelectedCar = car;
        Refresh();
    }

    /// <summary>Plays the chosen level with the chosen car, after the loading screen.</summary>
    public void PlayParking() => Play(loadingPanel);

    private void Play(SceneNode? screen)
    {
        if (_loading) return;
        Saved.ParkingLevel = level;
        Saved.SelectedCar = car;
        _loading = true;
        _seen = false;
        _shown = screen;
        screen?.SetActive(true);
        if (screen == null) Scenes.LoadScene(GameplayScene);
    }

    /// <summary>Back to the main menu.</summary>
    public void ParkingBack() => Scenes.LoadScene(MainScene);

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_loading || _shown == null) return;
        if (_shown.ActiveSelf)
        {
            _seen = true;
            return;
        }
        // The closing interstitial goes first: a level's clock must not run under it.
        if (!_seen || platform.FullScreenAds.Showing(Scenes)) return;
        _loading = false;
        Scenes.LoadScene(GameplayScene);
    }

    private void Refresh()
    {
        for (int i = 0; i < levelButtons.Count; i++)
        {
            bool open = IsOpen(i);
            levelButtons[i].Interactable = open;
            if (i < lockImages.Count) lockImages[i].SetActive(!open);
        }
        for (int i = 0; i < levelImages.Count; i++) Paint(levelImages[i], i == level);
        for (int i = 0; i < carButtons.Count; i++) Paint(carButtons[i], i == car);
        if (coinsText != null) coinsText.Text = Saved.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (choiceText != null) choiceText.Text = $"L{level + 1}  ·  reward {GameManager.Rewards[level]}";
    }

    private static void Paint(UiImage image, bool chosen)
    {
        image.Color = chosen ? scenes.Theme.Accent : scenes.Theme.Secondary;
        image.GradientBottom = chosen ? scenes.Theme.AccentDark : scenes.Theme.SecondaryDark;
    }
}
