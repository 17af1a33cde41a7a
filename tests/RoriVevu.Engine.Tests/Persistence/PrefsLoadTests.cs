/*
 * Checks how PrefsStore reads prefs.json and its backup prefs.json.bak, and what it does when a
 * read or a write goes wrong. Most tests plant content in a fresh TempFolder, open a store on it,
 * then look at the values, at the files set aside under a ".corrupt-" name and at the lines
 * gathered in _log. SaveTwice supplies a good pair of files in which cash tells which one was
 * read: 2 from the main file, 1 from the backup. Write failures are injected through
 * store.Files.Fault. Stores opened with Open share _log, so a test clears it before a second start
 * that must be silent.
 */
using System.Globalization;
using System.Text;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Tests.Support;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

public sealed class PrefsLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own folder and an empty log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File("prefs.json");

    private string BackupFile => _folder.File("prefs.json.bak");

    private PrefsStore Open() => PrefsStore.Open(_folder.Path, _log.Add);

    /// <summary>Two saves: the main file holds cash 2, its backup cash 1.</summary>
    private void SaveTwice()
    {
        // The store is disposed when the method ends, so callers can overwrite or delete the files
        // without a writer still open on them.
        using var store = Open();
        store.SetInt("cash", 1);
        store.Save();
        store.SetInt("cash", 2);
        store.Save();
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);

    /// <summary>
    /// The rows fix what counts as readable: the last of two equal names wins (5 then 7 gives 7,
    /// even across types), member order and unknown members do not matter, and comments and
    /// trailing commas pass. A quoted number is converted only when "t" asks for a number, so
    /// "5000" under "text" stays text.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":5}}}", "int 5")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":5},\"a\":{\"t\":\"int\",\"v\":7}}}", "int 7")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":5},\"a\":{\"t\":\"text\",\"v\":\"x\"}}}", "text x")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":5,\"t\":\"float\"}}}", "float 5")]
    [InlineData("{ // edited by hand\n \"values\": { \"a\": { \"v\": 5, \"t\": \"int\", \"note\": [1] }, }, \"version\": 1, \"extra\": {} }", "int 5")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"float\",\"v\":\"-Infinity\"}}}", "float -Infinity")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"float\",\"v\":1.5E-3}}}", "float 0.0015")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":\"5000\"}}}", "int 5000")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"float\",\"v\":\"0.25\"}}}", "float 0.25")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"text\",\"v\":\"5000\"}}}", "text 5000")]
    public void Hand_edited_files_load(string json, string expected)
    {
        File.WriteAllBytes(MainFile, Utf8(json));
        using var store = Open();

        Assert.Equal(expected, Describe(store, "a"));
        // None of these oddities counts as damage: the load leaves no log line and no file set
        // aside.
        Assert.Empty(_log);
        Assert.Empty(_folder.FilesAside());
    }

    /// <summary>
    /// Each row makes the file unusable as a whole, unlike DamagedValues, where only one entry is
    /// lost.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        // Cash is 9 here, a value that neither saved file holds, so a loader that salvaged
        // something from a cut copy would show 9 instead of the backup's 1.
        var valid = Utf8("{\"version\":1,\"values\":{\"cash\":{\"t\":\"int\",\"v\":9},\"uname\":{\"t\":\"text\",\"v\":\"Ana\"}}}");
        // The text is 80 bytes long, so the first cut ends at byte 40, right after "t":"int"
        // inside cash. The second drops only the outer brace: both values are complete, yet the
        // file is still refused. In the bad UTF-8 row, 0xC3 opens a two-byte sequence that 0x28
        // cannot continue.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in a value", valid[..(valid.Length / 2)] },
            { "cut before the last brace", valid[..^1] },
            { "zero bytes", new byte[64] },
            { "not UTF-8", [0xFF, 0xFE, 0x00, 0x7B] },
            { "bad UTF-8 in a text", [.. Utf8("{\"version\":1,\"values\":{\"u\":{\"t\":\"text\",\"v\":\""), 0xC3, 0x28, .. Utf8("\"}}}")] },
            { "an array", Utf8("[1,2,3]") },
            { "values an array", Utf8("{\"version\":1,\"values\":[]}") },
            { "no version", Utf8("{\"values\":{}}") },
            { "a newer version", Utf8("{\"version\":2,\"values\":{}}") },
            { "no values", Utf8("{\"version\":1}") },
            { "content after the object", Utf8("{\"version\":1,\"values\":{}} {}") },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_kept_aside_and_the_backup_loads(string what, byte[] content)
    {
        SaveTwice();
        File.WriteAllBytes(MainFile, content);

        using var store = Open();

        // Assert.True is used for its message, which names the failing row.
        Assert.True(store.GetInt("cash") == 1, $"{what}: cash reads {store.GetInt("cash")}, not the backup's 1");
        // Exactly one file is set aside; the backup that was loaded must not be moved as well.
        string aside = Assert.Single(_folder.FilesAside());
        Assert.StartsWith(MainFile + ".corrupt-", aside, StringComparison.Ordinal);
        // The damaged file is kept byte for byte, so whatever it held can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // One log line has to name both paths, so a reader can get from the lost file to its copy.
        Assert.Contains(_log, line => line.Contains(MainFile, StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal));
    }

    /// <summary>One value of "a" that cannot be read, written beside a good "cash" and "uname".</summary>
    public static TheoryData<string, string> DamagedValues() => new()
    {
        { "bare value", "5" },
        { "an array", "[1,{\"t\":\"int\",\"v\":2}]" },
        { "int with a fraction", "{\"t\":\"int\",\"v\":1.5}" },
        { "int out of range", "{\"t\":\"int\",\"v\":3000000000}" },
        { "int over the 32-bit limit by one", "{\"t\":\"int\",\"v\":2147483648}" },
        { "int in quotes out of range", "{\"t\":\"int\",\"v\":\"-2147483649\"}" },
        { "unknown type", "{\"t\":\"bool\",\"v\":true}" },
        { "text that is a number", "{\"t\":\"text\",\"v\":5}" },
        { "float that is a word", "{\"t\":\"float\",\"v\":\"fast\"}" },
        { "no v", "{\"t\":\"int\"}" },
        { "t an object", "{\"t\":{\"v\":5},\"v\":5}" },
    };

    /// <summary>
    /// Two rows sit one step outside the int range, 2147483648 and -2147483649. Two others hide a
    /// readable 2 or 5 inside an array or a nested object, which must not be picked up in place of
    /// the backup's 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_costs_that_value_alone(string what, string bad)
    {
        // The backup is one save older: fewer coins, and a good "a".
        File.WriteAllBytes(BackupFile, Utf8("{\"version\":1,\"values\":{\"a\":{\"t\":\"int\",\"v\":7},\"cash\":{\"t\":\"int\",\"v\":4000}}}"));
        // The bad value is spliced in raw, and the JSON around it stays well formed. Cash is 5000
        // here against 4000 in the backup, and uname exists only here, so falling back to the
        // whole backup would fail the checks.
        byte[] main = Utf8("{\"version\":1,\"values\":{\"a\":" + bad + ",\"cash\":{\"t\":\"int\",\"v\":5000},\"uname\":{\"t\":\"text\",\"v\":\"Ana\"}}}");
        File.WriteAllBytes(MainFile, main);

        using (var store = Open())
        {
            Assert.True(store.GetInt("cash") == 5000, $"{what}: cash reads {store.GetInt("cash")}");
            Assert.Equal("Ana", store.GetString("uname"));
            // The one lost value comes from the backup, where the backup still has it.
            Assert.Equal(7, store.GetInt("a"));
            string aside = Assert.Single(_folder.FilesAside());
            // The copy holds the file as it was before the repair, bad value included.
            Assert.Equal(main, File.ReadAllBytes(aside));
            Assert.Contains(_log, line => line.Contains("\"a\"", StringComparison.Ordinal) && line.Contains("dropped", StringComparison.Ordinal));
            // The test has set nothing, so what gets written here is the repair made while
            // loading.
            store.Flush();
        }

        // The repaired values were saved: the next start reads a clean file.
        _log.Clear();
        using var reloaded = Open();
        Assert.Equal(5000, reloaded.GetInt("cash"));
        Assert.Equal(7, reloaded.GetInt("a"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_partly_damaged_file_with_no_backup_keeps_its_readable_keys()
    {
        // Only "flag" has an unreadable type. The quoted 5000 is accepted, and 2147483647 is the
        // largest int, the last value before the range check rejects.
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"cash\":{\"t\":\"int\",\"v\":\"5000\"},\"flag\":{\"t\":\"bool\",\"v\":true},\"max\":{\"t\":\"int\",\"v\":2147483647}}}");

        using var store = Open();

        Assert.Equal(5000, store.GetInt("cash"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        // With no backup to fill the gap, the key is absent altogether, not present with a
        // default.
        Assert.False(store.HasKey("flag"));
        Assert.Single(_folder.FilesAside());
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_starts_fresh_and_keeps_both_aside()
    {
        // Saving twice makes sure both files exist before both are spoiled.
        SaveTwice();
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"cash\"");
        File.WriteAllText(BackupFile, "garbage");

        using (var store = Open())
        {
            Assert.False(store.HasKey("cash"));
            // Both the main file and the backup are set aside, so neither is lost when the fresh
            // store saves.
            Assert.Equal(2, _folder.FilesAside().Length);
            Assert.Contains(_log, line => line.Contains("starting fresh", StringComparison.Ordinal));

            // Saving again makes a normal store: no backup to wrongly fall back on later.
            store.SetInt("cash", 3);
        }
        // Leaving the block above disposed the store, which wrote cash 3. Clearing the log makes
        // the last assertion speak of the second start alone.
        _log.Clear();
        using var reloaded = Open();
        Assert.Equal(3, reloaded.GetInt("cash"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_file_with_no_backup_starts_fresh()
    {
        // SaveTwice is not called, so there is no backup to try and only this one file to set
        // aside.
        File.WriteAllText(MainFile, "{\"version\":1,");

        using var store = Open();

        Assert.False(store.HasKey("cash"));
        Assert.Single(_folder.FilesAside());
        Assert.NotEmpty(_log);
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly MaxFileBytes loads and gives the main file's 2,
    /// while one byte more sends the store to the backup's 1.
    /// </summary>
    [Theory]
    [InlineData(PrefsDisk.MaxFileBytes, 2)]
    [InlineData(PrefsDisk.MaxFileBytes + 1, 1)]
    public void A_file_over_the_size_limit_is_refused_even_when_it_parses(long size, int cash)
    {
        SaveTwice();
        // Valid JSON, padded with spaces to the size.
        byte[] json = Utf8("{\"version\":1,\"values\":{\"cash\":{\"t\":\"int\",\"v\":2}}}");
        byte[] padded = new byte[size];
        // Trailing spaces are legal JSON whitespace. Left as zero bytes, the padding would make
        // the file unparsable, and the test would no longer be about size.
        Array.Fill(padded, (byte)' ');
        json.CopyTo(padded, 0);
        File.WriteAllBytes(MainFile, padded);

        using var store = Open();

        Assert.Equal(cash, store.GetInt("cash"));
        // Only the refused file is set aside; the one at the limit stays in place.
        Assert.Equal(cash == 1 ? 1 : 0, _folder.FilesAside().Length);
    }

    [Fact]
    public void Values_too_big_for_the_size_limit_are_not_written()
    {
        SaveTwice();
        using (var store = Open())
        {
            // The text alone fills the limit, so the JSON around it is bound to push the file
            // over.
            store.SetString("huge", new string('x', (int)PrefsDisk.MaxFileBytes));
            store.Save();
        }

        Assert.Contains(_log, line => line.Contains("not saved", StringComparison.Ordinal));
        // The store above is already disposed, so this also covers any write tried while closing.
        // The file still holds the earlier save.
        using var reloaded = Open();
        Assert.Equal(2, reloaded.GetInt("cash"));
        Assert.False(reloaded.HasKey("huge"));
    }

    [Fact]
    public void A_missing_main_file_loads_the_backup_of_the_previous_save_and_ignores_a_leftover_temp_file()
    {
        // What a kill between the two renames of a save leaves behind.
        SaveTwice();
        File.Delete(MainFile);
        File.WriteAllText(_folder.File("prefs.json.tmp"), "{\"version\":1,\"val");

        using var store = Open();

        Assert.Equal(1, store.GetInt("cash"));
        Assert.Contains(_log, line => line.Contains("missing", StringComparison.Ordinal) && line.Contains(BackupFile, StringComparison.Ordinal));
        // A missing file is not a damaged one, so nothing is set aside, and the leftover temp file
        // is deleted rather than kept.
        Assert.Empty(_folder.FilesAside());
        Assert.False(File.Exists(_folder.File("prefs.json.tmp")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_last_good_file()
    {
        SaveTwice();
        // Taken before the fault is set, to show later that failed saves leave the main file's
        // bytes alone.
        byte[] before = File.ReadAllBytes(MainFile);
        using var store = Open();
        // The device refuses every write, as a full disk does.
        store.Files!.Fault = _ => "No space left on device";

        store.SetInt("cash", 3);
        store.Save();
        store.SetInt("cash", 4);
        store.Save();

        // Memory keeps the newest value while the disk refuses it.
        Assert.Equal(4, store.GetInt("cash"));
        // Two saves failed but only one line reports it, so a full disk does not flood the log.
        Assert.Single(_log, line => line.Contains("could not save", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(MainFile));

        // Once there is room, saving again retries and goes through.
        store.Files.Fault = null;
        // Nothing was set since the failure, so this save has work only because the failed values
        // still count as unsaved.
        store.Save();
        Assert.Contains(_log, line => line.Contains("works again", StringComparison.Ordinal));
        using var reloaded = PrefsStore.Open(_folder.Path, _ => { });
        Assert.Equal(4, reloaded.GetInt("cash"));
    }

    [Fact]
    public void A_failing_save_is_retried_by_itself_ever_later_and_reported_until_it_goes_through()
    {
        // Time moves only through Advance, so the retry delays can be checked to the millisecond
        // without real waiting.
        var clock = new SteppedClock();
        using var store = PrefsStore.Open(_folder.Path, _log.Add, PrefsStore.DefaultFlushDelay, clock);
        store.Files!.Fault = _ => "No space left on device";
        store.SetInt("cash", 5000);
        store.Flush();
        Assert.True(store.SaveFailing);
        // A failed attempt counts as a finished write too, which lets the loop below count
        // retries.
        Assert.Equal(1, store.WritesFinished);

        // No further change and no flush: the writer tries again on its own, after 0.5 s, then 1 s later, ...
        TimeSpan wait = PrefsFlusher.FirstRetry;
        // Attempt 2 comes after 0.5 s and attempt 3 after 1 s; the doubling leaves wait at 2 s for
        // the final retry after the loop.
        for (int attempt = 2; attempt <= 3; attempt++)
        {
            // The timer must exist before the clock moves. Advancing too early would use up the
            // time before the writer began waiting, and the retry would not come.
            WaitFor(() => clock.PendingTimers == 1, "the writer never waited to retry");
            clock.Advance(wait - TimeSpan.FromMilliseconds(1));
            Assert.Equal(attempt - 1, store.WritesFinished);
            clock.Advance(TimeSpan.FromMilliseconds(1));
            WaitFor(() => store.WritesFinished == attempt, $"retry {attempt - 1} never came");
            wait *= 2;
        }
        Assert.True(store.SaveFailing);
        // Three attempts have failed by now, with one report between them.
        Assert.Equal(1, _log.Count(line => line.Contains("could not save", StringComparison.Ordinal)));

        // Once there is room, the next retry goes through.
        store.Files.Fault = null;
        WaitFor(() => clock.PendingTimers == 1, "the writer never waited to retry");
        clock.Advance(wait);
        WaitFor(() => !store.SaveFailing, "the failed save was never retried");
        Assert.Contains(_log, line => line.Contains("works again", StringComparison.Ordinal));
        using var reloaded = PrefsStore.Open(_folder.Path, _ => { });
        Assert.Equal(5000, reloaded.GetInt("cash"));
    }

    // The writer thread takes its turn: a generous bound on a hand-off, never a measure of time.
    private static void WaitFor(Func<bool> condition, string why) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), why);

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    public void A_folder_or_link_where_a_save_file_belongs_is_set_aside_and_the_save_goes_through(string blocked)
    {
        SaveTwice();
        using var store = Open();
        // The link below points at this file. A save that wrote through the link would overwrite
        // "precious".
        string outside = _folder.File("someone-elses-file");
        File.WriteAllText(outside, "precious");
        foreach (bool link in new[] { false, true })
        {
            // Clears the regular file an earlier save left under this name, so that the folder or
            // link can take its place.
            if (File.Exists(_folder.File(blocked))) File.Delete(_folder.File(blocked));
            if (link) File.CreateSymbolicLink(_folder.File(blocked), outside);
            else Directory.CreateDirectory(_folder.File(blocked));
            // The value differs in each pass, because setting an unchanged one would leave nothing
            // to write.
            store.SetInt("cash", link ? 7 : 6);
            store.Save();

            Assert.False(store.SaveFailing, $"{blocked}: {string.Join(" | ", _log)}");
            Assert.Contains(_log, line => line.Contains(_folder.File(blocked), StringComparison.Ordinal) && line.Contains("set aside", StringComparison.Ordinal));
            Assert.Equal("precious", File.ReadAllText(outside));
            // A link renamed along with a save could end up as the main file or the backup, so
            // both are checked whichever name was blocked.
            Assert.False(PrivateFile.IsLink(MainFile) || PrivateFile.IsLink(BackupFile));
        }
        using var reloaded = PrefsStore.Open(_folder.Path, _ => { });
        Assert.Equal(7, reloaded.GetInt("cash"));
    }

    [Fact]
    public void Closing_a_store_whose_saves_fail_tries_once_more_and_returns()
    {
        // Not a using declaration, because Dispose is the step under test: it has to return
        // although its write fails.
        var store = Open();
        store.Files!.Fault = _ => "No space left on device";
        store.SetInt("cash", 1);
        store.Flush();
        Assert.True(store.SaveFailing);
        store.Dispose();
        Assert.False(File.Exists(MainFile));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        // A regular file stands where a parent folder is needed, so creating the folder beneath it
        // fails.
        File.WriteAllText(_folder.File("not-a-folder"), "");
        string folder = Path.Combine(_folder.File("not-a-folder"), "RoriVevu");

        using var store = PrefsStore.Open(folder, _log.Add);
        store.SetInt("cash", 5);
        // Must return without throwing, although there is nowhere to write.
        store.Save();

        Assert.Equal(5, store.GetInt("cash"));
        Assert.NotEmpty(_log);
    }

    /// <summary>
    /// TypeOf chooses the getter, so the result shows the stored type as well as the value. The
    /// invariant culture keeps 0.0015 written with a point on any machine.
    /// </summary>
    private static string Describe(PrefsStore store, string key) => store.TypeOf(key) switch
    {
        PrefType.Int => "int " + store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PrefType.Float => "float " + store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        PrefType.Text => "text " + store.GetString(key),
        _ => "missing",
    };
}
