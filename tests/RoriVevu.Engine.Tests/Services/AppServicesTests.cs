using RoriVevu.Engine.Services;
using Xunit;

namespace RoriVevu.Engine.Tests.Services;

public class AppServicesTests
{
    private static (AppServices, RecordingUrlOpener) Make(int seed = 7)
    {
        var urls = new RecordingUrlOpener();
        return (new AppServices(new DeviceLog(null, false), urls, new ManualLocalClock(new DateTime(2026, 3, 4, 5, 6, 7)), seed), urls);
    }

    [Fact]
    public void Float_range_includes_both_ends_and_integer_range_excludes_the_top()
    {
        (AppServices s, _) = Make();
        float lo = float.MaxValue, hi = float.MinValue;
        var ints = new HashSet<int>();
        for (int i = 0; i < 200_000; i++)
        {
            float f = s.RandomRange(6f, 8f);
            lo = MathF.Min(lo, f);
            hi = MathF.Max(hi, f);
            ints.Add(s.RandomRange(0, 3));
        }
        Assert.InRange(lo, 6f, 6.001f);
        Assert.InRange(hi, 7.999f, 8f);
        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(x => x));
        Assert.Equal(5, s.RandomRange(5, 5));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/; rm -rf ~", true)] // passed as one argument, never through a shell
    [InlineData("market://details?id=1", false)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    public void Only_http_and_https_addresses_are_opened(string address, bool opened)
    {
        (AppServices s, RecordingUrlOpener urls) = Make();
        Assert.Equal(opened, s.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, urls.Opened.Count);
    }

    [Fact]
    public void Date_text_is_the_same_in_every_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            (AppServices s, _) = Make();
            Assert.Equal("03/04/2026 05:06:07", s.NowText);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
