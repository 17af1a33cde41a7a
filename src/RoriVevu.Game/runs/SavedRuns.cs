using RoriVevu.Engine.Persistence;

namespace RoriVevu.Game.runs;

/// <summary>The check at start of every saved file the runs keep (best times, replays), through the one reader.</summary>
public static class SavedRuns
{
    /// <summary>
    /// Reads the best times and every replay once, so a damaged file is set aside and the player told on the first
    /// screen, not in the middle of a level; a link in the replays folder's place is set aside too.
    /// </summary>
    public static void Check(string dataFolder, Action<string> log)
    {
        SavedFiles files = SavedFiles.For(dataFolder, log);
        LevelTimes.Open(dataFolder);
        string folder = Path.Combine(dataFolder, ReplayStore.FolderName);
        if (PrivateFile.IsLink(folder) || File.Exists(folder))
        {
            files.SetAside(folder, PrivateFile.IsLink(folder) ? "a symbolic link where a folder belongs" : "a file where a folder belongs");
            return;
        }
        if (!Directory.Exists(folder)) return;
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(folder, "*.rvr");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{ReplayStore.FolderName}: cannot be listed: {e.Message}");
            return;
        }
        foreach (string path in entries.Order(StringComparer.Ordinal))
            files.Load(path, ReplayStore.MaxFileBytes, bytes => Replay.Parse(bytes, out string reason) ?? throw new InvalidDataException(reason));
    }
}
