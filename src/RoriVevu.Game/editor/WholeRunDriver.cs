using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// A driver given as one call that drives a whole run (a driver made for the level checker); the run it starts is
/// over at its first step, so the progress bar jumps once per run instead of moving along it.
/// </summary>
public sealed class WholeRunDriver(string name, Func<TrackDefinition, int, DriveResult> drive) : ITrackDriver
{
    /// <inheritdoc/>
    public string Name => name;

    /// <inheritdoc/>
    public IDriveRun Start(TrackDefinition track, int seed) => new Run(() => drive(track, seed));

    private sealed class Run(Func<DriveResult> drive) : IDriveRun
    {
        public float Progress => Result != null ? 1f : 0f;

        public DriveResult? Result { get; private set; }

        public bool Step(int steps)
        {
            Result ??= drive();
            return true;
        }

        public void Dispose() { }
    }
}
