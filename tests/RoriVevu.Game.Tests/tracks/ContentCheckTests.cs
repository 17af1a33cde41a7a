/*
 * Runs the content checker and the track parser on good and deliberately broken input and checks
 * the wording of their complaints. The constructor copies the shipped content to a temporary
 * folder, a test damages one file there, and Check returns the checker's exit code with its
 * printed text. The culture test skips the copy and hands JSON straight to TrackLoader.Parse.
 */
using System.Globalization;
using RoriVevu.Game.content;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public sealed class ContentCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rorivevu-content-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        // A copy of the shipped content, to break one file at a time.
        string shipped = GameOptions.DefaultContentRoot();
        foreach (string f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, on which the checker's messages depend.
            // The target folder has to exist before File.Copy.
            string to = Path.Combine(_root, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose()
    {
        // A failed clean-up, such as a file still in use, must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        int code = ContentCheck.Run(_root, output);
        return (code, output.ToString());
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        (int code, string output) = Check();
        Assert.True(code == 0, output);
        Assert.Contains("30 cars, 75/75 levels, 10/10 parking levels", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Insists that the text to replace is present: otherwise Replace would change nothing and the
    /// case would run on intact content. It replaces all occurrences, so the edit to cars.json
    /// reaches more than the first car.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        string path = Path.Combine(_root, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The second argument is a path for "delete" and "extra", but for the other changes it is the
    /// text to edit at. In the "cars" row, "price" becomes "colour": 1, "price", which keeps the
    /// JSON valid and adds one unknown field in front.
    /// </summary>
    [Theory]
    [InlineData("delete", "levels/water/17.json", "water/17.json: (file): the level file is missing")]
    [InlineData("extra", "levels/stunt/25.json", "stunt/25.json: (file): is not a level of the game")]
    [InlineData("extra", "levels/stunt/7.json", "stunt/7.json: (file): is not a level of the game")]
    [InlineData("extra", "levels/moon/00.json", "moon: (folder): is not a mode of the game")]
    [InlineData("delete", "cars.json", "cars.json: (file): cannot be read")]
    [InlineData("cars", "\"price\"", "cars.json: cars[0].colour: unknown field")]
    [InlineData("level", "\"segments\"", "career/03.json: colour: unknown field")]
    [InlineData("ads", "\"display\"", "networks.json: colour: unknown field")]
    [InlineData("delete", "parking/L3.json", "parking/L3.json: (file): the file is missing")]
    [InlineData("parking", "\"name\"", "parking/L4.json: colour: unknown field")]
    public void A_missing_extra_or_broken_file_fails_naming_file_field_and_reason(string change, string file, string expected)
    {
        switch (change)
        {
            case "delete": File.Delete(Path.Combine(_root, file)); break;
            case "extra":
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, file))!);
                // The added file is a valid level, so only its name or folder can be the reason
                // for the complaint: 25 lies past the last level, and 7.json lacks the leading
                // zero.
                File.Copy(Path.Combine(_root, "levels", "stunt", "00.json"), Path.Combine(_root, file));
                break;
            case "cars": Edit("cars.json", file, "\"colour\": 1, " + file); break;
            case "level": Edit(Path.Combine("levels", "career", "03.json"), file, "\"colour\": 1, " + file); break;
            case "ads": Edit(Path.Combine("ads", "networks.json"), file, "\"colour\": 1, " + file); break;
            case "parking": Edit(Path.Combine("parking", "L4.json"), file, "\"colour\": 1, " + file); break;
        }
        (int code, string output) = Check();
        Assert.Equal(1, code);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // Named as it sits in the content folder, never by the full path of this machine.
        Assert.DoesNotContain(output.Split('\n'), l => !l.StartsWith("content under", StringComparison.Ordinal) && l.Contains(_root, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Numbers_in_errors_are_written_as_the_files_write_them_whatever_the_language(string culture)
    {
        // German and French write a decimal comma, so a message formatted with the current culture
        // would say 30,5. The old culture is put back in the finally block, or a failed assertion
        // would leave it changed for later code on this thread.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(
                """{ "name": "x", "width": 30.5, "segments": [ { "type": "slope", "length": 10.5, "rise": 8.25 }, { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "stunt/07.json"));
            Assert.Equal("stunt/07.json: width: 30.5 is outside 8..24", e.Message);
            // The same slope without the bad width, because parsing stops at the first error and
            // would never get to the slope: 8.25 m of rise over 10.5 m is a gradient of about
            // 0.79.
            var slope = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(
                """{ "name": "x", "segments": [ { "type": "slope", "length": 10.5, "rise": 8.25 }, { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "stunt/07.json"));
            Assert.Contains("a slope of 8.25 m over 10.5 m", slope.Reason, StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
