/*
 * Measures generated sound as plain sample arrays, then checks how a level's sources are mixed
 * while a revive offer is open. The theme tests look at length and at loudness over time, and the
 * whoosh tests at how much high frequency a clip holds. The mix test needs a running engine: it
 * builds the level's sounds in an empty scene, mutes the master volume and reads each source's
 * gain from a capture of the mixer.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.audio;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

public class LevelSoundTests
{
    public static TheoryData<string> Themes => new() { "menu", "stunt", "water", "career" };

    /// <summary>
    /// Any name other than the first three gives the theme of mode 2, so a new entry in Themes
    /// needs an arm here or it would test the career theme again.
    /// </summary>
    private static AudioClip Theme(string name) => name switch
    {
        "menu" => Sounds.MenuLoop(),
        "stunt" => GameSounds.LevelTheme(0),
        "water" => GameSounds.LevelTheme(1),
        _ => GameSounds.LevelTheme(2),
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_runs_two_to_three_minutes_and_changes_along_the_way(string name)
    {
        AudioClip clip = Theme(name);
        Assert.InRange(clip.Length, 120f, 180f);
        // Sections: the loudness of its 8-second stretches is not one level throughout.
        int stretch = clip.SampleRate * 8;
        float[] samples = clip.ToFloats();
        var rms = new List<double>();
        // Takes whole stretches only and drops the remainder, so a short tail cannot pass for a
        // quiet section. A clip of 120 s gives 15 stretches.
        for (int s = 0; s + stretch <= samples.Length; s += stretch)
            rms.Add(Math.Sqrt(samples.Skip(s).Take(stretch).Average(x => (double)x * x)));
        Assert.True(rms.Max() > 1.3 * rms.Min(), $"{name}: stretches from {rms.Min():0.000} to {rms.Max():0.000}");
    }

    public static TheoryData<string> Whooshes => new() { "nitro", "boost ring" };

    [Theory]
    [MemberData(nameof(Whooshes))]
    public void Nitro_and_boost_whooshes_are_band_limited_not_hiss_to_the_top(string name)
    {
        float[] s = (name == "nitro" ? GameSounds.Nitro : GameSounds.BoostRing).ToFloats();
        // The second difference weighs each frequency by its square: white noise keeps about 2.4 times its level,
        // sound under a few kHz a small part of it.
        double d2 = 0, x2 = 0;
        for (int i = 2; i < s.Length; i++)
        {
            // For a pure tone this scales the level by 2 - 2cos(w), with w the phase step per
            // sample. The limit of 0.5 below is reached when cos(w) is 0.75, a tone at about 0.115
            // of the sample rate.
            double d = s[i] - 2.0 * s[i - 1] + s[i - 2];
            d2 += d * d;
            x2 += (double)s[i] * s[i];
        }
        Assert.True(Math.Sqrt(d2 / x2) < 0.5, $"{name}: {Math.Sqrt(d2 / x2):0.00}");
    }

    [Fact]
    public void Under_the_revive_offer_the_music_and_the_fail_sting_go_on_while_the_level_is_silent()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        (SceneNode sounds, SceneNode music) = GameplayScene.LevelSounds(scene, 0);
        rt.Advance(1);
        AudioSource sting = sounds.Find(GameplayScene.FailStingName)!.GetComponent<AudioSource>()!;
        AudioSource beep = sounds.Find("3Sound")!.GetComponent<AudioSource>()!;
        sting.Play();
        beep.Play();
        // What the revive offer does to the level's sound.
        rt.Audio.Volume = 0f;
        rt.Advance(1);
        List<SourceState> heard = rt.Audio.Capture().Sources;
        // Single throws for a source missing from the capture, so the muted beep must still be
        // listed, with a gain of 0.
        float Gain(AudioSource s) => heard.Single(h => h.Source == s).Gain;
        Assert.True(Gain(music.GetComponent<AudioSource>()!) > 0.3f);
        Assert.True(Gain(sting) > 0.3f);
        Assert.Equal(0f, Gain(beep));
        // The music is ducked under the offer, not full.
        rt.Advance(120);
        // The duck is checked only after 120 more frames because it moves gradually; the small
        // range allows for it not having fully settled.
        Assert.InRange(rt.Audio.MusicDuck, LevelMix.Failed - 0.01f, LevelMix.Failed + 0.02f);
    }
}
