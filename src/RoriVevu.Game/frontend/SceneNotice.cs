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

    private SceneManager? _listening;
    private Routine? _hide;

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
        string what = scene == SceneNames.Gameplay ? "This level" : "That screen";
        Show($"{what} is not available yet", $"\"{scene}\" could not be opened: {reason}.\nPlease try again after the next update.");
    }

    /// <summary>Shows a notice for a few seconds.</summary>
    public void Show(string heading, string text)
    {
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
        noticePanel?.SetActive(false);
    }
}
