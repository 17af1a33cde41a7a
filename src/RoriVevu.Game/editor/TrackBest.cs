using RoriVevu.Engine.Persistence;
using RoriVevu.Game.runs;
using RoriVevu.Game.state;

namespace RoriVevu.Game.editor;

/// <summary>
/// The player's best time on each of their tracks, with its splits and the medal it won, kept in the saved state under
/// the track's hash: valid only for the track it was driven on.
/// </summary>
public static class TrackBest
{
    /// <summary>The best run on <paramref name="track"/>, or null when there is none.</summary>
    public static RunTime? Load(PrefsStore prefs, StoredTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        (int steps, _, int[] splits) = new SavedState(prefs).TrackBest(TrackJson.Hash(track.Track));
        return steps > 0 ? new RunTime(steps, splits) : null;
    }

    /// <summary>The medal the best time on <paramref name="track"/> won.</summary>
    public static Medal MedalOf(PrefsStore prefs, StoredTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        (int steps, int medal, _) = new SavedState(prefs).TrackBest(TrackJson.Hash(track.Track));
        return steps > 0 ? (Medal)medal : Medal.None;
    }

    /// <summary>Keeps <paramref name="run"/> when it beats the best (or is the first), with the medal it won against
    /// the track's reference run; true when it did.</summary>
    public static bool Offer(PrefsStore prefs, StoredTrack track, RunTime run)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(run);
        RunTime? best = Load(prefs, track);
        if (run.Steps <= 0 || (best != null && run.Steps >= best.Steps)) return false;
        Medal medal = Medals.For(run.Steps, RacedTrack.ReferenceOf(track)?.RunSteps ?? 0);
        new SavedState(prefs).SetTrackBest(TrackJson.Hash(track.Track), run.Steps, (int)medal, run.Splits);
        return true;
    }
}
