using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.parking;

/// <summary>
/// What a parking level looks like around its rules, worked out from the level's own places: an asphalt lot over
/// everything the level uses, a kerb round it and grass beyond, painted bays under the parked cars and the target
/// bay (the row carried on a little to either side), arrows painted along the way to the bay, a parking sign at
/// the start, lamp posts round the lot, trees on the verge and a shop behind it. Only drawn: nothing collides.
/// Every part is one mesh of vertex colours, so the whole dressing costs a handful of draws.
/// </summary>
public sealed class LotDressing
{
    /// <summary>Space kept between the farthest place the level uses and the lot's kerb, in metres.</summary>
    public const float Margin = 24f;

    /// <summary>Width of one bay and length of its side lines.</summary>
    public const float BayWidth = 3.3f, BayLength = 5.4f;

    private static readonly Color Yellow = Color.FromHex("#f2c230");
    private static readonly Color KerbStone = Color.FromHex("#c9c4b8");

    /// <summary>The lot's asphalt: least and greatest x and z.</summary>
    public (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>Bays painted on the lot: the level's own (target and parked) and the row's empty ones.</summary>
    public IReadOnlyList<LotSpot> Bays { get; }

    /// <summary>The painted arrows along the way: where each lies and which way it points.</summary>
    public IReadOnlyList<LotSpot> Arrows { get; }

    /// <summary>The ground: the lot's asphalt and the grass out to the horizon.</summary>
    public Mesh Ground { get; }

    /// <summary>Bay lines, the arrows and the kerbs.</summary>
    public Mesh Markings { get; }

    /// <summary>Lamp posts, signs, trees and the shop.</summary>
    public Mesh Props { get; }

    /// <summary>The parts that glow: lamp heads, the sign's face, the shop's windows.</summary>
    public Mesh Lights { get; }

    /// <summary>The lamp heads round the lot: where each one's light leaves, straight down onto the asphalt.</summary>
    public IReadOnlyList<Vector3> LampHeads { get; }

    private LotDressing(ParkingLevel level)
    {
        Bounds = LotBounds(level);
        Bays = BayRow(level);
        Arrows = WayArrows(level);
        Ground = BuildGround(Bounds, level.Look);
        Markings = BuildMarkings(level, Bounds, Bays, Arrows);
        LampHeads = LampPosts(Bounds).Select(p => new Vector3(p.Foot.X, 0f, p.Foot.Y) + Vector3.UnitY * 6.8f + new Vector3(p.Inward.X, 0f, p.Inward.Y) * 1.2f).ToList();
        (Props, Lights) = BuildProps(level, Bounds);
    }

    // Lamp posts just inside the kerb, about every 28 m, their arms reaching in over the lot.
    private static IEnumerable<(Vector2 Foot, Vector2 Inward)> LampPosts((Vector2 Min, Vector2 Max) lot)
    {
        Vector2 min = lot.Min + new Vector2(1.2f), max = lot.Max - new Vector2(1.2f);
        foreach (Vector2 p in Perimeter(min, max, 28f)) yield return (p, Vector2.Normalize((min + max) / 2f - p));
    }

    /// <summary>The dressing of one level.</summary>
    public static LotDressing Of(ParkingLevel level) => new(level);

    /// <summary>The asphalt's extent: every place the level uses, and the margin round it.</summary>
    public static (Vector2 Min, Vector2 Max) LotBounds(ParkingLevel level)
    {
        var points = new List<Vector2> { Flat(level.Start), Flat(level.Bay) };
        points.AddRange(level.Checkpoints.Select(Flat));
        points.AddRange(level.Parked.Select(Flat));
        points.AddRange(level.Coins.Select(Flat));
        foreach (LotBox b in level.Walls.Concat(level.Fail))
        {
            float r = 0.5f * MathF.Sqrt(b.W * b.W + b.D * b.D);
            points.Add(new Vector2(b.X - r, b.Z - r));
            points.Add(new Vector2(b.X + r, b.Z + r));
        }
        foreach (LotRoadUser u in level.RoadUsers)
        {
            points.Add(u.From);
            points.Add(u.To);
        }
        Vector2 min = points.Aggregate(Vector2.Min) - new Vector2(Margin);
        Vector2 max = points.Aggregate(Vector2.Max) + new Vector2(Margin);
        // Within the lot's floor, which ends at 130 m each way.
        return (Vector2.Max(min, new Vector2(-120f)), Vector2.Min(max, new Vector2(120f)));
    }

    /// <summary>
    /// The bays to paint: one under the target bay and each parked car, then the rest of the lot laid out in rows of
    /// bays like theirs (back to back, an aisle between the pairs of rows), wherever a bay stays clear of the way to
    /// the bay, the walls, the red areas, the road users and the lot's edge.
    /// </summary>
    public static List<LotSpot> BayRow(ParkingLevel level)
    {
        var bays = new List<LotSpot> { level.Bay };
        bays.AddRange(level.Parked);
        (Vector2 min, Vector2 max) = LotBounds(level);
        List<Vector3> way = Way(level);
        LotSpot origin = level.Bay;
        Vector3 right = Right(origin.Heading), fwd = Forward(origin.Heading);
        const float Aisle = 8f;
        float reach = Vector2.Distance(min, max);
        int across = (int)(reach / BayWidth) + 1, rows = (int)(reach / (2f * BayLength + Aisle)) + 1;
        for (int r = -rows; r <= rows; r++)
            for (int half = 0; half < 2; half++)
            {
                // Each pair of rows: one facing the bay's way, the one behind it facing back.
                float along = r * (2f * BayLength + Aisle) + half * BayLength;
                float heading = half == 0 ? origin.Heading : origin.Heading + 180f;
                for (int k = -across; k <= across; k++)
                {
                    Vector3 p = origin.Position + right * (k * BayWidth) + fwd * along;
                    var spot = new LotSpot(p.X, p.Z, heading);
                    if (bays.Any(b => Vector2.Distance(Flat(b), Flat(spot)) < BayWidth * 0.9f)) continue;
                    if (Clear(level, spot, min, max, way)) bays.Add(spot);
                }
            }
        return bays;
    }

    // The way the car goes: from the start through every checkpoint to the aisle in front of the bay.
    private static List<Vector3> Way(ParkingLevel level)
    {
        var way = new List<Vector3> { level.Start.Position };
        way.AddRange(level.Checkpoints.Select(c => c.Position));
        way.Add(level.Bay.Position - level.Bay.Forward * 9f);
        return way;
    }

    /// <summary>Arrows every 12 m along the way from the start through the checkpoints to the front of the bay.</summary>
    public static List<LotSpot> WayArrows(ParkingLevel level)
    {
        List<Vector3> way = Way(level);
        var arrows = new List<LotSpot>();
        for (int i = 0; i + 1 < way.Count; i++)
        {
            Vector3 d = way[i + 1] - way[i];
            float len = d.Length();
            if (len < 10f) continue;
            float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Clear of the legs' ends, where the checkpoint rings stand.
            for (float at = 6f; at <= len - 5f; at += 12f)
            {
                Vector3 p = way[i] + d / len * at;
                arrows.Add(new LotSpot(p.X, p.Z, heading));
            }
        }
        return arrows;
    }

    private static bool Clear(ParkingLevel level, LotSpot spot, Vector2 min, Vector2 max, List<Vector3> way)
    {
        Vector2 p = Flat(spot);
        if (p.X < min.X + 3.5f || p.X > max.X - 3.5f || p.Y < min.Y + 3.5f || p.Y > max.Y - 3.5f) return false;
        for (int i = 0; i + 1 < way.Count; i++)
            if (DistanceToSegment(p, new Vector2(way[i].X, way[i].Z), new Vector2(way[i + 1].X, way[i + 1].Z)) < 6f) return false;
        if (level.Coins.Any(c => Vector2.Distance(p, Flat(c)) < 3f)) return false;
        if (Vector2.Distance(p, Flat(level.Start)) < 6f) return false;
        if (level.Checkpoints.Any(c => Vector2.Distance(p, Flat(c)) < 6f)) return false;
        foreach (LotBox b in level.Walls.Concat(level.Fail))
        {
            // The box's own frame: a bay's half-diagonal of room round it.
            Vector2 local = Rotate(p - new Vector2(b.X, b.Z), -b.Heading);
            if (MathF.Abs(local.X) < b.W / 2f + 1.6f && MathF.Abs(local.Y) < b.D / 2f + 2.6f) return false;
        }
        foreach (LotRoadUser u in level.RoadUsers)
            if (DistanceToSegment(p, u.From, u.To) < 4f) return false;
        return true;
    }

    private static Mesh BuildGround((Vector2 Min, Vector2 Max) lot, LotLook look)
    {
        Color asphalt = look.Asphalt, patch = look.Asphalt.Scaled(1.12f);
        var b = new MeshBuilderLite();
        // The asphalt in slabs of slightly different tones.
        const float Slab = 12f;
        for (float x = lot.Min.X; x < lot.Max.X - 0.01f; x += Slab)
            for (float z = lot.Min.Y; z < lot.Max.Y - 0.01f; z += Slab)
            {
                float x1 = MathF.Min(x + Slab, lot.Max.X), z1 = MathF.Min(z + Slab, lot.Max.Y);
                int h = (int)(MathF.Floor(x / Slab) * 7 + MathF.Floor(z / Slab) * 3);
                Color c = ((h % 5) + 5) % 5 == 0 ? patch : asphalt;
                FlatQuad(b, new Vector2(x, z), new Vector2(x1, z1), 0f, c.Of(Surface.Asphalt));
            }
        // The verge out to where the fog has taken everything, in four strips round the lot.
        const float Far = 700f;
        (Color verge, Surface kind) = look.VergeGround;
        Color grass = verge.Of(kind);
        FlatQuad(b, new Vector2(-Far, lot.Max.Y), new Vector2(Far, Far), -0.02f, grass);
        FlatQuad(b, new Vector2(-Far, -Far), new Vector2(Far, lot.Min.Y), -0.02f, grass);
        FlatQuad(b, new Vector2(-Far, lot.Min.Y), new Vector2(lot.Min.X, lot.Max.Y), -0.02f, grass);
        FlatQuad(b, new Vector2(lot.Max.X, lot.Min.Y), new Vector2(Far, lot.Max.Y), -0.02f, grass);
        return b.Build("parking ground");
    }

    private static Mesh BuildMarkings(ParkingLevel level, (Vector2 Min, Vector2 Max) lot, IReadOnlyList<LotSpot> bays, IReadOnlyList<LotSpot> arrows)
    {
        var b = new MeshBuilderLite();
        Color paint = level.Look.Paint.Of(Surface.Paint), yellow = Yellow.Of(Surface.Paint);
        const float Y = 0.015f;
        foreach (LotSpot bay in bays)
        {
            // Both side lines (shared with a neighbour, drawn twice where bays meet) and the line across the head.
            for (int side = -1; side <= 1; side += 2)
                Stripe(b, bay, new Vector2(side * BayWidth / 2f, 0f), new Vector2(0.14f, BayLength), Y, paint);
            Stripe(b, bay, new Vector2(0f, BayLength / 2f), new Vector2(BayWidth + 0.14f, 0.14f), Y, paint);
        }
        // The target bay has a yellow box across its mouth.
        Stripe(b, level.Bay, new Vector2(0f, -BayLength / 2f), new Vector2(BayWidth, 0.2f), Y + 0.002f, yellow);
        foreach (LotSpot a in arrows)
        {
            Stripe(b, a, new Vector2(0f, -0.6f), new Vector2(0.35f, 2.2f), Y, paint);
            // The head: two strokes meeting at the tip.
            for (int side = -1; side <= 1; side += 2)
            {
                var head = new LotSpot(a.X, a.Z, a.Heading);
                Vector2 tip = new(0f, 1.4f);
                Vector2 dir = Vector2.Normalize(new Vector2(side * 0.7f, -0.7f));
                Vector2 mid = tip + dir * 0.55f;
                StripeAngled(b, head, mid, dir, new Vector2(0.3f, 1.1f), Y, paint);
            }
        }
        // Give-way paint at the start: a yellow line ahead of the car's nose.
        Stripe(b, level.Start, new Vector2(0f, -3.4f), new Vector2(4f, 0.25f), Y, yellow);

        // The kerb round the lot, in stones of two shades, yellow at the corners.
        const float Kerb = 0.45f, KerbHeight = 0.16f, Stone = 1f;
        Vector2 min = lot.Min, max = lot.Max;
        void Run(Vector2 from, Vector2 to)
        {
            float len = Vector2.Distance(from, to);
            Vector2 dir = (to - from) / len;
            int n = Math.Max(1, (int)(len / Stone));
            for (int i = 0; i < n; i++)
            {
                Vector2 a = from + dir * (len * i / n), c = from + dir * (len * (i + 1) / n);
                Vector2 mid = (a + c) / 2f;
                bool corner = i < 3 || i >= n - 3;
                Color col = corner ? Yellow : (i % 2 == 0 ? KerbStone : KerbStone.Scaled(0.9f));
                BoxAlong(b, new Vector3(mid.X, KerbHeight / 2f, mid.Y), dir, new Vector3(Kerb, KerbHeight, len / n - 0.03f), col.Of(Surface.Rock));
            }
        }
        Run(new Vector2(min.X, min.Y), new Vector2(max.X, min.Y));
        Run(new Vector2(max.X, min.Y), new Vector2(max.X, max.Y));
        Run(new Vector2(max.X, max.Y), new Vector2(min.X, max.Y));
        Run(new Vector2(min.X, max.Y), new Vector2(min.X, min.Y));

        // Every wall stands on a kerb of its own, its top painted in warning stripes.
        foreach (LotBox w in level.Walls)
        {
            Vector3 right = Right(w.Heading), fwd = Forward(w.Heading);
            var spot = new LotSpot(w.X, w.Z, w.Heading);
            Stripe(b, spot, Vector2.Zero, new Vector2(w.W + 0.9f, w.D + 0.9f), 0.008f, KerbStone.Scaled(0.85f).Of(Surface.Rock));
            bool acrossX = w.W >= w.D;
            float len = acrossX ? w.W : w.D;
            int n = Math.Max(1, (int)(len / 0.8f));
            for (int i = 0; i < n; i++)
            {
                float t = -len / 2f + (i + 0.5f) * len / n;
                Vector3 at = new Vector3(w.X, 1.1f + 0.01f, w.Z) + (acrossX ? right : fwd) * t;
                Vector3 size = acrossX ? new Vector3(len / n, 0.03f, w.D + 0.02f) : new Vector3(w.W + 0.02f, 0.03f, len / n);
                BoxAlong(b, at, new Vector2(fwd.X, fwd.Z), new Vector3(size.X, size.Y, size.Z), i % 2 == 0 ? Yellow : Color.FromHex("#1e1f22"));
            }
        }
        return b.Build("parking markings");
    }

    private static (Mesh Props, Mesh Lights) BuildProps(ParkingLevel level, (Vector2 Min, Vector2 Max) lot)
    {
        var b = new MeshBuilderLite();
        var glow = new MeshBuilderLite();
        Color pole = Color.FromHex("#6b7079"), lampGlow = Color.FromHex("#fff2c8");

        foreach ((Vector2 p, Vector2 inward) in LampPosts(lot))
        {
            Vector3 foot = new(p.X, 0f, p.Y);
            PropMeshes.CylInto(b, foot + Vector3.UnitY * 3.5f, 0.12f, 7f, 'y', pole, 8);
            Vector3 arm = new(inward.X, 0f, inward.Y);
            BoxAlong(b, foot + Vector3.UnitY * 7f + arm * 0.6f, inward, new Vector3(0.14f, 0.14f, 1.3f), pole);
            BoxAlong(glow, foot + Vector3.UnitY * 6.88f + arm * 1.2f, inward, new Vector3(0.5f, 0.12f, 0.8f), lampGlow);
        }

        // The parking sign beside the start: a blue board with a white P on a post.
        Vector3 sr = Right(level.Start.Heading), sf = Forward(level.Start.Heading);
        Vector3 sign = level.Start.Position + sr * 4.5f + sf * 2f;
        PropMeshes.CylInto(b, sign + Vector3.UnitY * 1.4f, 0.07f, 2.8f, 'y', pole, 8);
        Vector2 face = new(-sf.X, -sf.Z);
        Vector3 board = sign + Vector3.UnitY * 3.1f;
        BoxAlong(glow, board, face, new Vector3(1.2f, 1.2f, 0.06f), Color.FromHex("#1f5fbf"));
        // The P: its stem and bowl, just in front of the board.
        Vector3 front = -sf * 0.05f;
        BoxAlong(glow, board + front - sr * 0.2f, face, new Vector3(0.16f, 0.84f, 0.02f), Color.White);
        BoxAlong(glow, board + front + Vector3.UnitY * 0.34f + sr * 0.02f, face, new Vector3(0.42f, 0.14f, 0.02f), Color.White);
        BoxAlong(glow, board + front + Vector3.UnitY * 0.04f + sr * 0.02f, face, new Vector3(0.42f, 0.14f, 0.02f), Color.White);
        BoxAlong(glow, board + front + Vector3.UnitY * 0.19f + sr * 0.25f, face, new Vector3(0.14f, 0.44f, 0.02f), Color.White);

        // A bollard at each end of the target bay's head line.
        Vector3 br = Right(level.Bay.Heading), bf = level.Bay.Forward;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 at = level.Bay.Position + br * (side * (BayWidth / 2f + 0.3f)) + bf * (BayLength / 2f + 0.3f);
            PropMeshes.CylInto(b, at + Vector3.UnitY * 0.45f, 0.13f, 0.9f, 'y', Yellow, 10);
            PropMeshes.CylInto(glow, at + Vector3.UnitY * 0.8f, 0.135f, 0.12f, 'y', Color.FromHex("#3fe07a"), 10);
        }

        var rand = new Random(level.Name.Aggregate(17, (h, ch) => h * 31 + ch));
        switch (level.Look.Surroundings)
        {
            case "town": Town(b, glow, lot, rand); break;
            case "forest": Forest(b, lot, rand, level.Look.Verge == "snow"); break;
            case "depot":
                Depot(b, lot, rand);
                Shop(b, glow, lot, "#9aa3ab", "#4a5560", "#e8a02a");
                break;
            default:
                // Trees on the verge, a little off the kerb, at a steady but uneven spacing.
                foreach (Vector2 p in Perimeter(lot.Min - new Vector2(7f), lot.Max + new Vector2(7f), 11f))
                {
                    Vector2 q = p + new Vector2((float)rand.NextDouble() - 0.5f, (float)rand.NextDouble() - 0.5f) * 4f;
                    float s = 0.8f + (float)rand.NextDouble() * 0.5f;
                    Tree(b, new Vector3(q.X, 0f, q.Y), s, rand.Next(3), level.Look.Verge == "snow");
                }
                Shop(b, glow, lot, "#d9d2c3", "#8a3b2f", "#e8462a");
                break;
        }
        return (b.Build("parking props"), glow.Build("parking lights"));
    }

    // A shop past the far side of the lot, its front to the cars.
    private static void Shop(MeshBuilderLite b, MeshBuilderLite glow, (Vector2 Min, Vector2 Max) lot, string wall, string roof, string sign)
    {
        float depth = 22f, width = MathF.Min(70f, lot.Max.X - lot.Min.X);
        Vector3 shop = new((lot.Min.X + lot.Max.X) / 2f + width * 0.3f, 0f, lot.Max.Y + 60f + depth / 2f);
        Primitives.BoxInto(b, shop + Vector3.UnitY * 3.5f, new Vector3(width, 7f, depth), Color.FromHex(wall));
        Primitives.BoxInto(b, shop + Vector3.UnitY * 7.2f, new Vector3(width + 1f, 0.5f, depth + 1f), Color.FromHex(roof));
        Primitives.BoxInto(glow, shop + new Vector3(0f, 1.6f, -depth / 2f - 0.05f), new Vector3(width * 0.8f, 2.2f, 0.1f), Color.FromHex("#9cc8e8"));
        Primitives.BoxInto(glow, shop + new Vector3(0f, 5.2f, -depth / 2f - 0.1f), new Vector3(width * 0.4f, 1.4f, 0.12f), Color.FromHex(sign));
    }

    // The four sides of a rectangle, each with the way into it.
    private static IEnumerable<(Vector2 From, Vector2 To, Vector2 Inward)> Sides(Vector2 min, Vector2 max)
    {
        yield return (min, new Vector2(max.X, min.Y), Vector2.UnitY);
        yield return (new Vector2(max.X, min.Y), max, -Vector2.UnitX);
        yield return (max, new Vector2(min.X, max.Y), -Vector2.UnitY);
        yield return (new Vector2(min.X, max.Y), min, Vector2.UnitX);
    }

    private static readonly string[] Facades = { "#c9b79c", "#9e6b52", "#d8d4cc", "#7f8a96", "#b5826a", "#e0c9a0", "#6f7780" };

    // Blocks of a town round the lot across a pavement, of mixed heights, their windows to the lot.
    private static void Town(MeshBuilderLite b, MeshBuilderLite glow, (Vector2 Min, Vector2 Max) lot, Random rand)
    {
        const float Gap = 14f, Depth = 14f;
        foreach ((Vector2 from, Vector2 to, Vector2 inward) in Sides(lot.Min - new Vector2(Gap + Depth / 2f), lot.Max + new Vector2(Gap + Depth / 2f)))
        {
            float len = Vector2.Distance(from, to);
            Vector2 dir = (to - from) / len;
            for (float at = 0f; at < len - 4f;)
            {
                float w = MathF.Min(14f + (float)rand.NextDouble() * 10f, len - at);
                float h = 9f + (float)rand.NextDouble() * 18f;
                Vector2 mid = from + dir * (at + w / 2f);
                Color facade = Color.FromHex(Facades[rand.Next(Facades.Length)]);
                BoxAlong(b, new Vector3(mid.X, h / 2f, mid.Y), inward, new Vector3(w - 1f, h, Depth), facade);
                BoxAlong(b, new Vector3(mid.X, h + 0.3f, mid.Y), inward, new Vector3(w - 0.6f, 0.6f, Depth + 0.4f), facade.Scaled(0.7f));
                // A band of windows on every floor of the face to the lot, a shop window at the foot.
                Vector2 face = mid + inward * (Depth / 2f + 0.05f);
                for (float y = 4.6f; y < h - 1.5f; y += 3.2f)
                    BoxAlong(b, new Vector3(face.X, y, face.Y), inward, new Vector3(w - 3f, 1.3f, 0.1f), Color.FromHex("#3b4a5c"));
                BoxAlong(glow, new Vector3(face.X, 1.5f, face.Y), inward, new Vector3(w - 4f, 2f, 0.1f), Color.FromHex("#a8c8e0"));
                at += w;
            }
        }
    }

    // Firs standing close in rows behind the verge, taller the deeper into the wood.
    private static void Forest(MeshBuilderLite b, (Vector2 Min, Vector2 Max) lot, Random rand, bool snow)
    {
        for (int row = 0; row < 2; row++)
        {
            float off = 8f + row * 7f;
            // Coarser firs than the park's, as there are many more of them.
            foreach (Vector2 p in Perimeter(lot.Min - new Vector2(off), lot.Max + new Vector2(off), 9f))
            {
                Vector2 q = p + new Vector2((float)rand.NextDouble() - 0.5f, (float)rand.NextDouble() - 0.5f) * 3f;
                Tree(b, new Vector3(q.X, 0f, q.Y), 1.6f + row * 0.5f + (float)rand.NextDouble() * 0.6f, 2, snow, sides: 5);
            }
        }
    }

    private static readonly string[] Containers = { "#b8402e", "#2f64a8", "#3f8a4a", "#e08a2a", "#8a8f96" };

    // A depot: a concrete wall round the lot, stacked containers showing over it.
    private static void Depot(MeshBuilderLite b, (Vector2 Min, Vector2 Max) lot, Random rand)
    {
        const float Height = 3.2f;
        foreach ((Vector2 from, Vector2 to, Vector2 inward) in Sides(lot.Min - new Vector2(4f), lot.Max + new Vector2(4f)))
        {
            float len = Vector2.Distance(from, to);
            Vector2 dir = (to - from) / len;
            int n = Math.Max(1, (int)(len / 4f));
            for (int i = 0; i < n; i++)
            {
                Vector2 mid = from + dir * (len * (i + 0.5f) / n);
                BoxAlong(b, new Vector3(mid.X, Height / 2f, mid.Y), dir, new Vector3(0.4f, Height, len / n - 0.08f), Color.FromHex(i % 2 == 0 ? "#b3afa6" : "#a6a299"));
            }
            // Containers in stacks of one to three behind the wall, their long sides along it.
            for (float at = 6f; at < len - 6f; at += 6.5f + (float)rand.NextDouble() * 4f)
            {
                Vector2 mid = from + dir * at - inward * 8f;
                int stack = 1 + rand.Next(3);
                for (int k = 0; k < stack; k++)
                    BoxAlong(b, new Vector3(mid.X, 1.3f + k * 2.6f, mid.Y), dir, new Vector3(2.4f, 2.55f, 6f), Color.FromHex(Containers[rand.Next(Containers.Length)]));
            }
        }
    }

    private static void Tree(MeshBuilderLite b, Vector3 foot, float s, int kind, bool snow = false, int sides = 7)
    {
        PropMeshes.CylInto(b, foot + Vector3.UnitY * 1.2f * s, 0.18f * s, 2.4f * s, 'y', Color.FromHex("#6e4b2e"), sides - 1);
        Color leaf = kind switch { 0 => Color.FromHex("#3f7d34"), 1 => Color.FromHex("#4f8f3a"), _ => Color.FromHex("#356b30") };
        // Under snow the branches carry it: their green shows through a pale coat.
        if (snow) leaf = Color.Lerp(leaf, Color.FromHex("#e6edf5"), 0.55f);
        if (kind == 2)
        {
            // A fir: three shrinking tiers.
            for (int i = 0; i < 3; i++) PropMeshes.CylInto(b, foot + Vector3.UnitY * (2.6f + i * 1.3f) * s, (1.8f - i * 0.5f) * s, 1.4f * s, 'y', leaf.Scaled(1f + i * 0.06f), sides);
            return;
        }
        Primitives.BoxInto(b, foot + Vector3.UnitY * 3.4f * s, new Vector3(3f, 2.4f, 3f) * s, leaf);
        Primitives.BoxInto(b, foot + Vector3.UnitY * 4.6f * s, new Vector3(2f, 1.4f, 2f) * s, leaf.Scaled(1.08f));
    }

    // Points round a rectangle, about `step` apart, starting at its corners.
    private static IEnumerable<Vector2> Perimeter(Vector2 min, Vector2 max, float step)
    {
        Vector2[] c = { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        for (int s = 0; s < 4; s++)
        {
            Vector2 a = c[s], e = c[(s + 1) % 4];
            int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(a, e) / step));
            for (int i = 0; i < n; i++) yield return Vector2.Lerp(a, e, i / (float)n);
        }
    }

    private static void FlatQuad(MeshBuilderLite b, Vector2 min, Vector2 max, float y, Color c) =>
        b.Quad(new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y), new(min.X, y, min.Y), Vector3.UnitY, c);

    // A flat stripe of paint in a spot's own frame: centre `at` (across, along) and size (across, along).
    private static void Stripe(MeshBuilderLite b, LotSpot spot, Vector2 at, Vector2 size, float y, Color c) =>
        StripeAngled(b, spot, at, Vector2.UnitY, size, y, c);

    // The same, its length turned along `along` (a unit direction in the spot's frame).
    private static void StripeAngled(MeshBuilderLite b, LotSpot spot, Vector2 at, Vector2 along, Vector2 size, float y, Color c)
    {
        Vector3 r = Right(spot.Heading), f = Forward(spot.Heading);
        Vector3 l = r * along.X + f * along.Y, a = r * along.Y - f * along.X;
        Vector3 centre = spot.Position + r * at.X + f * at.Y + Vector3.UnitY * y;
        Vector3 ha = a * (size.X / 2f), hl = l * (size.Y / 2f);
        b.Quad(centre - ha + hl, centre + ha + hl, centre + ha - hl, centre - ha - hl, Vector3.UnitY, c);
    }

    // A box whose length (z of size) runs along a flat direction.
    private static void BoxAlong(MeshBuilderLite b, Vector3 c, Vector2 along, Vector3 size, Color col)
    {
        Vector3 z = Vector3.Normalize(new Vector3(along.X, 0f, along.Y)), x = Vector3.Cross(Vector3.UnitY, z), y = Vector3.UnitY;
        Vector3 hx = x * size.X / 2f, hy = y * size.Y / 2f, hz = z * size.Z / 2f;
        b.Quad(c - hz - hx - hy, c - hz - hx + hy, c - hz + hx + hy, c - hz + hx - hy, -z, col);
        b.Quad(c + hz + hx - hy, c + hz + hx + hy, c + hz - hx + hy, c + hz - hx - hy, z, col);
        b.Quad(c - hx - hy + hz, c - hx + hy + hz, c - hx + hy - hz, c - hx - hy - hz, -x, col.Scaled(0.9f));
        b.Quad(c + hx - hy - hz, c + hx + hy - hz, c + hx + hy + hz, c + hx - hy + hz, x, col.Scaled(0.9f));
        b.Quad(c - hx + hy - hz, c - hx + hy + hz, c + hx + hy + hz, c + hx + hy - hz, y, col.Scaled(1.05f));
    }

    private static Vector2 Flat(LotSpot s) => new(s.X, s.Z);

    private static Vector3 Forward(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));

    private static Vector3 Right(float heading) => new(MathF.Cos(heading * MathF.PI / 180f), 0f, -MathF.Sin(heading * MathF.PI / 180f));

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float t = d.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
