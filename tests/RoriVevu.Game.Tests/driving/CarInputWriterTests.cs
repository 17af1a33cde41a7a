using System.Text.RegularExpressions;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>
/// The game's scripts never write a car's input fields: they give the car an input source or an override, and the car
/// alone chooses what each physics step drives with.
/// </summary>
public partial class CarInputWriterTests
{
    [GeneratedRegex(@"\.\s*(gasInput|brakeInput|handbrakeInput|steerInput|cutGas)\s*(=[^=>]|\+=|-=|\*=|/=)")]
    private static partial Regex Write();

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
    public void No_game_script_writes_a_cars_inputs()
    {
        string root = TimeScaleWriterTests.GameSource();
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            foreach (int line in Writers(File.ReadAllText(file))) found.Add($"{rel}:{line}");
        }
        Assert.Empty(found);
    }

    [Theory]
    [InlineData("        car.gasInput = 1f;", true)]
    [InlineData("            if (AIControls != null) AIControls.cutGas = true;", true)]
    [InlineData("        vc.steerInput -= 0.1f;", true)]
    [InlineData("        if (car.gasInput == 0f) return;", false)]
    [InlineData("        float g = car.gasInput;", false)]
    [InlineData("        // car.brakeInput = 0f;", false)]
    public void The_check_finds_writes_and_only_writes(string line, bool write) => Assert.Equal(write, Writers(line).Any());
}
