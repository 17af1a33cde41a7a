using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Makes the meshes of a track: road chunks with kerbs and lane marks, their collision shells, and the objects along the road.</summary>
public static class TrackMeshes
{
    /// <summary>Centreline samples per road chunk; small enough for the camera to cull what it cannot see.</summary>
    public const int ChunkFrames = 90;

    /// <summary>
    /// Depth of the road slab below the surface. Road, Cap, Collision and Supports share it, so
    /// sides, end caps, shell and pillar tops meet at the same underside.
    /// </summary>
    private const float Thickness = 0.7f;
    /// <summary>
    /// Taken from inside the road's width, not added to it: a 10 m road has 8.4 m of surface
    /// between its kerbs.
    /// </summary>
    private const float KerbWidth = 0.8f;

    /// <summary>Ranges of road samples [start, end] that form continuous road, split into chunks.</summary>
    public static List<(int Start, int End)> Chunks(IReadOnlyList<TrackFrame> frames)
    {
        // With fewer than two samples the loop never runs and the list stays empty.
        var list = new List<(int, int)>();
        int i = 0;
        while (i < frames.Count - 1)
        {
            // A section needs road at both its ends, so a single road sample between gaps yields
            // no chunk.
            if (!frames[i].Road || !frames[i + 1].Road) { i++; continue; }
            // The index stays on the last sample of a chunk, so the next chunk starts there and no
            // seam opens. For 200 road samples the ranges are (0, 90), (90, 180) and (180, 199).
            int start = i;
            while (i < frames.Count - 1 && frames[i + 1].Road && i - start < ChunkFrames) i++;
            list.Add((start, i));
        }
        return list;
    }

    /// <summary>The visible road between two samples: surface, lane marks, kerbs, sides and underside.</summary>
    public static Mesh Road(IReadOnlyList<TrackFrame> frames, int start, int end, float width, TrackTheme theme)
    {
        // The overload below does the work, which lets a caller gather several ranges in one
        // builder.
        var b = new MeshBuilderLite();
        Road(b, frames, start, end, width, theme);
        return b.Build("road");
    }

    /// <summary>Adds the visible road between two samples to a builder.</summary>
    public static void Road(MeshBuilderLite b, IReadOnlyList<TrackFrame> frames, int start, int end, float width, TrackTheme theme)
    {
        float w = width / 2f;
        for (int i = start; i < end; i++)
        {
            TrackFrame a = frames[i], c = frames[i + 1];
            bool stripe = ((int)(a.Distance / 4f) & 1) == 0;
            Color road = a.Water ? (((int)(a.Distance / 6f) & 1) == 0 ? theme.Lane : theme.Lane.Scaled(0.92f)) : (((int)(a.Distance / 12f) & 1) == 0 ? theme.Road : theme.RoadDark).Of(Surface.Asphalt);
            // Loops and their run-outs are a pale steel deck, so the road stays readable upside down.
            if (a.Walls && !a.Water) road = Color.Lerp(theme.Road, Color.FromHex("#dfe2e8"), 0.7f).Of(Surface.Paint);
            Vector3 La = a.Position - a.Right * w, Ra = a.Position + a.Right * w;
            Vector3 Lc = c.Position - c.Right * w, Rc = c.Position + c.Right * w;
            // Surface inside the kerbs.
            Vector3 la = La + a.Right * KerbWidth, ra = Ra - a.Right * KerbWidth, lc = Lc + c.Right * KerbWidth, rc = Rc - c.Right * KerbWidth;
            b.Quad(la, lc, rc, ra, a.Up, road);
            // Kerbs, striped, a hair above the surface.
            Color kerb = (((int)(a.Distance / 2f) & 1) == 0 ? theme.KerbA : theme.KerbB).Of(Surface.Paint);
            Vector3 lift = a.Up * 0.03f, liftC = c.Up * 0.03f;
            b.Quad(La + lift, Lc + liftC, lc + liftC, la + lift, a.Up, kerb);
            b.Quad(ra + lift, rc + liftC, Rc + liftC, Ra + lift, a.Up, kerb);
            // Dashed centre line and solid edge lines.
            if (stripe && !a.Water) LineQuad(b, a, c, 0f, 0.18f, Color.FromHex("#f3f0e6").Of(Surface.Paint));
            LineQuad(b, a, c, -(w - KerbWidth - 0.35f), 0.12f, Color.FromHex("#e9e4d4").Of(Surface.Paint));
            LineQuad(b, a, c, w - KerbWidth - 0.35f, 0.12f, Color.FromHex("#e9e4d4").Of(Surface.Paint));
            if (a.Walls && c.Walls) Walls(b, a, c, w, theme);
            // Sides and underside give the road its thickness.
            Vector3 da = -a.Up * Thickness, dc = -c.Up * Thickness;
            b.Quad(La + da, Lc + dc, Lc, La, -a.Right, theme.Side.Of(Surface.Rock));
            b.Quad(Ra, Rc, Rc + dc, Ra + da, a.Right, theme.Side.Of(Surface.Rock));
            b.Quad(Ra + da, Rc + dc, Lc + dc, La + da, -a.Up, theme.Side.Scaled(0.7f).Of(Surface.Rock));
        }
        // Close the ends of the chunk where the road stops (jumps, start, run-out).
        Cap(b, frames[start], width, theme, -1f);
        Cap(b, frames[end], width, theme, 1f);
    }

    /// <summary>Height of the barriers along loops.</summary>
    public const float WallHeight = 1.1f;

    /// <summary>
    /// Draws one section of barrier on both road edges, in kerb colours that swap every 3 m.
    /// </summary>
    private static void Walls(MeshBuilderLite b, TrackFrame a, TrackFrame c, float w, TrackTheme theme)
    {
        Color col = ((int)(a.Distance / 3f) & 1) == 0 ? theme.KerbA : theme.KerbB;
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 pa = a.Position + a.Right * (side * w), pc = c.Position + c.Right * (side * w);
            Vector3 ta = pa + a.Up * WallHeight, tc = pc + c.Up * WallHeight;
            // Points at the road from either edge: side -1 gives +Right, side 1 gives -Right.
            Vector3 n = -a.Right * side;
            if (side < 0) b.Quad(pa, pc, tc, ta, n, col);
            else b.Quad(pa, ta, tc, pc, n, col);
        }
    }

    private static void LineQuad(MeshBuilderLite b, TrackFrame a, TrackFrame c, float offset, float half, Color col)
    {
        Vector3 ua = a.Up * 0.035f, uc = c.Up * 0.035f;
        Vector3 pa = a.Position + a.Right * offset + ua, pc = c.Position + c.Right * offset + uc;
        b.Quad(pa - a.Right * half, pc - c.Right * half, pc + c.Right * half, pa + a.Right * half, a.Up, col);
    }

    /// <summary>
    /// Closes the slab with an upright face as wide as the road and as deep as its thickness. A
    /// negative dir faces back along the road, otherwise the face looks forward.
    /// </summary>
    private static void Cap(MeshBuilderLite b, TrackFrame f, float width, TrackTheme theme, float dir)
    {
        float w = width / 2f;
        Vector3 l = f.Position - f.Right * w, r = f.Position + f.Right * w, d = -f.Up * Thickness;
        if (dir < 0) b.Quad(l + d, l, r, r + d, -f.Forward, theme.Side);
        else b.Quad(r + d, r, l, l + d, f.Forward, theme.Side);
    }

    /// <summary>Most road samples one collision quad may span.</summary>
    public const int CollisionSpanMax = 12;

    /// <summary>Samples at each end of a stretch of road (at gaps, the start and the finish) that keep one collision quad
    /// each. Cars land and take off there, and a chassis that lands short and strikes the road's edge is thrown back
    /// differently by one long triangle than by short ones: on long ones the test driver hung on landings it clears.</summary>
    public const int CollisionFineEnds = 6;

    // How far the coarse collision surface may stray from the drawn road: up and down, sideways at the edges, and in
    // the tilt of the surface under a wheel.
    private const float SpanHeightTolerance = 0.01f;
    private const float SpanSideTolerance = 0.03f;
    private static readonly float SpanTiltCos = MathF.Cos(1f * MathF.PI / 180f);

    /// <summary>
    /// The collision shell of a road chunk: the surface and its sides, no paint. Where the road runs straight or bends
    /// evenly, one quad spans several samples (see <see cref="CollisionSpans"/>); on crests, dips, twists and loops it
    /// keeps one quad per sample.
    /// </summary>
    public static Mesh Collision(IReadOnlyList<TrackFrame> frames, int start, int end, float width)
    {
        var b = new MeshBuilderLite();
        float w = width / 2f;
        foreach ((int i, int j) in CollisionSpans(frames, start, end, width))
        {
            TrackFrame a = frames[i], c = frames[j];
            Vector3 La = a.Position - a.Right * w, Ra = a.Position + a.Right * w;
            Vector3 Lc = c.Position - c.Right * w, Rc = c.Position + c.Right * w;
            b.Quad(La, Lc, Rc, Ra, a.Up, Color.White);
            if (a.Walls && c.Walls)
            {
                // Inward faces: solid toward the road.
                b.Quad(La, La + a.Up * WallHeight, Lc + c.Up * WallHeight, Lc, a.Right, Color.White);
                b.Quad(Ra, Rc, Rc + c.Up * WallHeight, Ra + a.Up * WallHeight, -a.Right, Color.White);
            }
            Vector3 da = -a.Up * Thickness, dc = -c.Up * Thickness;
            b.Quad(La + da, Lc + dc, Lc, La, -a.Right, Color.White);
            b.Quad(Ra, Rc, Rc + dc, Ra + da, a.Right, Color.White);
        }
        return b.Build("road collision");
    }

    /// <summary>
    /// The samples [i, j] each collision quad of a chunk runs between, in order: up to <see cref="CollisionSpanMax"/>
    /// samples, as long as every sample a quad passes over lies on it within a centimetre (three at the edges, a degree
    /// of tilt), and never within <see cref="CollisionFineEnds"/> samples of an end of the road.
    /// </summary>
    public static List<(int From, int To)> CollisionSpans(IReadOnlyList<TrackFrame> frames, int start, int end, float width)
    {
        var spans = new List<(int, int)>();
        float w = width / 2f;
        int i = start;
        while (i < end)
        {
            int j = i + 1;
            while (j < end && j + 1 - i <= CollisionSpanMax && !NearRoadEnd(frames, i, j + 1) && SpanFits(frames, i, j + 1, w)) j++;
            spans.Add((i, j));
            i = j;
        }
        return spans;
    }

    /// <summary>One quad from sample i to sample k stands for every sample between: same walls, and each sample's
    /// edges and centre lie on the quad's surface within the tolerances, under the same tilt.</summary>
    private static bool SpanFits(IReadOnlyList<TrackFrame> frames, int i, int k, float w)
    {
        TrackFrame a = frames[i], c = frames[k];
        Vector3 La = a.Position - a.Right * w, Ra = a.Position + a.Right * w;
        Vector3 Lc = c.Position - c.Right * w, Rc = c.Position + c.Right * w;
        // The quad's two triangles, as the builder splits it.
        Vector3 n1 = Vector3.Cross(Lc - La, Rc - La), n2 = Vector3.Cross(Rc - La, Ra - La);
        if (n1.LengthSquared() < 1e-12f || n2.LengthSquared() < 1e-12f) return false;
        n1 = Vector3.Normalize(n1);
        n2 = Vector3.Normalize(n2);
        if (Vector3.Dot(n1, a.Up) < 0f) { n1 = -n1; n2 = -n2; }
        for (int m = i; m <= k; m++)
        {
            TrackFrame f = frames[m];
            if (!f.Road || f.Walls != a.Walls) return false;
            if (Vector3.Dot(f.Up, n1) < SpanTiltCos || Vector3.Dot(f.Up, n2) < SpanTiltCos) return false;
            if (m == i || m == k) continue;
            Vector3 l = f.Position - f.Right * w, r = f.Position + f.Right * w;
            // Within the tolerance of both triangles' planes, which only a nearly flat quad allows.
            foreach (Vector3 p in stackalloc[] { l, f.Position, r })
            {
                float h1 = Vector3.Dot(p - La, n1), h2 = Vector3.Dot(p - La, n2);
                if (MathF.Abs(h1) > SpanHeightTolerance || MathF.Abs(h2) > SpanHeightTolerance) return false;
            }
            // The edges: the sample's corners on the lines the quad's sides run along.
            if (OffLine(l, La, Lc) > SpanSideTolerance || OffLine(r, Ra, Rc) > SpanSideTolerance) return false;
        }
        return true;
    }

    private static bool NearRoadEnd(IReadOnlyList<TrackFrame> frames, int i, int k)
    {
        if (i - CollisionFineEnds < 0 || k + CollisionFineEnds > frames.Count - 1) return true;
        for (int m = i - CollisionFineEnds; m <= k + CollisionFineEnds; m++)
            if (!frames[m].Road) return true;
        return false;
    }

    private static float OffLine(Vector3 p, Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float t = Vector3.Dot(p - from, d) / d.LengthSquared();
        return Vector3.Distance(p, from + d * t);
    }

    /// <summary>Pillars under raised road, every few samples, down to the ground.</summary>
    public static Mesh? Supports(IReadOnlyList<TrackFrame> frames, float groundY, float width, TrackTheme theme)
    {
        // Every pillar goes to this one builder whichever sample it stands under; a track with no
        // pillars gives null rather than an empty mesh.
        var b = new MeshBuilderLite();
        Supports(frames, groundY, theme, _ => b);
        return b.VertexCount == 0 ? null : b.Build("supports");
    }

    /// <summary>The pillars, each added to the builder the road sample it stands under picks.</summary>
    public static void Supports(IReadOnlyList<TrackFrame> frames, float groundY, TrackTheme theme, Func<int, MeshBuilderLite> builderAt)
    {
        // Lowest possible value, so the first suitable sample passes the spacing test.
        float lastD = float.MinValue;
        for (int i = 0; i < frames.Count; i++)
        {
            TrackFrame f = frames[i];
            // Pillars stand at least 22 m apart along the road. An up vector with Y below 0.85
            // means a tilt of more than about 32 degrees, which keeps pillars out of the steep
            // parts of loops and banks.
            if (!f.Road || f.Up.Y < 0.85f || f.Distance - lastD < 22f) continue;
            float h = f.Position.Y - Thickness - groundY;
            // Low road gets no pillar, and the spacing mark is left alone, so the next sample that
            // is high enough gets one at once. With ground at 0, road at 2 m leaves 1.3 m and is
            // skipped, while road at 3 m leaves 2.3 m.
            if (h < 1.5f) continue;
            lastD = f.Distance;
            Vector3 top = f.Position - f.Up * Thickness;
            Pillar(builderAt(i), top, h, 0.9f, theme.Side.Scaled(0.85f));
        }
    }

    /// <summary>
    /// Adds the four upright sides of a square pillar hanging down from top. It has no end faces,
    /// as the road and the ground cover them.
    /// </summary>
    private static void Pillar(MeshBuilderLite b, Vector3 top, float h, float half, Color c)
    {
        Vector3 bot = top - Vector3.UnitY * h;
        // Listed in order round the square, so each corner and the next, wrapping from the last to
        // the first, span one side.
        Vector3[] corners = { new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half) };
        for (int k = 0; k < 4; k++)
        {
            Vector3 p0 = corners[k], p1 = corners[(k + 1) % 4];
            // Up crossed with the side's direction points outward: the first side runs along +X at
            // z = -half and gets -Z.
            Vector3 n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p1 - p0));
            // Each side is a little lighter than the one before, from 0.85 to 1.0, so the edges
            // show.
            b.Quad(bot + p0, bot + p1, top + p1, top + p0, n, c.Scaled(0.85f + 0.05f * k));
        }
    }

    /// <summary>A ring standing across the road (boost rings), facing +Z.</summary>
    public static Mesh Ring(float radius, float tube, Color color, int sides = 36, int tubeSides = 10)
    {
        var b = new MeshBuilderLite();
        for (int i = 0; i < sides; i++)
            for (int j = 0; j < tubeSides; j++)
            {
                // Point on the tube's surface: a counts steps round the ring, t steps round the
                // tube. Passing a = sides or t = tubeSides comes back to the angle of step 0,
                // which closes the shape without index wrapping.
                Vector3 P(int a, int t, out Vector3 n)
                {
                    float u = 2f * MathF.PI * a / sides, v = 2f * MathF.PI * t / tubeSides;
                    var centre = new Vector3(MathF.Cos(u) * radius, MathF.Sin(u) * radius, 0f);
                    // Already of unit length, since it mixes the outward direction and Z by the
                    // cosine and sine of one angle; scaling it by the tube radius therefore lands
                    // on the surface.
                    n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(u) * MathF.Cos(v), MathF.Sin(v));
                    return centre + n * tube;
                }
                Vector3 p00 = P(i, j, out Vector3 n00), p10 = P(i + 1, j, out Vector3 n10), p11 = P(i + 1, j + 1, out Vector3 n11), p01 = P(i, j + 1, out Vector3 n01);
                // Each corner keeps its own normal, so the tube is shaded as round rather than
                // faceted.
                b.Tri(p00, p10, p11, n00, n10, n11, color);
                b.Tri(p00, p11, p01, n00, n11, n01, color);
            }
        return b.Build("ring");
    }

    /// <summary>An arch over the road: two posts and a banner, facing +Z, with its base on y = 0.</summary>
    public static Mesh Arch(float width, float height, Color posts, Color banner)
    {
        var b = new MeshBuilderLite();
        // Posts are 0.6 m thick and centred 0.4 m beyond the road edge, leaving 0.1 m free. For a
        // 10 m road the centres are at 5.4 m and the inner faces at 5.1 m.
        float w = width / 2f + 0.4f;
        BoxInto(b, new Vector3(-w, height / 2, 0), new Vector3(0.6f, height, 0.6f), posts);
        BoxInto(b, new Vector3(w, height / 2, 0), new Vector3(0.6f, height, 0.6f), posts);
        // Spans to the posts' outer faces, 5.7 m each way on a 10 m road. Its top is level with
        // the posts, so the free height below is height - 1.2.
        BoxInto(b, new Vector3(0, height - 0.6f, 0), new Vector3(width + 1.4f, 1.2f, 0.4f), banner);
        return b.Build("arch");
    }

    /// <summary>A checkered strip across the road, facing +Z, on y = 0.</summary>
    public static Mesh Checkers(float width, float depth)
    {
        var b = new MeshBuilderLite();
        // One square per whole metre, stretched to fill the width: 10.5 m gives 10 squares of 1.05
        // m. A width below 1 gives no squares at all.
        int nx = (int)(width / 1f), nz = 2;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = -width / 2 + i * width / nx, x1 = x0 + width / nx, z0 = -depth / 2 + j * depth / nz, z1 = z0 + depth / nz;
                Color c = ((i + j) & 1) == 0 ? Color.FromHex("#101010") : Color.FromHex("#f5f5f5");
                b.Quad(new(x0, 0.05f, z0), new(x0, 0.05f, z1), new(x1, 0.05f, z1), new(x1, 0.05f, z0), Vector3.UnitY, c);
            }
        return b.Build("checkers");
    }

    // At sea: sandy islands with palms, huts on stilts, lighthouses and the odd harbour building.
    private static void SeaDecor(MeshBuilderLite b, Vector3 p, float s, int kind, TrackTheme theme, Random rng)
    {
        if (kind < 8)
        {
            float r = (5f + (float)rng.NextDouble() * 7f) * s;
            // The island's own shape comes from where it lies, so the scattering's draws stay as they were.
            int seed = (int)(p.X * 73.856f) ^ (int)(p.Z * 19.349f) * 31;
            float top = r * (0.38f + 0.12f * (kind % 3));
            Func<float, float> ground = SeaShapes.Island(b, p, r, top, theme.Foliage.Scaled(0.9f), seed);
            int palms = kind < 6 ? 1 + rng.Next(3) : 1;
            for (int i = 0; i < palms; i++)
            {
                float a = (float)rng.NextDouble() * 6.28f, d = (float)rng.NextDouble() * r * 0.5f;
                float h = (4f + (float)rng.NextDouble() * 3f) * s;
                // Palms stand out on the beach side of the hill, leaning out to sea.
                float out1 = r * 0.45f + d * 0.5f;
                Vector3 q = p + new Vector3(MathF.Cos(a) * out1, ground(out1) - 0.1f, MathF.Sin(a) * out1);
                SeaShapes.Palm(b, q, h, a, theme.Trunk, theme.Foliage);
            }
            if (kind >= 6)
            {
                // A hut on stilts at the island's edge.
                Vector3 q = p + new Vector3(r * 0.78f, 0f, 0f);
                for (int i = 0; i < 4; i++) BoxInto(b, q + new Vector3((i & 1) * 2.4f - 1.2f, 1.2f, (i >> 1) * 2.4f - 1.2f), new Vector3(0.25f, 2.4f, 0.25f), theme.Trunk);
                BoxInto(b, q + new Vector3(0, 3.2f, 0), new Vector3(3.2f, 1.8f, 3.2f), Color.FromHex("#c8a472"));
                BoxInto(b, q + new Vector3(0, 4.4f, 0), new Vector3(3.8f, 0.6f, 3.8f), Color.FromHex("#8a5a2a"));
            }
        }
        else if (kind == 8)
        {
            PropMeshes.CylInto(b, p + new Vector3(0, 0.5f, 0), 4f, 1f, 'y', Color.FromHex("#8d8a84"), 10);
            for (int i = 0; i < 4; i++)
                PropMeshes.CylInto(b, p + new Vector3(0, 2.5f + i * 3f, 0), 1.6f - i * 0.15f, 3f, 'y', (i & 1) == 0 ? Color.FromHex("#f5f2ea") : Color.FromHex("#d23a2f"), 10);
            PropMeshes.CylInto(b, p + new Vector3(0, 14.5f, 0), 1.1f, 1.4f, 'y', Color.FromHex("#ffe58a"), 8);
        }
        else
        {
            float h = 8f + (float)rng.NextDouble() * 18f;
            HarbourHouse.Build(b, p, h, (float)rng.NextDouble());
        }
    }

    /// <summary>Adds a box to a builder.</summary>
    public static void BoxInto(MeshBuilderLite b, Vector3 c, Vector3 size, Color col) => Primitives.BoxInto(b, c, size, col);

    /// <summary>Scenery: trees, rocks and blocky buildings scattered away from the road, all in one mesh.</summary>
    public static Mesh? Decor(IReadOnlyList<TrackFrame> frames, int count, float groundY, float width, TrackTheme theme, int seed)
    {
        var b = new MeshBuilderLite();
        Decor(frames, count, groundY, width, theme, seed, _ => b);
        return b.VertexCount == 0 ? null : b.Build("decor");
    }

    /// <summary>The scenery, each piece added to the builder the road sample it stands beside picks.</summary>
    public static void Decor(IReadOnlyList<TrackFrame> frames, int count, float groundY, float width, TrackTheme theme, int seed, Func<int, MeshBuilderLite> builderAt)
    {
        // Guards the random pick below, which needs samples to choose from.
        if (count <= 0 || frames.Count < 2) return;
        // The same seed and inputs give the same scenery. The pieces share one sequence, so
        // adding, removing or reordering a draw changes everything placed after it.
        var rng = new Random(seed);
        int placed = 0, tries = 0;
        // Rejected spots use up tries, so a track that fills its surroundings ends with fewer
        // pieces instead of looping forever. A count of 50 allows at most 1000 tries.
        while (placed < count && tries++ < count * 20)
        {
            int at = rng.Next(frames.Count);
            TrackFrame f = frames[at];
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float off = width / 2f + 14f + (float)rng.NextDouble() * 90f;
            // Flattened so that banking does not shorten the sideways offset. The tiny nudge in X
            // keeps the vector from being zero when Right points straight up or down, which would
            // normalise to NaN.
            Vector3 flatRight = Vector3.Normalize(new Vector3(f.Right.X, 0f, f.Right.Z) + new Vector3(1e-4f, 0, 0));
            Vector3 p = new(f.Position.X, groundY, f.Position.Z);
            p += flatRight * side * off + new Vector3((float)rng.NextDouble() * 10f - 5f, 0f, (float)rng.NextDouble() * 10f - 5f);
            // The offset only clears the sample that was picked; another stretch may bend back to
            // this spot, and the jitter of up to 5 m per axis can bring the piece nearer, so the
            // whole track is checked.
            if (TooClose(frames, p, width / 2f + 10f)) continue;
            // Asked for only once the spot is accepted, so a callback that creates builders on
            // demand makes none for a rejected spot.
            MeshBuilderLite b = builderAt(at);
            int kind = rng.Next(10);
            float s = 0.7f + (float)rng.NextDouble() * 0.9f;
            if (theme.Sea)
            {
                SeaDecor(b, p, s, kind, theme, rng);
                placed++;
                continue;
            }
            if (kind < 6)
            {
                // Tree: trunk and a stacked crown.
                BoxInto(b, p + new Vector3(0, 2f * s, 0), new Vector3(0.6f * s, 4f * s, 0.6f * s), theme.Trunk);
                BoxInto(b, p + new Vector3(0, 5f * s, 0), new Vector3(3.6f * s, 2.6f * s, 3.6f * s), theme.Foliage);
                BoxInto(b, p + new Vector3(0, 6.8f * s, 0), new Vector3(2.3f * s, 1.6f * s, 2.3f * s), theme.Foliage.Scaled(1.12f));
            }
            else if (kind < 8)
            {
                BoxInto(b, p + new Vector3(0, 1f * s, 0), new Vector3(3f * s, 2f * s, 2.4f * s), theme.Side.Scaled(0.8f));
            }
            else
            {
                float h = 8f + (float)rng.NextDouble() * 26f;
                Color wall = Color.Lerp(theme.Side, Color.White, (float)rng.NextDouble() * 0.5f);
                BoxInto(b, p + new Vector3(0, h / 2, 0), new Vector3(8f, h, 8f), wall);
                // The roof slab rests on the walls and sticks out 0.3 m on each side.
                BoxInto(b, p + new Vector3(0, h + 0.4f, 0), new Vector3(8.6f, 0.8f, 8.6f), wall.Scaled(0.7f));
            }
            placed++;
        }
    }

    /// <summary>
    /// Measures on the ground plane only, so road passing high overhead also keeps scenery away,
    /// and gap samples count like road.
    /// </summary>
    private static bool TooClose(IReadOnlyList<TrackFrame> frames, Vector3 p, float min)
    {
        float m2 = min * min;
        // Every third sample is enough, because the spacing between samples is small beside the
        // margin of 10 m past the road's edge.
        for (int i = 0; i < frames.Count; i += 3)
        {
            Vector3 d = frames[i].Position - p;
            if (d.X * d.X + d.Z * d.Z < m2) return true;
        }
        return false;
    }
}
