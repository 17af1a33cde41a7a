/*
 * Checks the random numbers, address opening and date text that AppServices gives a game. Make
 * builds an instance with a fixed local time, a chosen seed and an opener that records addresses,
 * so results repeat and no browser starts. The random tests compare whole sequences from separate
 * instances: equal seeds must agree, and draws from a named stream must leave the main sequence
 * alone.
 */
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
        // Start at the opposite extremes so that the first draw replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        var ints = new HashSet<int>();
        // With a range 2 wide, about 100 of the 200,000 draws are expected within 0.001 of each
        // end, enough to meet the bounds below.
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
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, s.RandomRange(5, 5));
    }

    /// <summary>
    /// Returns 20 numbers from the main generator. The stream's numbers are thrown away, since only
    /// their effect on the main sequence is of interest.
    /// </summary>
    private static int[] Draws(AppServices s, int streamDraws)
    {
        // The game's draws, with a stream's draws between them as the ad networks would make.
        var got = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            got.Add(s.RandomRange(0, 1000));
            for (int k = 0; k < streamDraws; k++) s.Stream("ads").Next();
        }
        return [.. got];
    }

    [Fact]
    public void One_seed_repeats_every_draw_and_a_streams_draws_never_shift_the_games()
    {
        int[] first = Draws(Make(7).Item1, 0);
        Assert.Equal(first, Draws(Make(7).Item1, 0));
        Assert.Equal(first, Draws(Make(7).Item1, 5));
        Assert.NotEqual(first, Draws(Make(8).Item1, 0));

        (AppServices a, _) = Make(7);
        (AppServices b, _) = Make(7);
        // Two instances are needed because each draw moves its stream on. The sequences are lazy,
        // so the draws happen while Equal walks through them.
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => a.Stream("ads").Next()), Enumerable.Range(0, 8).Select(_ => b.Stream("ads").Next()));
        Assert.NotEqual(a.Stream("ads").Next(), a.Stream("other").Next());

        // Reseeding starts the game's numbers and every stream again.
        int streamStart = Make(3).Item1.Stream("ads").Next();
        a.Seed(3);
        Assert.Equal(3, a.RandomSeed);
        Assert.Equal(streamStart, a.Stream("ads").Next());
    }

    [Fact]
    public void Without_a_seed_one_is_picked_and_kept_so_the_run_can_be_repeated()
    {
        var s = new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 3, 4)));
        int[] drawn = Draws(s, 1);
        // RandomSeed is read after the draws and must still be the starting seed, since a new
        // instance given it has to repeat all 20 numbers.
        Assert.Equal(drawn, Draws(Make(s.RandomSeed).Item1, 1));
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
        // The opener is checked as well as the return value: a refused address must not reach it.
        Assert.Equal(opened ? 1 : 0, urls.Opened.Count);
    }

    [Fact]
    public void Date_text_is_the_same_in_every_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Thai culture uses the Buddhist calendar by default, where 2026 is written 2569, so
            // text formatted with the current culture would differ.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            (AppServices s, _) = Make();
            Assert.Equal("03/04/2026 05:06:07", s.NowText);
        }
        finally
        {
            // Restored even when the assertion fails, so that the Thai culture does not leak into
            // later code on this thread.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
