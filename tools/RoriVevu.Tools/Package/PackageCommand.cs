using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;

namespace RoriVevu.Tools.Package;

/// <summary>
/// Makes a release archive a player can download: the game published self-contained for one platform (no .NET
/// needed on the player's machine), its content, and a short README for players.
/// </summary>
public static class PackageCommand
{
    /// <summary>The platforms an archive is made for.</summary>
    public static readonly string[] Platforms = { "linux-x64", "win-x64", "osx-arm64" };

    /// <summary>Runs `package RID [--out DIR]`; prints the archive and its size.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        string? rid = null, outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (rid == null && !args[i].StartsWith('-')) rid = args[i];
            else return Usage($"unexpected argument '{args[i]}'");
        }
        // The platform name goes to the publish step as an argument of its own; only the listed ones are taken.
        if (rid == null || !Platforms.Contains(rid, StringComparer.Ordinal)) return Usage(rid == null ? "no platform given" : $"unknown platform '{rid}'");
        string? repo = RepoRoot();
        if (repo == null)
        {
            Console.Error.WriteLine("package: run from inside the repository (RoriVevu.slnx not found above the tool)");
            return 2;
        }
        outDir = Path.GetFullPath(outDir ?? Path.Combine(repo, "out"));
        string staging = Path.Combine(outDir, "staging-" + rid);
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        string gameDir = Path.Combine(staging, "RoriVevu");
        Directory.CreateDirectory(gameDir);

        int rc = Publish(repo, rid, gameDir);
        if (rc != 0)
        {
            Console.Error.WriteLine($"package: publishing for {rid} failed (exit {rc})");
            return 1;
        }
        if (!Directory.Exists(Path.Combine(gameDir, "content", "levels")))
        {
            Console.Error.WriteLine("package: the published game has no content/levels folder");
            return 1;
        }
        File.WriteAllText(Path.Combine(gameDir, "README.txt"), PlayerReadme.Text(rid));

        string archive = Path.Combine(outDir, rid.StartsWith("win", StringComparison.Ordinal) ? $"RoriVevu-{rid}.zip" : $"RoriVevu-{rid}.tar.gz");
        if (File.Exists(archive)) File.Delete(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) ZipFile.CreateFromDirectory(staging, archive, CompressionLevel.Optimal, includeBaseDirectory: false);
        else WriteTarGz(staging, archive);
        Directory.Delete(staging, recursive: true);

        long bytes = new FileInfo(archive).Length;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"package {archive} {bytes / (1024.0 * 1024.0):0.0} MB"));
        return 0;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine($"package: {why}");
        Console.Error.WriteLine($"usage: RoriVevu.Tools package {string.Join(" | ", Platforms)} [--out DIR]");
        return 2;
    }

    private static int Publish(string repo, string rid, string gameDir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (string a in new[]
        {
            "publish", Path.Combine(repo, "src", "RoriVevu.Desktop", "RoriVevu.Desktop.csproj"),
            "-c", "Release", "-r", rid, "--self-contained", "true", "-o", gameDir, "-nologo", "-v", "quiet",
            // Compiled ahead of time for the target, so a player's first frames do not wait on the compiler; the
            // build's own ahead-of-time step is for the developer's machine and stays out of this one.
            "-p:PublishReadyToRun=true", "-p:RoriVevuAheadOfTime=false",
            "-p:DebugType=none", "-p:GenerateDocumentationFile=false",
        })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    // A tarball keeps the executable bit of the game's launcher, which a zip made here would lose for Linux and macOS.
    private static void WriteTarGz(string staging, string archive)
    {
        using FileStream file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        TarFile.CreateFromDirectory(staging, gz, includeBaseDirectory: false);
    }

    private static string? RepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) return d.FullName;
        return null;
    }
}
