/*
 * Checks the Unix permissions of the data folder and its files, and how PrivateFile opens files
 * for appending. The permission tests go through PrefsStore and DeviceLog as well as PrivateFile,
 * so they cover the files those classes really create. Tests that need Unix modes or symbolic
 * links return at once on Windows and pass there without checking anything.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

public sealed class PrivateFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Masks for the bits that must be clear; a file's owner bits are not looked at.
    /// </summary>
    private const UnixFileMode Group = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute;
    private const UnixFileMode Other = UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    [Fact]
    public void The_data_folder_and_its_files_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither "new" nor "RoriVevu" exists yet, so both levels are created by Open, and the
        // mode of each is checked below.
        string data = Path.Combine(_folder.Path, "new", "RoriVevu");
        using (var store = PrefsStore.Open(data, _ => { }))
        {
            store.SetInt("cash", 5);
            store.Save();
            // The value differs from the first, since saving an unchanged one writes nothing. The
            // loop below needs prefs.json.bak as well as prefs.json, and reading the mode of a
            // missing file throws.
            store.SetInt("cash", 6);
            store.Save();
        }
        using (var log = new DeviceLog(Path.Combine(data, "device.log"), echo: false)) log.Write("hello");

        Assert.Equal(PrivateFile.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFile.FolderMode, File.GetUnixFileMode(Path.GetDirectoryName(data)!));
        foreach (string name in new[] { "prefs.json", "prefs.json.bak", "device.log" })
        {
            UnixFileMode mode = File.GetUnixFileMode(Path.Combine(data, name));
            Assert.True((mode & (Group | Other)) == 0, $"{name} is {mode}");
        }
    }

    [Fact]
    public void A_folder_that_already_exists_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        string shared = Path.Combine(_folder.Path, "shared");
        Directory.CreateDirectory(shared);
        // Set after creation because the process umask can remove bits from a mode given while
        // creating. The two group bits tell a mode that was kept from one reset to FolderMode.
        File.SetUnixFileMode(shared, PrivateFile.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

        PrivateFile.CreateFolder(shared);

        Assert.Equal(PrivateFile.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(shared));
    }

    [Fact]
    public void The_device_log_refuses_a_link_planted_in_its_place_and_writes_nothing_through_it()
    {
        if (OperatingSystem.IsWindows()) return;
        string target = _folder.File("someone-elses-file");
        File.WriteAllText(target, "precious\n");
        string logPath = _folder.File("device.log");
        File.CreateSymbolicLink(logPath, target);

        using (var log = new DeviceLog(logPath, echo: false))
        {
            // With no file open the log must still accept a line without throwing.
            log.Write("a line");
            Assert.False(log.FileOpen);
        }

        Assert.Equal("precious\n", File.ReadAllText(target));
        // PrivateFile itself reports the link by an exception, while DeviceLog above turns the
        // same case into FileOpen being false. Dispose runs only if the open wrongly succeeds.
        Assert.Throws<IOException>(() => PrivateFile.OpenAppend(logPath).Dispose());
    }

    [Fact]
    public void Appending_creates_the_file_and_adds_to_its_end()
    {
        string path = _folder.File("events.jsonl");
        // Closed before the second open, which must then start at the end of the file rather than
        // empty it.
        using (FileStream f = PrivateFile.OpenAppend(path)) f.Write("one\n"u8);
        using (FileStream f = PrivateFile.OpenAppend(path)) f.Write("two\n"u8);

        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }
}
