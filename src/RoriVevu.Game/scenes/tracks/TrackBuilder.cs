using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Builds a level's nodes from its description: road with colliders, tagged volumes, marks, scenery and driving lines.</summary>
public static class TrackBuilder
{
    /// <summary>How far below the lowest road the fail volume starts.</summary>
    public const float FailDepth = 9f;

    /// <summary>How far the sea lies below the lowest road of a water level.</summary>
    public const float SeaBelowRoad = 0.9f;

    /// <summary>Tag of the fail volume under the track: no car rule reads it, so an opponent falling in is only put back.</summary>
    public const string FailTag = Tags.Fall;

    /// <summary>Sideways offset of the opponents' lines and start marks.</summary>
    public const float LaneOffset = 3.4f;

    /// <summary>Builds the level under a new inactive node of the scene.</summary>
    public static BuiltTrack Build(Scene scene, TrackDefinition def, SceneNode? parent = null)
    {
        TrackPath path = TrackPath.Build(def);
        TrackTheme theme = TrackTheme.For(def);
        IReadOnlyList<TrackFrame> f = path.Frames;

        SceneNode root = parent?.AddChild($"Level {def.Number:00}") ?? scene.CreateNode($"Level {def.Number:00}");
        root.SetActive(false);
        int tris = 0;

        // The road, the pillars under it and the scenery beside it are drawn as one mesh per stretch of road, so a
        // level costs a draw call per stretch in view and the camera culls whole stretches.
        bool water = def.Mode == 1 || theme.Sea;
        // The sea lies just under the lowest road, so the water lanes sit on it and the piers stand in it.
        float groundY = water ? path.MinHeight - SeaBelowRoad : MathF.Min(path.MinHeight - 30f, -20f);
        List<(int Start, int End)> chunks = TrackMeshes.Chunks(f);
        var builders = new MeshBuilderLite[Math.Max(1, chunks.Count)];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilderLite();
        MeshBuilderLite BuilderAt(int frame) => builders[ChunkOf(chunks, frame)];
        for (int i = 0; i < chunks.Count; i++) TrackMeshes.Road(builders[i], f, chunks[i].Start, chunks[i].End, def.Width, theme);
        TrackMeshes.Supports(f, groundY, theme, BuilderAt);
        TrackMeshes.Decor(f, def.Decor, groundY, def.Width, theme, def.Mode * 100 + def.Number, BuilderAt);
        tris += RoadsideGuards.Draw(def, f, theme, BuilderAt);
        SceneNode road = root.AddChild("Road");
        for (int i = 0; i < builders.Length; i++)
        {
            if (builders[i].VertexCount == 0) continue;
            SceneNode chunk = road.AddChild(i < chunks.Count ? $"Road {chunks[i].Start}" : "Scenery");
            Mesh m = builders[i].Build("road");
            chunk.AddComponent(new MeshRenderer { Mesh = m, Material = new Material(Color.White) { Gloss = 0.15f } });
            if (i < chunks.Count) chunk.AddComponent(new MeshCollider { Mesh = TrackMeshes.Collision(f, chunks[i].Start, chunks[i].End, def.Width), Friction = 0.9f });
            tris += m.TriangleCount;
        }
        if (def.Barriers) root.AddComponent(new SoftBarrier { Frames = f, Lined = RoadsideGuards.Lining(def, f), HalfWidth = def.Width / 2f });
        tris += Ground(root, path, groundY, theme, water);
        tris += Landmarks.Build(root, path, def, theme, groundY);

        // Start marks: the player in the middle, opponents to each side a little behind.
        TrackFrame s0 = f[path.StartFrame];
        SceneNode playerStart = Mark(root, "PlayerStart", s0, 0f, 0.8f);
        TrackFrame s1 = f[Math.Max(0, path.StartFrame - 5)];
        SceneNode ai1 = Mark(root, "AiStart1", s1, -LaneOffset, 0.8f);
        SceneNode ai2 = Mark(root, "AiStart2", s1, LaneOffset, 0.8f);
        SceneNode reset = Mark(root, "ResetPoint", s0, 0f, 0.3f);
        // Further opponents line up in rows of two behind the first pair, on the longer apron the path leaves for them.
        var grid = new List<SceneNode> { ai1, ai2 };
        for (int k = 2; k < def.OpponentCount; k++)
        {
            float back = s0.Distance - s1.Distance + TrackPath.GridRow * (k / 2);
            grid.Add(Mark(root, $"AiStart{k + 1}", f[FrameBehind(f, path.StartFrame, back)], k % 2 == 0 ? -LaneOffset : LaneOffset, 0.8f));
        }

        SceneNode stuntPoint = root.AddChild("StuntPoint");
        SceneNode? finish = null;
        var built = new BuiltTrack
        {
            Root = root,
            Definition = def,
            Path = path,
            PlayerStart = playerStart,
            AiStart1 = ai1,
            AiStart2 = ai2,
            ResetPoint = reset,
            StuntPoint = stuntPoint,
        };
        built.OpponentStarts.AddRange(grid);

        int checkpoint = 0, boost = 0, stunt = 0;
        bool stuntPointPlaced = false;
        for (int i = 0; i < path.Markers.Count; i++)
        {
            TrackMarker mk = path.Markers[i];
            TrackFrame at = f[mk.Frame];
            switch (mk.Kind)
            {
                case MarkerKind.Checkpoint:
                {
                    SceneNode arch = Place(root, $"Checkpoint {++checkpoint}", at, 0f);
                    Mesh am = TrackMeshes.Arch(def.Width, 6.5f, Color.FromHex("#2f6fd6"), Color.FromHex("#ffd23f"));
                    arch.AddComponent(new MeshRenderer { Mesh = am, Material = new Material(Color.White) { Emission = Color.FromHex("#202a10") } });
                    tris += am.TriangleCount;
                    Volume(arch, "SavePoint", Tags.SavePoint, new Vector3(def.Width, 5f, 2.5f), 2.5f);
                    built.Checkpoints.Add(arch);
                    break;
                }
                case MarkerKind.Boost:
                {
                    SceneNode ring = Place(root, $"Boost ring {++boost}", at, 0f);
                    SceneNode visual = ring.AddChild("Ring");
                    // A wide ring whose lower part hides under the road, so cars pass through without touching the tube.
                    float rr = def.Width * 0.6f;
                    visual.LocalPosition = new Vector3(0, rr * 0.5f, 0);
                    tris += LitRings.Build(visual, rr, 0.45f, Color.FromHex("#46e6ff"), 16);
                    Volume(ring, "circle", Tags.Circle, new Vector3(def.Width * 0.8f, 5f, 3f), 2.5f);
                    break;
                }
                case MarkerKind.Finish:
                {
                    SceneNode gantry = Place(root, "Finish line", at, 0f);
                    Mesh gm = TrackMeshes.Arch(def.Width, 8f, Color.FromHex("#1b1d22"), Color.FromHex("#ff8a1f"));
                    gantry.AddComponent(new MeshRenderer { Mesh = gm, Material = new Material(Color.White) { Emission = Color.FromHex("#3a1e00") } });
                    Mesh cm = TrackMeshes.Checkers(def.Width - 1.6f, 3f);
                    gantry.AddChild("Checkers").AddComponent(new MeshRenderer { Mesh = cm, Material = new Material(Color.White) });
                    tris += gm.TriangleCount + cm.TriangleCount;
                    finish = Volume(gantry, "Finish", Tags.Finish, new Vector3(def.Width, 6f, 3f), 3f);
                    break;
                }
                case MarkerKind.SlowMoStart:
                {
                    stunt++;
                    SceneNode v = Volume(Place(root, $"Stunt {stunt}", at, 0f), "stunton", Tags.StuntOn, new Vector3(def.Width + 2f, 8f, 2f), 3f);
                    // The viewpoint sits beside the middle of the jump, a little above it.
                    int mid = Math.Min(f.Count - 1, mk.Frame + 14);
                    TrackFrame m = f[mid];
                    Vector3 side = Vector3.Normalize(new Vector3(m.Right.X, 0, m.Right.Z) + new Vector3(1e-4f, 0, 0));
                    Vector3 view = m.Position + side * (def.Width + 9f) + Vector3.UnitY * 5f;
                    SceneNode vp = root.AddChild($"Stunt view {stunt}");
                    vp.Position = view;
                    vp.LookAt(m.Position);
                    v.AddComponent(new StuntViewpoint { viewpoint = vp, stuntPoint = stuntPoint });
                    if (!stuntPointPlaced)
                    {
                        stuntPoint.SetWorldPose(vp.Position, vp.Rotation);
                        stuntPointPlaced = true;
                    }
                    break;
                }
                case MarkerKind.SlowMoEnd:
                    Volume(Place(root, $"Stunt end {stunt}", at, 0f), "stuntoff", Tags.StuntOff, new Vector3(def.Width + 6f, 14f, 3f), 6f);
                    break;
            }
        }

        if (water) built.SeaLevel = groundY;
        tris += LevelObjects.Build(root, path, def, built, groundY);
        built.FailVolume = FailBox(root, path, def, water);
        built.Finish = finish ?? throw new InvalidOperationException($"{def.Source}: no finish was built");
        Lines(built, def);
        built.Triangles = tris;
        return built;
    }

    /// <summary>The sample about <paramref name="metres"/> of road behind another (samples are not evenly spaced).</summary>
    private static int FrameBehind(IReadOnlyList<TrackFrame> f, int from, float metres)
    {
        int i = from;
        while (i > 0 && f[from].Distance - f[i].Distance < metres - 0.01f) i--;
        return i;
    }

    /// <summary>The stretch of road a sample belongs to, or the nearest one for samples off the road (jumps).</summary>
    private static int ChunkOf(List<(int Start, int End)> chunks, int frame)
    {
        int best = 0, bestGap = int.MaxValue;
        for (int i = 0; i < chunks.Count; i++)
        {
            int gap = frame < chunks[i].Start ? chunks[i].Start - frame : frame > chunks[i].End ? frame - chunks[i].End : 0;
            if (gap < bestGap) { best = i; bestGap = gap; }
        }
        return best;
    }

    private static SceneNode Mark(SceneNode root, string name, TrackFrame f, float side, float lift)
    {
        SceneNode n = root.AddChild(name);
        Vector3 fw = Vector3.Normalize(new Vector3(f.Forward.X, 0, f.Forward.Z));
        n.Position = f.Position + f.Right * side + f.Up * lift;
        n.Rotation = MathUtil.LookRotation(fw, Vector3.UnitY);
        return n;
    }

    private static SceneNode Place(SceneNode root, string name, TrackFrame f, float lift)
    {
        SceneNode n = root.AddChild(name);
        n.Position = f.Position + f.Up * lift;
        n.Rotation = MathUtil.LookRotation(f.Forward, f.Up);
        return n;
    }

    private static SceneNode Volume(SceneNode parent, string name, string tag, Vector3 size, float up)
    {
        SceneNode v = parent.AddChild(name);
        v.Tag = tag;
        v.LocalPosition = new Vector3(0, up, 0);
        v.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return v;
    }

    private static int Ground(SceneNode root, TrackPath path, float groundY, TrackTheme theme, bool water)
    {
        Vector4 b = path.Bounds;
        float cx = (b.X + b.Z) / 2, cz = (b.Y + b.W) / 2;
        float size = MathF.Max(b.Z - b.X, b.W - b.Y) + 900f;
        SceneNode g = root.AddChild(water ? "Sea" : "Ground");
        g.Position = new Vector3(cx, groundY, cz);
        if (!water)
        {
            Mesh m = Terrain.Build(size, 72, g.Position, path.Frames, theme, path.Frames.Count);
            g.AddComponent(new MeshRenderer { Mesh = m, Material = new Material(Color.White) { Gloss = 0.05f }, IgnoreDrawDistance = true, CastShadows = false });
            return m.TriangleCount;
        }
        // Waves: a repeating crest pattern drifting across the sea (one layer: a second, see-through one costs the
        // software renderer a whole extra screen of blending).
        Mesh sea = PropMeshes.Sea(size, 16, 14f, theme.Ground, theme.GroundDark);
        // Not too glossy: the sky's sheen at grazing angles would turn the whole sea to a bright cyan.
        var mat = new Material(Color.White) { Gloss = 0.5f, Texture = PropMeshes.Waves() };
        g.AddComponent(new MeshRenderer { Mesh = sea, Material = mat, IgnoreDrawDistance = true, CastShadows = false });
        g.AddComponent(new driving.Animationtexture { Animationspeed = new Vector2(0.05f, 0.11f) });
        return sea.TriangleCount;
    }

    private static SceneNode FailBox(SceneNode root, TrackPath path, TrackDefinition def, bool water)
    {
        Vector4 b = path.Bounds;
        SceneNode n = root.AddChild("Fail volume");
        n.Tag = FailTag;
        float top = path.MinHeight - (water ? 4.5f : FailDepth);
        const float Depth = 60f;
        n.Position = new Vector3((b.X + b.Z) / 2, top - Depth / 2, (b.Y + b.W) / 2);
        n.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(b.Z - b.X + 400f, Depth, b.W - b.Y + 400f) });
        return n;
    }

    /// <summary>The driving lines: a point every few metres with a speed that slows in time for turns and holds jumps and loops.</summary>
    private static void Lines(BuiltTrack t, TrackDefinition def)
    {
        IReadOnlyList<TrackFrame> f = t.Path.Frames;
        int n = f.Count;
        var want = new float[n];
        float top = def.TopSpeed;
        for (int i = 0; i < n; i++)
        {
            TrackSegment? seg = f[i].Segment >= 0 && f[i].Segment < def.Segments.Count ? def.Segments[f[i].Segment] : null;
            float v = top * 0.92f;
            if (seg != null)
            {
                v = seg.Kind switch
                {
                    SegmentKind.Curve => MathF.Min(v, TrackPath.CornerSpeed(seg.Radius, 0f)),
                    SegmentKind.Banked => MathF.Min(v, TrackPath.CornerSpeed(seg.Radius, seg.Bank)),
                    _ => v,
                };
                if (seg.TargetSpeed > 0) v = seg.TargetSpeed;
            }
            want[i] = v;
        }
        // Speeds a jump or a loop needs, held from well before it.
        for (int si = 0; si < def.Segments.Count; si++)
        {
            TrackSegment s = def.Segments[si];
            float need = 0f;
            if (s.Kind == SegmentKind.Ramp && si + 1 < def.Segments.Count && def.Segments[si + 1].Kind == SegmentKind.Gap)
            {
                float lip = MathF.Atan(2f * s.Rise / s.Length);
                need = TrackPath.JumpSpeed(lip, def.Segments[si + 1].Length, def.Segments[si + 1].Drop);
            }
            else if (s.Kind == SegmentKind.Loop) need = TrackPath.LoopSpeed(s.Radius);
            if (need <= 0f) continue;
            bool jump = s.Kind == SegmentKind.Ramp;
            for (int i = 0; i < n; i++)
            {
                if (f[i].Segment != si && f[i].Segment != si + 1) continue;
                // A loop wants at least its speed; a jump wants just enough, since too fast a car flies past the landing.
                want[i] = jump ? MathF.Min(need, top) : MathF.Max(want[i], MathF.Min(need, top));
            }
        }
        // Brake in time: a speed is never more than can be shed before the next slower point.
        const float Decel = 4.5f; // m/s^2: gentle enough that the driver's speed control keeps up
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = MathF.Max(0.01f, f[i + 1].Distance - f[i].Distance);
            float vNext = want[i + 1] / 3.6f;
            float cap = MathF.Sqrt(vNext * vNext + 2f * Decel * ds) * 3.6f;
            // Jumps and loops keep their speed: the run-up must not be slowed by the braking rule.
            want[i] = MathF.Min(want[i], cap);
        }
        float last = float.MinValue;
        for (int i = t.Path.StartFrame; i < n; i++)
        {
            if (f[i].Distance - last < 5f && i != n - 1) continue;
            last = f[i].Distance;
            Vector3 lift = f[i].Up * 0.3f;
            t.Line.Add(new AiWaypoint(f[i].Position + lift, want[i]));
            t.LeftLine.Add(new AiWaypoint(f[i].Position - f[i].Right * LaneOffset + lift, want[i] * 0.97f));
            t.RightLine.Add(new AiWaypoint(f[i].Position + f[i].Right * LaneOffset + lift, want[i] * 0.95f));
        }
    }
}
