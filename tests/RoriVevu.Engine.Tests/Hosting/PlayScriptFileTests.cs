/*
 * Checks that play scripts load from disk and that oversized or endless input is refused, using a
 * uniquely named temporary file per test case.
 */
using RoriVevu.Engine.Hosting;
using Xunit;

namespace RoriVevu.Engine.Tests.Hosting;

public sealed class PlayScriptFileTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"rorivevu-play-{Guid.NewGuid():N}.play");

    /// <summary>
    /// Deleting a file that was never written is harmless, as in the endless case.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void A_script_file_is_read_and_parsed()
    {
        File.WriteAllText(_file, "# a comment\n1.5 expect-scene Main\n2 quit\n");
        Assert.Equal(2, PlayScript.Load(_file).Steps.Count);
    }

    [Theory]
    [InlineData("too big")]
    [InlineData("endless")]
    public void A_file_over_the_size_limit_or_without_end_is_refused_without_reading_it_all(string kind)
    {
        string path = _file;
        if (kind == "endless")
        {
            if (!File.Exists("/dev/zero")) return;
            path = "/dev/zero";
        }
        else
        {
            // Seven bytes over the limit, with a comment as padding, so only size is wrong.
            File.WriteAllText(_file, "2 quit\n" + new string('#', PlayScript.MaxFileBytes));
        }
        FormatException e = Assert.Throws<FormatException>(() => PlayScript.Load(path));
        // Tells the size refusal from an ordinary parse error.
        Assert.Contains("byte limit", e.Message, StringComparison.Ordinal);
    }
}
