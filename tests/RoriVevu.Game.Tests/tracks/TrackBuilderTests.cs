/*
 * Builds small tracks from JSON pieces and checks the result: tagged trigger volumes, the path's
 * frames, the driving line and the fail volume. Build sends the pieces through TrackLoader.Parse
 * first, so each test track must also satisfy the loader's rules, such as ending in one finish.
 * Tracks start at the origin heading along +Z, which is why the tests read Z as distance along a
 * straight road.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class TrackBuilderTests
{
    private static BuiltTrack Build(string segments, int mode = 0)
    {
        TrackDefinition d = TrackLoader.Parse($$"""{ "name": "T", "segments": [ {{segments}} ] }""", "test.json", mode, 0);
        return TrackBuilder.Build(new Scene("t", -1), d);
    }

    /// <summary>
    /// Collects tags just from nodes with a trigger box, so a tag on plain scenery does not count.
    /// The walk has to reach nodes under an inactive root, because a built track starts switched
    /// off.
    /// </summary>
    private static List<string> Tags(BuiltTrack t) =>
        t.Root.SelfAndDescendants().Where(n => n.GetComponent<BoxCollider>() is { IsTrigger: true }).Select(n => n.Tag).ToList();

    [Fact]
    public void Pieces_become_the_volumes_the_rules_look_for()
    {
        BuiltTrack t = Build("""
            { "type": "straight", "length": 40 }, { "type": "checkpoint" }, { "type": "boost" },
            { "type": "ramp", "length": 12, "rise": 3, "slowmo": true }, { "type": "gap", "length": 14 },
            { "type": "straight", "length": 40 }, { "type": "loop", "radius": 8 }, { "type": "straight", "length": 30 }, { "type": "finish" }
            """);
        List<string> tags = Tags(t);
        foreach (string tag in new[] { Game.Tags.SavePoint, Game.Tags.Circle, Game.Tags.StuntOn, Game.Tags.StuntOff, Game.Tags.Finish, TrackBuilder.FailTag })
            Assert.Contains(tag, tags);
        // The fail volume under the road only puts fallen opponents back; eliminating them takes a placed volume.
        Assert.DoesNotContain("GameOver", tags);
        Assert.Equal(TrackBuilder.FailTag, t.FailVolume.Tag);
        Assert.Single(t.Checkpoints);
        // The checkpoint volume's parent is the arch, so hiding the parent hides the checkpoint.
        Assert.Equal(Game.Tags.SavePoint, t.Checkpoints[0].Children.Single(c => c.Tag == Game.Tags.SavePoint).Tag);
        Assert.False(t.Root.ActiveSelf);
    }

    [Fact]
    public void Stunt_slow_motion_ends_after_the_landing_and_its_viewpoint_watches_the_jump()
    {
        BuiltTrack t = Build("""
            { "type": "straight", "length": 40 }, { "type": "ramp", "length": 12, "rise": 3, "slowmo": true },
            { "type": "gap", "length": 14 }, { "type": "straight", "length": 60 }, { "type": "finish" }
            """);
        SceneNode on = t.Root.SelfAndDescendants().Single(n => n.Tag == Game.Tags.StuntOn);
        SceneNode off = t.Root.SelfAndDescendants().Single(n => n.Tag == Game.Tags.StuntOff);
        // The road is straight here, so the difference in Z is the distance driven: 14 m of gap
        // plus a margin of 10 m.
        Assert.True(off.Position.Z - on.Position.Z > 14f + 10f, "slow motion must last past the landing");
        Assert.True(Vector3.Distance(t.StuntPoint.Position, on.Position) < 60f);
        // The distance check alone could pass for a point left at the origin, since the ramp
        // begins only 40 m from there.
        Assert.NotEqual(Vector3.Zero, t.StuntPoint.Position);
    }

    [Fact]
    public void A_loop_comes_back_to_its_entry_height_and_heading()
    {
        BuiltTrack t = Build("""{ "type": "straight", "length": 40 }, { "type": "loop", "radius": 8 }, { "type": "straight", "length": 40 }, { "type": "finish" }""");
        TrackPath p = t.Path;
        int top = Enumerable.Range(0, p.Frames.Count).MaxBy(i => p.Frames[i].Position.Y);
        // A loop of radius 8 is 16 m high at the top, give or take half a metre for where the
        // nearest frame falls.
        Assert.InRange(p.Frames[top].Position.Y, 15.5f, 16.5f);
        Assert.True(p.Frames[top].Up.Y < -0.95f, "the road faces down at the top of the loop");
        TrackFrame exit = p.Frames[p.FinishFrame];
        Assert.InRange(exit.Position.Y, -0.01f, 0.01f);
        // A dot product of 0.999 allows about 2.5 degrees between the exit heading and +Z.
        Assert.True(Vector3.Dot(exit.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Driving_lines_slow_for_tight_turns_and_hold_speed_for_jumps()
    {
        BuiltTrack t = Build("""
            { "type": "straight", "length": 120 }, { "type": "curve", "angle": 90, "radius": 20 }, { "type": "straight", "length": 100 },
            { "type": "ramp", "length": 12, "rise": 3 }, { "type": "gap", "length": 20 }, { "type": "straight", "length": 40 }, { "type": "finish" }
            """);
        float corner = TrackPath.CornerSpeed(20f, 0f);
        Assert.Contains(t.Line, w => MathF.Abs(w.SpeedKmh - corner) < 1f);
        // The turn starts at 120 m, so the first point past 100 m lies in the last 20 m of the
        // straight, where braking must already show.
        float beforeCorner = t.Line.First(w => w.Position.Z > 100f).SpeedKmh;
        Assert.True(beforeCorner < 150f, $"must brake before the turn, was {beforeCorner}");
        // The ramp rises 3 m over 12 m, an average slope of 0.25. The angle uses 0.5, twice that,
        // which is the end slope of a parabola that starts level.
        float need = TrackPath.JumpSpeed(MathF.Atan(0.5f), 20f, 0f);
        Assert.Contains(t.Line, w => w.SpeedKmh >= need - 0.5f);
        // Keeps the check above meaningful: with a need near zero, any point on the line would
        // satisfy it.
        Assert.InRange(need, 60f, 110f);
    }

    [Fact]
    public void The_fail_volume_lies_below_the_whole_road()
    {
        BuiltTrack t = Build("""{ "type": "straight", "length": 40 }, { "type": "slope", "length": 50, "rise": -10 }, { "type": "straight", "length": 40 }, { "type": "finish" }""");
        var box = t.FailVolume.GetComponent<BoxCollider>()!;
        float top = t.FailVolume.Position.Y + box.Size.Y / 2;
        // The box is centred on its node, hence the half height above. The slope takes the road
        // down 10 m, so the top must lie below about -13.
        Assert.True(top < t.Path.MinHeight - 3f);
        Assert.True(box.Size.X > 300f && box.Size.Z > 300f);
    }
}
