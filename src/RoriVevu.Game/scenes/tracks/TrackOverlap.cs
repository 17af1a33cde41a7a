using System.Numerics;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// Checks that a level can be built at a bounded cost and that its road never lies on itself. Pieces stacked in one
/// place (a pile of tight curves, a straight back over the start) make a road mesh that is drawn and collided with
/// many times over: the game would crawl or never show a first frame. A road may pass over or under itself with room
/// for a car between; a loop is meant to come back on itself and is left out, and a gap carries no road.
/// </summary>
public static class TrackOverlap
{
    /// <summary>Longest road a level may have, pieces end to end, in metres.</summary>
    public const float MaxRoadLength = 12000f;

    /// <summary>Height between two stretches of road above which one passes over the other.</summary>
    public const float Clearance = 6f;

    /// <summary>
    /// Road this far apart along the centreline is the same stretch (a tight curve's inner edges touch); only road
    /// further apart can overlap.
    /// </summary>
    public static float Neighbourhood(float width) => MathF.Max(3f * width, 40f);

    /// <summary>Throws a <see cref="TrackFormatException"/> naming the piece when the level is too long or its road overlaps.</summary>
    public static void Check(TrackDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        float road = 0f;
        for (int i = 0; i < def.Segments.Count; i++)
        {
            road += Length(def.Segments[i]);
            // Checked before anything is built, so a huge file costs nothing.
            if (road > MaxRoadLength)
                throw new TrackFormatException(def.Source, $"segments[{i}]", $"the road is longer than {MaxRoadLength:0} m by here; a level must stay shorter");
        }

        TrackPath path = TrackPath.Build(def);
        if (FindOverlap(path, def) is (int a, int b))
        {
            TrackFrame fa = path.Frames[a], fb = path.Frames[b];
            throw new TrackFormatException(def.Source, PieceName(fb.Segment, def),
                $"its road lies on the road of {PieceName(fa.Segment, def)} at x {fb.Position.X:0}, z {fb.Position.Z:0} (less than {Clearance:0} m apart in height); move or bend it, or raise it over");
        }
    }

    /// <summary>
    /// The first pair of road samples (earlier, later) that overlap: closer than the road's width on the ground, less
    /// than <see cref="Clearance"/> apart in height, and further apart along the road than its neighbourhood.
    /// Loop samples are left out. Runs in time proportional to the road's length.
    /// </summary>
    public static (int A, int B)? FindOverlap(TrackPath path, TrackDefinition def)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(def);
        float width = def.Width;
        float near = Neighbourhood(width);
        float cell = width;
        var grid = new Dictionary<(int, int), List<int>>();
        IReadOnlyList<TrackFrame> frames = path.Frames;
        for (int j = 0; j < frames.Count; j++)
        {
            TrackFrame b = frames[j];
            if (!Counts(b, def)) continue;
            int cx = (int)MathF.Floor(b.Position.X / cell), cz = (int)MathF.Floor(b.Position.Z / cell);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out List<int>? there)) continue;
                    foreach (int i in there)
                    {
                        TrackFrame a = frames[i];
                        if (b.Distance - a.Distance < near) continue;
                        if (MathF.Abs(a.Position.Y - b.Position.Y) >= Clearance) continue;
                        Vector2 d = new(a.Position.X - b.Position.X, a.Position.Z - b.Position.Z);
                        if (d.LengthSquared() < width * width) return (i, j);
                    }
                }
            if (!grid.TryGetValue((cx, cz), out List<int>? mine)) grid[(cx, cz)] = mine = new List<int>();
            mine.Add(j);
        }
        return null;
    }

    private static bool Counts(TrackFrame f, TrackDefinition def) =>
        f.Road && !(f.Segment >= 0 && f.Segment < def.Segments.Count && def.Segments[f.Segment].Kind == SegmentKind.Loop);

    private static float Length(TrackSegment s) => s.Kind switch
    {
        SegmentKind.Curve or SegmentKind.Banked => MathF.Abs(s.Angle) * MathF.PI / 180f * s.Radius,
        SegmentKind.Loop => 2f * MathF.PI * s.Radius,
        _ => s.Length,
    };

    private static string PieceName(int segment, TrackDefinition def) =>
        segment < 0 ? "the start"
        : segment >= def.Segments.Count ? "the run-out after the finish"
        : $"segments[{segment}] ({def.Segments[segment].Kind.ToString().ToLowerInvariant()})";
}
