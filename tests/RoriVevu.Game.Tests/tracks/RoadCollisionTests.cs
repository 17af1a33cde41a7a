using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>The road's collision shell: coarse where the road runs straight or bends evenly, yet wherever the wheels
/// meet it, it is the road that is drawn.</summary>
public class RoadCollisionTests
{
    // Every kind of piece whose surface the shell has to follow: straights, an even bend, a banked one, a slope, a ramp
    // and a gap, a loop.
    private const string Pieces = """
        { "type": "straight", "length": 60 }, { "type": "curve", "angle": 45, "radius": 70 },
        { "type": "straight", "length": 40 }, { "type": "banked", "angle": -120, "radius": 55, "bank": 18 },
        { "type": "slope", "length": 50, "rise": 8 }, { "type": "straight", "length": 40 },
        { "type": "ramp", "length": 14, "rise": 2 }, { "type": "gap", "length": 14, "drop": 1 },
        { "type": "straight", "length": 40 }, { "type": "loop", "radius": 10 }, { "type": "straight", "length": 60 },
        { "type": "finish" }
        """;

    private const int Straight = 0, Curve = 1, Banked = 3, Loop = 9;

    private static IReadOnlyList<TrackFrame> Frames(out float width)
    {
        TrackDefinition d = TrackLoader.Parse($$"""{ "name": "T", "segments": [ {{Pieces}} ] }""", "test.json", 0, 0);
        width = d.Width;
        return TrackPath.Build(d).Frames;
    }

    private static List<(int From, int To)> Spans(IReadOnlyList<TrackFrame> f, float width)
    {
        var spans = new List<(int From, int To)>();
        foreach ((int start, int end) in TrackMeshes.Chunks(f)) spans.AddRange(TrackMeshes.CollisionSpans(f, start, end, width));
        return spans;
    }

    /// <summary>The road surface as it is drawn: a quad from each sample to the next.</summary>
    private static Mesh DrawnSurface(IReadOnlyList<TrackFrame> f, float width)
    {
        var b = new MeshBuilderLite();
        float w = width / 2f;
        for (int i = 0; i + 1 < f.Count; i++)
        {
            if (!f[i].Road || !f[i + 1].Road) continue;
            TrackFrame a = f[i], c = f[i + 1];
            b.Quad(a.Position - a.Right * w, c.Position - c.Right * w, c.Position + c.Right * w, a.Position + a.Right * w, a.Up, Color.White);
        }
        return b.Build("drawn");
    }

    [Fact]
    public void Wherever_a_wheel_runs_the_shell_is_the_drawn_road_within_a_centimetre_and_a_degree()
    {
        IReadOnlyList<TrackFrame> f = Frames(out float width);
        SharedState.Reset();
        using Runtime shell = Runtime.CreateHeadless(), drawn = Runtime.CreateHeadless();
        var shellScene = new Scene("shell", -1);
        shell.Scenes.Run(shellScene);
        foreach ((int start, int end) in TrackMeshes.Chunks(f))
            shellScene.CreateNode($"Road {start}").AddComponent(new MeshCollider { Mesh = TrackMeshes.Collision(f, start, end, width) });
        var drawnScene = new Scene("drawn", -1);
        drawn.Scenes.Run(drawnScene);
        drawnScene.CreateNode("Road").AddComponent(new MeshCollider { Mesh = DrawnSurface(f, width) });

        int points = 0;
        float cosDegree = MathF.Cos(MathF.PI / 180f);
        for (int i = 0; i + 1 < f.Count; i++)
        {
            if (!f[i].Road || !f[i + 1].Road) continue;
            // Twice between each sample and the next, across the road from near one edge to near the other; off the
            // drawn quads' edges and diagonals, where two triangles of a twisting road would each be a right answer.
            foreach (float along in new[] { 0.3f, 0.8f })
                foreach (float across in new[] { -0.45f, -0.1f, 0.15f, 0.4f })
                {
                    Vector3 up = Vector3.Normalize(Vector3.Lerp(f[i].Up, f[i + 1].Up, along));
                    Vector3 on = Vector3.Lerp(f[i].Position, f[i + 1].Position, along) + Vector3.Lerp(f[i].Right, f[i + 1].Right, along) * (across * width);
                    string where = $"sample {i} + {along} at {across:0.00} of the width";
                    Assert.True(PhysicsWorld.Of(drawn).Raycast(on + up, -up, 2f, out RaycastHit road), where);
                    Assert.True(PhysicsWorld.Of(shell).Raycast(on + up, -up, 2f, out RaycastHit hit), $"no shell under {where}");
                    Assert.True(MathF.Abs(hit.Distance - road.Distance) <= 0.011f, $"{where}: the shell is {hit.Distance - road.Distance:0.000} m off the road");
                    Assert.True(Vector3.Dot(hit.Normal, road.Normal) >= cosDegree, $"{where}: the shell tilts from the road by {MathF.Acos(Math.Clamp(Vector3.Dot(hit.Normal, road.Normal), -1f, 1f)) * 180f / MathF.PI:0.00} degrees, {hit.Normal} against {road.Normal}, segment {f[i].Segment}");
                    points++;
                }
        }
        Assert.True(points > 3000);
    }

    [Fact]
    public void Straights_and_even_bends_take_long_quads_while_road_ends_and_loops_keep_one_per_sample()
    {
        IReadOnlyList<TrackFrame> f = Frames(out float width);
        List<(int From, int To)> spans = Spans(f, width);

        // Every step from one sample to the next is covered once, in order.
        Assert.All(spans, s => Assert.InRange(s.To - s.From, 1, TrackMeshes.CollisionSpanMax));
        Assert.Equal(TrackMeshes.Chunks(f).Sum(c => c.End - c.Start), spans.Sum(s => s.To - s.From));
        for (int k = 1; k < spans.Count; k++) Assert.True(spans[k].From >= spans[k - 1].To);

        // Near an end of the road (the start, both sides of the gap, the finish) a quad spans one sample.
        foreach ((int from, int to) in spans)
        {
            bool nearEnd = false;
            for (int m = from - TrackMeshes.CollisionFineEnds; m <= to + TrackMeshes.CollisionFineEnds; m++)
                nearEnd |= m < 0 || m >= f.Count || !f[m].Road;
            if (nearEnd) Assert.Equal(1, to - from);
        }
        List<int> In(int segment) => spans.Where(s => f[s.From].Segment == segment).Select(s => s.To - s.From).ToList();
        Assert.Contains(TrackMeshes.CollisionSpanMax, In(Straight));
        // The even bend, all the way round; the banked one where its bank holds (it twists into and out of it).
        Assert.All(In(Curve), n => Assert.True(n >= 3, $"the even bend has a quad of {n} samples"));
        Assert.True(In(Banked).Count(n => n >= 3) >= 20);
        // Round the loop the road turns by more than a degree a sample.
        Assert.All(In(Loop), n => Assert.Equal(1, n));
    }
}
