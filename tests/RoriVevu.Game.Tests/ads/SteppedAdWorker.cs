using System.Collections.Concurrent;
using RoriVevu.Game.platform;

namespace RoriVevu.Game.Tests.ads;

/// <summary>
/// A worker for tests: the work runs on a thread of its own (never the main one), but only when the test says so, so
/// runs where callbacks race the frames repeat exactly and take no wall-clock time. Work queued without a pause runs at
/// once (the caller waits for it); work with a pause is held for that many <see cref="Step"/> calls, then released in
/// an order drawn from the worker's seed.
/// </summary>
internal sealed class SteppedAdWorker : IAdWorker
{
    private static readonly BlockingCollection<(Action Work, ManualResetEventSlim Done)> Items = new();
    private static readonly Thread WorkerThread = StartThread();
    private readonly List<(int Due, Action Work)> _held = new();
    private readonly Random _random;
    private int _steps;

    public SteppedAdWorker(int seed = 0) => _random = new Random(seed);

    /// <summary>The managed id of the thread every stepped worker runs its work on.</summary>
    public static int ThreadId => WorkerThread.ManagedThreadId;

    /// <summary>Work held for a later step.</summary>
    public int Held => _held.Count;

    public void Queue(Action work, int pause)
    {
        if (pause <= 0) RunOnWorker(work);
        else _held.Add((_steps + pause, work));
    }

    /// <summary>One frame's worth of racing: runs, on the worker thread, the held work now due, in a seeded order.</summary>
    public void Step()
    {
        _steps++;
        var due = _held.Where(h => h.Due <= _steps).Select(h => h.Work).ToList();
        _held.RemoveAll(h => h.Due <= _steps);
        foreach (Action work in due.OrderBy(_ => _random.Next())) RunOnWorker(work);
    }

    /// <summary>Runs every held item, due or not.</summary>
    public void ReleaseAll()
    {
        var all = _held.Select(h => h.Work).ToList();
        _held.Clear();
        foreach (Action work in all) RunOnWorker(work);
    }

    private static void RunOnWorker(Action work)
    {
        using var done = new ManualResetEventSlim(false);
        Items.Add((work, done));
        done.Wait();
    }

    private static Thread StartThread()
    {
        var t = new Thread(() =>
        {
            foreach ((Action work, ManualResetEventSlim done) in Items.GetConsumingEnumerable())
            {
                try { work(); }
                finally { done.Set(); }
            }
        })
        { IsBackground = true, Name = "stepped ad worker" };
        t.Start();
        return t;
    }
}
