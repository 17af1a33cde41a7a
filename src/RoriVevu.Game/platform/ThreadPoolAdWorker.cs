namespace RoriVevu.Game.platform;

/// <summary>The desktop's worker: the thread pool, as a real network client's own threads would be.</summary>
public sealed class ThreadPoolAdWorker : IAdWorker
{
    /// <inheritdoc />
    public void Queue(Action work, int pause)
    {
        // The one place the simulated networks leave the main thread; the answer is handed back to it by the caller.
#pragma warning disable RS0030
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            if (pause > 0) Thread.Sleep(pause);
            work();
        }, null);
#pragma warning restore RS0030
    }
}
