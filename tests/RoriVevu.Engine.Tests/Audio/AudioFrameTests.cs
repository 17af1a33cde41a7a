/*
 * Checks what is heard when the mixer works from captured frames, and how sources handle Doppler
 * pitch and rapid restarts. World supplies a runtime and a root node, a test starts sources and
 * calls Capture, and Mix renders the frame to interleaved stereo. Tests that mix repeatedly keep
 * one AudioMixer, since playback and fades carry on from call to call.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Audio;

public class AudioFrameTests
{
    private const int Rate = 44100;

    private static AudioClip Level(float value, float seconds) => new("level", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    private static (Runtime Rt, SceneNode Root) World()
    {
        SceneNode? root = null;
        Runtime rt = TestScenes.Run(s => root = s.CreateNode("Sounds"));
        return (rt, root!);
    }

    /// <summary>
    /// Renders in blocks of 512 floats, 256 stereo pairs, all from the same frame. The last block
    /// is cut to what is left of the buffer.
    /// </summary>
    private static float[] Mix(AudioMixer m, AudioFrame f, float seconds)
    {
        var buf = new float[(int)(seconds * Rate) * 2];
        for (int i = 0; i < buf.Length; i += 512) m.Mix(f, buf.AsSpan(i, Math.Min(512, buf.Length - i)), Rate);
        return buf;
    }

    [Fact]
    public void Mixing_on_from_one_captured_moment_keeps_the_sound_going_without_repeating_its_one_shots()
    {
        (Runtime rt, SceneNode root) = World();
        // The bed's clip lasts 1 s and the mix 2 s, so the loop's seam falls inside the checked
        // output.
        AudioSource bed = root.AddChild("Bed").AddComponent(new AudioSource { Clip = Level(0.1f, 1f), Loop = true });
        bed.Play();
        rt.Audio.OneShot(Level(0.3f, 0.05f), 1f, AudioBus.Effects);
        AudioFrame frame = rt.Audio.Capture();
        Assert.Empty(rt.Audio.PendingOneShots);
        var m = new AudioMixer();
        // Far longer than a frame: the game is slow, the mixer goes on from the same moment.
        float[] buf = Mix(m, frame, 2f);
        Assert.Empty(frame.OneShots);
        // The one-shot is heard once at the start, then the looping bed alone, unbroken.
        Assert.Equal(0.4f, buf[2 * (Rate / 50)], 2);
        // At 0.2 s the 0.05 s one-shot is long over, so a repeat in any later block would lift a
        // sample above 0.1.
        Assert.All(buf.Skip(2 * (Rate / 5)), x => Assert.Equal(0.1f, x, 3));
    }

    [Fact]
    public void A_hold_of_a_single_frame_is_not_heard_a_longer_one_is()
    {
        (Runtime rt, SceneNode root) = World();
        AudioSource bed = root.AddChild("Bed").AddComponent(new AudioSource { Clip = Level(0.2f, 1f), Loop = true });
        bed.Play();
        var m = new AudioMixer();
        // Lets the start-up fade finish, so the checks below see a steady 0.2.
        Mix(m, rt.Audio.Capture(), 0.1f);
        rt.Audio.Paused = true;
        float[] first = Mix(m, rt.Audio.Capture(), 0.1f);
        rt.Audio.Paused = false;
        float[] back = Mix(m, rt.Audio.Capture(), 0.1f);
        Assert.All(first.Concat(back), x => Assert.Equal(0.2f, x, 3));
        rt.Audio.Paused = true;
        // The first held frame is still heard, so its output is dropped. The second capture in a
        // row is the one that silences the bed, and only its later half is checked, after the
        // fade-out.
        Mix(m, rt.Audio.Capture(), 0.1f);
        float[] held = Mix(m, rt.Audio.Capture(), 0.1f);
        Assert.All(held.Skip(held.Length / 2), x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData(-20f, true)]
    [InlineData(20f, false)]
    public void A_source_coming_closer_is_heard_higher_and_going_away_lower(float metresPerSecond, bool higher)
    {
        (Runtime rt, SceneNode root) = World();
        SceneNode ear = root.AddChild("Ear");
        SceneNode car = root.AddChild("Car");
        car.Position = new Vector3(0f, 0f, 50f);
        AudioSource s = car.AddComponent(new AudioSource { Clip = Level(0.2f, 1f), Loop = true, Spatial = true, Doppler = 1f });
        s.Play();
        // Half a second of steps, each moving the car and then advancing the clock by 1/60 s, so
        // speed can be worked out from the change in distance.
        for (int i = 0; i < 30; i++)
        {
            rt.Audio.SetListener(ear.Position, Vector3.UnitX);
            car.Position += new Vector3(0f, 0f, metresPerSecond / 60f);
            rt.Audio.Advance(1 / 60.0);
        }
        // Speed of sound over itself plus the receding speed: -20 gives 343/323, about 1.062, and
        // 20 gives 343/363, about 0.945.
        float expected = 343f / (343f + metresPerSecond);
        Assert.InRange(s.DopplerPitch, expected - 0.005f, expected + 0.005f);
        SourceState state = rt.Audio.Capture().Sources.Single(x => x.Source == s);
        Assert.Equal(higher, state.Pitch > 1f);
        // A jump (a reset, a camera cut) is not taken for speed.
        float before = s.DopplerPitch;
        // A leap of at least 440 m in one step would read as over 26,000 m/s.
        car.Position = new Vector3(0f, 0f, 500f);
        rt.Audio.Advance(1 / 60.0);
        Assert.True(MathF.Abs(s.DopplerPitch - before) < 0.015f, $"{before} -> {s.DopplerPitch}");
    }

    [Theory]
    [InlineData(0f, 60)]
    [InlineData(1f / 15f, 15)]
    public void A_source_restarted_every_frame_is_heard_no_more_often_than_its_retrigger_time_allows(float retrigger, int heard)
    {
        (Runtime rt, SceneNode root) = World();
        AudioSource tick = root.AddChild("Tick").AddComponent(new AudioSource { Clip = Level(0.2f, 0.05f), MinRetrigger = retrigger });
        for (int i = 0; i < 60; i++)
        {
            tick.Play();
            rt.Audio.Advance(1 / 60.0);
        }
        // Every frame's play counts as asked; only the heard ones restart the voice.
        Assert.Equal(60, tick.PlayCount);
        // A gap of 1/15 s is four steps of 1/60 s, so 60 plays give 15 heard. One fewer is allowed
        // for rounding in the summed time.
        Assert.InRange(tick.HeardCount, heard - 1, heard);
    }
}
