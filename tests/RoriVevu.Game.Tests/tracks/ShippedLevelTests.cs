/*
 * Checks the real level files in the default content folder in two ways: on disk, by path and file
 * name, and in play, by loading each one into a game runtime and reading the player's car. A third
 * check builds a nearly empty content folder in the temp directory and expects
 * TrackLoader.CheckAll to report what it lacks. The play check passes its level to the game
 * through preferences, so they are set before the gameplay scene loads.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>Every level the game ships: all 75 are there, each loads, and each gives the player the top speed its file asks for.</summary>
public class ShippedLevelTests
{
    public static TheoryData<int, int> AllLevels()
    {
        var d = new TheoryData<int, int>();
        for (int mode = 0; mode < 3; mode++)
            for (int n = 0; n < Levels.PerMode; n++) d.Add(mode, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_level_is_there_and_the_players_top_speed_is_the_files(int mode, int number)
    {
        string root = GameOptions.DefaultContentRoot();
        string path = TrackLoader.PathOf(root, mode, number);
        Assert.True(File.Exists(path), $"{path} is missing");
        TrackDefinition def = TrackLoader.LoadFile(path, mode, number);

        PrefsStore prefs = PrefsStore.InMemory();
        // The scene is not handed def: these two keys tell it which level to load, so the car's
        // speed comes through the game's own loading.
        prefs.SetInt(Keys.env, mode);
        prefs.SetInt(Keys.level_number, number);
        SharedGameState.Reset();
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        GameScenes.RegisterAll(rt, new GameOptions { ContentRoot = root, NoAds = true });
        rt.Scenes.LoadNow(SceneNames.Gameplay);
        rt.Advance(3, 0.02f);
        VehicleController car = GameSceneController.Instance!.SelectedCar!.GetComponent<VehicleController>()!;
        Assert.Equal(def.TopSpeed, car.maxspeed);
    }

    [Fact]
    public void Each_mode_holds_exactly_the_levels_numbered_0_to_24()
    {
        string root = GameOptions.DefaultContentRoot();
        foreach (string folder in TrackLoader.ModeFolders)
        {
            // Two-digit names sort as text in number order, so comparing the whole lists catches a
            // missing, an extra or a misnamed file.
            string[] names = Directory.GetFiles(Path.Combine(root, "levels", folder), "*.json").Select(Path.GetFileName).Order().ToArray()!;
            Assert.Equal(Enumerable.Range(0, 25).Select(n => $"{n:00}.json"), names);
        }
    }

    [Fact]
    public void The_level_checker_fails_on_a_missing_level()
    {
        string root = Path.Combine(Path.GetTempPath(), $"rorivevu-missing-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels", "water"));
            File.Copy(Path.Combine(GameOptions.DefaultContentRoot(), "cars.json"), Path.Combine(root, "cars.json"));
            File.Copy(TrackLoader.PathOf(GameOptions.DefaultContentRoot(), 1, 0), TrackLoader.PathOf(root, 1, 0));
            var problems = TrackLoader.CheckAll(root, 1);
            // Mode 1 has 25 levels and just 00 was copied, so 25 - 1 = 24. The exact count also
            // requires that cars.json and level 00 raise no problem.
            Assert.Equal(24, problems.Count);
            Assert.Contains(problems, p => p.Contains("water/01.json", StringComparison.Ordinal) && p.Contains("missing", StringComparison.Ordinal));
            Assert.DoesNotContain(problems, p => p.Contains("water/00.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
