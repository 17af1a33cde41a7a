/*
 * Runs the game without a window and records its sound to a 16-bit stereo wav. Preferences are
 * filled in before the runtime is built, scenes are registered before one is loaded, and each loop
 * turn advances the game one step and mixes a sixtieth of a second. Samples are kept in memory and
 * the file is written only after the last step.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Tools;

/// <summary>
/// Plays a scene headless at fixed steps and writes what the mixer makes of it to a wav, frame by frame as the window
/// would, so a mix can be measured with `listen` whatever the machine's load: the main menu, or a stunt level driven
/// by the autopilot.
/// </summary>
public static class RenderSound
{
    /// <summary>
    /// Divides evenly by 60, giving 735 stereo pairs (1470 values) a step; a rate that did not
    /// would make the sound drift from game time.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>`render-sound menu|level SECONDS OUT.wav [MUSIC_VOLUME [EFFECTS_VOLUME]]`.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 3 || args[0] is not ("menu" or "level") || !float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float seconds))
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools render-sound menu|level SECONDS OUT.wav [MUSIC_VOLUME [EFFECTS_VOLUME]]");
            return 2;
        }
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, 0);
        prefs.SetInt(Keys.level_number, 0);
        prefs.SetInt("First", 1);
        prefs.SetFloat("sound", 1f);
        if (args.Length > 3) prefs.SetFloat(Keys.musicVolume, float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(args[0] == "menu" ? SceneNames.Main : SceneNames.Gameplay);
        GameBootstrap.Started(rt, options);
        var mixer = new AudioMixer();
        // Part frames are dropped: 2.51 seconds gives 150.
        int frames = (int)(seconds * 60);
        var all = new short[frames * (Rate / 60) * 2];
        var buffer = new float[Rate / 60 * 2];
        for (int i = 0; i < frames; i++)
        {
            rt.Advance(1);
            // Set after the step and before the mix, so this value wins over whatever the step
            // left there.
            if (args.Length > 4) rt.Audio.EffectsVolume = float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture);
            if (Environment.GetEnvironmentVariable("RORIVEVU_SOUND_TRACE") == "1" && i % 300 == 150)
                foreach (AudioFrame.SourceLine line in AudioFrame.Describe(rt.Audio)) Console.WriteLine($"{i / 60.0:0.0} {line}");
            mixer.Mix(rt.Audio, buffer, Rate);
            // Clamping keeps loud samples from wrapping round when cast: 1.2 becomes 32767.
            for (int k = 0; k < buffer.Length; k++) all[i * buffer.Length + k] = (short)Math.Clamp(buffer[k] * 32767f, -32768f, 32767f);
        }
        using var f = new BinaryWriter(File.Create(args[2]));
        int bytes = all.Length * 2;
        f.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes.
        f.Write(36 + bytes);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        // BinaryWriter picks the field's width from the type, so the casts to short keep these
        // fields at two bytes.
        f.Write((short)1);
        f.Write((short)2);
        f.Write(Rate);
        f.Write(Rate * 4);
        f.Write((short)4);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(bytes);
        foreach (short s in all) f.Write(s);
        Console.WriteLine($"limited_frames_pct {100.0 * mixer.LimitedFrames / Math.Max(1, mixer.MixedFrames):0.00}");
        return 0;
    }
}
