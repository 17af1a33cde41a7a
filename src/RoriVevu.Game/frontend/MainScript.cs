using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.garage;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.state;
using Tarvo;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The main menu's controller: first-run set-up, master volume, the panels from the main panel through the mode and
/// level panels to the gameplay scene, the level unlocks (by completion and by a rewarded video), the quit dialog,
/// settings and the outside links.
/// </summary>
public class MainScript : Script
{
    /// <summary>Mode name of the stunt levels' rewarded unlock.</summary>
    public const string StuntMode = "StuntMode";

    /// <summary>Mode name of the water levels' rewarded unlock.</summary>
    public const string WaterMode = "WaterMode";

    /// <summary>Position among a level button's children of its rewarded-unlock offer.</summary>
    public const int OfferChild = 5;

    /// <summary>The scene-wide instance.</summary>
    [ThreadStatic] public static MainScript? inst;

    /// <summary>Main panel: play, showroom, settings, links, quit.</summary>
    public SceneNode? MainPanel;
    /// <summary>The mode panel with its three mode buttons.</summary>
    public SceneNode? ModePanel;
    /// <summary>Stunt level panel.</summary>
    public SceneNode? StuntLevelPanel;
    /// <summary>Water stunt level panel.</summary>
    public SceneNode? WaterLevelPanel;
    /// <summary>Career level panel.</summary>
    public SceneNode? careerlevelPanel;
    /// <summary>Shown while the gameplay scene loads.</summary>
    public SceneNode? LoadingPanel;
    /// <summary>The quit confirmation.</summary>
    public SceneNode? QuitPanel;
    /// <summary>The settings panel.</summary>
    public SceneNode? settingpanel;
    /// <summary>The profile panel shown on the first run.</summary>
    public SceneNode? userPanel;
    /// <summary>The vehicle customisation panel.</summary>
    public SceneNode? customiseVehicle;
    /// <summary>The car-selection screen.</summary>
    public SceneNode? carselPanel;
    /// <summary>The daily reward calendar with the timed claim.</summary>
    public SceneNode? rewardPanel;
    /// <summary>Parent of the showroom vehicles.</summary>
    public SceneNode? vehicleRoot;

    /// <summary>Master volume, 0 to 1.</summary>
    public UiSlider? soundslider;

    /// <summary>Stunt level buttons in level order.</summary>
    public List<UiButton> stuntslevels = new();
    /// <summary>Water level buttons in level order.</summary>
    public List<UiButton> waterlevels = new();
    /// <summary>Career level buttons in level order.</summary>
    public List<UiButton> careerLevelNum = new();
    /// <summary>Lock images of the stunt buttons.</summary>
    public List<SceneNode> stuntslockimages = new();
    /// <summary>Lock images of the water buttons.</summary>
    public List<SceneNode> waterlocimgs = new();
    /// <summary>Lock images of the career buttons.</summary>
    public List<SceneNode> careerlockimg = new();
    /// <summary>Status texts of the stunt buttons.</summary>
    public List<UiText> stuntLevelTextStatus = new();
    /// <summary>Status texts of the water buttons.</summary>
    public List<UiText> WaterLevelTextStatus = new();

    /// <summary>Runs the timed loading bar that ends in the gameplay scene.</summary>
    public bool isloading;
    /// <summary>The timed loading bar.</summary>
    public UiSlider? loadingbar;

    private AnalyticsClient Analytics => AnalyticsClient.For(Rt);

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    private SceneManager? _listening;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _listening = Scenes;
        _listening.LoadFailed += OnLoadFailed;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_listening != null) _listening.LoadFailed -= OnLoadFailed;
        _listening = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A paused gameplay scene leaves the time scale near zero.
        play.LevelSession.SetGameSpeed(Rt, 1f);
        Rt.Audio.Volume = 1f;
        if (Saved.First == 0)
        {
            Saved.Volume = 1f;
            Saved.First = 1;
            Saved.Music = 1f;
            userPanel?.SetActive(true);
        }
        Rt.Audio.Volume = Saved.Volume;
        // The slider shows the volume in force, so the first drag does not jump.
        soundslider?.SetValueWithoutNotify(Rt.Audio.Volume);

        levelsupdate();
        unlockStuntModeLevel();
        unlockWaterModeLevel();

        AdManager.Instance?.HideAdmobBannerRectangle();
        AdManager.Instance?.RequestInterstitial();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Escape and the gamepad's B mean back: they close what is on top, and ask to quit only from the main panel.
        if (PanelBack.BackPressed(Input, Rt.Ui) && !BackKeyTakenElsewhere()) Back();

        if (isloading && loadingbar != null)
        {
            loadingbar.Value += 15f * Time.DeltaTime;
            if (loadingbar.Value >= 20f)
            {
                isloading = false;
                StartRoutine(Onload());
            }
        }

        bool showroomShown = (MainPanel?.ActiveInHierarchy ?? false) || (customiseVehicle?.ActiveInHierarchy ?? false);
        vehicleRoot?.SetActive(showroomShown);
    }

    // An ad in front of the quit dialog's layer keeps the back key; so does a garage screen, which closes itself.
    private bool BackKeyTakenElsewhere() =>
        !Rt.Ui.TakesKeys(QuitPanel ?? Node)
        || (carselPanel?.ActiveInHierarchy ?? false)
        || (customiseVehicle?.ActiveInHierarchy ?? false)
        || (rewardPanel?.ActiveInHierarchy ?? false);

    private IEnumerator<Wait?> Onload()
    {
        yield return Wait.Seconds(0.001f);
        Scenes.LoadScene(SceneNames.Gameplay);
    }

    // ---- main panel ----

    /// <summary>Opens the mode panel and shows an interstitial.</summary>
    public void OnPlay()
    {
        MainPanel?.SetActive(false);
        ModePanel?.SetActive(true);
        AdManager.Instance?.ExecuteSequence_Interstitial(0);
    }

    /// <summary>Opens the car-selection screen in place of the main panel.</summary>
    public void OpenCarSelection()
    {
        if (carselPanel == null) return;
        MainPanel?.SetActive(false);
        carselPanel.SetActive(true);
        carselPanel.GetComponentInChildren<carsel>()?.Reopen();
    }

    /// <summary>Closes the car-selection screen; the showroom turns to the car now in play.</summary>
    public void CloseCarSelection()
    {
        carselPanel?.SetActive(false);
        MainPanel?.SetActive(true);
        MainMenu.inst?.ShowChosenCar();
    }

    /// <summary>Opens the paint and rims screen in place of the main panel.</summary>
    public void OpenCustomise()
    {
        if (customiseVehicle == null) return;
        MainPanel?.SetActive(false);
        customiseVehicle.SetActive(true);
    }

    /// <summary>Closes the paint and rims screen and its colour picker.</summary>
    public void CloseCustomise()
    {
        MainMenu.inst?.Colorbarhide();
        customiseVehicle?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    /// <summary>Opens the reward calendar over the main panel.</summary>
    public void OpenRewards() => rewardPanel?.SetActive(true);

    /// <summary>Closes the reward calendar.</summary>
    public void CloseRewards()
    {
        rewardPanel?.SetActive(false);
        MainMenu.inst?.cashupdate();
    }

    /// <summary>Opens the quit dialog.</summary>
    public void OnExitbtn()
    {
        MainPanel?.SetActive(false);
        careerlevelPanel?.SetActive(false);
        QuitPanel?.SetActive(true);
    }

    /// <summary>Ends the game.</summary>
    public void OnQuitYes() => App.Quit();

    /// <summary>The names of the buttons that close a panel, in the order they are looked for.</summary>
    private static readonly string[] CloseButtonNames = { "Close", "Back", "Stay" };

    /// <summary>One step back: the panel on top closes; from the main panel the quit dialog opens.</summary>
    public void Back()
    {
        // A panel over the menu (settings, profile, controls, a dialog): its own close button, or nothing, so
        // the key never reaches what lies under it.
        for (int i = Rt.Ui.Canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = Rt.Ui.Canvases[i];
            if (c.SortOrder >= MenuLayers.Notice || c.SortOrder <= 0 || !c.Node.ActiveInHierarchy) continue;
            if (!HasShownPanel(c.Node)) continue;
            if (c.Node.GetComponent<ControlsPage>() is { IsCapturing: true }) return;
            if (CloseButton(c.Node) is UiButton close) close.Click();
            return;
        }
        if (StuntLevelPanel is { ActiveInHierarchy: true } || WaterLevelPanel is { ActiveInHierarchy: true } || careerlevelPanel is { ActiveInHierarchy: true })
            LevelBackbtn();
        else if (ModePanel is { ActiveInHierarchy: true })
            modebackbtn();
        else if (MainPanel is { ActiveInHierarchy: true })
            OnExitbtn();
    }

    private static bool HasShownPanel(SceneNode canvas)
    {
        for (int i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).ActiveSelf) return true;
        return false;
    }

    private static UiButton? CloseButton(SceneNode root)
    {
        foreach (string name in CloseButtonNames)
            foreach (UiButton b in root.GetComponentsInChildren<UiButton>())
                if (b.Node.Name == name && b.Node.ActiveInHierarchy && b.Interactable) return b;
        return null;
    }

    /// <summary>Closes the quit dialog.</summary>
    public void OnQuitNo()
    {
        QuitPanel?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    /// <summary>Opens the settings panel.</summary>
    public void settingbtn() => settingpanel?.SetActive(true);

    /// <summary>Closes the settings panel.</summary>
    public void settingback() => settingpanel?.SetActive(false);

    /// <summary>Applies the slider's master volume and keeps it.</summary>
    public void volumefun()
    {
        if (soundslider == null) return;
        Rt.Audio.Volume = soundslider.Value;
        Saved.Volume = soundslider.Value;
    }

    /// <summary>Applies the slider's master volume without keeping it.</summary>
    public void soundadjsesment()
    {
        if (soundslider != null) Rt.Audio.Volume = soundslider.Value;
    }

    /// <summary>Opens the store page to rate the game.</summary>
    public void _RateUs() => OpenLink(AdManager.Instance?.RateLink);

    /// <summary>Opens the maker's other games.</summary>
    public void moreApps() => OpenLink(AdManager.Instance?.MoreLink);

    /// <summary>Opens the privacy policy.</summary>
    public void PrivacyPolicy() => OpenLink(AdManager.Instance?.PrivacyLink);

    private void OpenLink(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) App.Log("No address is configured for this link.");
        else App.OpenUrl(address);
    }

    // ---- modes and levels ----

    /// <summary>Stores the mode and opens its level panel.</summary>
    public void modeSelected(int num)
    {
        Saved.Env = num;
        SceneNode? panel = LevelPanel(num);
        if (panel != null)
        {
            ModePanel?.SetActive(false);
            panel.SetActive(true);
        }
        int env = Saved.Env;
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "user selected mode " + env, "Selected Mode is  " + env);
    }

    private SceneNode? LevelPanel(int mode) => mode switch
    {
        0 => StuntLevelPanel,
        1 => WaterLevelPanel,
        2 => careerlevelPanel,
        _ => null,
    };

    /// <summary>Stores the level and loads the gameplay scene.</summary>
    public void LevelSelection(int num)
    {
        Saved.LevelNumber = num;
        careerlevelPanel?.SetActive(false);
        WaterLevelPanel?.SetActive(false);
        StuntLevelPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        // The switch happens when the frame ends, so the event below is still recorded.
        Scenes.LoadScene(SceneNames.Gameplay);
        int level = Saved.LevelNumber;
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "user selected level  " + level, "Selected level is " + level);
    }

    private void OnLoadFailed(string scene, string reason)
    {
        // The level could not be opened: back to the level list instead of an endless loading screen.
        if (LoadingPanel is not { ActiveSelf: true }) return;
        LoadingPanel.SetActive(false);
        (LevelPanel(Saved.Env) ?? ModePanel)?.SetActive(true);
    }

    private const int StuntModeNumber = 0, WaterModeNumber = 1, CareerModeNumber = 2;

    private SavedState Saved => new(Prefs);

    /// <summary>From a level panel back to the mode panel.</summary>
    public void LevelBackbtn()
    {
        ModePanel?.SetActive(true);
        careerlevelPanel?.SetActive(false);
        StuntLevelPanel?.SetActive(false);
        WaterLevelPanel?.SetActive(false);
    }

    /// <summary>From the mode panel back to the main panel.</summary>
    public void modebackbtn()
    {
        ModePanel?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    /// <summary>Opens every level up to each mode's unlock counter; never locks a level again.</summary>
    public void levelsupdate()
    {
        int career = Saved.Unlocked(CareerModeNumber);
        for (int i = 0; i <= career && i < careerLevelNum.Count; i++)
        {
            careerLevelNum[i].Interactable = true;
            if (i < careerlockimg.Count) careerlockimg[i].SetActive(false);
        }
        Unlock(Saved.Unlocked(WaterModeNumber), waterlevels, waterlocimgs, WaterLevelTextStatus);
        int stunt = Saved.Unlocked(StuntModeNumber);
        App.Log("Total unlock levels = " + stunt);
        Unlock(stunt, stuntslevels, stuntslockimages, stuntLevelTextStatus);
    }

    private static void Unlock(int upTo, List<UiButton> buttons, List<SceneNode> locks, List<UiText> status)
    {
        for (int i = 0; i <= upTo && i < buttons.Count; i++)
        {
            buttons[i].Interactable = true;
            if (i < locks.Count) locks[i].SetActive(false);
            if (i < status.Count) status[i].Text = "Available";
        }
    }

    /// <summary>Offers the rewarded unlock on the first locked stunt level.</summary>
    public void unlockStuntModeLevel() => ShowOffer(StuntModeNumber, stuntslevels, "cur level isfor stunt mode ");

    /// <summary>Offers the rewarded unlock on the first locked water level.</summary>
    public void unlockWaterModeLevel() => ShowOffer(WaterModeNumber, waterlevels, "cur level isfor water mode ");

    private void ShowOffer(int mode, List<UiButton> buttons, string logText)
    {
        int c = Saved.Unlocked(mode);
        App.Log(logText + c);
        if (c + 1 >= 0 && c + 1 < buttons.Count) Offer(buttons[c + 1])?.SetActive(true);
    }

    private static SceneNode? Offer(UiButton button) =>
        button.Node.ChildCount > OfferChild ? button.Node.GetChild(OfferChild) : null;

    /// <summary>Unlocks the next level of a mode for a rewarded video; the unlock does not wait for the video.</summary>
    public void UnlockNextStage(string modeName)
    {
        if (modeName == StuntMode) UnlockNext(StuntModeNumber, stuntslevels, unlockStuntModeLevel);
        else if (modeName == WaterMode) UnlockNext(WaterModeNumber, waterlevels, unlockWaterModeLevel);
        AdManager.Instance?.ExecuteSequence_Rewarded(0);
        Analytics.NewProgressionEvent(ProgressionStatus.Start, "Unlocked Next Stage Video Ad");
    }

    private void UnlockNext(int mode, List<UiButton> buttons, Action showOffer)
    {
        // The rewarded unlock adds one to the counter, whatever it was.
        Saved.SetUnlocked(mode, Saved.Unlocked(mode) + 1);
        int a = Saved.Unlocked(mode);
        // The last button keeps its offer: no button follows it to take the offer over.
        if (a + 1 < buttons.Count && a >= 0) Offer(buttons[a])?.SetActive(false);
        levelsupdate();
        showOffer();
    }
}
