using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>A themed notice that tells the player when a screen could not be opened, instead of failing silently.</summary>
public class SceneNotice : Script
{
    /// <summary>Seconds of real time the notice stays up.</summary>
    public const float ShowSeconds = 5f;

    /// <summary>The notice panel.</summary>
    public SceneNode? noticePanel;

    /// <summary>The notice's title.</summary>
    public UiText? title;

    /// <summary>The notice's explanation.</summary>
    public UiText? message;

    /// <summary>Problems of the content read while the scene was built (the ad settings), shown once when it starts.</summary>
    public List<string> startupProblems = new();

    /// <summary>A quit button on the notice, shown when the failure leaves no screen to go back to.</summary>
    public SceneNode? quitButton;

    private SceneManager? _listening;
    private Routine? _hide;

    /// <inheritdoc />
    protected override void Start()
    {
        if (startupProblems.Count == 0) return;
        string more = startupProblems.Count > 1 ? $" (and {startupProblems.Count - 1} more)" : "";
        Show("Some ad settings were not read", Wrap(startupProblems[0] + more, LineLength, ReasonLines) + "\nThe game plays on with defaults. See device.log.");
    }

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

    private void OnLoadFailed(string scene, string reason)
    {
        // The way back depends on where the player is: from the menu another level can be picked; from the splash
        // there is no screen to go back to.
        bool level = scene == SceneNames.Gameplay;
        string heading = level ? "This level cannot be opened" : "The game cannot go on";
        string wayBack = level
            ? "Pick another level. Details are in device.log."
            : "Reinstall the game to mend it. See device.log.";
        Show(heading, Wrap($"\"{scene}\" could not be opened: {reason}", LineLength, ReasonLines) + "\n" + wayBack);
        if (!level) quitButton?.SetActive(true);
    }

    /// <summary>Characters on one line of the notice's message.</summary>
    public const int LineLength = 50;

    /// <summary>Lines of the message the reason may take; the way back takes the last one.</summary>
    public const int ReasonLines = 3;

    /// <summary>
    /// Breaks a text into lines of at most <paramref name="width"/> characters at blanks (a longer word is cut), keeps
    /// at most <paramref name="lines"/> of them and ends a shortened text with "...", so it stays on its panel.
    /// </summary>
    public static string Wrap(string text, int width, int lines)
    {
        var result = new List<string>();
        string rest = string.Join(' ', (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        while (rest.Length > 0 && result.Count < lines)
        {
            if (rest.Length <= width)
            {
                result.Add(rest);
                rest = "";
                break;
            }
            int cut = rest.LastIndexOf(' ', width);
            if (cut <= 0) cut = width;
            result.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0)
        {
            string last = result[^1];
            result[^1] = (last.Length > width - 3 ? last[..(width - 3)].TrimEnd() : last) + "...";
        }
        return string.Join('\n', result);
    }

    /// <summary>Quits the game (the notice's way out when there is no screen to go back to).</summary>
    public void QuitGame() => App.Quit();

    /// <summary>Shows a notice for a few seconds.</summary>
    public void Show(string heading, string text)
    {
        // A notice the player has to read never sits under the loading screen's rectangle ad.
        Tarvo.AdManager.Instance?.HideAdmobBannerRectangle();
        if (title != null) title.Text = heading;
        if (message != null) message.Text = text;
        noticePanel?.SetActive(true);
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    /// <summary>Closes the notice.</summary>
    public void CloseNotice()
    {
        StopRoutine(_hide);
        noticePanel?.SetActive(false);
    }

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        // A notice that offers the only way out stays until the player takes it or closes it.
        if (quitButton is { ActiveSelf: true }) yield break;
        noticePanel?.SetActive(false);
    }
}
