namespace RoriVevu.Game.editor;

/// <summary>A run under way, advanced a few physics steps at a time so an editor can show its progress between frames.</summary>
public interface IDriveRun : IDisposable
{
    /// <summary>How far the run has got, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>The result once the run is over, else null.</summary>
    DriveResult? Result { get; }

    /// <summary>Advances up to <paramref name="steps"/> physics steps; true once the run is over.</summary>
    bool Step(int steps);
}
