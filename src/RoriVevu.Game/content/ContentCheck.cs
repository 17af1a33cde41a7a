namespace RoriVevu.Game.content;

/// <summary>Checks every content file the game reads: the cars, every level of every mode, the parking levels and the ad settings.</summary>
public static class ContentCheck
{
    /// <summary>Prints each fault ("file: field: reason") and a summary; 0 when there is none, 1 otherwise.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        ContentLibrary content = ContentLibrary.Load(contentRoot);
        foreach (string problem in content.Problems) output.WriteLine(problem);
        int levels = 0;
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
                if (content.LevelError(mode, n) == null) levels++;
        int cars = TryCars(content) ?? 0;
        int parking = Enumerable.Range(0, scenes.parking.ParkingLevel.Count).Count(i => content.ParkingError(i) == null);
        output.WriteLine($"content under {contentRoot}: {cars} cars, {levels}/{Levels.Modes * Levels.PerMode} levels, {parking}/{scenes.parking.ParkingLevel.Count} parking levels, ad settings {(content.AdProblems.Count == 0 ? "good" : $"with {content.AdProblems.Count} faults")}: {(content.Problems.Count == 0 ? "all good" : $"{content.Problems.Count} faults")}");
        return content.Problems.Count == 0 ? 0 : 1;
    }

    private static int? TryCars(ContentLibrary content)
    {
        try
        {
            return content.Cars.Count;
        }
        catch (ContentFileException)
        {
            return null;
        }
    }
}
