/*
 * Runs the game's start-up against a data folder in which one saved file has been broken on
 * purpose. A case first writes two generations of the prefs, times and replay stores through
 * SaveEverything, then lets Damage spoil the file of one store, and only then opens the prefs and
 * starts a Runtime on the folder. The order matters: the older generation is the backup that the
 * final checks expect back. Those checks read the log, the folder and the three stores, and tell
 * old from new by the differing numbers saved.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.frontend;
using RoriVevu.Game.runs;
using RoriVevu.Game.state;
using Xunit;
using Xunit.Abstractions;

namespace RoriVevu.Game.Tests.state;

/// <summary>
/// Every saved file, damaged every way a disk or a person can damage it: the game still reaches the main menu, the
/// file is set aside, every other saved file is kept, and the player is told what was kept.
/// </summary>
[Collection(nameof(SerialCollection))]
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// Stamped into the replays by Run and passed again to ReplayStore.Load, so the final load asks
    /// for the same level content the replay was recorded on.
    /// </summary>
    private const ulong LevelHash = 42;
    /// <summary>
    /// xUnit builds a new instance for each theory case, so the GUID gives a case its own folder
    /// and no damage leaks into the next one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rorivevu-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public DamagedSaveTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // The modes are widened before deleting because a case may have left an entry without any
        // permission. Links are skipped, since changing the mode through a link would act on its
        // target.
        foreach (string f in Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories))
            if (!OperatingSystem.IsWindows() && !PrivateFile.IsLink(f)) File.SetUnixFileMode(f, PrivateFile.FolderMode);
        Directory.Delete(_folder, true);
    }

    public static TheoryData<string, string> Cases()
    {
        // Three stores times ten kinds of damage make 30 cases. The strings must match the arms of
        // the switches below: an unknown damage throws, but an unknown store would fall into the
        // replay arm.
        var data = new TheoryData<string, string>();
        foreach (string store in new[] { "prefs", "times", "replay" })
            foreach (string damage in new[] { "empty", "truncated", "random bytes", "wrong types", "NaN", "deep nesting", "too big", "a directory", "no permission", "a link" })
                data.Add(store, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_save_is_set_aside_the_rest_kept_and_the_player_told_on_the_way_to_the_main_menu(string store, string damage)
    {
        SaveEverything();
        string path = store switch
        {
            "prefs" => Path.Combine(_folder, "prefs.json"),
            "times" => Path.Combine(_folder, LevelTimes.FileName),
            _ => ReplayStore.PathOf(_folder, 0, 0),
        };
        // The target for the "a link" damage. It is written in the other cases too, so the later
        // check that its text is unchanged can run unconditionally.
        string outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "someone else's file");
        // Where the damage cannot be made, the case ends here and passes without having checked
        // anything.
        if (!Damage(store, damage, path, outside)) return;

        PrefsStore prefs = PrefsStore.Open(_folder, _ => { });
        SharedGameState.Reset();
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        var options = new GameOptions { NoAds = true, DataFolder = _folder, ContentRoot = GameOptions.DefaultContentRoot() };
        Assert.True(GameBootstrap.Start(rt, options, null));
        // Inactive objects are included so that a warning which was not shown is still found, and
        // the test then fails on the "not told" message instead of on a null.
        SaveWarning warning = rt.Scenes.FindObjectOfType<SaveWarning>(includeInactive: true)!;
        rt.Advance(2);
        // Read before the main scene is loaded, because the warning is looked up in the start-up
        // scene and its state is wanted from that moment.
        bool told = warning.damageNote!.ActiveSelf;
        // On to the main menu, as the splash would once it has built it.
        rt.Scenes.LoadNow(SceneNames.Main);
        rt.Advance(2);
        Assert.NotNull(MainScript.inst);
        string log = string.Join("\n", rt.Services.DeviceLog.Recent);
        Assert.True(rt.Scenes.ActiveName == SceneNames.Main, $"{store}/{damage}: the game did not reach the main menu but {rt.Scenes.ActiveName}; log:\n{log}");

        // Set aside, never followed.
        Assert.True(File.Exists(path + ".corrupt-1") || Directory.Exists(path + ".corrupt-1") || PrivateFile.IsLink(path + ".corrupt-1"), $"{store}/{damage}: not set aside; log:\n{log}");
        Assert.Equal("someone else's file", File.ReadAllText(outside));

        // Told once, in words, with what was kept: every store had a backup to restore.
        string name = store switch { "prefs" => "Your progress file", "times" => "Your best times file", _ => "Your saved replay of stunt 00" };
        Assert.True(told, $"{store}/{damage}: the player was not told; log:\n{log}");
        Assert.Contains($"Told the player: {name} was damaged. The backup from ", log, StringComparison.Ordinal);
        Assert.Single(rt.Services.DeviceLog.Recent, l => l.StartsWith("Told the player", StringComparison.Ordinal));

        // The damaged store fell back to its backup; the others kept their newest values.
        Assert.Equal(store == "prefs" ? 200 : 208, rt.Prefs.GetInt(Keys.cash));
        Assert.Equal(store == "times" ? 2000 : 1900, LevelTimes.Open(_folder).Best(0, 0)!.Steps);
        Assert.Equal(store == "replay" ? 10 : 9, ReplayStore.Load(_folder, 0, 0, LevelHash)!.RunSteps);
    }

    /// <summary>Two saves of every store, so each has a backup one step older than its file.</summary>
    private void SaveEverything()
    {
        using (PrefsStore prefs = PrefsStore.Open(_folder, _ => { }))
        {
            prefs.SetInt(Keys.GDPRPenal, 1);
            prefs.SetInt(Keys.cash, 200);
            prefs.Save();
            prefs.SetInt(Keys.cash, 208);
            prefs.Save();
        }
        // The slower run goes first, so that 1900 steps replaces 2000 as the best and leaves 2000
        // in the backup.
        LevelTimes.Open(_folder).Offer(0, 0, new RunTime(2000, Array.Empty<int>()));
        LevelTimes.Open(_folder).Offer(0, 0, new RunTime(1900, Array.Empty<int>()));
        Assert.True(ReplayStore.Save(_folder, 0, 0, Run(10, 0.02f)));
        Assert.True(ReplayStore.Save(_folder, 0, 0, Run(9, 0.02f)));
    }

    /// <summary>
    /// Builds a replay whose three lists hold one entry per step, in agreement with RunSteps. The
    /// frame time is a parameter so that the NaN case can make a replay that is well formed apart
    /// from its numbers.
    /// </summary>
    private static Replay Run(int steps, float frame)
    {
        var r = new Replay { Level = "stunt/00", LevelHash = LevelHash, RunSteps = steps };
        for (int i = 0; i < steps; i++)
        {
            r.FrameTimes.Add(frame);
            r.FrameNitro.Add(0);
            r.Inputs.Add(new StepInput(1, 0, 0, 0));
        }
        return r;
    }

    /// <summary>Damages a store's file; false when the damage cannot be made here (said in the output).</summary>
    private bool Damage(string store, string damage, string path, string outside)
    {
        // Read before anything is overwritten: the truncated case needs the first half of it and
        // the noise case its length.
        byte[] good = File.ReadAllBytes(path);
        bool json = store != "replay";
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "truncated":
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            case "random bytes":
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                var random = new Random(24);
                byte[] noise = new byte[good.Length];
                random.NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "wrong types":
                // The JSON here is valid, so a parser accepts it and only the types are wrong: a
                // string for the version, an array where prefs keeps an object. The replay file is
                // binary, so for it any JSON text is already the wrong kind.
                File.WriteAllText(path, store switch
                {
                    "prefs" => "{\"version\":\"1\",\"values\":[]}",
                    "times" => "{\"version\":\"1\",\"levels\":{}}",
                    _ => "{\"version\":1,\"levels\":{}}",
                });
                break;
            case "NaN":
                // A bare NaN is not legal JSON, so the two text stores fail in parsing. The replay
                // goes through its own writer instead and carries nine frame times that are NaN.
                if (json) File.WriteAllText(path, store == "prefs" ? "{\"version\":NaN,\"values\":{}}" : "{\"version\":1,\"levels\":{\"stunt/00\":{\"steps\":NaN}}}");
                else File.WriteAllBytes(path, Run(9, float.NaN).ToBytes());
                break;
            case "deep nesting":
                // The brackets balance, so depth is the only unusual thing: a reader that recursed
                // without a limit could exhaust the stack, which no catch block can handle.
                File.WriteAllText(path, new string('[', 100_000) + new string(']', 100_000));
                break;
            case "too big":
                // SetLength gives the file 64 MiB without the test having to build or write that
                // much data.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(64L * 1024 * 1024);
                break;
            case "a directory":
                // The file has to go first, as a directory cannot take a name in use. The inner
                // folder makes it non-empty, so a plain non-recursive delete would fail on it.
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "no permission":
                if (OperatingSystem.IsWindows()) return false;
                File.SetUnixFileMode(path, UnixFileMode.None);
                // Tries whether the mode really bites. Root reads the file regardless, so the case
                // is skipped; the exception means the damage holds and the test goes on.
                try
                {
                    File.ReadAllBytes(path);
                    _output.WriteLine($"{store}/{damage}: skipped: this user (root) reads a file without permission anyway");
                    return false;
                }
                catch (UnauthorizedAccessException)
                {
                }
                break;
            case "a link":
                File.Delete(path);
                File.CreateSymbolicLink(path, outside);
                break;
            // A misspelt damage name fails here instead of running the test on a healthy file.
            default:
                throw new ArgumentException(damage);
        }
        return true;
    }
}
