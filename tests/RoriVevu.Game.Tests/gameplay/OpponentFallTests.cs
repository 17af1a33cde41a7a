/*
 * Plays a real career of frames in a loaded level and moves opponents into trigger volumes to see
 * what becomes of them. The tag of the volume decides: Tags.Fall returns the car to its path,
 * while Tags.GameOver shows the "Eliminated" notice and later switches the car off.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.scenes;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

/// <summary>Opponents in a real level: a fall puts them back on their line; only a volume meant to end their race eliminates them.</summary>
public class OpponentFallTests
{
    private static Runtime Start(int mode, int level)
    {
        // Static game state is cleared first, so that nothing from an earlier test reaches the
        // level being loaded.
        SharedGameState.Reset();
        Runtime rt = runs.RestartTests.Level(mode, level, autopilot: true);
        // 300 frames of 0.02 s are 6 s of game time.
        rt.Advance(300, 0.02f); // through the countdown: the opponents race
        return rt;
    }

    [Fact]
    public void An_opponent_that_falls_off_is_put_back_on_its_line_and_races_on()
    {
        using Runtime rt = Start(2, 2);
        SceneNode ai = rt.Scenes.Find("Opponent 1")!;
        SceneNode fall = rt.Scenes.Active.AllNodes().Single(n => n.Name == "Fail volume");
        Assert.Equal(Tags.Fall, fall.Tag);
        var line = ai.GetComponent<AiDriver>()!.Path;
        // Drop it into the fail volume, far below the road.
        ai.Position = fall.Position;
        rt.Advance(2, 0.02f);
        // Measures to the nearest path point, not to the stretch between two points, so the 2
        // units also cover the spacing of the points.
        Assert.True(line.Min(p => Vector3.Distance(p.Position, ai.Position)) < 2f, "the fallen opponent is back on its line");
        rt.Advance(60, 0.02f);
        Assert.True(ai.ActiveSelf);
        // The notice may not exist in the scene at all, which counts as not shown.
        Assert.False(rt.Scenes.Find("Eliminated")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void An_opponent_in_a_game_over_volume_is_eliminated_with_the_notice()
    {
        using Runtime rt = Start(2, 2);
        SceneNode ai = rt.Scenes.Find("Opponent 2")!;
        SceneNode pit = rt.Scenes.Active.CreateNode("Pit");
        pit.Tag = Tags.GameOver;
        pit.Position = ai.Position;
        // Centred on the car, so the two overlap at the next physics step. As a trigger it reports
        // the contact without pushing the car away.
        pit.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10f, 6f, 10f) });
        rt.Advance(2, 0.02f);
        Assert.True(rt.Scenes.Find("Eliminated")!.ActiveInHierarchy);
        Assert.True(ai.ActiveSelf);
        // The car is still there 0.04 s after the contact, so the notice comes first; another 0.6
        // s sees it switched off.
        rt.Advance(30, 0.02f);
        Assert.False(ai.ActiveSelf);
    }
}
