/*
 * Runs a demo screen: Start shows the saved count, wires the slider and name box, then launches
 * FillLoop, which moves the bar on once a frame. The press count lives only in the saved keys, so
 * OnShowcasePress writes it before Refresh reads it back. Whether the panel is open is held in the
 * animator's "open" flag, which TogglePanel flips.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.showcase;

/// <summary>Drives the engine showcase: a press counter kept in the saved keys, a looping bar, a fading panel.</summary>
public sealed class ShowcaseScript : Script
{
    /// <summary>Saved key the showcase button counts in.</summary>
    public const string PressesKey = Keys.showcase_presses;

    /// <summary>
    /// Any of these references may be null; each use checks first, so the rest keeps working
    /// without it.
    /// </summary>
    public UiText? counterText;
    public UiImage? progressBar;
    public UiText? progressText;
    public UiSlider? volumeSlider;
    public Animator? sidePanel;
    public AudioSource? chime;
    public UiTextInput? nameInput;
    public UiText? greeting;
    public SceneNode? spinner;

    private float _fill;

    protected override void Start()
    {
        Refresh();
        if (volumeSlider != null)
        {
            volumeSlider.SetValueWithoutNotify(Rt.Audio.Volume);
            volumeSlider.ValueChanged += v => Rt.Audio.Volume = v;
        }
        if (nameInput != null) nameInput.EndEdit += t => { if (greeting != null) greeting.Text = t.Length > 0 ? $"Hello, {t}!" : ""; };
        StartRoutine(FillLoop());
    }

    /// <summary>The showcase button: counts a press in the saved keys and chimes.</summary>
    public void OnShowcasePress()
    {
        new SavedState(Prefs).ShowcasePresses++;
        chime?.Play();
        Refresh();
    }

    /// <summary>Slides the side panel in or out.</summary>
    public void TogglePanel()
    {
        if (sidePanel != null) sidePanel.SetBool("open", !sidePanel.GetBool("open"));
    }

    protected override void Update()
    {
        spinner?.Rotate(new Vector3(0f, 45f * Time.DeltaTime, 0f), Space.World);
        // The "open" check makes Escape close only; without it, TogglePanel would open a closed
        // panel.
        if (Input.GetKeyDown(Key.Escape) && sidePanel != null && sidePanel.GetBool("open")) TogglePanel();
    }

    private IEnumerator<Wait?> FillLoop()
    {
        while (true)
        {
            // A sweep takes four seconds: a 0.02 s frame adds 0.005.
            _fill += Time.DeltaTime / 4f;
            if (_fill > 1f) _fill = 0f;
            if (progressBar != null) progressBar.FillAmount = _fill;
            if (progressText != null) progressText.Text = $"{(int)(_fill * 100)}%";
            // Hands control back until the next pass; without it this endless loop would never
            // return.
            yield return Wait.EndOfFrame;
        }
    }

    private void Refresh()
    {
        if (counterText != null) counterText.Text = $"Presses saved: {new SavedState(Prefs).ShowcasePresses}";
    }
}
