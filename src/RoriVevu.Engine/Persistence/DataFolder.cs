namespace RoriVevu.Engine.Persistence;

/// <summary>Where the game keeps its saved keys, device log and analytics file.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the platform's data location.</summary>
    public const string AppName = "RoriVevu";

    /// <summary>The data folder for this machine: the <c>--data-dir</c> value when given, else the platform's place. Always
    /// absolute: a relative or empty HOME, XDG_DATA_HOME or APPDATA is never used.</summary>
    /// <exception cref="ArgumentException">No absolute home folder can be found and no folder was given.</exception>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Current);

    /// <summary>The data folder as <see cref="Resolve(string?)"/> finds it, with the environment and platform supplied by the caller.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> env, OsKind os)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        string folder = os switch
        {
            OsKind.Windows => Path.Combine(
                AbsoluteOrNull(env("APPDATA"))
                    ?? AbsoluteOrNull(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify))
                    ?? Home(env),
                AppName),
            OsKind.MacOS => Path.Combine(Home(env), "Library", "Application Support", AppName),
            // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
            _ => Path.Combine(AbsoluteOrNull(env("XDG_DATA_HOME")) ?? Path.Combine(Home(env), ".local", "share"), AppName),
        };
        return Path.GetFullPath(folder);
    }

    /// <summary>The platform this process runs on.</summary>
    public static OsKind Current =>
        OperatingSystem.IsWindows() ? OsKind.Windows
        : OperatingSystem.IsMacOS() ? OsKind.MacOS
        : OsKind.Linux;

    private static string Home(Func<string, string?> env) =>
        AbsoluteOrNull(env("HOME"))
        ?? AbsoluteOrNull(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify))
        // No usable home (empty or relative): saves beside the game or in the working folder would be lost or
        // shared, so the player is asked for a folder instead.
        ?? throw new ArgumentException("no absolute home folder for the saves (HOME is empty or relative); set HOME or pass --data-dir DIR");

    private static string? AbsoluteOrNull(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
