using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Clips and output share this rate, so one output frame uses one clip sample and a ramp's
    /// value can be read straight back as time.
    /// </summary>
    private const int Rate = 44100;

    // A steady level makes loudness and every jump easy to read.
    private static AudioClip Level(float value, float seconds = 4f) => new("level", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    // Each sample is its own index, so the output tells where in the clip playback is.
    private static AudioClip Ramp(int n) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n).ToArray(), Rate);

    /// <summary>
    /// The root is set inside the scene callback, which has to run before Run returns for the root!
    /// below to hold.
    /// </summary>
    private static (Runtime Rt, SceneNode Root) World()
    {
        SceneNode? root = null;
        Runtime rt = TestScenes.Run(s => root = s.CreateNode("Sounds"));
        return (rt, root!);
    }

    /// <summary>
    /// Looping is the default so that a level clip, 4 seconds long, cannot run out in the middle of
    /// a measurement.
    /// </summary>
    private static AudioSource Add(SceneNode root, AudioClip clip, AudioBus bus = AudioBus.Effects, bool loop = true, float volume = 1f)
    {
        SceneNode n = root.AddChild("Source");
        AudioSource s = n.AddComponent(new AudioSource { Clip = clip, Bus = bus, Loop = loop, Volume = volume });
        s.Play();
        return s;
    }

    private static float[] Mix(AudioMixer m, AudioSystem a, float seconds)
    {
        // Two floats per frame: 0.1 s gives 4410 frames, so 8820 floats, mixed as four blocks of
        // 2048 and a last one of 628.
        var buf = new float[(int)(seconds * Rate) * 2];
        // Host-sized blocks, as the window feeds the card.
        for (int i = 0; i < buf.Length; i += 2048) m.Mix(a, buf.AsSpan(i, Math.Min(2048, buf.Length - i)), Rate);
        return buf;
    }

    /// <summary>
    /// The left sample of the final frame; ^1 is the right one.
    /// </summary>
    private static float Last(float[] buf) => buf[^2];

    private static float MaxJump(float[] buf)
    {
        float jump = 0f;
        // Steps by two so that left is compared with left; neighbouring floats belong to different
        // ears.
        for (int i = 2; i < buf.Length; i += 2) jump = MathF.Max(jump, MathF.Abs(buf[i] - buf[i - 2]));
        return jump;
    }

    /// <summary>
    /// Expected is the factor on the clip's 0.2. In the fourth row 0.6 * 0.5 gives 0.3, so the
    /// sample is 0.06. The last row mutes music and interface to show that an effect ignores the
    /// other buses.
    /// </summary>
    [Theory]
    [InlineData(AudioBus.Effects, 1f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(AudioBus.Music, 0.25f, 1f, 1f, 1f, 0.25f)]
    [InlineData(AudioBus.Interface, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(AudioBus.Interface, 1f, 1f, 0.6f, 0.5f, 0.3f)]
    [InlineData(AudioBus.Effects, 0f, 1f, 0f, 1f, 1f)]
    public void A_source_is_heard_at_its_volume_times_its_bus_times_the_master(AudioBus bus, float music, float effects, float ui, float master, float expected)
    {
        (Runtime rt, SceneNode root) = World();
        Add(root, Level(0.2f), bus);
        rt.Audio.MusicVolume = music;
        rt.Audio.EffectsVolume = effects;
        rt.Audio.InterfaceVolume = ui;
        rt.Audio.Volume = master;
        // Long enough for a theme's slow fade-in too.
        float[] buf = Mix(new AudioMixer(), rt.Audio, AudioMixer.MusicFade + 0.2f);
        Assert.Equal(0.2f * expected, Last(buf), 3);
        Assert.Equal(buf[^2], buf[^1], 5);
    }

    [Fact]
    public void Starting_and_stopping_ramp_the_level_instead_of_jumping()
    {
        (Runtime rt, SceneNode root) = World();
        AudioSource s = Add(root, Level(0.5f));
        var m = new AudioMixer();
        float[] start = Mix(m, rt.Audio, 0.1f);
        Assert.True(start[0] < 0.01f, $"first sample {start[0]}");
        Assert.Equal(0.5f, Last(start), 3);
        // Stopping the source leaves its voice in the mixer to fade, which is why sound still
        // comes out of the next Mix.
        s.Stop();
        float[] stop = Mix(m, rt.Audio, 0.1f);
        Assert.True(stop[0] > 0.4f, "the sound fades out rather than cutting off");
        Assert.Equal(0f, Last(stop), 4);
        // The steepest step is far below the 0.5 a hard start or stop would make.
        Assert.True(MathF.Max(MaxJump(start), MaxJump(stop)) < 0.01f);
        // A voice that has faded out must be dropped, or stopped sounds would pile up in the
        // mixer.
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Restarting_a_source_crosses_over_without_a_click()
    {
        (Runtime rt, SceneNode root) = World();
        // A one-second ramp climbs by 1/44100 a sample, so a visible jump can only come from the
        // mixer.
        AudioSource s = Add(root, Ramp(Rate), loop: false);
        var m = new AudioMixer();
        Mix(m, rt.Audio, 0.5f);
        s.Play(); // back to the start: the old voice falls from 0.5 while the new one rises from 0
        float[] after = Mix(m, rt.Audio, 0.1f);
        Assert.True(MaxJump(after) < 0.01f, $"jump {MaxJump(after)}");
        // 0.1 s into the restarted ramp reads 0.1. Had the old voice survived, its 0.6 would be
        // added on top.
        Assert.Equal(0.1f, Last(after), 2);
    }

    [Fact]
    public void A_scene_change_crosses_the_old_theme_into_the_new_one()
    {
        (Runtime rt, SceneNode root) = World();
        AudioSource menu = Add(root, Level(0.2f), AudioBus.Music);
        var m = new AudioMixer();
        // Runs past the whole fade-in, so the old theme is at full level when the change begins.
        Mix(m, rt.Audio, AudioMixer.MusicFade + 0.3f);
        menu.Node.SetActive(false); // its scene is gone
        Add(root, Level(0.3f), AudioBus.Music);
        float[] half = Mix(m, rt.Audio, AudioMixer.MusicFade / 2f);
        // Half way: the old theme at half of 0.2, the new one at half of 0.3.
        Assert.Equal(0.25f, Last(half), 2);
        // The second half of the fade plus a 0.1 s margin, after which the old theme's voice must
        // be gone and not merely silent.
        float[] done = Mix(m, rt.Audio, AudioMixer.MusicFade / 2f + 0.1f);
        Assert.Equal(0.3f, Last(done), 3);
        Assert.Equal(1, m.VoiceCount);
    }

    /// <summary>
    /// Hold turns these names into calls. A name without its own case there is treated as a loss of
    /// focus, so a new reason needs a new case.
    /// </summary>
    public static TheoryData<string> HoldReasons => new() { "paused", "ad", "focus" };

    [Theory]
    [MemberData(nameof(HoldReasons))]
    public void Held_sound_falls_silent_keeps_its_place_and_goes_on_from_there(string reason)
    {
        (Runtime rt, SceneNode root) = World();
        // Four seconds from 0 to 1, so each second played adds 0.25 and the first Mix ends near
        // 0.25.
        Add(root, Ramp(Rate * 4));
        var m = new AudioMixer();
        float[] before = Mix(m, rt.Audio, 1f);
        float at = Last(before);
        Hold(rt, reason, true);
        float[] held = Mix(m, rt.Audio, 1f);
        // The first half second is left out because the fade-out is still heard there; after it
        // the samples must be exactly zero.
        Assert.All(held.Skip(held.Length / 2), x => Assert.Equal(0f, x));
        rt.Audio.OneShot(Level(0.5f, 0.1f), 1f, AudioBus.Interface);
        Assert.Empty(rt.Audio.PendingOneShots); // a sound asked for under the hold does not burst out afterwards
        Hold(rt, reason, false);
        float[] after = Mix(m, rt.Audio, 0.1f);
        // On from a little after where it stopped (the fade-out ran on), not from the start.
        Assert.InRange(Last(after), at + 0.02f, at + 0.05f);
    }

    private static void Hold(Runtime rt, string reason, bool on)
    {
        switch (reason)
        {
            case "paused": rt.Audio.Paused = on; break;
            case "ad": rt.Audio.AdShowing = on; break;
            // As the window tells the engine.
            default: rt.NotifyFocus(!on); break;
        }
        // Whichever way the hold was set or lifted, the one Held flag has to follow.
        Assert.Equal(on, rt.Audio.Held);
    }

    /// <summary>
    /// With limits 5 and 150 the gain is 1 up to 5, then 5 / distance, so 10 gives 0.5. Over the
    /// last quarter of the range, from 113.75 on, it is also scaled down linearly to 0: at 130 that
    /// is 0.0385 * 0.552, about 0.021.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 0.25f)]
    [InlineData(100f, 0.05f)]
    [InlineData(130f, 5f / 130f * (20f / 145f * 4f))]
    [InlineData(150f, 0f)]
    [InlineData(400f, 0f)]
    public void Distance_lowers_a_sound_inversely_and_fades_it_out_by_the_far_limit(float distance, float expected)
    {
        Assert.Equal(expected, AudioSystem.Attenuation(distance, 5f, 150f), 3);
    }

    [Fact]
    public void Attenuation_never_rises_with_distance_and_ignores_broken_numbers()
    {
        float last = 1f;
        for (float d = 0f; d < 200f; d += 0.5f)
        {
            float g = AudioSystem.Attenuation(d, 6f, 150f);
            // The small slack allows for float rounding between neighbouring steps.
            Assert.True(g <= last + 1e-6f, $"rises at {d}");
            last = g;
        }
        // A NaN gain would turn the samples it multiplies into NaN, so a broken distance has to
        // mean silence.
        Assert.Equal(0f, AudioSystem.Attenuation(float.NaN, 6f, 150f));
    }

    [Fact]
    public void A_spatial_source_is_quieter_far_away_and_louder_on_its_own_side()
    {
        (Runtime rt, SceneNode root) = World();
        AudioSource s = Add(root, Level(0.2f));
        s.Spatial = true;
        s.MinDistance = 5f;
        s.MaxDistance = 150f;
        s.Node.Position = new Vector3(-10f, 0f, 0f); // to the listener's left
        // The second vector points to the listener's right, which puts a source at negative X on
        // the left.
        rt.Audio.SetListener(Vector3.Zero, Vector3.UnitX);
        var m = new AudioMixer();
        float[] near = Mix(m, rt.Audio, 0.2f);
        // At distance 10 the gain is 5 / 10, so 0.2 becomes 0.1, and the ear on the sound's side
        // gets all of it.
        Assert.Equal(0.1f, near[^2], 3);
        Assert.True(near[^1] < near[^2] * 0.5f, "the right ear hears less of a sound on the left");
        // The voice is already playing, so this also shows that it follows its node as the node
        // moves.
        s.Node.Position = new Vector3(0f, 0f, 40f); // straight ahead, further off
        float[] far = Mix(m, rt.Audio, 0.2f);
        Assert.Equal(0.2f * 5f / 40f, far[^2], 3);
        Assert.Equal(far[^2], far[^1], 4);
    }

    [Fact]
    public void A_one_shot_from_a_place_is_heard_by_its_distance()
    {
        (Runtime rt, _) = World();
        rt.Audio.SetListener(Vector3.Zero, Vector3.UnitX);
        // There is no source node here, so place and distance limits travel with the call: 0.4 * 5
        // / 20 = 0.1. The clip's 0.5 s outlasts the 0.1 s mixed.
        rt.Audio.OneShot(Level(0.4f, 0.5f), 1f, AudioBus.Effects, new Vector3(0f, 0f, 20f), 5f, 150f);
        float[] buf = Mix(new AudioMixer(), rt.Audio, 0.1f);
        Assert.Equal(0.1f, Last(buf), 3);
    }

    [Fact]
    public void Many_loud_sounds_together_never_pass_the_ceiling()
    {
        (Runtime rt, SceneNode root) = World();
        // Twelve times 0.9 would add up to 10.8 if nothing held it back.
        for (int i = 0; i < 12; i++) Add(root, Level(0.9f));
        float[] buf = Mix(new AudioMixer(), rt.Audio, 0.5f);
        Assert.All(buf, x => Assert.InRange(x, -AudioMixer.Ceiling - 1e-4f, AudioMixer.Ceiling + 1e-4f));
        Assert.True(Last(buf) > 0.8f, "loud stays loud");
    }

    // A streamed clip is worked out in blocks as it plays; across block edges, at the loop's seam, played slower or
    // faster and as a one-off, it must sound exactly like the same samples held in memory.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.37f, true)]
    [InlineData(2.9f, true)]
    [InlineData(0.73f, false)]
    public void A_streamed_clip_sounds_exactly_like_the_same_samples_held(float pitch, bool loop)
    {
        // Not a whole number of blocks long, and a different value at every sample.
        const int Length = 5000;
        static float Wave(int i) => MathF.Sin(i * 0.37f) * 0.5f + (i % 7) * 0.03f;
        float[] Play(AudioClip clip)
        {
            (Runtime rt, SceneNode root) = World();
            AudioSource s = Add(root, clip, loop: loop, volume: 0.8f);
            s.Pitch = pitch;
            return Mix(new AudioMixer(), rt.Audio, 0.6f);
        }
        float[] held = Play(new AudioClip("held", Enumerable.Range(0, Length).Select(Wave).ToArray(), Rate));
        float[] streamed = Play(AudioClip.Stream("streamed", Length, Rate, Wave));
        Assert.True(held.Count(x => x != 0f) > held.Length / 10, "the clip is heard");
        Assert.Equal(held, streamed);
    }
}
