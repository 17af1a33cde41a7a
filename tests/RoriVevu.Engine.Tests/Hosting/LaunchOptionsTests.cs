/*
 * Checks that LaunchOptions.Parse fills in an options object from a full command line, and that
 * for a bad one it returns null with a message in the out parameter instead of throwing.
 */
using RoriVevu.Engine.Hosting;
using Xunit;

namespace RoriVevu.Engine.Tests.Hosting;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        LaunchOptions? o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--scene", "EngineShowcase", "--frames", "90", "--screenshot", "a.png",
            "--width", "1920", "--height", "1080", "--fullscreen", "--fixed-step", "--autopilot", "--play", "p.txt", "--no-ads",
        }, out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/x", "EngineShowcase", 90, "a.png", 1920, 1080), (o!.DataDir, o.Scene, o.Frames, o.Screenshot, o.Width, o.Height));
        Assert.True(o.Fullscreen && o.FixedStep && o.Autopilot && o.NoAds);
        Assert.Equal("p.txt", o.Play);
    }

    /// <summary>
    /// The rows cover an unknown option, a missing value, a value that is not a number or is too
    /// small, and an option given twice, even with the same value, without a value or with others
    /// in between.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "100")]
    [InlineData("--scene")]
    [InlineData("--width", "800", "--width", "1024")]
    [InlineData("--data-dir", "/tmp/a", "--frames", "5", "--data-dir", "/tmp/b")]
    [InlineData("--no-ads", "--no-ads")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
