/*
 * Exercises AnalyticsClient against a real folder under the system's temp path, with a headless
 * runtime supplying its services. xUnit builds a new instance of the class for each test, so each
 * one has its own folder and runtime, and Dispose removes the folder afterwards. The file tests
 * follow one path: send progression events, flush, then read the file back or look in the device
 * log. The client's in-memory Events list is checked beside the disk, because the two may differ
 * when writing fails.
 */
using System.Text.Json;
using RoriVevu.Engine;
using RoriVevu.Game.platform.analytics;
using Xunit;

namespace RoriVevu.Game.Tests.platform;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. Tests that need something lying in the way
    /// create the folder themselves before they build the client.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rorivevu-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt = Runtime.CreateHeadless();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and not every test leads to one being
        // created.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private string[] Lines() => File.ReadAllLines(Path.Combine(_folder, AnalyticsClient.FileName));

    [Fact]
    public void Progression_events_are_kept_as_one_json_line_each()
    {
        using var client = new AnalyticsClient(_folder, _rt.Services);
        client.Initialize();

        client.NewProgressionEvent(ProgressionStatus.Start, "GDPR Accepted");
        // The quotes and the trailing newline must be escaped in the JSON. A raw newline would
        // split this event over two lines and break the count of two below.
        client.NewProgressionEvent(ProgressionStatus.Fail, "Level Failed Gameplay ", "Selected Mode is 1", "Failed level is \"7\"\n");
        client.Flush();

        string[] lines = Lines();
        Assert.Equal(2, lines.Length);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        JsonElement e = second.RootElement;
        Assert.Equal("Fail", e.GetProperty("status").GetString());
        Assert.Equal("Selected Mode is 1", e.GetProperty("progression02").GetString());
        Assert.Equal("Failed level is \"7\"\n", e.GetProperty("progression03").GetString());
        // A fixed time can be expected only because the stamp follows the runtime's services and
        // not the machine's clock.
        Assert.Equal("2026-01-01T12:00:00", e.GetProperty("time").GetString());
        // A part that was not given is left out of the object altogether, not written as null or
        // empty text.
        Assert.False(JsonDocument.Parse(lines[0]).RootElement.TryGetProperty("progression02", out _));
        Assert.Equal(2, client.Events.Count);
    }

    [Fact]
    public void The_file_rolls_over_at_its_cap_and_keeps_the_previous_part()
    {
        using var client = new AnalyticsClient(_folder, _rt.Services, maxBytes: 2048);
        // A hundred lines pass 2048 bytes as soon as they average 21 bytes, so the cap is certain
        // to be met.
        for (int i = 0; i < 100; i++) client.NewProgressionEvent(ProgressionStatus.Complete, $"Level {i}");
        client.Flush();

        Assert.True(new FileInfo(Path.Combine(_folder, AnalyticsClient.FileName)).Length <= 2048);
        Assert.True(File.Exists(Path.Combine(_folder, AnalyticsClient.FileName + ".old")));
        // The newest event must be in the current file, not in the part that was moved to ".old".
        Assert.Contains("Level 99", Lines()[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_never_reaches_the_game()
    {
        Directory.CreateDirectory(_folder);
        string blocked = Path.Combine(_folder, "file-in-the-way");
        // A plain file now holds the name the client wants for its folder, so nothing can be
        // created beneath it.
        File.WriteAllText(blocked, "");
        using var client = new AnalyticsClient(blocked, _rt.Services);

        client.NewProgressionEvent(ProgressionStatus.Start, "Gameplay Reset Car");
        client.Flush();

        // The event is still held in memory although the disk refused it, and neither call above
        // threw.
        Assert.Single(client.Events);
        Assert.Contains(_rt.Services.DeviceLog.Recent, l => l.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_planted_in_place_of_the_file_is_refused_not_followed()
    {
        // Creating a symbolic link on Windows usually needs a special privilege, so the test
        // passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_folder);
        string target = Path.Combine(_folder, "someone-elses-file");
        File.WriteAllText(target, "precious\n");
        File.CreateSymbolicLink(Path.Combine(_folder, AnalyticsClient.FileName), target);
        using var client = new AnalyticsClient(_folder, _rt.Services);

        client.NewProgressionEvent(ProgressionStatus.Start, "GDPR Accepted");
        client.Flush();

        Assert.Equal("precious\n", File.ReadAllText(target));
        Assert.Contains(_rt.Services.DeviceLog.Recent, l => l.StartsWith("Analytics: cannot write", StringComparison.Ordinal) && l.Contains("symbolic link", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_without_a_text_is_dropped_and_tracking_has_no_outcome_on_the_desktop()
    {
        AnalyticsClient client = AnalyticsClient.For(_rt);
        Assert.Same(client, AnalyticsClient.For(_rt));

        client.NewProgressionEvent(ProgressionStatus.Start, "");
        var listener = new CountingTrackingListener();

        // The request answers false and calls the listener for no outcome, so a caller must not
        // wait for a callback here.
        Assert.False(client.RequestTrackingAuthorization(listener));
        Assert.Empty(client.Events);
        Assert.Equal(0, listener.Calls);
    }
}
