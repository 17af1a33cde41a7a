using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>A driver that can be set on a track headless to see whether it reaches the finish.</summary>
public interface ITrackDriver
{
    /// <summary>The driver's name in verdicts.</summary>
    string Name { get; }

    /// <summary>Starts one run of <paramref name="track"/>; <paramref name="seed"/> picks the run's random draws.</summary>
    IDriveRun Start(TrackDefinition track, int seed);
}
