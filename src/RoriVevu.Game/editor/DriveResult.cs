using RoriVevu.Game.runs;

namespace RoriVevu.Game.editor;

/// <summary>What one driver's run of a track gave.</summary>
/// <param name="Finished">Whether the car crossed the finish line.</param>
/// <param name="Seconds">Time from the end of the countdown to the finish (or to where the run stopped).</param>
/// <param name="Falls">Times the car fell and was revived.</param>
/// <param name="Why">Why the run did not finish, or null.</param>
public sealed record DriveResult(bool Finished, double Seconds, int Falls, string? Why)
{
    /// <summary>The finished run as a replay: a track's reference run and its ghost.</summary>
    public Replay? Run { get; init; }
}
