using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The benchmarks' baselines: a plain raylib window that reports its first frame, and a probe that draws a given number
/// of lit triangles in a given number of draw calls, with nothing of the game around it.
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartupTrace.Mark("opening the window");
        Raylib.InitWindow(1280, 720, "RoriVevu");
        if (!Raylib.IsWindowReady()) return 2;
        StartupTrace.Mark("InitWindow");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first_frame_ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        Raylib.CloseWindow();
        return 0;
    }

    private const int MaxProbeTriangles = 4_000_000;
    private const int MaxProbeCalls = 10_000;
    private const int MaxProbeFrames = 1_000_000;

    private static bool Whole(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>"TRIANGLES,CALLS,FRAMES": draws a field of that many triangles in that many meshes for that many frames.</summary>
    public static unsafe int Probe(string spec)
    {
        string[] p = spec.Split(',');
        // Bounded so the meshes' vertex counts and their memory stay far inside what one process can hold.
        if (p.Length != 3 || !Whole(p[0], 2, MaxProbeTriangles, out int tris) || !Whole(p[1], 1, MaxProbeCalls, out int calls) || !Whole(p[2], 1, MaxProbeFrames, out int frames))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RORIVEVU_BARE_PROBE wants TRIANGLES,CALLS,FRAMES: triangles 2 to {MaxProbeTriangles}, calls 1 to {MaxProbeCalls}, frames 1 to {MaxProbeFrames}; got \"{spec}\""));
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RoriVevu probe");
        if (!Raylib.IsWindowReady()) return 2;
        Raylib.SetTargetFPS(0);
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), new Vector3(1f, 0.95f, 0.9f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.4f, 0.45f, 0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(150f, 400f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texXform"), new Vector4(0f, 0f, 1f, 1f), ShaderUniformDataType.Vec4);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // A field in front of the camera, cut into strips along the view: one mesh per draw call.
        var meshes = new Mesh[calls];
        int perMesh = Math.Max(1, tris / calls / 2);
        for (int c = 0; c < calls; c++)
        {
            int quads = c == calls - 1 ? Math.Max(1, tris / 2 - perMesh * (calls - 1)) : perMesh;
            int across = Math.Max(1, (int)MathF.Sqrt(quads));
            int along = (quads + across - 1) / across;
            var m = new Mesh(quads * 6, quads * 2);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            float x0 = -60f + 120f * c / calls, w = 120f / calls;
            int v = 0;
            for (int q = 0; q < quads; q++)
            {
                int a = q / across, b = q % across;
                float xa = x0 + w * b / across, xb = x0 + w * (b + 1) / across;
                float za = 2f + 200f * a / along, zb = 2f + 200f * (a + 1) / along;
                foreach ((float x, float z) in new[] { (xa, za), (xa, zb), (xb, zb), (xa, za), (xb, zb), (xb, za) })
                {
                    m.Vertices[v * 3] = x; m.Vertices[v * 3 + 1] = 0f; m.Vertices[v * 3 + 2] = z;
                    m.Normals[v * 3 + 1] = 1f;
                    m.Colors[v * 4] = (byte)(90 + (a + b) % 2 * 40); m.Colors[v * 4 + 1] = 120; m.Colors[v * 4 + 2] = 90; m.Colors[v * 4 + 3] = 255;
                    v++;
                }
            }
            Raylib.UploadMesh(ref m, false);
            meshes[c] = m;
        }
        var cam = new Camera3D { Position = new Vector3(0f, 4f, 0f), Target = new Vector3(0f, 1.5f, 20f), Up = Vector3.UnitY, FovY = 62f, Projection = CameraProjection.Perspective };
        var times = new List<double>();
        using LatencyProbe? probe = LatencyProbe.FromEnvironment();
        for (int f = 0; f < frames + 60; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Raylib_cs.Color(90, 150, 230, 255), new Raylib_cs.Color(200, 220, 240, 255));
            Raylib.BeginMode3D(cam);
            foreach (Mesh m in meshes) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 60) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (probe != null)
            {
                probe.Presented();
                probe.WaitAndPoll();
            }
        }
        probe?.Print();
        times.Sort();
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"render_frame_ms_p50 {F(times[times.Count / 2])} ms");
        Console.WriteLine($"render_frame_ms_p99 {F(times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))])} ms");
        Console.WriteLine($"render_draw_calls {calls}");
        Console.WriteLine($"render_triangles {meshes.Sum(m => m.TriangleCount)}");
        foreach (Mesh m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}
