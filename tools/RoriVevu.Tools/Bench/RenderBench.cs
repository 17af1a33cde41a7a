using System.Globalization;

namespace RoriVevu.Tools.Bench;

/// <summary>
/// The window's frame times in a level (each frame's own cost, frames back to back), beside a bare raylib window that
/// replays one frame of the same run exactly as it went to the GPU (same meshes, shader, values, draw calls, camera,
/// target and multisampling). Fails when the level does not run the cars it claims or draws nothing.
/// </summary>
public sealed class RenderBench(int mode, int level, int cars, string suffix, int frames = 900, int? quality = null, bool fillGain = false) : IBenchmark
{
    /// <summary>The level raced against two opponents, also drawn in the older order for the gain of the new one.</summary>
    public static RenderBench TwoOpponents() => new(GameplayBench.Mode, GameplayBench.Level, 3, "", fillGain: true);

    /// <summary>The busiest water level (waves, helicopters, yachts, opponents), driven long enough to ride the helicopter.</summary>
    public static RenderBench Water()
    {
        string root = RoriVevu.Game.GameOptions.DefaultContentRoot();
        int level = BusiestWaterLevel(root);
        RoriVevu.Game.scenes.tracks.TrackDefinition d = RoriVevu.Game.scenes.tracks.TrackLoader.LoadFile(RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(root, 1, level), 1, level);
        return new(1, level, d.OpponentCount + 1, string.Create(CultureInfo.InvariantCulture, $"_water{level:00}"), 2700);
    }

    /// <summary>The water level with the most to draw: opponents first, then helicopters and yachts.</summary>
    public static int BusiestWaterLevel(string root)
    {
        int best = 0, bestScore = -1;
        for (int n = 0; n < RoriVevu.Game.Levels.PerMode; n++)
        {
            try
            {
                RoriVevu.Game.scenes.tracks.TrackDefinition d = RoriVevu.Game.scenes.tracks.TrackLoader.LoadFile(RoriVevu.Game.scenes.tracks.TrackLoader.PathOf(root, 1, n), 1, n);
                int score = (d.Opponents ? 100 : 0) + d.Objects.Count(o => o.Kind == RoriVevu.Game.scenes.tracks.ObjectKind.Helicopter) * 10 + d.Objects.Count(o => o.Kind == RoriVevu.Game.scenes.tracks.ObjectKind.Yacht);
                if (score > bestScore) (best, bestScore) = (n, score);
            }
            catch (RoriVevu.Game.scenes.tracks.TrackFormatException)
            {
            }
        }
        return best;
    }

    /// <summary>The two-opponent level at the high quality level, its 3D view multisampled.</summary>
    public static RenderBench Multisampled() => new(GameplayBench.Mode, GameplayBench.Level, 3, "_msaa", quality: 2);

    /// <summary>A career level raced against eight opponents.</summary>
    public static RenderBench EightOpponents() => new(2, 8, 9, "_8cars");

    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        // Game and replay alternate, so a machine that gets busier or quieter meanwhile weighs on both alike; the
        // replay draws the very frame the game run just before it wrote down, so their ratio is the game's own cost.
        var game = new List<List<string>>();
        var bare = new List<List<string>>();
        var unsorted = new List<List<string>>();
        var today = new List<List<string>>();
        string frame = Path.Combine(Path.GetTempPath(), $"rorivevu-bench-frame-{Environment.ProcessId}.bin");
        try
        {
            for (int i = 0; i < Pairs; i++)
            {
                game.Add(Game(frame, unsortedOrder: false));
                bare.Add(WindowRun.Run(Array.Empty<string>(),
                    new Dictionary<string, string> { ["RORIVEVU_BARE_SCENE"] = string.Create(CultureInfo.InvariantCulture, $"{frame},1200") }));
                int bareTris = (int)WindowRun.Figure(bare[i], "render_triangles"), bareCalls = (int)WindowRun.Figure(bare[i], "render_draw_calls");
                if (bareTris < 1000 || bareCalls < cars) throw new BenchFailureException($"the replay drew {bareTris} triangles in {bareCalls} calls: not the level's frame");
                // The same level in the older order (the sky under everything, the meshes unsorted), at the same render
                // scale, then also at the full size as every frame was drawn before the render scale.
                if (fillGain)
                {
                    unsorted.Add(Game(null, unsortedOrder: true));
                    today.Add(Game(null, unsortedOrder: true, fullScale: true));
                }
            }
        }
        finally
        {
            for (int k = 0; k < 8; k++)
                try { File.Delete($"{frame}.{k}"); } catch (IOException) { }
        }
        double Med(List<List<string>> runs, string name) => Median(runs.Select(r => WindowRun.Figure(r, name)));
        double p50 = Med(game, "render_frame_ms_p50"), p99 = Med(game, "render_frame_ms_p99");
        double b50 = Med(bare, "render_frame_ms_p50"), b99 = Med(bare, "render_frame_ms_p99");
        double ratio = Median(Enumerable.Range(0, Pairs).Select(i => WindowRun.Figure(game[i], "render_frame_ms_p50") / WindowRun.Figure(bare[i], "render_frame_ms_p50")));
        yield return new BenchResult($"render_frame_ms_p50{suffix}", p50, "ms");
        yield return new BenchResult($"render_frame_ms_p50_same_scene{suffix}", b50, "ms");
        yield return new BenchResult($"render_frame_ratio_same_scene_p50{suffix}", ratio, "x");
        yield return new BenchResult($"render_frame_ms_p99{suffix}", p99, "ms");
        yield return new BenchResult($"render_frame_ms_p99_same_scene{suffix}", b99, "ms");
        if (fillGain)
        {
            double u50 = Med(unsorted, "render_frame_ms_p50");
            yield return new BenchResult($"render_frame_ms_p50_unsorted{suffix}", u50, "ms");
            yield return new BenchResult($"render_fill_gain{suffix}", Median(Enumerable.Range(0, Pairs).Select(i => WindowRun.Figure(unsorted[i], "render_frame_ms_p50") / WindowRun.Figure(game[i], "render_frame_ms_p50"))), "x");
            yield return new BenchResult($"render_frame_ms_p50_unsorted_full_scale{suffix}", Med(today, "render_frame_ms_p50"), "ms");
            yield return new BenchResult($"render_fill_gain_with_scale{suffix}", Median(Enumerable.Range(0, Pairs).Select(i => WindowRun.Figure(today[i], "render_frame_ms_p50") / WindowRun.Figure(game[i], "render_frame_ms_p50"))), "x");
        }
        yield return new BenchResult($"render_draw_calls{suffix}", Med(game, "render_draw_calls"), "calls");
        yield return new BenchResult($"render_draw_calls_same_scene{suffix}", Med(bare, "render_draw_calls"), "calls");
        yield return new BenchResult($"render_triangles{suffix}", Med(game, "render_triangles"), "triangles");
        if (game.Select(CallsPerAddedCar).Where(v => v != null).Select(v => v!.Value).ToList() is { Count: > 0 } slopes)
            yield return new BenchResult($"render_calls_per_added_car{suffix}", slopes.Max(), "calls");
        yield return new BenchResult($"render_cars{suffix}", cars, "cars");
        yield return new BenchResult($"render_scale_percent{suffix}", Med(game, "render_scale_percent"), "%");
        yield return new BenchResult($"peak_rss_mb{suffix}", Med(game, "peak_rss_mb"), "MB");
    }

    private const int Pairs = 5;

    /// <summary>
    /// How many more draw calls the cars' parts took for each more car in view: the run's frames with the fewest cars
    /// drawn against those with more, the worst of them; null when every frame drew as many cars.
    /// </summary>
    public static double? CallsPerAddedCar(List<string> run)
    {
        // "render_car_draw_calls CALLS CARS": the most calls the cars took in a frame that drew that many cars.
        var byCars = WindowRun.Figures(run, "render_car_draw_calls")
            .Select(f => (Cars: int.Parse(f.Label, CultureInfo.InvariantCulture), Calls: f.Value)).OrderBy(f => f.Cars).ToList();
        if (byCars.Count < 2) return null;
        return byCars.Skip(1).Max(f => (f.Calls - byCars[0].Calls) / (f.Cars - byCars[0].Cars));
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    private static Dictionary<string, string> Env(string? recordTo, bool unsortedOrder, bool fullScale)
    {
        var env = new Dictionary<string, string> { ["RORIVEVU_FRAME_STATS"] = "1" };
        if (fullScale) env["RORIVEVU_RENDER_SCALE"] = "100";
        if (recordTo != null) env["RORIVEVU_RECORD_FRAME"] = recordTo;
        if (unsortedOrder) env["RORIVEVU_DRAW_ORDER"] = "unsorted";
        return env;
    }

    private List<string> Game(string? recordTo, bool unsortedOrder, bool fullScale = false)
    {
        string qualityPrefs = quality is int q ? string.Create(CultureInfo.InvariantCulture, $",\"Quality\":{{\"t\":\"float\",\"v\":{q}}}") : "";
        string data = WindowRun.DataDir("render", mode, level, qualityPrefs);
        List<string> game;
        try
        {
            game = WindowRun.Run(
                new[] { "--data-dir", data, "--scene", "RoriVevuGameplay", "--autopilot", "--no-ads", "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture) },
                Env(recordTo, unsortedOrder, fullScale));
        }
        finally
        {
            WindowRun.Remove(data);
        }
        string scene = WindowRun.Text(game, "render_scene");
        if (scene != "RoriVevuGameplay") throw new BenchFailureException($"the window ran '{scene}', not the level");
        // Every car must have raced (one knocked off the road later is switched off, which a full grid may see).
        int ran = (int)(WindowRun.Figures(game, "render_cars_max") is { Count: > 0 } most ? most[0].Value : WindowRun.Figure(game, "render_cars"));
        if (ran != cars) throw new BenchFailureException($"level {mode}/{level} runs {ran} cars, not {cars}");
        int tris = (int)WindowRun.Figure(game, "render_triangles");
        int calls = (int)WindowRun.Figure(game, "render_draw_calls");
        // A multisampled run must have drawn (nearly) every frame multisampled, and a plain one none.
        long msaa = (long)WindowRun.Figure(game, "render_multisampled_frames");
        if (quality == 2 && msaa < frames * 9 / 10) throw new BenchFailureException($"only {msaa} of {frames} frames were multisampled");
        if (quality != 2 && msaa != 0) throw new BenchFailureException($"{msaa} frames were multisampled at the default quality");
        if (tris < 1000 || calls < cars) throw new BenchFailureException($"the level drew {tris} triangles in {calls} calls: not a level with {cars} cars");
        return game;
    }
}
