/*
 * Checks that saving times and replays never writes through a symbolic link sitting where a file
 * or folder of the game belongs. The one test saves, swaps one path for a link, saves better
 * results and then looks at both sides: the link's target must be unchanged, and the saved data
 * must be readable from real files with the expected permissions. Each row plants the link at
 * another path, including the temporary and backup names.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Game.runs;
using Xunit;

namespace RoriVevu.Game.Tests.runs;

public sealed class PlantedLinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-links-{Guid.NewGuid():N}");
    /// <summary>
    /// Lies inside the test folder so that Dispose removes it as well; it is outside only in that
    /// the game has no business writing there.
    /// </summary>
    private readonly string _outside;
    private readonly List<string> _log = new();

    public PlantedLinkTests()
    {
        Directory.CreateDirectory(_dir);
        _outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(_outside);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Makes a link target with a known text, which the test compares after the second save.
    /// </summary>
    private string Outside(string name)
    {
        string path = Path.Combine(_outside, name);
        File.WriteAllText(path, "someone else's file");
        return path;
    }

    [Theory]
    [InlineData("times.json.tmp")]
    [InlineData("times.json.bak")]
    [InlineData("times.json")]
    [InlineData("replays/stunt-00.rvr.tmp")]
    [InlineData("replays/stunt-00.rvr.bak")]
    [InlineData("replays/stunt-00.rvr")]
    [InlineData("replays")]
    public void A_link_planted_where_a_saved_file_or_folder_goes_is_set_aside_and_never_written_through(string planted)
    {
        // On Windows the rows pass without checking anything; the Unix file modes read at the end
        // do not exist there.
        if (OperatingSystem.IsWindows()) return;
        // One save first, so a backup is made over whatever was planted.
        LevelTimes.Open(_dir, _log.Add).Offer(0, 0, new RunTime(2000, Array.Empty<int>()));
        Assert.True(ReplayStore.Save(_dir, 0, 0, Run(10), _log.Add));
        string at = Path.Combine(_dir, planted);
        // The replays row names a folder, which needs the recursive delete. File.Delete accepts a
        // missing file, as a temporary file normally is after a finished save.
        if (Directory.Exists(at)) Directory.Delete(at, true);
        else File.Delete(at);
        // For the folder row the link leads to the outside folder itself, which is still empty. A
        // replay written through it would turn up there with other content and fail the comparison
        // below.
        string target = planted == "replays" ? _outside : Outside(Path.GetFileName(planted));
        File.CreateSymbolicLink(at, target);

        // 1900 beats the stored 2000, so the offer really leads to a write; a slower time would
        // leave the link untested.
        LevelTimes.Open(_dir, _log.Add).Offer(0, 0, new RunTime(1900, Array.Empty<int>()));
        Assert.True(ReplayStore.Save(_dir, 0, 0, Run(9), _log.Add));

        foreach (string f in Directory.GetFiles(_outside)) Assert.Equal("someone else's file", File.ReadAllText(f));
        Assert.Contains(_log, l => l.Contains(at, StringComparison.Ordinal) && l.Contains("set aside", StringComparison.Ordinal));
        Assert.Equal(1900, LevelTimes.Open(_dir, _log.Add).Best(0, 0)!.Steps);
        Assert.Equal(9, ReplayStore.Load(_dir, 0, 0, 42, _log.Add)!.RunSteps);
        foreach (string f in new[] { "times.json", "replays/stunt-00.rvr", "replays" })
        {
            string p = Path.Combine(_dir, f);
            Assert.False(PrivateFile.IsLink(p), $"{f} is still a link");
            // Directory.Exists follows links, so the link check has to come first for this to
            // speak about the game's own folder.
            Assert.Equal(Directory.Exists(p) ? PrivateFile.FolderMode : PrivateFile.FileMode, File.GetUnixFileMode(p));
        }
    }

    /// <summary>
    /// Builds a replay with one frame of 0.02 seconds per step, so its three lists are all as long
    /// as RunSteps. The hash 42 is the one the test hands to Load.
    /// </summary>
    private static Replay Run(int steps)
    {
        var r = new Replay { Level = "stunt/00", LevelHash = 42, RunSteps = steps };
        for (int i = 0; i < steps; i++)
        {
            r.FrameTimes.Add(0.02f);
            r.FrameNitro.Add(0);
            r.Inputs.Add(new StepInput(1, 0, 0, 0));
        }
        return r;
    }
}
