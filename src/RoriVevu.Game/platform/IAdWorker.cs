namespace RoriVevu.Game.platform;

/// <summary>Where a simulated network raises the events a real client raises off the main thread.</summary>
public interface IAdWorker
{
    /// <summary>
    /// Runs the work on a thread other than the main one. A pause above zero lets it race the frames: the work waits
    /// that many milliseconds (or, on a stepped worker, that many frames) before it runs.
    /// </summary>
    void Queue(Action work, int pause);
}
