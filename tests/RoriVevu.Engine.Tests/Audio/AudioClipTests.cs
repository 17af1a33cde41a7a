using RoriVevu.Engine.Audio;
using Xunit;

namespace RoriVevu.Engine.Tests.Audio;

public class AudioClipTests
{
    // A clip keeps 16-bit samples: values come back to within one step, past full scale is clipped, and a sample
    // that is not a number is silence rather than a fault the mixer has to catch.
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_sample_is_kept_to_within_one_step_and_clipped_to_full_scale(float made, float heard)
    {
        foreach (AudioClip clip in new[]
        {
            new AudioClip("floats", new[] { 0f, made }, 22050),
            AudioClip.Synthesize("synthesized", 2f / 22050, t => t > 0f ? made : 0f, 22050),
            AudioClip.Stream("streamed", 2, 22050, i => i == 1 ? made : 0f),
        })
        {
            Assert.Equal(2, clip.SampleCount);
            Assert.InRange(clip[1], heard - 1f / 32767, heard + 1f / 32767);
            Assert.Equal(clip[1], clip.ToFloats()[1]);
        }
    }
}
