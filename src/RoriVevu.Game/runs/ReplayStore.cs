using RoriVevu.Engine.Persistence;

namespace RoriVevu.Game.runs;

/// <summary>
/// The best run of each level as a replay file, "replays/stunt-03.rvr" in the data folder, written crash-safely. A
/// file that is damaged, of another version, or of another level or version of the level is set aside as
/// ".corrupt-N" with a log line saying why, and the level plays on without it.
/// </summary>
public static class ReplayStore
{
    /// <summary>The folder in the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>Far above the longest run a level allows; a bigger file is damaged or not ours.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The file of a level's best run.</summary>
    public static string PathOf(string dataFolder, int mode, int number) =>
        Path.Combine(dataFolder, FolderName, Levels.Key(mode, number).Replace('/', '-') + ".rvr");

    /// <summary>Keeps a replay as the level's best run; false (and a log line) when the disk refused, and then the
    /// store keeps it and writes it once it can.</summary>
    public static bool Save(string dataFolder, int mode, int number, Replay replay, Action<string>? log = null) =>
        SavedFiles.For(dataFolder, log).Save(PathOf(dataFolder, mode, number), replay.ToBytes());

    /// <summary>The level's best run, or null when there is none or it cannot be used. A damaged file is set aside
    /// and the player told; a sound run of another level or of an older version of this one is set aside quietly.</summary>
    public static Replay? Load(string? dataFolder, int mode, int number, ulong levelHash, Action<string>? log = null) =>
        dataFolder == null ? null : LoadAt(dataFolder, PathOf(dataFolder, mode, number), Levels.Key(mode, number), levelHash, log);

    /// <summary>Keeps a replay as the best run in a file of its own in the data folder (a player's track's).</summary>
    public static bool SaveAt(string dataFolder, string path, Replay replay, Action<string>? log = null) =>
        SavedFiles.For(dataFolder, log).Save(path, replay.ToBytes());

    /// <summary>The best run kept in <paramref name="path"/> for the level named <paramref name="key"/>, set aside as
    /// <see cref="Load"/> does when it cannot be used.</summary>
    public static Replay? LoadAt(string dataFolder, string path, string key, ulong levelHash, Action<string>? log = null)
    {
        SavedFiles files = SavedFiles.For(dataFolder, log);
        Replay? r = files.Load(path, MaxFileBytes, bytes => Replay.Parse(bytes, out string reason) ?? throw new InvalidDataException(reason));
        if (r == null) return null;
        if (r.Level != key) files.SetAside(path, $"it is a run of {r.Level}");
        else if (r.LevelHash != levelHash) files.SetAside(path, "it was driven on another version of this level");
        else return r;
        return null;
    }

    /// <summary>The hash of a level's file as the replays name it; 0 when the file cannot be read.</summary>
    public static ulong LevelHash(string levelFile)
    {
        try
        {
            return Replay.HashOf(File.ReadAllBytes(levelFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The test driver's reference run of a level, kept in the content beside the levels:
    /// "reference/stunt/03.rvr".</summary>
    public static string ReferencePath(string contentRoot, int mode, int number) =>
        Path.Combine(contentRoot, "reference", Levels.Key(mode, number) + ".rvr");

    /// <summary>The reference run of a level, or null (with a log line when the file is there but cannot be used; the
    /// content is never moved).</summary>
    public static Replay? LoadReference(string contentRoot, int mode, int number, ulong levelHash, Action<string> log)
    {
        string path = ReferencePath(contentRoot, mode, number);
        string key = Levels.Key(mode, number);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"reference run {key}: {e.Message}");
            return null;
        }
        Replay? r = Replay.Parse(bytes, out string reason);
        if (r == null) log($"reference run {key}: {reason}");
        else if (r.Level != key) log($"reference run {key}: it is a run of {r.Level}");
        else if (r.LevelHash != levelHash) log($"reference run {key}: it was driven on another version of this level; run verify-levels");
        else return r;
        return null;
    }
}
