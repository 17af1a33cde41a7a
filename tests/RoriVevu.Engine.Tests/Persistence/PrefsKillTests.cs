using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using RoriVevu.Engine.Persistence;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

// Serial: the kills land at random moments, which is easier to trust on a quiet machine.
[Collection(nameof(SerialCollection))]
public sealed class PrefsKillTests
{
    private const int Kills = 60;
    private const int KeysPerSave = 100;

    [Fact]
    public void A_killed_writer_always_leaves_at_least_its_last_completed_save()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "RoriVevu.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"the writer program is not beside the tests: {writer}");
        using var folder = new TempFolder();
        var random = new Random(1107);

        // Every value only grows, so "at least the last reported save" is a floor for each key.
        int floor = 0, lateRuns = 0, damagedRuns = 0;
        for (int run = 0; run < Kills; run++)
        {
            // Most kills land in the middle of the save loop; every fifth one early, even during start-up.
            bool early = run % 5 == 4;
            if (!early) lateRuns++;
            // Every tenth run starts from a partly damaged file: one value of an unknown type.
            bool damaged = run % 10 == 8 && (Damage(Path.Combine(folder.Path, "prefs.json")) || Damage(Path.Combine(folder.Path, "prefs.json.bak")));
            if (damaged) damagedRuns++;
            int lastSaved = RunAndKill(writer, folder.Path, early, random.Next(0, early ? 200 : 60));
            floor = Math.Max(floor, lastSaved);

            var log = new List<string>();
            using var store = PrefsStore.Open(folder.Path, log.Add);
            string context = $"after kill {run + 1}, last reported save {lastSaved}, floor {floor}; log: {string.Join(" | ", log)}";
            Assert.True(store.GetInt("n") >= floor, $"n = {store.GetInt("n")} {context}");
            for (int k = 0; k < KeysPerSave; k++)
                Assert.True(store.GetInt("k" + k) >= floor, $"k{k} = {store.GetInt("k" + k)} {context}");
            Assert.True(store.GetFloat("f") >= floor * 0.5f, $"f = {store.GetFloat("f")} {context}");
            Assert.True(SaveNumber(store.GetString("s")) >= floor, $"s = '{store.GetString("s")}' {context}");
            if (floor > 0)
            {
                Assert.True(store.GetInt("max") == int.MaxValue, $"max = {store.GetInt("max")} {context}");
                Assert.True(store.GetInt("min") == int.MinValue, $"min = {store.GetInt("min")} {context}");
            }
            if (damaged)
            {
                // The damaged file was kept for a look, and its other values were not lost (checked above).
                Assert.NotEmpty(folder.FilesAside());
                foreach (string aside in folder.FilesAside()) File.Delete(aside);
            }
            Assert.Empty(folder.FilesAside());
        }

        Assert.True(damagedRuns >= Kills / 20, $"only {damagedRuns} runs started from a damaged file");
        // Each late run saved at least once on top of what the previous runs left.
        Assert.True(floor >= lateRuns, $"only {floor} saves were reported over {lateRuns} late runs");
    }

    /// <summary>Starts the writer, kills it after the delay, and returns the last save it reported.</summary>
    private static int RunAndKill(string writer, string folder, bool early, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);

        var lines = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lines.Enqueue(e.Data);
            firstSave.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) errors.Enqueue(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!early && !firstSave.Wait(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            process.WaitForExit();
            Assert.Fail("the writer reported no save; its errors: " + string.Join(" | ", errors));
        }
        Thread.Sleep(delayMs);
        process.Kill();
        // Also waits for the pipes to drain, so every line written before the kill is in.
        process.WaitForExit();

        Assert.False(process.ExitCode == 0, "the writer ended by itself; errors: " + string.Join(" | ", errors));
        return lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["saved ".Length..], CultureInfo.InvariantCulture))
            .DefaultIfEmpty(0)
            .Last();
    }

    /// <summary>Turns the value of "k7" into one of an unknown type; false when there is no such file (a kill between the renames).</summary>
    private static bool Damage(string file)
    {
        if (!File.Exists(file)) return false;
        string text = File.ReadAllText(file);
        int at = text.IndexOf("\"k7\": {", StringComparison.Ordinal);
        if (at < 0) return false;
        int end = text.IndexOf('}', at);
        File.WriteAllText(file, text[..at] + "\"k7\": {\"t\":\"bool\",\"v\":true" + text[end..]);
        return true;
    }

    private static int SaveNumber(string text) =>
        text.StartsWith("save ", StringComparison.Ordinal) ? int.Parse(text["save ".Length..], CultureInfo.InvariantCulture) : 0;

    // The same dotnet that runs these tests.
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
