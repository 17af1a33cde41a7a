using System.Diagnostics;
using System.Globalization;
using RoriVevu.Game;

namespace RoriVevu.Tools.Bench;

/// <summary>Process start to the first presented frame of the game window, next to a bare raylib window.</summary>
public sealed class FirstFrameBench : IBenchmark
{
    /// <inheritdoc />
    public IEnumerable<BenchResult> Run()
    {
        string? root = RepoRoot();
        string? dll = root == null ? null : Path.Combine(root, "src", "RoriVevu.Desktop", "bin", "Release", "net10.0", "RoriVevu.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (dll == null || !File.Exists(dll) || (!display && !OnPath("xvfb-run")))
        {
            Console.Error.WriteLine("first_frame_ms: needs a built game (dotnet build -c Release src/RoriVevu.Desktop) and a display or xvfb-run; skipped");
            yield break;
        }
        string data = Path.Combine(Path.GetTempPath(), $"rorivevu-bench-{Environment.ProcessId}");
        // The median of a few runs, after one run that warms the disk cache.
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            double? g = Measure(dll, display, data, bare: false);
            double? b = Measure(dll, display, data, bare: true);
            if (i == 0) continue;
            if (g is double gv) game.Add(gv);
            if (b is double bv) bare.Add(bv);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (game.Count > 0) yield return new BenchResult("first_frame_ms", Median(game), "ms");
        if (bare.Count > 0) yield return new BenchResult("first_frame_ms_bare_raylib", Median(bare), "ms");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static double? Measure(string dll, bool display, string dataDir, bool bare)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll);
        foreach (string a in new[] { "--frames", "2", "--data-dir", dataDir, "--scene", SceneNames.EngineShowcase }) psi.ArgumentList.Add(a);
        psi.Environment["RORIVEVU_REPORT_FIRST_FRAME"] = "1";
        if (bare) psi.Environment["RORIVEVU_BARE_WINDOW"] = "1";
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        foreach (string line in output.Split('\n'))
            if (line.StartsWith("first_frame_ms ", StringComparison.Ordinal) &&
                double.TryParse(line.AsSpan(15).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                return ms;
        return null;
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));

    private static string? RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return d.FullName;
        return null;
    }
}
