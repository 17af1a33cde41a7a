using System.Globalization;

namespace RoriVevu.Desktop;

/// <summary>
/// Where the process's memory goes, read now and then during a run: resident memory split into anonymous (the
/// managed heap, the driver's buffers, native allocations) and file-backed (the mapped binaries), beside the managed
/// heap's own size. Keeps the reading taken when the resident size was highest, and the last one of each scene.
/// </summary>
internal sealed class MemoryProbe
{
    internal readonly record struct Reading(double RssMb, double AnonMb, double FileMb, double ManagedMb, double CommittedMb, string Scene);

    private Reading _peak;
    private readonly Dictionary<string, Reading> _lastOfScene = new();

    public Reading Peak => _peak;

    public void Sample(string scene)
    {
        Reading r = Read(scene);
        if (r.RssMb > _peak.RssMb) _peak = r;
        _lastOfScene[scene] = r;
    }

    /// <summary>One reading now; zeros where /proc is not there.</summary>
    public static Reading Read(string scene)
    {
        double rss = 0, anon = 0, file = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        return new Reading(rss, anon, file, gc.HeapSizeBytes / (1024.0 * 1024.0), gc.TotalCommittedBytes / (1024.0 * 1024.0), scene);
    }

    private static double Kb(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double kb) ? kb / 1024.0 : 0;
    }

    public void Print()
    {
        Console.WriteLine(Line("mem_peak", _peak));
        foreach ((string scene, Reading r) in _lastOfScene) Console.WriteLine(Line("mem_last", r));
    }

    private static string Line(string name, Reading r) => string.Create(CultureInfo.InvariantCulture,
        $"{name} rss {r.RssMb:0.0} anon {r.AnonMb:0.0} file {r.FileMb:0.0} managed {r.ManagedMb:0.0} gc_committed {r.CommittedMb:0.0} scene {r.Scene}");
}
