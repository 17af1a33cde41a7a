/*
 * Checks the game's generated clips by their samples: level, joins, brightness and which theme
 * belongs to which mode. One table lists the clips with a way to make each and whether it loops,
 * and its keys feed the theories, so a clip added there is tested without further code. The loop
 * flag chooses the rule for the ends of a clip.
 */
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.audio;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

public class SoundClipTests
{
    /// <summary>
    /// Holds functions, not clips, so that filling the table generates no sound and a clip that
    /// fails to build fails under its own name. The flag must match how the clip is played, since a
    /// loop is checked at its seam and a one-off for silence at both ends.
    /// </summary>
    private static readonly Dictionary<string, (Func<AudioClip> Make, bool Loops)> Clips = new()
    {
        ["menu theme"] = (Sounds.MenuLoop, true),
        ["stunt theme"] = (() => GameSounds.LevelTheme(0), true),
        ["water theme"] = (() => GameSounds.LevelTheme(1), true),
        ["career theme"] = (() => GameSounds.LevelTheme(2), true),
        ["engine under load"] = (() => CarClips.EngineUnderLoad, true),
        ["engine coasting"] = (() => CarClips.EngineCoasting, true),
        ["squeal"] = (() => CarClips.Squeal, true),
        ["wind"] = (() => CarClips.Wind, true),
        ["nitro"] = (() => GameSounds.Nitro, true),
        ["floating"] = (() => GameSounds.Floating, true),
        ["rotor"] = (() => GameSounds.Rotor, true),
        ["thump"] = (() => CarClips.Thump, false),
        ["crash heavy"] = (() => CarClips.CrashHeavy, false),
        ["crash light"] = (() => CarClips.CrashLight, false),
        ["boost ring"] = (() => GameSounds.BoostRing, false),
        ["splash"] = (() => GameSounds.Splash, false),
        ["yacht breaking"] = (() => GameSounds.YachtBreak, false),
        ["countdown"] = (() => GameSounds.Beep(520f), false),
        ["go"] = (() => GameSounds.Beep(880f, 0.55f), false),
        ["coin tick"] = (GameSounds.Tick, false),
        ["checkpoint"] = (Sounds.Chime, false),
        ["click"] = (Sounds.Click, false),
    };

    public static TheoryData<string> Names => new(Clips.Keys);

    /// <summary>
    /// Sums in double so that long clips do not lose small samples to rounding. An empty span gives
    /// 0, because the divisor is held to at least 1.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_finite_and_within_full_scale(string name)
    {
        float[] samples = Clips[name].Make().ToFloats();
        Assert.All(samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{name} peaks at {samples.Max(MathF.Abs)}");
        // A clip could pass the peak check with one loud sample; the average level shows there is
        // sound throughout.
        Assert.True(Rms(samples) > 0.01f, $"{name} is too quiet");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_step_and_one_offs_start_and_end_near_silence(string name)
    {
        (Func<AudioClip> make, bool loops) = Clips[name];
        float[] s = make().ToFloats();
        // The largest step inside the clip is what a listener accepts; the seam must be no worse.
        float inside = 0f;
        for (int i = 1; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
        // When a clip repeats, its last sample is followed by its first, so that pair is the seam.
        // The 1e-4 allows for rounding.
        if (loops) Assert.True(MathF.Abs(s[0] - s[^1]) <= inside + 1e-4f, $"seam {MathF.Abs(s[0] - s[^1])} against {inside}");
        else
        {
            // A one-off begins and ends against silence, so a first or last sample far from 0
            // would be heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"{name} starts at {s[0]}");
            Assert.True(MathF.Abs(s[^1]) < 0.05f, $"{name} ends at {s[^1]}");
        }
    }

    [Fact]
    public void The_engine_under_load_is_brighter_than_coasting()
    {
        // Brightness: how much of the signal is in its sample-to-sample change (the upper harmonics and the rasp).
        static float Bright(float[] s)
        {
            // A clip of n samples has n - 1 changes. Dividing by the clip's own level takes
            // loudness out, so a louder clip does not count as brighter. For low tones the ratio
            // grows with frequency: doubling the pitch about doubles it.
            var d = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) d[i - 1] = s[i] - s[i - 1];
            return Rms(d) / Rms(s);
        }
        Assert.True(Bright(CarClips.EngineUnderLoad.ToFloats()) > 1.5f * Bright(CarClips.EngineCoasting.ToFloats()));
    }

    [Fact]
    public void Each_mode_has_its_own_theme_and_a_level_theme_is_not_the_menus()
    {
        AudioClip[] themes = { GameSounds.LevelTheme(0), GameSounds.LevelTheme(1), GameSounds.LevelTheme(2) };
        // Compares names, so the three themes must carry different ones and not merely be separate
        // objects.
        Assert.Equal(3, themes.Select(t => t.Name).Distinct().Count());
        Assert.DoesNotContain(Sounds.MenuLoop(), themes);
        // Out-of-range modes fall back to a theme rather than failing.
        Assert.Same(themes[0], GameSounds.LevelTheme(-3));
        // Modes are held to the nearest end: -3 gives mode 0 and 9 gives mode 2. Same also demands
        // the very object fetched above, so repeated calls for a mode must share one clip.
        Assert.Same(themes[2], GameSounds.LevelTheme(9));
    }
}
