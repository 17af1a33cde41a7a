using System.Text;
using RoriVevu.Engine.Persistence;
using RoriVevu.Game.content;

namespace RoriVevu.Game.editor;

/// <summary>The player's tracks: one track file each in the data folder's "tracks" folder.</summary>
public static class TrackStore
{
    /// <summary>The folder in the data folder.</summary>
    public const string FolderName = "tracks";

    /// <summary>Most tracks listed.</summary>
    public const int MaxTracks = 200;

    /// <summary>The tracks folder of a data folder.</summary>
    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>A file name for a new track of this name that no track in the folder has yet.</summary>
    public static string NewFileName(string dataFolder, string name)
    {
        var slug = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
            if (slug.Length >= 40) break;
        }
        string stem = slug.ToString().Trim('-');
        if (stem.Length == 0) stem = "track";
        string file = stem + TrackFile.Extension;
        for (int n = 2; File.Exists(Path.Combine(Folder(dataFolder), file)); n++) file = $"{stem}-{n}{TrackFile.Extension}";
        return file;
    }

    /// <summary>
    /// Saves a track under its file name through the data folder's saved files (temporary file, flushed, renamed over,
    /// previous copy kept, owner-only); false (and the reason) when the disk refused, and the write is kept and tried
    /// again until it lands, as every save is.
    /// </summary>
    public static bool Save(string dataFolder, StoredTrack track, out string? error)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (!IsPlainName(track.File))
        {
            error = $"'{track.File}' is not a track file name";
            return false;
        }
        string text = TrackJson.Write(track.Track, TrackFile.Version, track.Reference, track.Certified);
        error = null;
        if (SavedFiles.For(dataFolder).Save(Path.Combine(Folder(dataFolder), track.File), Encoding.UTF8.GetBytes(text))) return true;
        error = "the disk refused it for now; it will be written as soon as it can";
        return false;
    }

    /// <summary>Writes a track as one file anywhere (export): the track with its reference run.</summary>
    public static bool Export(StoredTrack track, string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(track);
        // The claim goes with the file for the reader to see, but an import certifies it again.
        string text = TrackJson.Write(track.Track, TrackFile.Version, track.Reference, track.Certified);
        return AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), out error, keepBackup: false);
    }

    /// <summary>Every readable track of the folder by file name; each unreadable one is told to <paramref name="log"/> with its reason.</summary>
    public static List<StoredTrack> List(string dataFolder, Action<string> log)
    {
        var list = new List<StoredTrack>();
        string folder = Folder(dataFolder);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + TrackFile.Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"tracks: the folder cannot be read: {e.Message}");
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files.Take(MaxTracks))
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                log($"tracks: {Path.GetFileName(path)} is a link; left alone");
                continue;
            }
            try
            {
                TrackFileContent c = TrackFile.Load(path);
                // Our own claim of certification holds only for a run of exactly this track.
                bool certified = c.Certified && c.Reference != null && TrackRuns.IsOf(c.Reference, c.Track);
                list.Add(new StoredTrack(Path.GetFileName(path), c.Track, c.Reference, certified));
            }
            catch (ContentFileException e)
            {
                log($"tracks: {e.Message}");
            }
        }
        return list;
    }

    /// <summary>Reads a file to import: refused with its file, field and reason (as a <see cref="ContentFileException"/>).
    /// What the file claims is dropped; the caller certifies it again.</summary>
    public static TrackFileContent Import(string path) => TrackFile.Load(path) with { Certified = false };

    private static bool IsPlainName(string file) =>
        file.Length > 0 && file == Path.GetFileName(file) && file.EndsWith(TrackFile.Extension, StringComparison.Ordinal) && file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !file.StartsWith('.');
}
