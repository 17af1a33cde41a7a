using RoriVevu.Game.garage;
using RoriVevu.Game.platform;
using RoriVevu.Game.scenes.parking;
using RoriVevu.Game.scenes.tracks;
using Tarvo;

namespace RoriVevu.Game.content;

/// <summary>
/// Everything the game reads from its content folder, read once: the car catalogue, every level of every mode, the
/// parking levels and the ad settings. A file that cannot be used is kept as its error, so the scene that needs it can show why, and
/// <see cref="Problems"/> lists every fault of every file.
/// </summary>
public sealed class ContentLibrary
{
    // Each part is read once, on first use or by the host's read beside the window, whichever comes first; so the
    // start screen's ad manager never waits for the levels.
    private readonly Lazy<(CarCatalog? Cars, ContentFileException? Error)> _cars;
    private readonly Lazy<(TrackDefinition?[,] Levels, ContentFileException?[,] Errors, List<string> Problems)> _levels;
    private readonly Lazy<(AdConfiguration Ads, AdSimulationSettings Simulation, List<string> Problems)> _ads;
    private readonly Lazy<(ParkingLevel?[] Levels, ContentFileException?[] Errors)> _parking;

    private ContentLibrary(string root)
    {
        Root = root;
        _cars = new(() =>
        {
            try
            {
                return (CarCatalog.Load(root), null);
            }
            catch (ContentFileException e)
            {
                return (null, e);
            }
        });
        _levels = new(() => ReadLevels(root));
        _parking = new(() =>
        {
            var levels = new ParkingLevel?[ParkingLevel.Count];
            var errors = new ContentFileException?[ParkingLevel.Count];
            for (int i = 0; i < ParkingLevel.Count; i++)
            {
                try
                {
                    levels[i] = ParkingLevel.LoadFile(ParkingLevel.PathOf(root, i), ParkingLevel.NameOf(i));
                }
                catch (ContentFileException e)
                {
                    errors[i] = e;
                }
            }
            return (levels, errors);
        });
        _ads = new(() =>
        {
            var problems = new List<string>();
            AdConfiguration ads = AdSettingsLoader.Load(root, problems);
            AdSimulationSettings simulation = AdSimulationLoader.Load(root, problems);
            return (ads, simulation, problems);
        });
    }

    private static (TrackDefinition?[,], ContentFileException?[,], List<string>) ReadLevels(string root)
    {
        var levels = new TrackDefinition?[Levels.Modes, Levels.PerMode];
        var errors = new ContentFileException?[Levels.Modes, Levels.PerMode];
        var problems = new List<string>();
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
            {
                try
                {
                    levels[mode, n] = TrackLoader.LoadFile(TrackLoader.PathOf(root, mode, n), mode, n);
                }
                catch (ContentFileException e)
                {
                    errors[mode, n] = e;
                    problems.Add(e.Message);
                }
            }
        try
        {
            foreach (ContentError extra in ExtraLevelFiles(root)) problems.Add(extra.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentError("levels", "(folder)", $"cannot be read: {e.Message}").ToString());
        }
        return (levels, errors, problems);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The ad settings (a broken field keeps its safe default and is listed in <see cref="AdProblems"/>).</summary>
    public AdConfiguration Ads => _ads.Value.Ads;

    /// <summary>How the simulated ad networks behave.</summary>
    public AdSimulationSettings AdSimulation => _ads.Value.Simulation;

    /// <summary>The faults of the two ad files.</summary>
    public IReadOnlyList<string> AdProblems => _ads.Value.Problems;

    /// <summary>Every fault of every content file, one line each: "file: field: reason" (reads every part).</summary>
    public IReadOnlyList<string> Problems =>
        [.. _cars.Value.Error is { } e ? [e.Message] : Array.Empty<string>(), .. _levels.Value.Problems, .. ParkingProblems, .. AdProblems];

    /// <summary>The faults of the parking levels, one line each.</summary>
    public IEnumerable<string> ParkingProblems => _parking.Value.Errors.Where(e => e != null).Select(e => e!.Message);

    /// <summary>Parking level <paramref name="index"/> (0 for "L1"); throws its error when the file cannot be used.</summary>
    public ParkingLevel Parking(int index)
    {
        if (index < 0 || index >= ParkingLevel.Count) throw new ParkingFormatException(ParkingLevel.NameOf(index), "(file)", "there is no such parking level");
        return _parking.Value.Levels[index] ?? throw _parking.Value.Errors[index]!;
    }

    /// <summary>Why a parking level cannot be used, or null when it can.</summary>
    public ContentFileException? ParkingError(int index) => index >= 0 && index < ParkingLevel.Count ? _parking.Value.Errors[index] : null;

    /// <summary>Reads a content folder.</summary>
    public static ContentLibrary Load(string root) => new(root);

    /// <summary>The car catalogue; throws its error when the file cannot be used.</summary>
    public CarCatalog Cars => _cars.Value.Cars ?? throw _cars.Value.Error!;

    /// <summary>A level; throws its error when the file cannot be used, or when there is no such level.</summary>
    public TrackDefinition Level(int mode, int number)
    {
        if (!Exists(mode, number))
            throw new TrackFormatException($"{mode}/{number}", "(file)", "there is no such level");
        return _levels.Value.Levels[mode, number] ?? throw _levels.Value.Errors[mode, number]!;
    }

    /// <summary>Why a level cannot be used, or null when it can.</summary>
    public ContentFileException? LevelError(int mode, int number) => Exists(mode, number) ? _levels.Value.Errors[mode, number] : null;

    /// <summary>A level's top speed in km/h, or null when its file cannot be used.</summary>
    public int? TopSpeed(int mode, int number) => Exists(mode, number) ? _levels.Value.Levels[mode, number]?.TopSpeed : null;

    private static bool Exists(int mode, int number) => mode >= 0 && mode < Levels.Modes && number >= 0 && number < Levels.PerMode;

    /// <summary>Files in the levels folder that are not one of the game's levels: each is a fault (a level saved under a wrong name is never played).</summary>
    private static IEnumerable<ContentError> ExtraLevelFiles(string root)
    {
        string levels = Path.Combine(root, "levels");
        if (!Directory.Exists(levels)) yield break;
        var expected = new HashSet<string>(StringComparer.Ordinal);
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
                expected.Add(Path.GetFullPath(TrackLoader.PathOf(root, mode, n)));
        foreach (string path in Directory.EnumerateFileSystemEntries(levels, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (Directory.Exists(path))
            {
                if (!TrackLoader.ModeFolders.Contains(Path.GetFileName(path)) || Path.GetDirectoryName(Path.GetFullPath(path)) != Path.GetFullPath(levels))
                    yield return new ContentError(Path.GetRelativePath(levels, path).Replace('\\', '/'), "(folder)", $"is not a mode of the game ({string.Join(", ", TrackLoader.ModeFolders)})");
                continue;
            }
            if (!expected.Contains(Path.GetFullPath(path)))
                yield return new ContentError(Path.GetRelativePath(levels, path).Replace('\\', '/'), "(file)", $"is not a level of the game (levels are 00.json to {Levels.Last:00}.json)");
        }
    }
}
