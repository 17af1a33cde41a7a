/*
 * Checks how the save folder is chosen from an override, the environment and the operating system.
 * The variable lookup and the system are passed in, so the rules of all three platforms can be
 * tried on one machine. An override comes first, then the platform's own place, and the result
 * must be an absolute path.
 */
using RoriVevu.Engine.Persistence;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux an empty or relative XDG_DATA_HOME counts as unset and HOME is used instead. The
    /// other two systems ignore it.
    /// </summary>
    [Theory]
    [InlineData(OsKind.Linux, "/xdg", "/home/ana", null, "/xdg/RoriVevu")]
    [InlineData(OsKind.Linux, "/xdg/", "/home/ana", null, "/xdg/RoriVevu")]
    [InlineData(OsKind.Linux, null, "/home/ana", null, "/home/ana/.local/share/RoriVevu")]
    [InlineData(OsKind.Linux, "", "/home/ana", null, "/home/ana/.local/share/RoriVevu")]
    [InlineData(OsKind.Linux, "relative/data", "/home/ana", null, "/home/ana/.local/share/RoriVevu")]
    [InlineData(OsKind.MacOS, "/xdg", "/Users/ana", null, "/Users/ana/Library/Application Support/RoriVevu")]
    [InlineData(OsKind.Windows, "/xdg", "/home/ana", "/roaming", "/roaming/RoriVevu")]
    public void The_platforms_place_is_used_without_an_override(OsKind os, string? xdg, string? home, string? appData, string expected)
    {
        var env = Env(("XDG_DATA_HOME", xdg), ("HOME", home), ("APPDATA", appData));

        Assert.Equal(expected, DataFolder.Resolve(null, env, os));
    }

    /// <summary>
    /// An override is tidied but used as it stands, with no RoriVevu folder added below it.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", "/games/saves")]
    [InlineData("/games/../saves/", "/saves/")]
    public void An_absolute_override_wins(string overrideDir, string expected)
    {
        var env = Env(("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/ana"));

        Assert.Equal(expected, DataFolder.Resolve(overrideDir, env, OsKind.Linux));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        string folder = DataFolder.Resolve("saves", Env(), OsKind.Linux);

        Assert.Equal(Path.GetFullPath("saves"), folder);
        Assert.True(Path.IsPathFullyQualified(folder));
    }

    [Theory]
    [InlineData(OsKind.Linux)]
    [InlineData(OsKind.MacOS)]
    [InlineData(OsKind.Windows)]
    public void Without_any_environment_the_folder_is_still_absolute(OsKind os)
    {
        // A relative HOME must not be built on, since the folder would then move with the current
        // directory.
        string folder = DataFolder.Resolve(null, Env(("HOME", "relative-home")), os);

        Assert.True(Path.IsPathFullyQualified(folder), folder);
        Assert.EndsWith("RoriVevu", folder, StringComparison.Ordinal);
    }

    /// <summary>
    /// A name that is not listed finds the default tuple, whose Value is null, just like an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string? Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;
}
