using RoriVevu.Tools.Bench;

namespace RoriVevu.Tools;

/// <summary>Developer tools: benchmarks and the level checker.</summary>
public static class Program
{
    /// <summary>Every benchmark, in the order they print.</summary>
    private static IEnumerable<IBenchmark> Benchmarks()
    {
        yield return new EngineFrameBench();
        yield return new FirstFrameBench();
        yield return new PhysicsBench();
    }

    /// <summary>Fails when a screenshot is missing, unreadable or blank (a single colour, or almost).</summary>
    private static int CheckImage(string[] files)
    {
        if (files.Length == 0)
        {
            Console.Error.WriteLine("usage: RoriVevu.Tools check-image FILE...");
            return 2;
        }
        int bad = 0;
        foreach (string f in files)
        {
            try
            {
                PngImage img = PngImage.Load(f);
                (int colors, double spread) = img.Stats();
                bool blank = colors < 24 || spread < 4.0;
                Console.WriteLine($"{f}: {img.Width}x{img.Height}, {colors} colours, brightness spread {spread:0.0}{(blank ? " -- BLANK" : "")}");
                if (blank) bad++;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.WriteLine($"{f}: {e.Message}");
                bad++;
            }
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "";
        switch (cmd)
        {
            case "bench":
                string? only = args.Length > 1 ? args[1] : null;
                foreach (IBenchmark b in Benchmarks())
                {
                    if (only != null && !b.GetType().Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
                    foreach (BenchResult r in b.Run()) Console.WriteLine(r);
                }
                return 0;
            case "check-image":
                return CheckImage(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: RoriVevu.Tools bench [NAME] | check-image FILE... | verify-levels");
                return 2;
        }
    }
}
