using System.Diagnostics;

namespace RoriVevu.Tools.Bench;

/// <summary>Measures in blocks until the figure settles: warm-up (compiling, caches) is over when the blocks agree.</summary>
public static class Stable
{
    /// <summary>
    /// Runs <paramref name="block"/> (which returns one block's figure) until the last five agree within
    /// <paramref name="tolerance"/> of their median, or <paramref name="maxSeconds"/> pass; returns that median.
    /// After each block <paramref name="check"/> may throw to say the scene is no longer what it claims. Runs at least
    /// <paramref name="minSeconds"/>, so methods that are still being recompiled in the background have settled.
    /// </summary>
    public static double Measure(Func<double> block, double tolerance = 0.04, double maxSeconds = 20, Action? check = null, double minSeconds = 2.5)
    {
        var sw = Stopwatch.StartNew();
        var recent = new List<double>();
        while (true)
        {
            recent.Add(block());
            check?.Invoke();
            if (recent.Count > 5) recent.RemoveAt(0);
            if (recent.Count == 5)
            {
                double[] s = recent.OrderBy(v => v).ToArray();
                double median = s[2];
                bool settled = (s[4] - s[0]) <= tolerance * median && sw.Elapsed.TotalSeconds >= minSeconds;
                if (settled || sw.Elapsed.TotalSeconds > maxSeconds) return median;
            }
        }
    }

    /// <summary>Microseconds an action takes.</summary>
    public static double TimeUs(Action a)
    {
        long t = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000.0;
    }
}
