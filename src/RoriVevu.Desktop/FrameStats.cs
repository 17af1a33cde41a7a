using System.Diagnostics;
using System.Globalization;
using RoriVevu.Engine;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Desktop;

/// <summary>
/// Frame-time figures for the benchmarks, printed at exit. RORIVEVU_FRAME_STATS=1: the percentiles of each frame's own
/// cost after the first second, the draw calls, triangles and cars of the last frame and the peak memory.
/// RORIVEVU_HITCH_STATS=1: the longest whole frame from the main menu on, per stretch (menu, each level, the first
/// contact), and for every scene switch the time from the button press to the first frame of the new scene.
/// </summary>
internal sealed class FrameStats
{
    private const string MenuScene = "Main";

    private readonly bool _frames = System.Environment.GetEnvironmentVariable("RORIVEVU_FRAME_STATS") == "1";
    private readonly bool _hitches = System.Environment.GetEnvironmentVariable("RORIVEVU_HITCH_STATS") == "1";
    private readonly List<double> _times = new();
    private readonly List<double> _hitchTimes = new();
    private readonly List<(string Stretch, double Ms)> _worst = new();
    private readonly List<(string Scene, double Ms)> _switches = new();
    private long _lastPress = -1;
    private bool _switched, _menuSeen;
    private string _stretch = "";
    private readonly Dictionary<string, int> _visits = new();
    private int _contactFrames = -1;
    private int _drawCalls, _triangles, _cars, _carsMax, _renderScale = 100, _gpuMeshes, _sharedMeshes;
    private string _scene = "";
    // The most draw calls the cars' parts took in a frame, by how many cars that frame drew.
    private readonly SortedDictionary<int, int> _carCalls = new();
    private readonly MemoryProbe _memory = new();

    public bool Enabled => _frames || _hitches;

    private static readonly bool Trace = System.Environment.GetEnvironmentVariable("RORIVEVU_HITCH_TRACE") == "1";

    public void Attach(Runtime rt)
    {
        if (!Enabled) return;
        Engine.UI.UiButton.Clicked += _ => _lastPress = Stopwatch.GetTimestamp();
        if (Trace)
        {
            rt.PhysicsStepped += _ => _physicsDoneAt = Stopwatch.GetTimestamp();
            rt.Scenes.Switched += _ => _switchedAt = Stopwatch.GetTimestamp();
        }
        rt.Scenes.Switched += s =>
        {
            _switched = true;
            if (s.Name == MenuScene) _menuSeen = true;
            // Each visit is a stretch of its own: the first level and the next are told apart.
            _visits[s.Name] = _visits.GetValueOrDefault(s.Name) + 1;
            _stretch = $"{s.Name} {_visits[s.Name]}";
        };
    }

    /// <summary>The play script marked a moment: the next few frames are the first contact.</summary>
    public void Marked(string what)
    {
        if (what == "collide") _contactFrames = 0;
    }

    private long _multisampled;
    private long _physicsDoneAt, _switchedAt;
    private TimeSpan _pausedBefore;

    /// <summary>One frame done: its own cost (the engine frame with drawing) and the whole loop's time.</summary>
    public void FrameDone(Runtime rt, RaylibRenderer renderer, long frame, double frameMs, double loopMs)
    {
        if (!Enabled) return;
        if (_frames && frame > 60) _times.Add(frameMs);
        if (_hitches && _menuSeen)
        {
            string stretch = _stretch;
            if (_contactFrames >= 0)
            {
                // The contact itself and the frames that follow it.
                stretch = "first contact";
                if (++_contactFrames > 30) _contactFrames = -1;
            }
            _hitchTimes.Add(loopMs);
            if (loopMs > 20 && Trace)
            {
                // Where in the frame the time went: up to the end of the physics steps, and a scene switched in at its end.
                long start = Stopwatch.GetTimestamp() - (long)(loopMs * Stopwatch.Frequency / 1000.0);
                string physics = _physicsDoneAt > start ? $", physics done at {Stopwatch.GetElapsedTime(start, _physicsDoneAt).TotalMilliseconds:0.0} ms" : "";
                string switched = _switchedAt > start ? $", scene switched at {Stopwatch.GetElapsedTime(start, _switchedAt).TotalMilliseconds:0.0} ms" : "";
                double paused = (GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds;
                GCMemoryInfo last = GC.GetGCMemoryInfo(GCKind.Any);
                string gc = paused > 0.5 ? $", collections paused it {paused:0.0} ms (full ones so far {GC.CollectionCount(2)}; the last: generation {last.Generation}{(last.Compacted ? ", compacting" : "")}{(last.Concurrent ? ", in the background" : "")}, heap {last.HeapSizeBytes >> 20} MB)" : "";
                Console.Error.WriteLine($"slow frame {frame} {stretch}: {loopMs:0.0} ms, engine and drawing {frameMs:0.0} ms{physics}{switched}{gc}");
            }
            if (Trace) _pausedBefore = GC.GetTotalPauseDuration();
            int i = _worst.FindIndex(w => w.Stretch == stretch);
            if (i < 0) _worst.Add((stretch, loopMs));
            else if (loopMs > _worst[i].Ms) _worst[i] = (stretch, loopMs);
        }
        if (_switched)
        {
            // This frame is the first one drawn of the new scene.
            _switched = false;
            if (_lastPress >= 0 && _menuSeen) _switches.Add((rt.Scenes.ActiveName, Stopwatch.GetElapsedTime(_lastPress).TotalMilliseconds));
            _lastPress = -1;
        }
        _drawCalls = renderer.DrawCalls;
        renderer.CountCars = true;
        if (renderer.CarsDrawn > 0) _carCalls[renderer.CarsDrawn] = Math.Max(_carCalls.GetValueOrDefault(renderer.CarsDrawn), renderer.CarDrawCalls);
        _renderScale = renderer.RenderScaleUsed;
        (_gpuMeshes, _sharedMeshes) = renderer.GpuMeshes;
        if (renderer.MultisampledLastFrame) _multisampled++;
        _triangles = renderer.TrianglesDrawn;
        _scene = rt.Scenes.ActiveName;
        if (frame % 15 == 0) _memory.Sample(_stretch.Length > 0 ? _stretch : _scene);
        _cars = 0;
        foreach (VehicleController v in rt.Scenes.FindObjectsOfType<VehicleController>())
            if (v.IsLive) _cars++;
        _carsMax = Math.Max(_carsMax, _cars);
    }

    public void Print()
    {
        if (!Enabled) return;
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        if (_frames && _times.Count > 0)
        {
            _times.Sort();
            Console.WriteLine($"render_frame_ms_p50 {F(_times[_times.Count / 2])} ms");
            Console.WriteLine($"render_frame_ms_p99 {F(_times[Math.Min(_times.Count - 1, (int)(_times.Count * 0.99))])} ms");
            Console.WriteLine($"render_frames {_times.Count}");
            Console.WriteLine($"render_scene {_scene}");
            Console.WriteLine($"render_draw_calls {_drawCalls}");
            Console.WriteLine($"render_triangles {_triangles}");
            Console.WriteLine($"render_cars {_cars}");
            Console.WriteLine($"render_cars_max {_carsMax}");
            Console.WriteLine($"render_multisampled_frames {_multisampled}");
            Console.WriteLine($"render_scale_percent {_renderScale}");
            Console.WriteLine($"render_gpu_meshes {_gpuMeshes}");
            Console.WriteLine($"render_gpu_meshes_shared {_sharedMeshes}");
            foreach ((int cars, int calls) in _carCalls) Console.WriteLine($"render_car_draw_calls {calls} {cars}");
        }
        if (_hitches)
        {
            foreach ((string stretch, double ms) in _worst) Console.WriteLine($"hitch_ms {F(ms)} {stretch}");
            if (_hitchTimes.Count > 0)
            {
                // A usual frame of the same run, for comparison: what a hitch stands out from.
                _hitchTimes.Sort();
                Console.WriteLine($"hitch_frame_ms_p50 {F(_hitchTimes[_hitchTimes.Count / 2])}");
                Console.WriteLine($"hitch_frame_ms_p99 {F(_hitchTimes[Math.Min(_hitchTimes.Count - 1, (int)(_hitchTimes.Count * 0.99))])}");
            }
            foreach ((string scene, double ms) in _switches) Console.WriteLine($"scene_switch_ms {F(ms)} {scene}");
        }
        using Process me = Process.GetCurrentProcess();
        Console.WriteLine($"peak_rss_mb {F(me.PeakWorkingSet64 / (1024.0 * 1024.0))}");
        _memory.Print();
    }
}
