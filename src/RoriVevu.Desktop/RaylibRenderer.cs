using System.Numerics;
using Raylib_cs;
using RoriVevu.Engine;
using RoriVevu.Engine.Rendering;
using EngineCamera = RoriVevu.Engine.Rendering.Camera;
using EngineColor = RoriVevu.Engine.Core.Color;
using EngineMaterial = RoriVevu.Engine.Rendering.Material;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace RoriVevu.Desktop;

/// <summary>Draws the runtime's frame with raylib: sky, lit meshes with fog, particles, then the UI.</summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    // The lit shader is compiled by the first frame with a 3D view (or just after the first frame, behind the splash),
    // so the window's first frame does not wait for it.
    private Shader _shader;
    private bool _litLoaded;
    private Material _material;
    private readonly MeshCache _cache = new();
    private readonly UiPainter _ui;
    private readonly Texture2D _white;
    private int _locSunDir, _locSunColor, _locAmbient, _locFogRange, _locViewPos, _locEmission, _locGloss, _locUnlit, _locTex;
    private int _locGroundLight, _locSkyTop, _locSkyHorizon, _locNight, _locDetail, _locLampCount, _locLampPos, _locLampDir, _locLampColor, _locInstanced, _locInstanceTx;
    // Made by the first frame with a sky (the warm-up's, behind the splash), so opening the window does not wait for its shader.
    private SkyDome? _skyDome;

    private SkyDome Sky => _skyDome ??= new SkyDome();
    private readonly EffectsPainter _effects;
    private readonly List<(Lamp Lamp, float Dist)> _lamps = new();
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly Action<string> _log;
    private Multisample? _msaa;
    private Bloom? _bloom;
    private HeatShimmer? _shimmer;
    private bool _msaaLooked;
    private ShaderValues _values = new(default);
    private readonly DrawQueue _queue = new();
    private readonly RenderScaleTarget _scaled = new();
    private FrameRecorder? _rec;
    private bool? _software;

    // The benchmarks' comparison: the sky under everything and the meshes in the scene's order, every value set each draw.
    // The benchmarks can hold the render scale whatever the settings say (RORIVEVU_RENDER_SCALE=50..100).
    private static readonly int? ForcedScale = int.TryParse(System.Environment.GetEnvironmentVariable("RORIVEVU_RENDER_SCALE"), out int p) && p is >= 50 and <= 100 ? p : null;

    private static readonly bool UnsortedOrder = System.Environment.GetEnvironmentVariable("RORIVEVU_DRAW_ORDER") == "unsorted";

    public RaylibRenderer(FontLibrary fonts, Action<string> log)
    {
        _log = log;
        _effects = new EffectsPainter();
        Image img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _ui = new UiPainter(fonts, _cache);
    }

    /// <summary>Compiles the lit shader now if no frame has yet (right after the first frame, while the splash shows).</summary>
    public void PrepareLit()
    {
        if (_litLoaded) return;
        _litLoaded = true;
        _shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locInstanceTx = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locInstanced = Raylib.GetShaderLocation(_shader, "instanced");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locGroundLight = Raylib.GetShaderLocation(_shader, "groundLight");
        _locSkyTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _locSkyHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _locNight = Raylib.GetShaderLocation(_shader, "night");
        _locDetail = Raylib.GetShaderLocation(_shader, "detail");
        _locLampCount = Raylib.GetShaderLocation(_shader, "lampCount");
        _locLampPos = Raylib.GetShaderLocation(_shader, "lampPos");
        _locLampDir = Raylib.GetShaderLocation(_shader, "lampDir");
        _locLampColor = Raylib.GetShaderLocation(_shader, "lampColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locGloss = Raylib.GetShaderLocation(_shader, "gloss");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locTex = Raylib.GetShaderLocation(_shader, "texXform");
        _values = new ShaderValues(_shader) { SkipUnchanged = !UnsortedOrder, Recorder = _values.Recorder };
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Where to write the frame being drawn, if a screenshot is due.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Called with the path after a screenshot was written (or failed).</summary>
    public Action<string, bool>? ScreenshotTaken { get; set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Meshes drawn in the last frame's 3D pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes with a GPU copy, and how many of them share one with a mesh of the same contents.</summary>
    public (int Meshes, int Shared) GpuMeshes => (_cache.MeshCount, _cache.SharedCount);

    /// <summary>Whether each frame counts the cars it drew and the calls their parts took (for the benchmarks).</summary>
    public bool CountCars { get; set; }

    /// <summary>Cars with a part drawn in the last frame, when counted.</summary>
    public int CarsDrawn => _carsDrawn.Count;

    /// <summary>Draw calls that drew a part of a car in the last frame, when counted.</summary>
    public int CarDrawCalls { get; private set; }

    private readonly HashSet<Engine.Scenes.SceneNode> _carsDrawn = new(ReferenceEqualityComparer.Instance);

    /// <summary>Renderers skipped by culling in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Where to write the next frame's 3D drawing down for the benchmarks' bare replay, if due.</summary>
    public string? PendingRecording { get; set; }

    /// <summary>The share of the window's size across and down the last frame's 3D view was drawn at, in percent.</summary>
    public int RenderScaleUsed { get; private set; } = 100;

    /// <summary>The render scale a setting stands for here: the automatic choice draws fewer pixels on a software renderer.</summary>
    public int RenderScaleFor(int setting)
    {
        if (ForcedScale is int forced) return forced;
        if (setting is >= 50 and <= 100) return setting;
        _software ??= RenderScaleTarget.SoftwareRenderer();
        return _software == true ? RenderScaleTarget.SoftwarePercent : 100;
    }

    private int _sinceSwitch = -1;
    private readonly HashSet<Engine.Rendering.Mesh> _liveMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Engine.Rendering.Texture2D> _liveTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>A scene was switched to: once its first frame is drawn, what the scene left behind goes from the GPU.</summary>
    public void SceneSwitched() => _sinceSwitch = 0;

    private void ReleaseLeftBehind(Runtime rt)
    {
        if (_sinceSwitch < 0 || ++_sinceSwitch < 2) return;
        _sinceSwitch = -1;
        _liveMeshes.Clear();
        _liveTextures.Clear();
        foreach (MeshRenderer r in rt.Graphics.Renderers)
        {
            if (r.Mesh != null) _liveMeshes.Add(r.Mesh);
            if (r.Material.Texture != null) _liveTextures.Add(r.Material.Texture);
        }
        // A level being built beside the running scene keeps what it has uploaded already.
        if (_preloadList != null)
            foreach (MeshRenderer r in _preloadList)
            {
                if (r.Mesh != null) _liveMeshes.Add(r.Mesh);
                if (r.Material.Texture != null) _liveTextures.Add(r.Material.Texture);
            }
        _cache.KeepOnly(_liveMeshes, _liveTextures);
        _liveMeshes.Clear();
        _liveTextures.Clear();
    }

    public void Render(Runtime rt)
    {
        _cache.BeginFrame();
        ReleaseLeftBehind(rt);
        Raylib.BeginDrawing();
        string? recording = PendingRecording;
        PendingRecording = null;
        if (recording != null) _values.Recorder = _rec = new FrameRecorder();
        // Values the shader held may have been changed by other drawing (the UI, an off-screen frame).
        _values.Forget();
        DrawFrame(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), onScreen: true);
        if (_rec != null)
        {
            _rec.Save(recording!);
            _rec.Dispose();
            _values.Recorder = _rec = null;
        }
        if (PendingScreenshot is { } path)
        {
            PendingScreenshot = null;
            bool ok = false;
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                // Draw calls are batched: flush them so the picture holds the whole frame.
                Rlgl.DrawRenderBatchActive();
                Image shot = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(shot, path);
                Raylib.UnloadImage(shot);
            }
            catch (Exception e)
            {
                rt.Services.Log($"Screenshot {path} failed: {e.Message}");
            }
            ScreenshotTaken?.Invoke(path, ok);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws a runtime's frame into a texture nobody sees: its meshes go up to the GPU and every drawing path the
    /// frame takes is compiled and primed, without a frame on screen.
    /// </summary>
    public void RenderOffscreen(Runtime rt)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        _values.Forget();
        DrawFrame(rt, w, h, onScreen: false);
        _values.Forget();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Progress of Preload between calls: the scene, its renderers and the index of the next one.
    /// The scene and list are null when nothing is under way.
    /// </summary>
    private Engine.Scenes.Scene? _preloading;
    private List<MeshRenderer>? _preloadList;
    private int _preloadNext;

    /// <summary>
    /// Uploads the meshes and textures of a scene that is about to run, a few milliseconds a frame, so its first
    /// frame draws from the GPU's copies instead of uploading everything at once; true once all are up.
    /// </summary>
    public bool Preload(Engine.Scenes.Scene scene, double budgetMs)
    {
        if (_preloading != scene)
        {
            _preloading = scene;
            // The list is a snapshot from the first call, so renderers added later are not
            // included. Passing another scene drops the old progress and starts again.
            _preloadList = scene.AllNodes().SelectMany(n => n.GetComponents<MeshRenderer>()).ToList();
            _preloadNext = 0;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_preloadNext < _preloadList!.Count)
        {
            MeshRenderer r = _preloadList[_preloadNext++];
            if (r.Mesh != null) _cache.Get(r.Mesh);
            _cache.Get(r.Material.Texture);
            // Checked after the work, so even a budget of 0 advances one renderer per call. If the
            // last renderer overruns the budget this still returns false, and the next call
            // returns true.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) return false;
        }
        _preloading = null;
        _preloadList = null;
        return true;
    }

    /// <summary>Whether the last frame's 3D view had the glow added over it.</summary>
    public bool BloomLastFrame { get; private set; }

    /// <summary>Whether the last frame's 3D view was drawn multisampled.</summary>
    public bool MultisampledLastFrame { get; private set; }

    private void DrawFrame(Runtime rt, int w, int h, bool onScreen)
    {
        EnvironmentSettings env = rt.Scenes.Active.Environment;
        EngineCamera? cam = rt.Graphics.MainCamera;
        // With the quality level's multisampling the 3D view goes into a multisampled target, resolved onto the
        // window before the UI (which is drawn crisp on top); switching it changes nothing else.
        // Below 100 % the 3D view is drawn into a smaller target and stretched over the window before the UI.
        int percent = onScreen && cam != null ? RenderScaleFor(rt.Display.RenderScale) : 100;
        RenderScaleUsed = percent;
        // The glow is worked out from the finished view, so with it the view is drawn into a target even at full size.
        bool bloom = onScreen && cam != null && rt.Graphics.Quality.Bloom;
        bool scaled = percent < 100 || bloom;
        int screenW = w, screenH = h;
        int viewW = scaled ? RenderScaleTarget.Scaled(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), percent).W : Raylib.GetRenderWidth();
        int viewH = scaled ? RenderScaleTarget.Scaled(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), percent).H : Raylib.GetRenderHeight();
        if (scaled)
        {
            _scaled.Begin(viewW, viewH);
            (w, h) = (viewW, viewH);
        }
        bool msaa = onScreen && cam != null && rt.Graphics.Quality.Msaa
            && MultisampleTarget() is { } target && target.Begin(viewW, viewH);
        MultisampledLastFrame = msaa;
        Raylib.ClearBackground(Convert.Rl(env.Background));
        if (_rec != null)
        {
            _rec.Target = (viewW, viewH, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), msaa, Convert.Rl(env.Background));
            _rec.Bloom = bloom ? (_bloom ??= new Bloom()).Strength : 0f;
        }
        TrianglesDrawn = 0;
        DrawCalls = 0;
        CarDrawCalls = 0;
        _carsDrawn.Clear();
        Culled = 0;
        // The view lands in a texture at High, so the air behind a flame can bend what it shows.
        bool shimmer = scaled && rt.Graphics.Quality.HeatRefraction;
        _effects.Veils = !shimmer;
        if (cam != null)
        {
            Draw3D(rt, cam, env, w, h);
            if (cam.MotionBlur && rt.Graphics.Quality.Effects) SpeedStreaks(w, h, cam.MotionBlurAmount, rt.Clock.RealTime);
        }
        if (msaa) _msaa!.Resolve(scaled ? _scaled.Framebuffer : 0);
        if (scaled) _scaled.End(screenW, screenH, blend: UnsortedOrder);
        if (shimmer && cam != null && _effects.Flames.Count > 0)
            (_shimmer ??= new HeatShimmer()).Apply(_effects.Flames, _effects.View, _scaled.Texture, viewW, viewH, screenW, screenH, (float)rt.Clock.Time);
        if (bloom) (_bloom ??= new Bloom()).Apply(_scaled.Texture, viewW, viewH, screenW, screenH);
        BloomLastFrame = bloom;
        _ui.Draw(rt);
        LetGoOfScene();
    }

    /// <summary>
    /// Empties the lists a frame gathered its meshes, lamps and flames in. They keep their room for the next frame, but
    /// must not keep what was in them: a menu that draws fewer batches than the level before it would otherwise hold
    /// on to that level's nodes, meshes and scripts long after it was left.
    /// </summary>
    private void LetGoOfScene()
    {
        _queue.Clear();
        _transparent.Clear();
        _lamps.Clear();
        _batchOf.Clear();
        foreach (List<DrawQueue.Item> b in _batches) b.Clear();
        _batchCount = 0;
        _effects.Flames.Clear();
    }

    // Looked up the first time a frame asks for it, once the window's GL context exists.
    private Multisample? MultisampleTarget()
    {
        if (!_msaaLooked)
        {
            _msaaLooked = true;
            _msaa = Multisample.Create(_log);
        }
        return _msaa is { Available: true } m ? m : null;
    }

    private void Draw3D(Runtime rt, EngineCamera cam, EnvironmentSettings env, int w, int h)
    {
        PrepareLit();
        Engine.Scenes.SceneNode cn = cam.Node;
        Vector3 pos = cn.Position, fwd = cn.Forward, up = cn.Up, right = cn.Right;
        // The player's field-of-view choice widens or narrows every 3D view alike.
        float fov = Math.Clamp(cam.FieldOfView + rt.Display.FieldOfViewOffset, 20f, 120f);
        var c3 = new Camera3D
        {
            Position = Convert.Mirror(pos),
            Target = Convert.Mirror(pos + fwd),
            Up = Convert.Mirror(up),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
        QualityLevel q = rt.Graphics.Quality;
        float far = MathF.Min(cam.Far, q.DrawDistance + 50f);
        Rlgl.SetClipPlanes(cam.Near, far);
        Raylib.BeginMode3D(c3);
        Rlgl.DisableBackfaceCulling();
        _rec?.Begin3D(c3, cam.Near, far);

        Vector3 sun = Vector3.Normalize(env.SunDirection);
        SetVec3(_locSunDir, Convert.Mirror(sun));
        SetVec3(_locSunColor, new Vector3(env.SunColor.R, env.SunColor.G, env.SunColor.B) * env.SunIntensity);
        SetVec3(_locAmbient, new Vector3(env.Ambient.R, env.Ambient.G, env.Ambient.B));
        SetVec3(_locGroundLight, Rgb(env.GroundLight));
        SetVec3(_locSkyTop, Rgb(env.SkyTop));
        SetVec3(_locSkyHorizon, Rgb(env.SkyHorizon));
        _values.Set(_locNight, env.Night ? 1f : 0f);
        // Surface grain is the first thing the cheap path leaves out.
        _values.Set(_locDetail, q.Effects ? 1f : 0f);
        SetLamps(rt, env, pos);
        float clouds = q.Effects ? env.Clouds : 0f;
        if (env.DrawSky && UnsortedOrder) Sky.Draw(env, Convert.Mirror(pos), clouds, (float)rt.Clock.RealTime, under: true);
        float fogEnd = MathF.Min(env.FogEnd, q.DrawDistance);
        _values.Set(_locFogRange, new Vector2(MathF.Min(env.FogStart, fogEnd * 0.6f), fogEnd));
        SetVec3(_locViewPos, Convert.Mirror(pos));

        // Culling against the view cone and the draw distance.
        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        float tanH = tanV * w / MathF.Max(1, h);
        float secV = MathF.Sqrt(1 + tanV * tanV), secH = MathF.Sqrt(1 + tanH * tanH);
        _transparent.Clear();
        _queue.Clear();
        foreach (MeshRenderer r in rt.Graphics.Renderers)
        {
            if (r.Mesh is not { } mesh || !r.DrawnAt(q)) continue;
            Matrix4x4 world = r.Node.WorldMatrix;
            Vector3 center = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MathF.Max(MathF.Abs(world.M11) + MathF.Abs(world.M12) + MathF.Abs(world.M13), MathF.Max(MathF.Abs(world.M21) + MathF.Abs(world.M22) + MathF.Abs(world.M23), MathF.Abs(world.M31) + MathF.Abs(world.M32) + MathF.Abs(world.M33)));
            float radius = mesh.BoundsRadius * scale;
            Vector3 d = center - pos;
            float z = Vector3.Dot(d, fwd);
            if (z < -radius || (!r.IgnoreDrawDistance && z - radius > q.DrawDistance)
                || MathF.Abs(Vector3.Dot(d, right)) > z * tanH + radius * secH
                || MathF.Abs(Vector3.Dot(d, up)) > z * tanV + radius * secV)
            {
                Culled++;
                continue;
            }
            if (r.Material.Transparent || r.Material.Color.A < 0.999f) { _transparent.Add((r, d.LengthSquared())); continue; }
            // Queued by the far side of its bounds: the road or ground a car stands on, whose middle may be nearer
            // than the car, goes after it, so the pixels the car covers are not shaded for the road first.
            _queue.Add(r, mesh, world, z + radius);
        }
        // Opaque meshes nearest first (or, for comparison, in the scene's order), then the sky where nothing covers it.
        if (!UnsortedOrder) _queue.Sort();
        if (UnsortedOrder)
            foreach (DrawQueue.Item it in _queue.Items) DrawRenderer(it.Renderer, it.Mesh, it.World);
        else DrawBatched();
        if (env.DrawSky && !UnsortedOrder)
        {
            var look = SkyDome.Look.Of(env, clouds, (float)rt.Clock.RealTime);
            Sky.Draw(look, Convert.Mirror(pos), under: false);
            _rec?.Sky(look, Convert.Mirror(pos));
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DisableDepthMask();
            _rec?.DepthMask(false);
            foreach ((MeshRenderer r, float _) in _transparent) DrawRenderer(r, r.Mesh!, r.Node.WorldMatrix);
            Rlgl.EnableDepthMask();
            _rec?.DepthMask(true);
        }

        if (q.Shadows) DrawShadows(rt, env);
        if (q.Effects) _effects.Draw(rt, c3, _rec);
        Raylib.EndMode3D();
        _rec?.End3D();
        // 2D shapes rely on culling to draw each triangle once.
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawRenderer(MeshRenderer r, Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        if (_cache.Get(mesh) is not { } gpu) return;
        EngineMaterial m = r.Material;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.Rl(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Get(m.Texture) ?? _white;
        SetVec3(_locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        _values.Set(_locGloss, m.Gloss);
        _values.Set(_locUnlit, m.Unlit ? 1f : 0f);
        _values.Set(_locTex, new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
        // raylib takes column-major matrices; the engine's are row-vector, so transpose after mirroring.
        Matrix4x4 transform = Matrix4x4.Transpose(world * Convert.MirrorX);
        Raylib.DrawMesh(gpu, _material, transform);
        _rec?.Mesh(gpu, m.Texture != null ? _material.Maps[(int)MaterialMapIndex.Albedo].Texture : null, m.Texture?.Repeat ?? false, _material.Maps[(int)MaterialMapIndex.Albedo].Color, transform);
        TrianglesDrawn += mesh.TriangleCount;
        DrawCalls++;
        if (CountCars && CarOf(r) is { } car)
        {
            _carsDrawn.Add(car);
            CarDrawCalls++;
        }
    }

    private static Engine.Scenes.SceneNode? CarOf(MeshRenderer r)
    {
        for (Engine.Scenes.SceneNode? n = r.Node; n != null; n = n.Parent)
            if (n.GetComponent<Engine.Vehicles.VehicleController>() != null) return n;
        return null;
    }

    // Opaque meshes that differ only in their matrix and colour (the wheels of every car, a row of props) go to the
    // GPU as one instanced draw, placed where the nearest of them comes in the queue.
    private readonly Dictionary<InstanceKey, int> _batchOf = new();
    private readonly List<List<DrawQueue.Item>> _batches = new();
    private int _batchCount;
    private Matrix4x4[] _instances = new Matrix4x4[16];

    private readonly record struct InstanceKey(uint Vao, uint Texture, Vector3 Emission, float Gloss, bool Unlit, Vector4 TexXform);

    private void DrawBatched()
    {
        _batchOf.Clear();
        _batchCount = 0;
        foreach (DrawQueue.Item it in _queue.Items)
        {
            if (_cache.Get(it.Mesh) is not { } gpu) continue;
            EngineMaterial m = it.Renderer.Material;
            int slot;
            if (m.Color.A >= 1f && MathF.Abs(it.World.GetDeterminant()) > 1e-9f)
            {
                uint tex = m.Texture != null && _cache.Get(m.Texture) is { } t ? t.Id : 0u;
                var key = new InstanceKey(gpu.VaoId, tex, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Gloss, m.Unlit,
                    new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
                if (!_batchOf.TryGetValue(key, out slot)) _batchOf[key] = slot = NewBatch();
            }
            else slot = NewBatch();
            _batches[slot].Add(it);
        }
        for (int i = 0; i < _batchCount; i++)
        {
            List<DrawQueue.Item> b = _batches[i];
            if (b.Count == 1) DrawRenderer(b[0].Renderer, b[0].Mesh, b[0].World);
            else DrawInstanced(b);
        }
    }

    private int NewBatch()
    {
        if (_batchCount == _batches.Count) _batches.Add(new List<DrawQueue.Item>());
        _batches[_batchCount].Clear();
        return _batchCount++;
    }

    private void DrawInstanced(List<DrawQueue.Item> items)
    {
        MeshRenderer first = items[0].Renderer;
        if (_cache.Get(items[0].Mesh) is not { } gpu) return;
        EngineMaterial m = first.Material;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Get(m.Texture) ?? _white;
        SetVec3(_locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        _values.Set(_locGloss, m.Gloss);
        _values.Set(_locUnlit, m.Unlit ? 1f : 0f);
        _values.Set(_locTex, new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
        _values.Set(_locInstanced, 1f);
        if (_instances.Length < items.Count) _instances = new Matrix4x4[Math.Max(items.Count, _instances.Length * 2)];
        for (int i = 0; i < items.Count; i++)
        {
            // Column-major for raylib, as for a single draw; the bottom row, always (0, 0, 0, 1), carries the colour.
            Matrix4x4 t = Matrix4x4.Transpose(items[i].World * Convert.MirrorX);
            Raylib_cs.Color c = Convert.Rl(items[i].Renderer.Material.Color);
            t.M41 = c.R / 255f;
            t.M42 = c.G / 255f;
            t.M43 = c.B / 255f;
            _instances[i] = t;
        }
        DrawMeshInstanced(gpu, _material, _locInstanceTx, _instances, items.Count);
        _values.Set(_locInstanced, 0f);
        _rec?.Instanced(gpu, m.Texture != null ? _material.Maps[(int)MaterialMapIndex.Albedo].Texture : null, m.Texture?.Repeat ?? false, _instances.AsSpan(0, items.Count));
        TrianglesDrawn += items[0].Mesh.TriangleCount * items.Count;
        DrawCalls++;
        if (!CountCars) return;
        bool cars = false;
        foreach (DrawQueue.Item it in items)
            if (CarOf(it.Renderer) is { } car)
            {
                _carsDrawn.Add(car);
                cars = true;
            }
        if (cars) CarDrawCalls++;
    }

    /// <summary>
    /// Draws a mesh once per matrix. raylib takes the instance matrices at the model matrix's location, so that points at
    /// the shader's per-instance attribute for the draw; then the mesh's ordinary draws stop reading the instance buffer
    /// raylib has already freed.
    /// </summary>
    public static void DrawMeshInstanced(Raylib_cs.Mesh gpu, Material material, int instanceAttrib, Matrix4x4[] transforms, int count)
    {
        int* locs = material.Shader.Locs;
        int model = locs[(int)ShaderLocationIndex.MatrixModel];
        locs[(int)ShaderLocationIndex.MatrixModel] = instanceAttrib;
        Raylib.DrawMeshInstanced(gpu, material, transforms, count);
        locs[(int)ShaderLocationIndex.MatrixModel] = model;
        if (instanceAttrib < 0) return;
        Rlgl.EnableVertexArray(gpu.VaoId);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.DisableVertexAttribute((uint)instanceAttrib + k);
            Rlgl.SetVertexAttributeDivisor((uint)instanceAttrib + k, 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>The motion-blur effect, drawn as streaks rushing in from the screen's edges (cheap on any renderer).</summary>
    private static void SpeedStreaks(int w, int h, float amount, double time)
    {
        var centre = new Vector2(w / 2f, h / 2f);
        float reach = MathF.Sqrt(w * w + h * h) / 2f;
        const int Count = 36;
        for (int i = 0; i < Count; i++)
        {
            // A fixed fan of angles, each streak sliding inward at its own pace.
            float a = i * MathF.Tau / Count + (i % 3) * 0.07f;
            // Runs from 0 to 1 and wraps, at 1.6 to 2.6 cycles per second depending on i % 5, with
            // i * 0.37 spreading the starts. For i = 4 at time 10, 26 + 1.48 gives 0.48. The sum
            // is done in double so that a long running time keeps its fraction.
            float phase = (float)((time * (1.6 + (i % 5) * 0.25) + i * 0.37) % 1.0);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // With reach as half the diagonal, the outer end slides from 1.05 to 0.80 and the
            // inner end from 0.72 to 0.47, so the length stays at 0.33 of reach.
            Vector2 outer = centre + dir * reach * (1.05f - 0.25f * phase);
            Vector2 inner = centre + dir * reach * (0.72f - 0.25f * phase);
            byte alpha = (byte)Math.Clamp(110f * amount * (1f - phase), 0f, 255f);
            Raylib.DrawLineEx(outer, inner, 3f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    // Soft shadows: each patch is darkest in its middle and fades to nothing past its rim, and it falls a little
    // away from the sun, as the car's own shadow would.
    private void DrawShadows(Runtime rt, EnvironmentSettings env)
    {
        var world = rt.Physics as Engine.Physics.PhysicsWorld;
        Vector3 sun = Vector3.Normalize(env.SunDirection);
        Vector3 away = new(sun.X, 0f, sun.Z);
        Rlgl.DisableDepthMask();
        _rec?.DepthMask(false);
        const int Segments = 16;
        Span<Vector3> inner = stackalloc Vector3[Segments + 1], outer = stackalloc Vector3[Segments + 1];
        foreach (BlobShadow s in rt.Graphics.Shadows)
        {
            s.Probe(world);
            if (s.Strength <= 0.01f) continue;
            Vector3 n = Vector3.Normalize(s.GroundNormal);
            Vector3 fwd = s.Node.Forward;
            fwd = Vector3.Normalize(fwd - n * Vector3.Dot(fwd, n) + new Vector3(1e-5f, 0, 0));
            Vector3 right = Vector3.Cross(n, fwd);
            Vector3 c = s.GroundPoint + n * 0.04f + away * (0.35f * MathF.Min(1f, s.Size.X));
            float a = 0.62f * s.Strength;
            for (int i = 0; i <= Segments; i++)
            {
                float t = i * MathF.Tau / Segments;
                Vector3 rim = right * (MathF.Cos(t) * s.Size.X) + fwd * (MathF.Sin(t) * s.Size.Y);
                inner[i] = c + rim * 0.78f;
                outer[i] = c + rim * 1.25f;
            }
            var dark = Convert.Rl(new EngineColor(0f, 0f, 0f, a));
            var mid = Convert.Rl(new EngineColor(0f, 0f, 0f, a * 0.85f));
            var clear = Convert.Rl(new EngineColor(0f, 0f, 0f, 0f));
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < Segments; i++)
            {
                // The middle, then the band that fades out (culling is off in the 3D pass, so one winding shows).
                Corner(c, dark); Corner(inner[i], mid); Corner(inner[i + 1], mid);
                Corner(inner[i], mid); Corner(outer[i], clear); Corner(outer[i + 1], clear);
                Corner(inner[i], mid); Corner(outer[i + 1], clear); Corner(inner[i + 1], mid);
            }
            Rlgl.End();
            if (_rec != null)
                for (int i = 0; i < Segments; i++)
                {
                    _rec.Triangle(Convert.Mirror(c), Convert.Mirror(inner[i]), Convert.Mirror(inner[i + 1]), mid);
                    _rec.Triangle(Convert.Mirror(inner[i]), Convert.Mirror(outer[i]), Convert.Mirror(outer[i + 1]), mid);
                    _rec.Triangle(Convert.Mirror(inner[i]), Convert.Mirror(outer[i + 1]), Convert.Mirror(inner[i + 1]), mid);
                }
        }
        Rlgl.EnableDepthMask();
        _rec?.DepthMask(true);
    }

    private static void Corner(Vector3 p, Raylib_cs.Color col)
    {
        Vector3 m = Convert.Mirror(p);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    // At night the lamps nearest the camera light the road (the shader takes four).
    private void SetLamps(Runtime rt, EnvironmentSettings env, Vector3 eye)
    {
        _lamps.Clear();
        if (env.Night)
            foreach (Lamp l in rt.Graphics.Lamps)
                if (l.Node.ActiveInHierarchy) _lamps.Add((l, Vector3.DistanceSquared(l.WorldPosition, eye)));
        _lamps.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        int count = Math.Min(4, _lamps.Count);
        Span<Vector3> p = stackalloc Vector3[4], d = stackalloc Vector3[4], c = stackalloc Vector3[4];
        for (int i = 0; i < count; i++)
        {
            Lamp l = _lamps[i].Lamp;
            p[i] = Convert.Mirror(l.WorldPosition);
            d[i] = Convert.Mirror(Vector3.Normalize(l.Node.Forward));
            c[i] = Rgb(l.Color);
        }
        Raylib.SetShaderValue(_shader, _locLampCount, count, ShaderUniformDataType.Int);
        fixed (Vector3* pp = p, dp = d, cp = c)
        {
            Raylib.SetShaderValueV(_shader, _locLampPos, pp, ShaderUniformDataType.Vec3, 4);
            Raylib.SetShaderValueV(_shader, _locLampDir, dp, ShaderUniformDataType.Vec3, 4);
            Raylib.SetShaderValueV(_shader, _locLampColor, cp, ShaderUniformDataType.Vec3, 4);
        }
        _rec?.Lamps(count, p, d, c);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private void SetVec3(int loc, Vector3 v) => _values.Set(loc, v);

    public void Dispose()
    {
        _msaa?.Dispose();
        _bloom?.Dispose();
        _scaled.Dispose();
        _skyDome?.Dispose();
        _effects.Dispose();
        _shimmer?.Dispose();
        _cache.Dispose();
        Raylib.UnloadTexture(_white);
        if (_litLoaded) Raylib.UnloadShader(_shader);
    }
}
