using RoriVevu.Engine.Scripting;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.editor;

/// <summary>
/// One of the player's tracks raced in the level scene, provided to the scene's scripts: where its best time, its best
/// run and its reference run are kept, and that it is raced by the stunt rules it was certified with, unlocks nothing
/// and pays nothing, and leads back to MY TRACKS.
/// </summary>
public sealed class RacedTrack
{
    /// <summary>The mode whose rules a player's track is raced by, as the drivers certified it.</summary>
    public const int RulesMode = 0;

    /// <summary>Races <paramref name="track"/>.</summary>
    public RacedTrack(StoredTrack track)
    {
        Track = track ?? throw new ArgumentNullException(nameof(track));
        Hash = TrackJson.Hash(track.Track);
        Key = TrackRuns.Key(track.Track);
        Reference = ReferenceOf(track);
    }

    /// <summary>The track.</summary>
    public StoredTrack Track { get; }

    /// <summary>The hash of the track's level text: its runs and times carry it.</summary>
    public ulong Hash { get; }

    /// <summary>The level name its runs carry.</summary>
    public string Key { get; }

    /// <summary>The test driver's run of the track as it is now (the medal times and a ghost), or null.</summary>
    public Replay? Reference { get; }

    /// <summary>The reference time in steps (0: none, no medals).</summary>
    public int ReferenceSteps => Reference?.RunSteps ?? 0;

    /// <summary>The track's reference run when it was driven on the track as it is now.</summary>
    public static Replay? ReferenceOf(StoredTrack track) => track.Reference is { } r && TrackRuns.IsOf(r, track.Track) ? r : null;

    /// <summary>The file of the best run on the track in a data folder: "replays/track-HASH.rvr".</summary>
    public string ReplayPath(string dataFolder) => Path.Combine(dataFolder, ReplayStore.FolderName, Key.Replace('/', '-') + ".rvr");

    /// <summary>The raced track of a script's scene, or null in a built-in level.</summary>
    public static RacedTrack? Of(Script script) => script.Node?.Scene?.Service<RacedTrack>();
}
