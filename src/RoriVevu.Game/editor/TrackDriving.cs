namespace RoriVevu.Game.editor;

/// <summary>Runs of a track to the end in one call, for tools and tests.</summary>
public static class TrackDriving
{
    /// <summary>Drives <paramref name="track"/> once with <paramref name="driver"/> and returns how it went.</summary>
    public static DriveResult Drive(this ITrackDriver driver, scenes.tracks.TrackDefinition track, int seed)
    {
        ArgumentNullException.ThrowIfNull(driver);
        using IDriveRun run = driver.Start(track, seed);
        while (!run.Step(500)) { }
        return run.Result!;
    }
}
