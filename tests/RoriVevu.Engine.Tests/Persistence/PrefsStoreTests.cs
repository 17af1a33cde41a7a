/*
 * Checks the everyday rules of PrefsStore: defaults, keys, types, deletion, and when changes
 * become file writes. Tests about values alone mostly use PrefsStore.InMemory; those about saving
 * open a store on a TempFolder, and several count its writes through WritesFinished. To keep
 * timing predictable, a test either steps a SteppedClock by hand or sets the gathering delay to an
 * hour, so that a write has to come from Save, Flush or Dispose. Write, Describe and Default share
 * the names "int", "float" and "text", which lets theory rows pass types as strings.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Tests.Support;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private PrefsStore Open() => PrefsStore.Open(_folder.Path, _log.Add);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_store_reads_the_plain_defaults(bool onDisk)
    {
        using var store = onDisk ? Open() : PrefsStore.InMemory();

        Assert.Equal(0, store.GetInt("cash"));
        Assert.Equal(0f, store.GetFloat("sound"));
        Assert.Equal("", store.GetString("uname"));
        Assert.False(store.HasKey("cash"));
        // Tells an absent key from a stored 0, which GetInt alone cannot do.
        Assert.Null(store.TypeOf("cash"));
        // Having neither a main file nor a backup is a normal first start, not damage worth a log
        // line.
        Assert.Empty(_log);
    }

    [Fact]
    public void Keys_differing_only_in_case_are_separate()
    {
        using var store = PrefsStore.InMemory();
        store.SetFloat("sound", 0.75f);

        Assert.False(store.HasKey("Sound"));
        Assert.Equal(0, store.GetInt("Sound"));

        store.SetInt("Sound", 1);
        Assert.Equal(0.75f, store.GetFloat("sound"));
        Assert.Equal(1, store.GetInt("Sound"));
    }

    /// <summary>
    /// The rows cover each ordered pair of different types.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "text")]
    [InlineData("float", "int")]
    [InlineData("float", "text")]
    [InlineData("text", "int")]
    [InlineData("text", "float")]
    public void Reading_as_another_type_yields_that_types_default_and_writing_replaces_the_type(string first, string second)
    {
        using var store = PrefsStore.InMemory();
        Write(store, "k", first);

        Assert.Equal(first, Describe(store, "k", first));
        // There is no conversion between types: an int 42 read as a float gives "float 0", not 42.
        Assert.Equal(Default(second), Describe(store, "k", second));

        Write(store, "k", second);
        Assert.Equal(second, Describe(store, "k", second));
        // The second write replaced the entry, so the first value cannot be read any more, even
        // through its own getter.
        Assert.Equal(Default(first), Describe(store, "k", first));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reload()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "x");
            // Puts "a" on disk first, so the later delete has to remove it from an existing file
            // and not just from memory.
            store.Save();
            store.DeleteKey("a");
            // Deleting an unknown key is allowed and must not throw.
            store.DeleteKey("never-there");
            store.Save();
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // No Save follows, so the deletion reaches the disk only if Dispose writes it.
            store.DeleteAll();
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("b"));
            Assert.False(store.HasKey("c"));
        }
    }

    [Fact]
    public void Changes_reach_the_disk_without_an_explicit_save_once_the_gathering_delay_has_passed()
    {
        var clock = new SteppedClock();
        using var store = PrefsStore.Open(_folder.Path, _log.Add, PrefsStore.DefaultFlushDelay, clock);
        store.SetInt("cash", 5000);

        // The writer waits out the delay by its clock; only the background writer can then put the value on disk.
        Assert.True(SpinWait.SpinUntil(() => clock.PendingTimers == 1, TimeSpan.FromSeconds(30)), "the writer never waited");
        clock.Advance(PrefsStore.DefaultFlushDelay - TimeSpan.FromMilliseconds(1));
        // One millisecond short of the delay, there must be no file yet.
        Assert.False(File.Exists(store.FilePath));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        // The write happens on another thread after the clock moves, so the test polls for it,
        // with 30 s as a bound.
        Assert.True(SpinWait.SpinUntil(() => store.WritesFinished == 1, TimeSpan.FromSeconds(30)), "nothing was written");
        using var other = Open();
        Assert.Equal(5000, other.GetInt("cash"));
    }

    [Fact]
    public void Many_writes_become_one_file_write_that_flush_and_dispose_complete()
    {
        // With an hour's delay, a write seen during the test was forced by Flush or Dispose. There
        // is no using here because Dispose is itself under test.
        var store = PrefsStore.Open(_folder.Path, _log.Add, TimeSpan.FromHours(1));
        for (int i = 1; i <= 1000; i++) store.SetInt("coins", i);

        // The hour-long gathering delay has not passed: nothing is on disk yet.
        Assert.False(File.Exists(store.FilePath));

        Finishes(store.Flush);
        Assert.Equal(1, store.WritesFinished);
        using (var other = Open()) Assert.Equal(1000, other.GetInt("coins"));

        store.SetInt("coins", 1001);
        // Repeats the pending value; together the two calls must add just one write, bringing the
        // count from 1 to 2.
        store.SetInt("coins", 1001);
        Finishes(store.Dispose);
        Assert.Equal(2, store.WritesFinished);
        using (var other = Open()) Assert.Equal(1001, other.GetInt("coins"));

        // Reads still answer from memory after disposal, while a set throws, since nothing could
        // save it any more.
        Assert.Equal(1001, store.GetInt("coins"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("coins", 1));
        Assert.Empty(_log);
    }

    // Fails rather than hangs the run should a flush ever sit out the gathering delay.
    private static void Finishes(Action action) =>
        Assert.True(Task.Run(action).Wait(TimeSpan.FromSeconds(30)), "still waiting after 30 s");

    [Fact]
    public void Rewriting_the_same_value_writes_nothing()
    {
        using var store = PrefsStore.Open(_folder.Path, _log.Add, TimeSpan.FromHours(1));
        store.SetInt("coins", 7);
        store.SetFloat("f", 0f);
        // The first save writes both values, which makes the count 1 that the repeated values
        // below must not raise.
        Finishes(store.Save);

        store.SetInt("coins", 7);
        store.SetFloat("f", 0f);
        Finishes(store.Save);
        Assert.Equal(1, store.WritesFinished);

        // -0 is a different float to store, even though it compares equal to 0.
        store.SetFloat("f", -0f);
        Finishes(store.Save);
        Assert.Equal(2, store.WritesFinished);
    }

    /// <summary>
    /// The folder must be absolute, so where the saves land cannot depend on the process's current
    /// directory.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("relative/saves")]
    [InlineData("./saves")]
    public void Open_rejects_a_folder_that_is_not_absolute(string folder) =>
        Assert.Throws<ArgumentException>(() => PrefsStore.Open(folder));

    /// <summary>
    /// None of 42, 0.5 and "hello" is its type's default, so a value that was found cannot be
    /// mistaken for a miss. 0.5 is exact in binary, which makes the == in Describe reliable.
    /// </summary>
    private static void Write(PrefsStore store, string key, string type)
    {
        switch (type)
        {
            case "int": store.SetInt(key, 42); break;
            case "float": store.SetFloat(key, 0.5f); break;
            default: store.SetString(key, "hello"); break;
        }
    }

    // The type name when the read finds the value Write stored, else what was read.
    private static string Describe(PrefsStore store, string key, string type) => type switch
    {
        "int" => store.GetInt(key) == 42 ? "int" : $"int {store.GetInt(key)}",
        "float" => store.GetFloat(key) == 0.5f ? "float" : $"float {store.GetFloat(key)}",
        _ => store.GetString(key) is "hello" ? "text" : store.GetString(key) is { } text ? $"text '{text}'" : "text null",
    };

    /// <summary>
    /// These strings have to match what Describe builds for a miss, such as "int 0" or an empty
    /// text in quotes; change both together.
    /// </summary>
    private static string Default(string type) => type switch
    {
        "int" => "int 0",
        "float" => "float 0",
        _ => "text ''",
    };
}
