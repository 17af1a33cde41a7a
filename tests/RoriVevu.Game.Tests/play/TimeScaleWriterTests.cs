using System.Text.RegularExpressions;
using Xunit;

namespace RoriVevu.Game.Tests.play;

/// <summary>The game's time scale has one writer, the level session; the replay viewer's playback speed is its own.</summary>
public partial class TimeScaleWriterTests
{
    private static readonly string[] Allowed = { "play/LevelSession.cs", "runs/ReplayViewer.cs" };

    [GeneratedRegex(@"\bTimeScale\s*(=[^=>]|\+=|-=|\*=|/=)")]
    private static partial Regex Write();

    internal static string GameSource()
    {
        DirectoryInfo? d = new(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) d = d.Parent;
        Assert.NotNull(d);
        return Path.Combine(d!.FullName, "src", "RoriVevu.Game");
    }

    /// <summary>Lines of a source text that write a time scale, comments left out.</summary>
    internal static IEnumerable<int> Writers(string source)
    {
        string[] lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            if (Write().IsMatch(line)) yield return i + 1;
        }
    }

    [Fact]
    public void Only_the_level_session_writes_the_game_time_scale()
    {
        string root = GameSource();
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) || Allowed.Contains(rel)) continue;
            foreach (int line in Writers(File.ReadAllText(file))) found.Add($"{rel}:{line}");
        }
        Assert.Empty(found);
    }

    [Theory]
    [InlineData("        Time.TimeScale = 1f;", true)]
    [InlineData("        rt.Clock.TimeScale=0.4f;", true)]
    [InlineData("        Time.TimeScale *= 0.5f;", true)]
    [InlineData("        if (Time.TimeScale == 1f) return;", false)]
    [InlineData("        float s = Time.TimeScale;", false)]
    [InlineData("        // Time.TimeScale = 1f;", false)]
    [InlineData("    public float TimeScale => 1f;", false)]
    public void The_check_finds_writes_and_only_writes(string line, bool write) =>
        Assert.Equal(write, Writers(line).Any());
}
