using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.frontend;

/// <summary>The settings panel: graphics quality and the volumes of the menu music, the effects and the click sound.</summary>
public class SettingsController : Script
{
    /// <summary>The quality level in force when the panel started.</summary>
    public int qualityLevel;

    /// <summary>The click sound.</summary>
    public AudioSource? clickSound;

    /// <summary>The menu music.</summary>
    public AudioSource? gameMusic;

    /// <summary>Click-sound volume.</summary>
    public UiSlider? soundSlider;

    /// <summary>Music volume.</summary>
    public UiSlider? MusicSlider;

    /// <summary>Effects volume: the cars and the level's sounds.</summary>
    public UiSlider? effectsSlider;

    /// <summary>The outline of the choice in force (the builder gives it a colour apart from the focus outline).</summary>
    public Color markColor = Color.White.WithAlpha(0.9f);

    /// <summary>The quality buttons, lowest first; the one in force is filled with the accent colour and outlined.</summary>
    public List<UiImage> qualityButtons = new();

    /// <summary>The on-screen pedal buttons: follow the device (0), always shown (1); the one in force is outlined.</summary>
    public List<UiImage> pedalButtons = new();

    /// <inheritdoc />
    protected override void Start()
    {
        qualityLevel = Rt.Graphics.QualityLevel;
        App.Log("Level is = " + qualityLevel);
        if (MusicSlider != null && gameMusic != null) MusicSlider.SetValueWithoutNotify(gameMusic.Volume);
        if (soundSlider != null && clickSound != null) soundSlider.SetValueWithoutNotify(clickSound.Volume);
        effectsSlider?.SetValueWithoutNotify(MixerSettings.Saved(Prefs, Keys.effectsVolume, 1f));
        MarkQuality();
        Mark(pedalButtons, new SavedState(Prefs).Pedals);
    }

    /// <summary>Chooses the on-screen pedals: 0 shows them only while touch or the mouse drives, 1 always.</summary>
    public void ChangePedalSetting(int choice)
    {
        int kept = choice == 1 ? 1 : 0;
        new SavedState(Prefs).Pedals = kept;
        Mark(pedalButtons, kept);
    }

    /// <summary>Applies a quality level (0 low, 1 medium, 2 high) and keeps it.</summary>
    public void ChangeQualitySetting(int q)
    {
        App.Log(q.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The engine keeps the level within its range; the saved value is the level in force.
        DisplayPage.ChooseQuality(Rt.Graphics, Prefs, q);
        MarkQuality();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The display page chooses the quality too: the outline follows.
        if (_marked != Rt.Graphics.QualityLevel) MarkQuality();
    }

    private int _marked = -1;

    /// <summary>The music follows its slider; the volume is kept for the levels and the next run.</summary>
    public void OnMusicSliderChange()
    {
        if (gameMusic == null || MusicSlider == null) return;
        gameMusic.Volume = MusicSlider.Value;
        MixerSettings.Keep(Prefs, Keys.musicVolume, gameMusic.Volume);
    }

    /// <summary>The effects bus follows its slider; the volume is kept for the levels and the next run.</summary>
    public void OnEffectsSliderChange()
    {
        if (effectsSlider == null) return;
        Rt.Audio.EffectsVolume = effectsSlider.Value;
        MixerSettings.Keep(Prefs, Keys.effectsVolume, Rt.Audio.EffectsVolume);
    }

    /// <summary>The click sound follows its slider; the volume is kept for the levels and the next run.</summary>
    public void OnSoundSliderChange()
    {
        if (clickSound == null || soundSlider == null) return;
        clickSound.Volume = soundSlider.Value;
        MixerSettings.Keep(Prefs, Keys.clickVolume, clickSound.Volume);
    }

    private void MarkQuality()
    {
        _marked = Rt.Graphics.QualityLevel;
        Mark(qualityButtons, _marked);
    }

    private void Mark(List<UiImage> buttons, int current)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            bool chosen = i == current;
            buttons[i].Outline = chosen ? 5f : 0f;
            buttons[i].OutlineColor = markColor;
            // Only the level in force looks chosen, whichever it is.
            buttons[i].Color = chosen ? scenes.Theme.Accent : scenes.Theme.Secondary;
            buttons[i].GradientBottom = chosen ? scenes.Theme.AccentDark : scenes.Theme.SecondaryDark;
        }
    }
}
