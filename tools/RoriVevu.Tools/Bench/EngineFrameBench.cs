/*
 * Builds a scene in code, lets it run until start-up costs are past, then measures time,
 * allocation and collections over 5,000 frames. The counters are read after the warm-up and again
 * after the timed run, so building the scene is not counted.
 */
using System.Diagnostics;
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Tools.Bench;

/// <summary>The engine's own cost per headless frame: 5,000 nodes, 1,000 of them with a script.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    private sealed class Bobber : Script
    {
        private float _phase;

        protected override void Update()
        {
            // Typical small per-frame work: a timer and an occasional transform change.
            _phase += Time.DeltaTime;
            if (_phase > 1f)
            {
                // Subtracting keeps the remainder, so 1.01 carries 0.01 on and the timer does not
                // drift.
                _phase -= 1f;
                Node.LocalPosition += new Vector3(0f, 0.01f, 0f);
            }
        }
    }

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        using Runtime rt = Runtime.CreateHeadless();
        var scene = new Scene("Bench", -1);
        int scripts = 0;
        // Each group is one node with 19 children: 250 x 20 = 5,000 nodes.
        for (int g = 0; g < 250; g++)
        {
            SceneNode group = scene.CreateNode($"group {g}");
            for (int i = 0; i < 19; i++)
            {
                SceneNode n = group.AddChild($"n{i}");
                n.LocalPosition = new Vector3(i, 0, g);
                // Picks children 0, 5, 10 and 15, so 250 groups reach exactly 1,000 scripts.
                if (i % 5 == 0 && scripts < 1000)
                {
                    n.AddComponent<Bobber>();
                    scripts++;
                }
            }
        }
        rt.Scenes.Run(scene);
        int nodes = scene.AllNodes().Count();

        rt.Advance(600); // warm up the JIT and the lists
        int gen0 = GC.CollectionCount(0);
        // Counts this thread only; allocations made on other threads would not show.
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        const int Frames = 5000;
        var sw = Stopwatch.StartNew();
        rt.Advance(Frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
        int gcs = GC.CollectionCount(0) - gen0;

        yield return new BenchResult($"engine_frame_ms_{nodes}_nodes", sw.Elapsed.TotalMilliseconds / Frames, "ms");
        // The cast avoids whole-number division, which would report 4,000 bytes over 5,000 frames
        // as 0 instead of 0.8.
        yield return new BenchResult("engine_frame_alloc_bytes", allocated / (double)Frames, "bytes/frame");
        yield return new BenchResult("engine_frame_gc_count", gcs, "collections");
    }
}
