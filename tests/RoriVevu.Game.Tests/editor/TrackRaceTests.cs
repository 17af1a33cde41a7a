using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.editor;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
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
    public void A_track_raced_from_my_tracks_plays_in_the_level_scene_keeps_its_best_and_restarts_in_place()
    {
        TrackDefinition t = EditorTracks.Small();
        DriveResult certified = new TestTrackDriver(GameOptions.DefaultContentRoot()).Drive(t, 0);
        Assert.True(certified.Finished);
        var stored = new StoredTrack("small.json", t, certified.Run, false);
        Assert.True(TrackStore.Save(_dir, stored, out _));

        SharedGameState.Reset();
        PrefsStore prefs = PrefsStore.InMemory();
        // The menu last chose a water level far down the list: the track is raced by its own rules all the same.
        new SavedState(prefs).ChooseLevel(1, 7);
        int cash = new SavedState(prefs).Cash, unlocked = new SavedState(prefs).Unlocked(1);
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true, DataFolder = _dir };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(scenes.editor.MyTracksScene.Name);
        rt.Advance(1);
        rt.Scenes.FindObjectOfType<MyTracksMenu>()!.PlayTrack(0);
        rt.Advance(2);
        Assert.Equal(TrackRaceScene.Name, rt.Scenes.ActiveName);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        Assert.NotNull(gsc.Session);
        // The reference run is the test driver's ghost; there is no best run yet.
        GhostCar ghost = rt.Scenes.FindObjectOfType<GhostCar>()!;
        Assert.NotNull(ghost.reference);
        Assert.Null(ghost.best);

        RunClock clock = rt.Scenes.FindObjectOfType<RunClock>()!;
        Assert.True(rt.AdvanceUntil(() => clock.Finished != null, 60 * 90));
        Assert.InRange(clock.Finished!.Seconds, certified.Seconds * 0.8, certified.Seconds * 1.25);
        Assert.True(clock.NewBest);
        RunTime best = TrackBest.Load(prefs, stored)!;
        Assert.Equal(clock.Finished.Steps, best.Steps);
        Assert.NotEqual(Medal.None, TrackBest.MedalOf(prefs, stored));
        rt.Advance(180);
        Assert.True(File.Exists(new RacedTrack(stored).ReplayPath(_dir)));

        // A player's track leaves the menu's choice, the coins and the unlocks as they were.
        var saved = new SavedState(prefs);
        Assert.Equal((1, 7), (saved.Env, saved.LevelNumber));
        Assert.Equal(cash, saved.Cash);
        Assert.Equal(unlocked, saved.Unlocked(1));

        // The completion's restart puts the track back to its countdown in place, now with the best run as its ghost.
        gsc.OnCompleteRestart();
        rt.Advance(2);
        Assert.Equal(TrackRaceScene.Name, rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Scenes.FindObjectOfType<QuickRestart>()!.Restarts);
        Assert.NotNull(rt.Scenes.FindObjectOfType<GhostCar>()!.best);
        Assert.Equal(0, rt.Scenes.FindObjectOfType<RunClock>()!.Steps);

        // Home leads back to MY TRACKS.
        rt.Scenes.FindObjectOfType<GameSceneController>()!.OnHome();
        rt.Advance(2);
        Assert.Equal(scenes.editor.MyTracksScene.Name, rt.Scenes.ActiveName);
    }

    [Fact]
    public void A_track_is_raced_with_the_time_limit_and_the_opponents_its_author_set()
    {
        TrackDefinition t = EditorTracks.Small() with { TimeLimit = 40, OpponentCount = 3 };
        Assert.True(TrackStore.Save(_dir, new StoredTrack("timed.json", t, null, false), out _));
        SharedGameState.Reset();
        using var rt = new Runtime(PrefsStore.InMemory(), new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        var options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true, DataFolder = _dir };
        GameScenes.RegisterAll(rt, options);
        rt.Scenes.LoadNow(scenes.editor.MyTracksScene.Name);
        rt.Advance(1);
        rt.Scenes.FindObjectOfType<MyTracksMenu>()!.PlayTrack(0);
        rt.Advance(2);
        TimeController timer = rt.Scenes.FindObjectOfType<TimeController>()!;
        Assert.Equal(40f, timer.timeToCompleteLevel);
        GameSceneController gsc = rt.Scenes.FindObjectOfType<GameSceneController>()!;
        Assert.True(rt.AdvanceUntil(() => gsc.State == LevelState.Driving, 60 * 20));
        rt.Advance(60);
        // Three opponents on the grid, let go with the player at the end of the countdown.
        var racing = new[] { gsc.AICar, gsc.AICar2 }.Concat(gsc.MoreAICars).Where(c => c is { ActiveInHierarchy: true }).ToList();
        Assert.Equal(3, racing.Count);
        Assert.All(racing, c => Assert.True(c!.GetComponent<Engine.Vehicles.AiDriver>()!.allowed));
        // No reference run yet: no medals, and the ghost has none to drive.
        Assert.Equal(0, rt.Scenes.FindObjectOfType<RunClock>()!.referenceSteps);
        Assert.Null(rt.Scenes.FindObjectOfType<GhostCar>()!.reference);
    }
}
