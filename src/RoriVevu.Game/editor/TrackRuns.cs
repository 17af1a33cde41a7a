using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>Runs of a player's track: named and hashed after the track, not after a built-in level.</summary>
public static class TrackRuns
{
    /// <summary>The level name a track's runs carry.</summary>
    public static string Key(TrackDefinition track) => "track/" + TrackJson.Hash(track).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A copy of <paramref name="run"/> marked as a run of <paramref name="track"/>.</summary>
    public static Replay Stamp(Replay run, TrackDefinition track)
    {
        ArgumentNullException.ThrowIfNull(run);
        var copy = new Replay { Level = Key(track), LevelHash = TrackJson.Hash(track), Car = run.Car, RunSteps = run.RunSteps, Final = run.Final };
        copy.FrameTimes.AddRange(run.FrameTimes);
        copy.FrameNitro.AddRange(run.FrameNitro);
        copy.Inputs.AddRange(run.Inputs);
        copy.Poses.AddRange(run.Poses);
        return copy;
    }

    /// <summary>Whether <paramref name="run"/> was driven on exactly this track.</summary>
    public static bool IsOf(Replay run, TrackDefinition track) => run.Level == Key(track) && run.LevelHash == TrackJson.Hash(track);
}
