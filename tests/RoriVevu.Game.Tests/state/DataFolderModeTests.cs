/*
 * Plays a level to its end on autopilot in a new data folder, saves once more, and then compares
 * the Unix mode of what lies in that folder with the private modes. The runtime is disposed before
 * the folder is inspected, and the test does nothing on Windows, which has no such modes.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.runs;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.state;

[Collection(nameof(SerialCollection))]
public sealed class DataFolderModeTests : IDisposable
{
    private readonly string _parent = Path.Combine(Path.GetTempPath(), $"rorivevu-modes-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(_parent, true);

    [Fact]
    public void After_a_session_that_finishes_a_level_everything_in_the_data_folder_is_the_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        // The test never creates this subfolder itself, so the mode it is found with is the one
        // the game's own code gave it.
        string data = Path.Combine(_parent, "RoriVevu");
        PrefsStore prefs = PrefsStore.Open(data, _ => { });
        prefs.SetInt(Keys.GDPRPenal, 1);
        SharedGameState.Reset();
        var options = new GameOptions { NoAds = true, Autopilot = true, DataFolder = data, ContentRoot = GameOptions.DefaultContentRoot() };
        bool recorded = false;
        using (var rt = new Runtime(prefs, new AppServices(new DeviceLog(Path.Combine(data, "device.log"), false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3)))
        {
            Assert.True(GameBootstrap.Start(rt, options, SceneNames.Gameplay));
            RunRecorder recorder = rt.Scenes.FindObjectOfType<RunRecorder>()!;
            recorder.Recorded += (_, kept) => recorded = kept;
            // Gives up after 14,400 steps. A run that is recorded but not kept leaves the flag
            // false, so the loop goes on.
            for (int i = 0; i < 60 * 240 && !recorded; i++) rt.Advance(1);
            // A second session's saves replace the files and make the backups.
            rt.Prefs.SetInt(Keys.cash, 5);
            rt.Prefs.Save();
        }
        Assert.True(recorded, "the level was not finished and kept");
        Assert.True(File.Exists(ReplayStore.PathOf(data, 0, 0)));
        Assert.True(File.Exists(Path.Combine(data, LevelTimes.FileName)));
        Assert.True(File.Exists(Path.Combine(data, "analytics.jsonl")));

        var wrong = new List<string>();
        // The enumeration returns only what is inside the folder, so the folder itself is
        // appended.
        foreach (string entry in Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Append(data))
        {
            UnixFileMode expected = Directory.Exists(entry) ? PrivateFile.FolderMode : PrivateFile.FileMode;
            UnixFileMode mode = File.GetUnixFileMode(entry);
            // Collected rather than asserted one by one, so a failure lists all wrong entries
            // together.
            if (mode != expected) wrong.Add($"{Path.GetRelativePath(data, entry)} is {mode}");
        }
        Assert.Empty(wrong);
    }
}
