using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.state;

/// <summary>
/// Carries the settings' music, effects and click volumes across scenes and runs. In the menus the music and click sources are the
/// faders the settings panel moves, so their buses stay at full; everywhere else the saved volumes set the buses.
/// </summary>
public class MixerSettings : Script
{
    /// <summary>The menu music source the music slider moves (menus only).</summary>
    public AudioSource? music;

    /// <summary>The click source the click slider moves (menus only).</summary>
    public AudioSource? click;

    /// <summary>The saved volume under a key, or the fallback before the player has set one.</summary>
    public static float Saved(PrefsStore prefs, string key, float fallback) =>
        prefs.HasKey(key) ? Math.Clamp(prefs.GetFloat(key), 0f, 1f) : fallback;

    /// <summary>Keeps a slider's volume for the next scenes and runs.</summary>
    public static void Keep(PrefsStore prefs, string key, float volume)
    {
        if (float.IsFinite(volume)) prefs.SetFloat(key, Math.Clamp(volume, 0f, 1f));
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        AudioSystem audio = Rt.Audio;
        audio.EffectsVolume = Saved(Prefs, Keys.effectsVolume, 1f);
        if (music != null || click != null)
        {
            audio.MusicVolume = 1f;
            audio.InterfaceVolume = 1f;
            if (music != null) music.Volume = Saved(Prefs, Keys.musicVolume, music.Volume);
            if (click != null) click.Volume = Saved(Prefs, Keys.clickVolume, click.Volume);
            return;
        }
        audio.MusicVolume = Saved(Prefs, Keys.musicVolume, 1f);
        audio.InterfaceVolume = Saved(Prefs, Keys.clickVolume, 1f);
    }
}
