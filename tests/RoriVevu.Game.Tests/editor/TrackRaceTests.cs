using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.editor;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.editor;

public sealed class TrackRaceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-race-{Guid.NewGuid():N}");

    public TrackRaceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SharedGameState.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_saved_track_raced_from_my_tracks_reaches_the_finish_with_its_ghost_and_keeps_the_best_time()
    {
        TrackDefinition t = EditorTracks.Small();
        DriveResult certified = new TestTrackDriver(GameOptions.DefaultContentRoot()).Drive(t, 0);
        var stored = new StoredTrack("small.json", t, certified.Run, false);
        Assert.True(TrackStore.Save(_dir, stored, out _));

        SharedGameState.Reset();
        using var rt = new Runtime(PrefsStore.InMemory(), new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true, DataFolder = _dir };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(scenes.editor.MyTracksScene.Name);
        rt.Advance(1);
        rt.Scenes.FindObjectOfType<MyTracksMenu>()!.PlayTrack(0);
        rt.Advance(2);
        TestDriveControl drive = rt.Scenes.FindObjectOfType<TestDriveControl>()!;
        Assert.True(drive.ghost!.ActiveSelf);

        Assert.True(rt.AdvanceUntil(() => drive.finishedPanel!.ActiveSelf, 60 * 60));
        int best = TrackBest.Load(_dir, TrackStore.List(_dir, _ => { })[0], _ => { });
        Assert.InRange(best * 0.02, certified.Seconds * 0.8, certified.Seconds * 1.25);
        // A time on another version of the track is not a time on this one.
        Assert.Equal(0, TrackBest.Load(_dir, stored with { Track = t with { TimeLimit = 99 } }, _ => { }));
    }
}
