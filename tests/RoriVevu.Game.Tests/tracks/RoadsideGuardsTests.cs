using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>Soft barriers along the early levels' bends and chevron boards before the sharp bends of every level.</summary>
public class RoadsideGuardsTests
{
    private static Runtime Start(int mode, int level)
    {
        SharedGameState.Reset();
        Runtime rt = runs.RestartTests.Level(mode, level, autopilot: false);
        rt.Advance(300, 0.02f); // through the countdown
        return rt;
    }

    private static (float Side, float Height) Offset(IReadOnlyList<TrackFrame> f, Vector3 p)
    {
        TrackFrame at = f.MinBy(x => Vector3.DistanceSquared(x.Position, p));
        return (Vector3.Dot(p - at.Position, at.Right), Vector3.Dot(p - at.Position, at.Up));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_that_runs_wide_in_a_bend_is_pushed_back_onto_the_road_by_the_barrier_and_would_leave_it_without(bool barrier)
    {
        using Runtime rt = Start(0, 0);
        SoftBarrier guard = rt.Scenes.FindObjectOfType<SoftBarrier>()!;
        guard.Enabled = barrier;
        IReadOnlyList<TrackFrame> f = guard.Frames;
        float w = guard.HalfWidth;
        SceneNode car = GameSceneController.Instance!.SelectedCar!;
        // Throttle held and no steering: the first level's first bend turns right, so the car runs out on its left.
        rt.Input.SetKey(Key.Up, true);
        float widest = 0f;
        bool fell = false;
        ParticleEmitter sparks = car.Find("Sparks")!.GetComponent<ParticleEmitter>()!;
        int sparksAtTheBlocks = 0;
        // Until the car is well past the bend (or has fallen).
        int bend = f.First(x => x.Segment == 2).Segment;
        for (int k = 0; k < 600 && !fell; k++)
        {
            rt.Advance(1, 0.02f);
            TrackFrame at = f.MinBy(x => Vector3.DistanceSquared(x.Position, car.Position));
            (float side, float height) = Offset(f, car.Position);
            if (height < -3f) fell = true;
            else widest = MathF.Max(widest, -side);
            if (-side > w - SoftBarrier.Reach) sparksAtTheBlocks = Math.Max(sparksAtTheBlocks, sparks.Particles.Length);
            if (at.Segment > bend && at.Distance > f.Last(x => x.Segment == bend).Distance + 15f) break;
        }
        rt.Input.SetKey(Key.Up, false);
        if (barrier)
        {
            Assert.False(fell, "the car stays on the road");
            Assert.True(widest < w, $"the car's middle stays on the road: at most {widest:0.00} m out of {w} m");
            Assert.True(widest > w - SoftBarrier.Reach, $"the car did reach the barrier: {widest:0.00} m");
            // Its flank ran along the blocks: a stream of sparks, not a burst (it never hit them hard).
            Assert.True(sparksAtTheBlocks >= 10, $"{sparksAtTheBlocks} sparks while the car rubbed the barrier {widest:0.00} m out");
        }
        else
        {
            Assert.True(fell || widest > w + 1f, $"without the barrier the car runs off the road: {widest:0.00} m of {w} m");
        }
    }

    /// <summary>A straight road along +Z, 12 m wide, lined all along.</summary>
    private static SoftBarrier Straight()
    {
        var frames = new List<TrackFrame>();
        for (int k = 0; k < 20; k++) frames.Add(new TrackFrame(new Vector3(0, 0, k), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, k, 0, true, false, 0f));
        return new SoftBarrier { Frames = frames, Lined = Enumerable.Repeat(true, frames.Count).ToArray(), HalfWidth = 6f };
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, 0f)] // in the middle: nothing
    [InlineData(4.3f, 0.5f, 0f, 0f)] // near the edge, not yet at the barrier
    [InlineData(4.6f, 0.5f, 0f, -0.2f * SoftBarrier.Stiffness)] // into the barrier's reach: a spring back
    [InlineData(-4.6f, 0.5f, 0f, -0.2f * SoftBarrier.Stiffness)] // the same on the left
    [InlineData(4.6f, 0.5f, 2f, -(0.2f * SoftBarrier.Stiffness + 2f * SoftBarrier.Damping))] // heading out: harder
    [InlineData(4.6f, 0.5f, -2f, -0.2f * SoftBarrier.Stiffness)] // heading back in: no damping against it
    [InlineData(6.5f, 0.5f, 30f, -SoftBarrier.MaxPush)] // hard into it: bounded
    [InlineData(4.6f, 4f, 2f, 0f)] // flying over the road: nothing
    [InlineData(4.6f, -3f, 2f, 0f)] // fallen below the road: nothing
    [InlineData(9f, 0.5f, 2f, 0f)] // well past the edge: nothing holds it
    public void The_barrier_pushes_back_in_proportion_to_the_squeeze_and_the_speed_out(float side, float height, float outSpeed, float push)
    {
        SoftBarrier b = Straight();
        Vector3 p = new(side, height, 10f);
        Vector3 v = new(outSpeed * MathF.Sign(side == 0 ? 1 : side), 0f, 20f);
        Vector3 got = b.Push(p, v, 10);
        Assert.Equal(push * MathF.Sign(side == 0 ? 1 : side), got.X, 3);
        Assert.Equal(0f, got.Y);
        Assert.Equal(0f, got.Z);
    }

    [Fact]
    public void An_unlined_sample_has_no_barrier()
    {
        SoftBarrier b = Straight();
        b.Lined[10] = false;
        Assert.Equal(Vector3.Zero, b.Push(new Vector3(5.5f, 0.5f, 10f), new Vector3(3f, 0, 20f), 10));
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.AllLevels), MemberType = typeof(ShippedLevelTests))]
    public void Every_bend_too_sharp_for_the_top_speed_is_warned_of_and_the_early_levels_have_barriers(int mode, int number)
    {
        TrackDefinition def = TrackLoader.LoadFile(TrackLoader.PathOf(GameOptions.DefaultContentRoot(), mode, number), mode, number);
        TrackPath path = TrackPath.Build(def);
        IReadOnlyList<TrackFrame> f = path.Frames;
        List<(int Frame, int Turn)> boards = RoadsideGuards.Chevrons(def, f);
        for (int si = 0; si < def.Segments.Count; si++)
        {
            TrackSegment s = def.Segments[si];
            if (s.Kind is not (SegmentKind.Curve or SegmentKind.Banked)) continue;
            int start = Enumerable.Range(0, f.Count).First(k => f[k].Segment == si);
            int turn = s.Angle >= 0 ? 1 : -1;
            bool warned = boards.Any(b => b.Turn == turn && f[start].Distance - f[b.Frame].Distance is >= 10f and <= 62f);
            bool within = boards.Any(b => f[b.Frame].Segment == si);
            if (RoadsideGuards.NeedsWarning(s, def.TopSpeed)) Assert.True(warned, $"bend #{si} of {def.Source} has chevrons before it");
            else Assert.False(within, $"bend #{si} of {def.Source} can be taken flat out and has no chevrons");
        }

        Assert.Equal(number <= LevelGenerator.LastBarrierLevel, def.Barriers);
        bool[] lined = RoadsideGuards.Lining(def, f);
        for (int k = 0; k < f.Count; k++)
            if (lined[k]) Assert.True(f[k].Road && !f[k].Water && !f[k].Walls, $"sample {k} of {def.Source} is lined but is no plain road");
        if (def.Barriers && def.Segments.Any(s => s.Kind is SegmentKind.Curve or SegmentKind.Banked && s.Angle != 0))
            Assert.Contains(true, lined);
    }
}
