using System.Globalization;
using System.Text;
using RoriVevu.Engine.Persistence;

namespace RoriVevu.Game.editor;

/// <summary>
/// The player's best time on each of their tracks, in physics steps, kept beside the track as "NAME.best" and valid
/// only for the track it was driven on (the file holds the track's hash too).
/// </summary>
public static class TrackBest
{
    private static string PathOf(string dataFolder, string file) => Path.Combine(TrackStore.Folder(dataFolder), file + ".best");

    /// <summary>The best time on <paramref name="track"/> in steps, or 0 when there is none.</summary>
    public static int Load(string dataFolder, StoredTrack track, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(track);
        ulong hash = TrackJson.Hash(track.Track);
        Holder? h = null;
        string path = PathOf(dataFolder, track.File);
        try
        {
            // A few bytes at most; anything bigger, or a link, is not ours.
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget == null && info.Length <= 64)
            {
                string[] parts = File.ReadAllText(path, Encoding.UTF8).Trim().Split(' ');
                if (parts.Length == 2 && ulong.TryParse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong hh)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int steps) && steps > 0)
                    h = new Holder(hh, steps);
                else log($"tracks: {track.File}.best is damaged; a new best time replaces it");
            }
            else if (info.Exists) log($"tracks: {track.File}.best is not a best-time file; left alone");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"tracks: {track.File}.best cannot be read: {e.Message}");
        }
        // A time driven on an earlier version of the track is not a time on this one.
        return h != null && h.Hash == hash ? h.Steps : 0;
    }

    /// <summary>Keeps <paramref name="steps"/> when it beats the best; true when it did.</summary>
    public static bool Offer(string dataFolder, StoredTrack track, int steps, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(track);
        int best = Load(dataFolder, track, log);
        if (steps <= 0 || (best > 0 && steps >= best)) return false;
        string text = string.Create(CultureInfo.InvariantCulture, $"{TrackJson.Hash(track.Track):x16} {steps}");
        // Through the data folder's saved files: a refused write is kept and tried again.
        if (SavedFiles.For(dataFolder).Save(PathOf(dataFolder, track.File), Encoding.UTF8.GetBytes(text))) return true;
        log($"tracks: {track.File}: the best time is kept until the disk takes it");
        return true;
    }

    private sealed record Holder(ulong Hash, int Steps);
}
