/*
 * Builds the gameplay scene in a headless runtime from saved preferences and checks what comes out
 * of it: the starting grid, a finished race, the error panel and the correction of unusable saved
 * numbers. The preferences have to be filled before the scene is loaded, because the mode, level
 * and car are taken from them. After the load a test steps time with Advance or AdvanceUntil and
 * then looks nodes up by name, tag or type. Tests about broken content build a temporary content
 * folder and remove it in a finally block.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

public class GameplaySceneTests
{
    /// <summary>
    /// Mode and level go in as saved preferences, so the scene makes its choice as it would for a
    /// returning player. The caller owns the returned runtime and has to dispose it.
    /// </summary>
    private static Runtime Start(string contentRoot, int mode, int level)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        // The shared state is reached through the type rather than the runtime, so it is reset
        // before a new runtime is built; otherwise an earlier test could influence this one.
        SharedGameState.Reset();
        // The recording URL opener and the manual clock keep the run independent of a browser and
        // of the day it is run on.
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = contentRoot, NoAds = true, Autopilot = true });
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        return rt;
    }

    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(2, 14, 4)]
    [InlineData(2, 8, 8)]
    public void Every_opponent_of_a_level_lines_up_on_its_own_mark_and_races(int mode, int level, int opponents)
    {
        using Runtime rt = Start(GameOptions.DefaultContentRoot(), mode, level);
        rt.Advance(2);
        var cars = rt.Scenes.FindObjectsOfType<Engine.Vehicles.VehicleController>();
        // The extra one is the player's own car: level 3 of mode 0 has 2 opponents and so 3
        // vehicle controllers.
        Assert.Equal(opponents + 1, cars.Count);
        // No two cars share a spot on the grid.
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(cars[i].Node.Position, cars[j].Node.Position) > 3f, $"cars {i} and {j} start on top of each other");
        // After the countdown every opponent is let go and drives off.
        rt.Advance(60 * 8);
        // The tag leaves the player's car out of the count. A tagged node without a vehicle
        // controller would throw here rather than be skipped.
        var opponentsDriving = rt.Scenes.FindAllWithTag("enemyCar").Count(n => n.GetComponent<Engine.Vehicles.VehicleController>()!.speed > 8f);
        Assert.Equal(opponents, opponentsDriving);
    }

    [Fact]
    public void A_broken_level_file_shows_why_and_offers_the_way_home()
    {
        // A new GUID gives each run its own folder, so parallel or aborted runs don't meet in the
        // same files.
        string root = Path.Combine(Path.GetTempPath(), $"rorivevu-broken-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels", "stunt"));
            // The car list is a copy of the real one, which leaves the level file as the one
            // broken part.
            File.Copy(Path.Combine(GameOptions.DefaultContentRoot(), "cars.json"), Path.Combine(root, "cars.json"));
            // The length of -5 belongs to the first segment, so the report is expected to point at
            // segments[0].length.
            File.WriteAllText(Path.Combine(root, "levels", "stunt", "00.json"), """{ "name": "Bad", "segments": [ { "type": "straight", "length": -5 }, { "type": "finish" } ] }""");
            using Runtime rt = Start(root, 0, 0);
            rt.Advance(2);
            Assert.Equal(SceneNames.Gameplay, rt.Scenes.ActiveName);
            Assert.NotNull(rt.Scenes.Find("ErrorPanel"));
            var message = rt.Scenes.Find("Message")!.GetComponent<Engine.UI.UiText>()!.Text;
            Assert.Contains("stunt/00.json", message, StringComparison.Ordinal);
            Assert.Contains("segments[0].length", message, StringComparison.Ordinal);
            Assert.Contains(rt.Services.DeviceLog.Recent, l => l.Contains("stunt/00.json: segments[0].length", StringComparison.Ordinal));
            // The player sees the path relative to the levels folder, without the machine's own
            // directories.
            Assert.DoesNotContain(root, message, StringComparison.Ordinal);
            // No game controller may exist after the failed load, so no race runs behind the error
            // panel.
            Assert.Null(rt.Scenes.FindObjectOfType<GameSceneController>());
            Assert.True(rt.Ui.Press("OnHome"));
            // The press requests the change of scene; one frame is stepped before the active scene
            // is read.
            rt.Advance(1);
            Assert.Equal(SceneNames.Main, rt.Scenes.ActiveName);
        }
        finally
        {
            // The runtime is declared inside the try block, so it is disposed before the folder
            // under it is deleted.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Level 0 is a good copy and level 1 has a top speed of 900. The good level has to load and
    /// keep its own speed while the bad neighbour is reported in the log.
    /// </summary>
    [Fact]
    public void Another_broken_level_is_named_in_the_log_and_the_chosen_level_keeps_its_own_top_speed()
    {
        string root = Path.Combine(Path.GetTempPath(), $"rorivevu-speeds-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels", "stunt"));
            File.Copy(Path.Combine(GameOptions.DefaultContentRoot(), "cars.json"), Path.Combine(root, "cars.json"));
            File.Copy(TrackLoader.PathOf(GameOptions.DefaultContentRoot(), 0, 0), Path.Combine(root, "levels", "stunt", "00.json"));
            File.WriteAllText(Path.Combine(root, "levels", "stunt", "01.json"), """{ "name": "Bad", "topSpeed": 900, "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""");
            using Runtime rt = Start(root, 0, 0);
            rt.Advance(2);
            Assert.NotNull(GameSceneController.Instance);
            Assert.Contains(rt.Services.DeviceLog.Recent, l => l.Contains("stunt/01.json: topSpeed: 900 is outside 60..400", StringComparison.Ordinal));
            player_Car car = rt.Scenes.FindObjectOfType<player_Car>()!;
            // The expected speed is read from the same copied file, so tuning the level's top
            // speed doesn't break the test.
            Assert.Equal(TrackLoader.LoadFile(TrackLoader.PathOf(root, 0, 0), 0, 0).TopSpeed, car.speed[0]);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_first_level_is_driven_to_the_finish_and_pays_into_cash()
    {
        using Runtime rt = Start(GameOptions.DefaultContentRoot(), 0, 0);
        // The controller is fetched once after the load and then polled while time is stepped.
        GameSceneController gsc = GameSceneController.Instance!;
        // The countdown holds the car; afterwards the autopilot drives it like a player.
        rt.Advance(200, 0.02f);
        Assert.False(gsc.playerControls!.ActiveInHierarchy);
        // The limit counts steps, not seconds: 90 * 50 steps of 0.02 s are 90 s of game time.
        Assert.True(rt.AdvanceUntil(() => gsc.isGameCompleted, 90 * 50, 0.02f), "the first level was not finished within 90 s");
        // Completion and payment are awaited separately, since the cash may arrive after the race
        // is marked complete; it gets another 20 s.
        Assert.True(rt.AdvanceUntil(() => rt.Prefs.GetInt(Keys.cash) > 0, 20 * 50, 0.02f), "the bonus was not paid");
        Assert.InRange(rt.Prefs.GetInt(Keys.cash), 70, 360);
        // Finishing level 0 moves the saved level on to 1, and the compare key is expected to hold
        // 1 too.
        Assert.Equal(1, rt.Prefs.GetInt(Keys.level_number));
        Assert.Equal(1, rt.Prefs.GetInt(Keys.compare));
    }

    /// <summary>
    /// The columns are the saved mode and level, then the mode, level and car expected to be
    /// played, then the saved car, which is 0 where a row leaves it out. A bad mode resets the
    /// level as well, so 3 and 4 become 0 and 0, while a bad level keeps its valid mode, so 1 and
    /// 26 become 1 and 0. Level 25 is accepted although it is one past the last track.
    /// </summary>
    [Theory]
    [InlineData(0, 99, 0, 0, 0)]                        // past the last level
    [InlineData(7, 0, 0, 0, 0)]                         // no such mode
    [InlineData(0, -3, 0, 0, 0)]                        // a hand-edited save
    [InlineData(3, 4, 0, 0, 0)]                         // the mode count: a mode that does not exist takes its level with it
    [InlineData(99, 24, 0, 0, 0)]
    [InlineData(-1, 2, 0, 0, 0)]
    [InlineData(int.MinValue, 1, 0, 0, 0)]
    [InlineData(int.MaxValue, 1, 0, 0, 0)]
    [InlineData(2, 25, 2, 25, 0)]                       // after the last level: plays it again
    [InlineData(1, 26, 1, 0, 0)]
    [InlineData(2, int.MaxValue, 2, 0, 0)]
    [InlineData(1, int.MinValue, 1, 0, 0)]
    [InlineData(2, 3, 2, 3, 0, 30)]                     // the car count
    [InlineData(2, 3, 2, 3, 0, -1)]
    [InlineData(2, 3, 2, 3, 0, int.MaxValue)]
    [InlineData(1, 2, 1, 2, 29, 29)]                    // the last car is kept
    public void Saved_numbers_outside_the_lists_fall_back_together_to_one_playable_choice(int mode, int level, int playedMode, int playedLevel, int playedCar, int car = 0)
    {
        // The store is kept in a local instead of going through Start, because the car number has
        // to be saved too and the corrected values are read back from it below.
        PrefsStore prefs = PrefsStore.InMemory();
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, level);
        prefs.SetInt(Keys.MNum, car);
        SharedGameState.Reset();
        var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        using (rt)
        {
            GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, Autopilot = true });
            rt.Scenes.LoadNow(SceneNames.Gameplay);
            rt.Advance(3);
            GameSceneController gsc = GameSceneController.Instance!;
            Assert.NotNull(gsc);
            Assert.Null(rt.Scenes.Find("ErrorPanel"));
            Assert.NotNull(gsc.player);

            // The keys every later reader uses agree with what was built ...
            Assert.Equal((playedMode, playedLevel, playedCar), (prefs.GetInt(Keys.env), prefs.GetInt(Keys.level_number), prefs.GetInt(Keys.MNum)));
            // ... and the built track is the one under the mission that is played, with the car on its start.
            LevelOrganizer built = rt.Scenes.FindObjectOfType<LevelOrganizer>(includeInactive: true)!;
            // The search includes inactive nodes, so a track that was built but left switched off
            // fails here with a clear cause.
            Assert.True(built.Node.ActiveInHierarchy);
            Assert.Same(gsc.cars[playedCar], gsc.SelectedCar);
            Assert.True(System.Numerics.Vector3.Distance(built.playerPos!.Position, gsc.SelectedCar!.Position) < 3f);
            // Saved level 25 is played on the track of level 24, so the file number is capped
            // while the level number passed to the loader is not.
            string path = scenes.tracks.TrackLoader.PathOf(GameOptions.DefaultContentRoot(), playedMode, Math.Min(playedLevel, 24));
            string levelName = scenes.tracks.TrackLoader.LoadFile(path, playedMode, playedLevel).Name;
            // Inactive texts are searched too, because the mission text need not be showing at
            // this moment.
            Assert.Contains(rt.Scenes.FindObjectsOfType<Engine.UI.UiText>(includeInactive: true), t => t.Text.Contains(levelName, StringComparison.Ordinal));
        }
    }
}
