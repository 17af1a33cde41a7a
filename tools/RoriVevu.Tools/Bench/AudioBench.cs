/*
 * Runs a real level on autopilot and times only the mixing of its sound, one buffer per game
 * frame. Preferences choose the level and must be set before the gameplay scene loads;
 * GameBootstrap.Started follows the load. Run is an iterator, so the work starts when a caller
 * enumerates it and the runtime is disposed when that ends.
 */
using System.Diagnostics;
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;

namespace RoriVevu.Tools.Bench;

/// <summary>What mixing one frame's sound costs on a level raced against two opponents: every car's engine, tyres and wind, and the theme.</summary>
public sealed class AudioBench : IBenchmark
{
    private const int Mode = 0, Level = 3;
    private const int Rate = 44100;

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, Mode);
        prefs.SetInt(Keys.level_number, Level);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        GameBootstrap.Started(rt, options);
        var mixer = new AudioMixer();
        // 44100 / 60 is 735 sample frames, doubled to 1,470 floats; one buffer is reused
        // throughout.
        var buffer = new float[Rate / 60 * 2];
        // Through the countdown and off the line, mixing as the game would.
        for (int i = 0; i < 330; i++)
        {
            rt.Advance(1);
            mixer.Mix(rt.Audio, buffer, Rate);
        }
        const int Frames = 1200;
        long ticks = 0;
        int voices = 0;
        for (int i = 0; i < Frames; i++)
        {
            rt.Advance(1);
            long t0 = Stopwatch.GetTimestamp();
            mixer.Mix(rt.Audio, buffer, Rate);
            // The clock is read around Mix alone, so the cost of Advance stays out.
            ticks += Stopwatch.GetTimestamp() - t0;
            voices = Math.Max(voices, mixer.VoiceCount);
        }
        // With 10,000,000 ticks a second, 1,200,000 ticks over 1,200 frames give 100 us.
        yield return new BenchResult("audio_mix_us_per_frame", ticks * 1e6 / Stopwatch.Frequency / Frames, "us");
        yield return new BenchResult("audio_voices_peak", voices, "voices");
    }
}
