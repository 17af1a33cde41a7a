using System.Diagnostics;
using System.Globalization;

namespace RoriVevu.Tools.Bench;

/// <summary>Runs the built game window (under xvfb-run when there is no display) and reads the figures it prints.</summary>
public static class WindowRun
{
    /// <summary>The game's built entry assembly.</summary>
    public static string GameDll()
    {
        // A build kept aside (for before-and-after figures) can be named instead of the repository's.
        if (Environment.GetEnvironmentVariable("RORIVEVU_BENCH_GAME") is { Length: > 0 } other) return other;
        string? repo = RepoRoot() ?? throw new BenchFailureException("the repository root (RoriVevu.slnx) was not found above the tool");
        string dll = Path.Combine(repo, "src", "RoriVevu.Desktop", "bin", "Release", "net10.0", "RoriVevu.dll");
        if (!File.Exists(dll)) throw new BenchFailureException("build the game first: dotnet build -c Release src/RoriVevu.Desktop");
        return dll;
    }

    /// <summary>The repository root, found from the tool's folder.</summary>
    public static string? RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Runs the game with arguments and environment; the lines it printed, or a failure naming its exit code.</summary>
    public static List<string> Run(IEnumerable<string> args, IDictionary<string, string> env, string? workDir = null, int timeoutSeconds = 180)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo { FileName = display ? "dotnet" : "xvfb-run", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir != null) psi.WorkingDirectory = workDir;
        if (!display) foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(GameDll());
        foreach (string a in args) psi.ArgumentList.Add(a);
        foreach ((string k, string v) in env) psi.Environment[k] = v;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new BenchFailureException("no display and no xvfb-run");
        }
        using (p)
        {
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new BenchFailureException($"the game did not finish within {timeoutSeconds} s");
            }
            p.WaitForExit();
            var lines = outText.Result.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
            if (p.ExitCode != 0)
            {
                string tail = string.Join(" | ", err.Result.Split('\n').Where(l => l.Length > 0 && !l.Contains("ALSA", StringComparison.Ordinal)).TakeLast(4).Concat(lines.TakeLast(4)));
                throw new BenchFailureException($"the game exited with code {p.ExitCode}: {tail}");
            }
            return lines;
        }
    }

    /// <summary>The number after a line's name ("render_frame_ms_p50 5.2 ms" gives 5.2), or a failure when missing.</summary>
    public static double Figure(List<string> lines, string name)
    {
        foreach (string l in lines)
        {
            string[] parts = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0] == name && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return v;
        }
        throw new BenchFailureException($"the game did not report {name}");
    }

    /// <summary>Every (number, rest of line) after a repeated line name.</summary>
    public static List<(double Value, string Label)> Figures(List<string> lines, string name)
    {
        var list = new List<(double, string)>();
        foreach (string l in lines)
        {
            string[] parts = l.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0] == name && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                list.Add((v, parts.Length > 2 ? parts[2] : ""));
        }
        return list;
    }

    /// <summary>The text after a line's name.</summary>
    public static string Text(List<string> lines, string name) =>
        lines.FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "";

    /// <summary>A scratch data folder holding saved keys (the chosen mode and level), deleted by the caller.</summary>
    public static string DataDir(string tag, int mode, int level, string extraPrefs = "")
    {
        string data = Path.Combine(Path.GetTempPath(), $"rorivevu-bench-{tag}-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"version\":1,\"values\":{{\"env\":{{\"t\":\"int\",\"v\":{mode}}},\"level_number\":{{\"t\":\"int\",\"v\":{level}}},\"GDPRPenal\":{{\"t\":\"int\",\"v\":1}},\"uname\":{{\"t\":\"text\",\"v\":\"Bench\"}}{extraPrefs}}}}}");
        return data;
    }

    /// <summary>Deletes a scratch folder, quietly.</summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
