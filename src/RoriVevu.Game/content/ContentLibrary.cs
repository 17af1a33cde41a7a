using RoriVevu.Game.garage;
using RoriVevu.Game.platform;
using RoriVevu.Game.scenes.tracks;
using Tarvo;

namespace RoriVevu.Game.content;

/// <summary>
/// Everything the game reads from its content folder, read once: the car catalogue, every level of every mode and the
/// ad settings. A file that cannot be used is kept as its error, so the scene that needs it can show why, and
/// <see cref="Problems"/> lists every fault of every file.
/// </summary>
public sealed class ContentLibrary
{
    private readonly CarCatalog? _cars;
    private readonly ContentFileException? _carsError;
    private readonly TrackDefinition?[,] _levels = new TrackDefinition?[Levels.Modes, Levels.PerMode];
    private readonly ContentFileException?[,] _levelErrors = new ContentFileException?[Levels.Modes, Levels.PerMode];
    private readonly List<string> _problems = new();

    private ContentLibrary(string root)
    {
        Root = root;
        try
        {
            _cars = CarCatalog.Load(root);
        }
        catch (ContentFileException e)
        {
            _carsError = e;
            _problems.Add(e.Message);
        }
        for (int mode = 0; mode < Levels.Modes; mode++)
            for (int n = 0; n < Levels.PerMode; n++)
            {
                try
                {
                    _levels[mode, n] = TrackLoader.LoadFile(TrackLoader.PathOf(root, mode, n), mode, n);
                }
                catch (ContentFileException e)
                {
                    _levelErrors[mode, n] = e;
                    _problems.Add(e.Message);
                }
            }
        try
        {
            foreach (ContentError extra in ExtraLevelFiles(root)) _problems.Add(extra.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Add(new ContentError("levels", "(folder)", $"cannot be read: {e.Message}").ToString());
        }
        var adProblems = new List<string>();
        Ads = AdSettingsLoader.Load(root, adProblems);
        AdSimulation = AdSimulationLoader.Load(root, adProblems);
        AdProblems = adProblems;
        _problems.AddRange(adProblems);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The ad settings (a broken field keeps its safe default and is listed in <see cref="AdProblems"/>).</summary>
    public AdConfiguration Ads { get; }

    /// <summary>How the simulated ad networks behave.</summary>
    public AdSimulationSettings AdSimulation { get; }

    /// <summary>The faults of the two ad files.</summary>
    public IReadOnlyList<string> AdProblems { get; }

    /// <summary>Every fault of every content file, one line each: "file: field: reason".</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reads a content folder.</summary>
    public static ContentLibrary Load(string root) => new(root);

    /// <summary>The car catalogue; throws its error when the file cannot be used.</summary>
    public CarCatalog Cars => _cars ?? throw _carsError!;

    /// <summary>A level; throws its error when the file cannot be used, or when there is no such level.</summary>
    public TrackDefinition Level(int mode, int number)
    {
        if (mode < 0 || mode >= Levels.Modes || number < 0 || number >= Levels.PerMode)
            throw new TrackFormatException($"{mode}/{number}", "(file)", "there is no such level");
        return _levels[mode, number] ?? throw _levelErrors[mode, number]!;
    }

    /// <summary>Why a level cannot be used, or null when it can.</summary>
    public ContentFileException? LevelError(int mode, int number) => _levelErrors[mode, number];

    /// <summary>A level's top speed in km/h, or null when its file cannot be used.</summary>
    public int? TopSpeed(int mode, int number) => _levels[mode, number]?.TopSpeed;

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
