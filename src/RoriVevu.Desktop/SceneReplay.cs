/*
 * Plays recorded frames back through raylib and prints frame times and draw counts. Run parses the
 * spec, opens a window at the first recording's screen size, then has Load put each recording's
 * meshes and textures on the GPU, which needs that window's GL context. Each pass of its loop
 * hands one Frame's op bytes to Replay, which decodes them in order and issues the draws, while
 * Run sets up the render targets around it and applies the bloom after. Replay returns the mesh
 * counts, but its quad batches are reported through the static _quadBatches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The render benchmarks' baseline: a bare raylib window that draws frames the game wrote down
/// (<see cref="FrameRecorder"/>) in turn, over and over, with the game's shader, meshes, textures, uniform values, draw calls,
/// camera, target size and multisampling, and nothing else of the game: engine, culling, sorting or UI.
/// </summary>
internal static unsafe class SceneReplay
{
    public const int Magic = 0x52565347; // "GSVR"

    /// <summary>One recorded frame, up on the GPU.</summary>
    private sealed record Frame(int W, int H, int ScreenW, int ScreenH, bool Msaa, float Bloom, Raylib_cs.Color Clear, Mesh[] Meshes, Texture2D[] Textures, byte[] Ops);

    /// <summary>
    /// "FILE,FRAMES": draws the recorded frames (FILE, or FILE.0, FILE.1, ... in turn) that many times and prints the
    /// frame-time figures.
    /// </summary>
    private const int MaxFrames = 1_000_000;

    /// <summary>
    /// Takes the frame count from after the last comma, so commas in the path survive:
    /// "a,b.bin,300" gives the file "a,b.bin" and 300 frames. Returns 0 after a full run and 2 when
    /// the spec, a recording or the window setup is refused.
    /// </summary>
    public static int Run(string spec)
    {
        int comma = spec.LastIndexOf(',');
        string file = comma < 0 ? "" : spec[..comma];
        var files = new List<string>();
        if (File.Exists(file)) files.Add(file);
        // Numbered files are taken up to the first gap: with FILE.0, FILE.1 and FILE.3 present,
        // FILE.3 is not loaded. A plain FILE that also exists plays before them.
        for (int k = 0; File.Exists($"{file}.{k}"); k++) files.Add($"{file}.{k}");
        if (comma < 0 || !int.TryParse(spec[(comma + 1)..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int frames)
            || frames < 1 || frames > MaxFrames || files.Count == 0)
        {
            Console.Error.WriteLine($"RORIVEVU_BARE_SCENE wants FILE,FRAMES (a recorded FILE or FILE.0, FILE.1, ...; frames 1 to {MaxFrames}); got \"{spec}\"");
            return 2;
        }
        (int sw, int sh) = ScreenSize(files[0]);
        if (sw <= 0)
        {
            Console.Error.WriteLine("not a recorded frame");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(sw, sh, "RoriVevu");
        if (!Raylib.IsWindowReady()) return 2;
        // No frame cap, since the waiting it adds would count in the times.
        Raylib.SetTargetFPS(0);
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        int instanceTx = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        // Material.Maps is a pointer, so the colour and texture that Replay writes through its
        // copy of this struct land in the same maps.
        material.Shader = shader;
        (int, int, int, int) lampLocs = (Raylib.GetShaderLocation(shader, "lampCount"), Raylib.GetShaderLocation(shader, "lampPos"),
            Raylib.GetShaderLocation(shader, "lampDir"), Raylib.GetShaderLocation(shader, "lampColor"));
        var sky = new SkyDome();
        Image wi = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        Texture2D white = Raylib.LoadTextureFromImage(wi);
        Raylib.UnloadImage(wi);
        var recorded = new List<Frame>();
        foreach (string f in files)
        {
            Frame? fr = Load(f);
            if (fr == null)
            {
                Console.Error.WriteLine($"{f} is not a recorded frame");
                return 2;
            }
            recorded.Add(fr);
        }
        bool anyMsaa = recorded.Any(r => r.Msaa);
        // Made only if some recording asks for it. If it is null, or its Begin returns false, the
        // run ends at the first multisampled frame.
        Multisample? ms = anyMsaa ? Multisample.Create(Console.Error.WriteLine) : null;
        var scaled = new RenderScaleTarget();
        Bloom? bloom = null;
        var times = new List<double>();
        long calls = 0, tris = 0;
        using LatencyProbe? probe = LatencyProbe.FromEnvironment();
        // A picture of the replayed frame, to hold beside the game's.
        string? shot = System.Environment.GetEnvironmentVariable("RORIVEVU_REPLAY_SCREENSHOT");
        // The first 60 passes are drawn but left out of the figures, and the rest give exactly the
        // number asked for: 300 runs passes 0 to 359 and measures 60 to 359.
        for (int frame = 0; frame < frames + 60; frame++)
        {
            Frame fr = recorded[frame % recorded.Count];
            // The glow is worked out from the finished view, so with it the view goes into a target even at full size.
            bool scale = fr.W != fr.ScreenW || fr.H != fr.ScreenH || fr.Bloom > 0f;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (scale) scaled.Begin(fr.W, fr.H);
            bool drawnMsaa = fr.Msaa && ms != null && ms.Begin(fr.W, fr.H);
            if (fr.Msaa && !drawnMsaa)
            {
                Console.Error.WriteLine("the recorded frame was multisampled and this window cannot be");
                return 2;
            }
            Raylib.ClearBackground(fr.Clear);
            (int c, int t) = Replay(fr.Ops, shader, material, fr.Meshes, fr.Textures, white, sky, lampLocs, instanceTx);
            // The targets close in the reverse of the order they were begun: Resolve hands the
            // picture to the scaled framebuffer, or to 0, the window's own, and only then does End
            // bring it to screen size.
            if (drawnMsaa) ms!.Resolve(scale ? scaled.Framebuffer : 0);
            if (scale) scaled.End(fr.ScreenW, fr.ScreenH);
            // Runs after End because it reads the scaled target's texture. A Bloom above zero also
            // makes scale true, so that texture holds this frame.
            if (fr.Bloom > 0f)
            {
                bloom ??= new Bloom();
                bloom.Strength = fr.Bloom;
                bloom.Apply(scaled.Texture, fr.W, fr.H, fr.ScreenW, fr.ScreenH);
            }
            // Pass frames + 59 is the last. The picture is read before EndDrawing swaps the
            // buffers, and the batch is flushed first so that waiting vertices are in it.
            if (shot != null && frame == frames + 59)
            {
                Rlgl.DrawRenderBatchActive();
                Image img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (frame >= 60)
            {
                // The span runs from before BeginDrawing to after EndDrawing, so the buffer swap
                // counts but the probe's waiting below does not.
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                calls += c;
                tris += t;
            }
            if (probe != null)
            {
                probe.Presented();
                probe.WaitAndPoll();
            }
        }
        probe?.Print();
        // Sorted so that a percentile is an index: 200 samples give times[100] for p50 and
        // times[198] for p99.
        times.Sort();
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"render_frame_ms_p50 {F(times[times.Count / 2])} ms");
        Console.WriteLine($"render_frame_ms_p99 {F(times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))])} ms");
        // Only Mesh and Instanced ops feed the two averages here. Triangles use whole-number
        // division, so 1001 over 2 frames prints 500.
        Console.WriteLine($"render_draw_calls {F(calls / (double)frames)}");
        Console.WriteLine($"render_triangles {tris / frames}");
        Console.WriteLine($"render_recorded_frames {recorded.Count}");
        Console.WriteLine($"render_effect_batches_last {_quadBatches}");
        ms?.Dispose();
        bloom?.Dispose();
        scaled.Dispose();
        foreach (Frame fr in recorded)
        {
            foreach (Mesh m in fr.Meshes) Raylib.UnloadMesh(m);
            foreach (Texture2D t in fr.Textures) Raylib.UnloadTexture(t);
        }
        sky.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Reads just the head, so the window can be sized before Load, which needs the window. The 20
    /// bytes are five 4-byte integers: the magic, W, H, ScreenW and ScreenH. A shorter file or
    /// another magic gives (0, 0), which Run refuses.
    /// </summary>
    private static (int W, int H) ScreenSize(string file)
    {
        using var f = new BinaryReader(File.OpenRead(file));
        if (f.BaseStream.Length < 20 || f.ReadInt32() != Magic) return (0, 0);
        f.ReadInt32();
        f.ReadInt32();
        return (f.ReadInt32(), f.ReadInt32());
    }

    /// <summary>
    /// Reads the fields in file order, so a change here must match what writes them. Null means a
    /// wrong magic; a ReadInt32 past the end throws instead. The caller owns the meshes and
    /// textures in the returned Frame and must unload them.
    /// </summary>
    private static Frame? Load(string file)
    {
        using var f = new BinaryReader(File.OpenRead(file));
        if (f.ReadInt32() != Magic) return null;
        int w = f.ReadInt32(), h = f.ReadInt32(), sw = f.ReadInt32(), sh = f.ReadInt32();
        bool msaa = f.ReadBoolean();
        float bloom = f.ReadSingle();
        var clear = new Raylib_cs.Color(f.ReadByte(), f.ReadByte(), f.ReadByte(), f.ReadByte());
        var meshes = new Mesh[f.ReadInt32()];
        for (int i = 0; i < meshes.Length; i++)
        {
            int n = f.ReadInt32();
            var m = new Mesh(n, n / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            // Bytes per vertex: three floats (12) for positions and for normals, two floats (8)
            // for texture coordinates, four bytes for the colour, and four floats (16) for the
            // optional tangents below.
            f.Read(new Span<byte>(m.Vertices, n * 12));
            f.Read(new Span<byte>(m.Normals, n * 12));
            f.Read(new Span<byte>(m.TexCoords, n * 8));
            f.Read(new Span<byte>(m.Colors, n * 4));
            if (f.ReadBoolean())
            {
                m.AllocTangents();
                f.Read(new Span<byte>(m.Tangents, n * 16));
            }
            Raylib.UploadMesh(ref m, false);
            meshes[i] = m;
        }
        var textures = new Texture2D[f.ReadInt32()];
        for (int i = 0; i < textures.Length; i++)
        {
            int tw = f.ReadInt32(), th = f.ReadInt32();
            bool repeat = f.ReadBoolean();
            byte[] px = f.ReadBytes(tw * th * 4);
            // The image only borrows the managed array, so the array is pinned for the upload and
            // the image is not given to UnloadImage, which would free memory raylib did not
            // allocate.
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = tw, Height = th, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(textures[i], TextureFilter.Bilinear);
            Raylib.SetTextureWrap(textures[i], repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        byte[] ops = f.ReadBytes(f.ReadInt32());
        return new Frame(w, h, sw, sh, msaa, bloom, clear, meshes, textures, ops);
    }

    // Batches of immediate drawing (particles, skid marks, flames) the last replayed frame drew.
    private static int _quadBatches;

    /// <summary>
    /// Walks the op stream from start to end. Each op byte is followed by its own fields and no
    /// length, so a case must read exactly what was recorded, or the next op byte is taken from the
    /// wrong place.
    /// </summary>
    private static (int Calls, int Triangles) Replay(byte[] ops, Shader shader, Material material, Mesh[] meshes, Texture2D[] textures, Texture2D white, SkyDome sky, (int Count, int Pos, int Dir, int Color) locs, int instanceTx)
    {
        int calls = 0, tris = 0;
        _quadBatches = 0;
        Camera3D cam = default;
        var r = new BinaryReader(new MemoryStream(ops, false));
        var instances = new Matrix4x4[16];
        Vector3* lampPos = stackalloc Vector3[4], lampDir = stackalloc Vector3[4], lampColor = stackalloc Vector3[4];
        // C# evaluates arguments left to right, so the floats are read as x, y, z. The cases below
        // rely on the same rule wherever V and C are called inside an argument list.
        Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        Raylib_cs.Color C() => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        while (r.BaseStream.Position < ops.Length)
        {
            switch ((FrameRecorder.Op)r.ReadByte())
            {
                case FrameRecorder.Op.Uniform:
                {
                    // Four floats are stored whatever count says, and Apply uses the first count
                    // of them. The location is the recorded number, not looked up by name, so it
                    // fits only while this shader's uniforms have the locations they had in the
                    // recording.
                    int loc = r.ReadInt32(), count = r.ReadByte();
                    var v = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    ShaderValues.Apply(shader, loc, v, count);
                    break;
                }
                case FrameRecorder.Op.Mesh:
                {
                    int mi = r.ReadInt32(), ti = r.ReadInt32();
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = C();
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = ti < 0 ? white : textures[ti];
                    var m = new Matrix4x4();
                    for (int i = 0; i < 4; i++)
                        for (int j = 0; j < 4; j++) m[i, j] = r.ReadSingle();
                    Raylib.DrawMesh(meshes[mi], material, m);
                    calls++;
                    tris += meshes[mi].TriangleCount;
                    break;
                }
                case FrameRecorder.Op.Instanced:
                {
                    int mi = r.ReadInt32(), ti = r.ReadInt32(), n = r.ReadInt32();
                    if (instances.Length < n) instances = new Matrix4x4[n];
                    for (int k = 0; k < n; k++)
                        for (int i = 0; i < 4; i++)
                            for (int j = 0; j < 4; j++) instances[k][i, j] = r.ReadSingle();
                    // White because each instance's colour travels in its matrix's bottom row, and
                    // a tint here would multiply the result again.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = ti < 0 ? white : textures[ti];
                    RaylibRenderer.DrawMeshInstanced(meshes[mi], material, instanceTx, instances, n);
                    calls++;
                    tris += meshes[mi].TriangleCount * n;
                    break;
                }
                case FrameRecorder.Op.DepthMask:
                    if (r.ReadBoolean()) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                case FrameRecorder.Op.Triangle:
                {
                    Vector3 a = V(), b = V(), c = V();
                    Raylib.DrawTriangle3D(a, b, c, C());
                    break;
                }
                case FrameRecorder.Op.Quads:
                {
                    int ti = r.ReadInt32();
                    bool additive = r.ReadBoolean();
                    int mode = r.ReadInt32(), n = r.ReadInt32();
                    // n counts vertices, not quads: n = 4 reads 12 position floats, 8 texture
                    // floats and 16 colour bytes, one whole array after another.
                    float[] pos = new float[n * 3], uv = new float[n * 2];
                    for (int i = 0; i < pos.Length; i++) pos[i] = r.ReadSingle();
                    for (int i = 0; i < uv.Length; i++) uv[i] = r.ReadSingle();
                    byte[] col = r.ReadBytes(n * 4);
                    if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    Rlgl.SetTexture(ti < 0 ? white.Id : textures[ti].Id);
                    Rlgl.Begin(mode);
                    for (int i = 0; i < n; i++)
                    {
                        Rlgl.Color4ub(col[i * 4], col[i * 4 + 1], col[i * 4 + 2], col[i * 4 + 3]);
                        Rlgl.TexCoord2f(uv[i * 2], uv[i * 2 + 1]);
                        Rlgl.Vertex3f(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
                    }
                    Rlgl.End();
                    // Flushed while this op's texture and blend mode still hold. DrawMesh does not
                    // go through the batch, so without the flush a later mesh could be drawn
                    // before these vertices.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(0);
                    if (additive) Raylib.EndBlendMode();
                    _quadBatches++;
                    break;
                }
                case FrameRecorder.Op.Sky:
                {
                    var look = new SkyDome.Look(V(), V(), V(), V(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), V());
                    sky.Draw(look, V(), under: false);
                    break;
                }
                case FrameRecorder.Op.Lamps:
                {
                    int count = r.ReadInt32();
                    // Four slots are stored whatever count is, 36 floats in all, so all are read
                    // to reach the next op. The shader's loop stops at lampCount.
                    for (int i = 0; i < 4; i++) { lampPos[i] = V(); lampDir[i] = V(); lampColor[i] = V(); }
                    Raylib.SetShaderValue(shader, locs.Count, count, ShaderUniformDataType.Int);
                    Raylib.SetShaderValueV(shader, locs.Pos, lampPos, ShaderUniformDataType.Vec3, 4);
                    Raylib.SetShaderValueV(shader, locs.Dir, lampDir, ShaderUniformDataType.Vec3, 4);
                    Raylib.SetShaderValueV(shader, locs.Color, lampColor, ShaderUniformDataType.Vec3, 4);
                    break;
                }
                case FrameRecorder.Op.Begin3D:
                {
                    cam = new Camera3D { Position = V(), Target = V(), Up = V(), FovY = r.ReadSingle(), Projection = CameraProjection.Perspective };
                    float near = r.ReadSingle(), far = r.ReadSingle();
                    // Set before BeginMode3D, which builds its projection from the clip planes.
                    Rlgl.SetClipPlanes(near, far);
                    Raylib.BeginMode3D(cam);
                    // Both sides of a triangle are drawn in the 3D pass, and the fragment shader
                    // turns lit normals towards the viewer to suit. End3D switches culling back
                    // on.
                    Rlgl.DisableBackfaceCulling();
                    break;
                }
                case FrameRecorder.Op.End3D:
                    Raylib.EndMode3D();
                    Rlgl.EnableBackfaceCulling();
                    break;
                default:
                    // With no length in the stream an unknown op cannot be stepped over, so the
                    // replay stops.
                    throw new InvalidDataException("a recorded frame holds a step this build does not know");
            }
        }
        return (calls, tris);
    }
}
