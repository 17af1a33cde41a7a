/*
 * Checks how a track is kept on disk and how its runs are judged. TrackJson writes the text,
 * TrackFile reads it or refuses it with file, field and reason, and TrackStore names, saves, lists
 * and imports files in a data folder. TrackRuns.Stamp ties a replay to one track and IsOf tests
 * that tie, which decides whether a certified claim holds when the store lists a file. TrackBest
 * keeps times and medals in the preferences for one exact version of a track. The file tests use a
 * temporary folder per test.
 */
using System.Text;
using RoriVevu.Engine.Persistence;
using RoriVevu.Game.editor;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.editor;

public sealed class TrackFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-tracks-{Guid.NewGuid():N}");
    private readonly List<string> _log = new();

    public TrackFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds a tiny replay whose lists agree with each other: a time and a nitro value for both
    /// frames, and two inputs for RunSteps = 2. The stamp comes last and binds it to the given
    /// track, so a run for another track needs its own call.
    /// </summary>
    private static Replay RunOf(TrackDefinition track)
    {
        var r = new Replay { Level = "x", Car = 3, RunSteps = 2 };
        r.FrameTimes.AddRange(new[] { 0.02f, 0.02f });
        r.FrameNitro.AddRange(new byte[] { 0, 0 });
        r.Inputs.AddRange(new[] { new StepInput(1, 0, 0, 0), new StepInput(1, 0, 0, 0.5f) });
        r.Poses.Add(default);
        return TrackRuns.Stamp(r, track);
    }

    [Fact]
    public void A_track_file_reads_back_with_its_reference_run_and_claim()
    {
        TrackDefinition t = EditorTracks.Small() with { Theme = "snow", TimeLimit = 90, OpponentCount = 3 };
        TrackFileContent back = TrackFile.Parse(TrackJson.Write(t, TrackFile.Version, RunOf(t), certified: true), "small.json");
        // The checks go field by field, covering the values set above, and the run's inputs are
        // compared with a freshly built run because RunOf gives the same content each time.
        Assert.Equal(t.Segments, back.Track.Segments);
        Assert.Equal(("snow", 90, 3), (back.Track.Theme, back.Track.TimeLimit, back.Track.OpponentCount));
        Assert.True(back.Certified);
        Assert.True(TrackRuns.IsOf(back.Reference!, back.Track));
        Assert.Equal(RunOf(t).Inputs, back.Reference!.Inputs);
    }

    [Fact]
    public void A_copy_of_a_built_in_level_is_a_track_file()
    {
        string path = TrackLoader.PathOf(GameOptions.DefaultContentRoot(), 0, 0);
        TrackFileContent c = TrackFile.Load(path);
        // Both readers must agree on the road of the same file. A built-in level carries no run,
        // so Reference is null and not an error.
        Assert.Equal(TrackLoader.LoadFile(path, 0, 0).Segments, c.Track.Segments);
        Assert.Null(c.Reference);
    }

    /// <summary>
    /// A row holds the text, the field blamed and part of the reason. "(file)" stands for text that
    /// cannot be read as a whole and "(root)" for JSON that is not an object. The name of 1
    /// &lt;&lt; 20 characters fills 1024 KiB by itself, so the text around it goes over the limit.
    /// The 40 nested brackets are balanced, so it is the depth that gets them refused.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { """{ "version": 2, "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "version", "outside 1..1" },
        { """{ "version": 1, "name": "x", "reference": "@@@", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "reference", "not base64" },
        { """{ "version": 1, "name": "x", "reference": "aGVsbG8gdGhlcmU=", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "reference", "not a replay" },
        { """{ "version": 1, "name": "x", "certified": "yes", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "certified", "true or false" },
        { """{ "version": 1, "name": "x", "segments": [ { "type": "straight", "length": 900 }, { "type": "finish" } ] }""", "segments[0].length", "outside" },
        { """{ "version": 1, "name": "x", "owner": "me", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "owner", "unknown field" },
        { """{ "version": 1, "name": "x", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } """, "(file)", "not valid JSON" },
        { """[ 1, 2 ]""", "(root)", "not a JSON object" },
        { "{ \"version\": 1, \"name\": \"" + new string('x', 1 << 20) + "\" }", "(file)", "larger than 1024 KiB" },
        { "{ \"version\": 1, \"name\": \"x\", \"segments\": " + new string('[', 40) + new string(']', 40) + " }", "(file)", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_file_is_refused_with_file_field_and_reason(string text, string field, string reason)
    {
        string path = Path.Combine(_dir, "shared.json");
        File.WriteAllText(path, text);
        var e = Assert.Throws<TrackFormatException>(() => TrackFile.Load(path));
        // The exception carries the bare file name, not the full path that was passed to Load.
        Assert.Equal(("shared.json", field), (e.File, e.Field));
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_store_saves_lists_and_trusts_a_claim_only_for_a_run_of_that_very_track()
    {
        TrackDefinition t = EditorTracks.Small();
        string file = TrackStore.NewFileName(_dir, "Small one!");
        // The name is lowercased, the space becomes a dash and the "!" is dropped. Once that file
        // exists, "small one" leads to the same name and gets "-2", so the order of Save and the
        // second NewFileName matters.
        Assert.Equal("small-one.json", file);
        Assert.True(TrackStore.Save(_dir, new StoredTrack(file, t, RunOf(t), true), out _));
        Assert.Equal("small-one-2.json", TrackStore.NewFileName(_dir, "small one"));
        // A claim whose run was driven on another track.
        TrackDefinition other = t with { Name = "Other" };
        // Saving succeeds although the run belongs to the track named "Small" in code above; the
        // mismatch shows when listing, where Certified comes back false.
        Assert.True(TrackStore.Save(_dir, new StoredTrack("other.json", other, RunOf(t), true), out _));
        File.WriteAllText(Path.Combine(TrackStore.Folder(_dir), "broken.json"), "{ \"version\": 1 }");

        List<StoredTrack> list = TrackStore.List(_dir, _log.Add);
        // The unreadable broken.json is left out and logged with the field at fault, and it does
        // not stop the other two from being listed.
        Assert.Equal(new[] { ("other.json", false), ("small-one.json", true) }, list.Select(s => (s.File, s.Certified)));
        Assert.Equal(t.Segments, list[1].Track.Segments);
        Assert.Contains(_log, l => l.Contains("broken.json: name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData(".hidden.json")]
    [InlineData("track.txt")]
    public void The_store_writes_only_plain_names_in_its_folder(string file)
    {
        // A refused name gives false and an error text, not an exception, and nothing may be
        // written.
        Assert.False(TrackStore.Save(_dir, new StoredTrack(file, EditorTracks.Small(), null, false), out string? error));
        Assert.Contains("not a track file name", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir, "escape.json")));
    }

    [Fact]
    public void A_best_time_and_its_medal_are_kept_in_the_saved_state_for_the_track_as_it_is()
    {
        TrackDefinition def = EditorTracks.Small();
        // The reference of 600 steps is the measure for the medals below: 700 steps is about 1.17
        // times it and earns silver, 630 is 1.05 times it and earns gold.
        var t = new StoredTrack("small.json", def, TrackRuns.Stamp(new Replay { RunSteps = 600 }, def), false);
        PrefsStore prefs = PrefsStore.InMemory();
        Assert.True(TrackBest.Offer(prefs, t, new RunTime(700, new[] { 300 })));
        // 720 steps is slower than 700, so the offer is refused even though its split of 290 beats
        // 300: the total decides.
        Assert.False(TrackBest.Offer(prefs, t, new RunTime(720, new[] { 290 })));
        Assert.Equal(Medal.Silver, TrackBest.MedalOf(prefs, t));
        Assert.True(TrackBest.Offer(prefs, t, new RunTime(630, new[] { 280 })));
        RunTime best = TrackBest.Load(prefs, t)!;
        Assert.Equal(630, best.Steps);
        // The splits are replaced together with the time, so they belong to the same run.
        Assert.Equal(new[] { 280 }, best.Splits);
        Assert.Equal(Medal.Gold, TrackBest.MedalOf(prefs, t));

        // A time driven on an earlier version of the track is not a time on this one.
        StoredTrack changed = t with { Track = def with { TimeLimit = 99 } };
        // Best times are kept under a hash of the track, so changing only the time limit leads to
        // a key with nothing stored.
        Assert.Null(TrackBest.Load(prefs, changed));
        Assert.Equal(Medal.None, TrackBest.MedalOf(prefs, changed));

        // Damaged splits read as none; the time stands.
        prefs.SetString(Keys.tracksplits(TrackJson.Hash(def)), "280,x");
        Assert.Equal(630, TrackBest.Load(prefs, t)!.Steps);
        Assert.Empty(TrackBest.Load(prefs, t)!.Splits);
    }

    [Fact]
    public void An_import_drops_the_files_claim()
    {
        TrackDefinition t = EditorTracks.Small();
        string path = Path.Combine(_dir, "in.json");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(TrackJson.Write(t, TrackFile.Version, RunOf(t), certified: true)));
        TrackFileContent c = TrackStore.Import(path);
        // TrackFile.Parse keeps the claim for text written this way, so it is Import that clears
        // it. The run itself is kept.
        Assert.False(c.Certified);
        Assert.NotNull(c.Reference);
    }
}
