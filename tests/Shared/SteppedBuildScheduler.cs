namespace RoriVevu.Engine.Tests.Scenes;

/// <summary>
/// Runs scene builds off the main thread only when a test says so, each on a thread of its own, and waits for it:
/// a build beside the running scene ends exactly between the frames the test chooses.
/// </summary>
internal sealed class SteppedBuildScheduler : TaskScheduler
{
    private readonly List<Task> _queued = new();

    /// <summary>Builds waiting to run.</summary>
    public int Pending { get { lock (_queued) return _queued.Count; } }

    /// <summary>Runs the oldest waiting build.</summary>
    public void RunOldest() => Run(0);

    /// <summary>Runs the newest waiting build.</summary>
    public void RunNewest() => Run(-1);

    /// <summary>Runs every waiting build, oldest first.</summary>
    public void RunAll()
    {
        while (Pending > 0) RunOldest();
    }

    /// <summary>Starts the oldest waiting build on its own thread and returns that thread without waiting for it.</summary>
    public Thread StartOldest() => Start(0);

    private void Run(int which) => Start(which).Join();

    private Thread Start(int which)
    {
        Task task;
        lock (_queued)
        {
            if (_queued.Count == 0) throw new InvalidOperationException("no build is waiting");
            int i = which < 0 ? _queued.Count - 1 : which;
            task = _queued[i];
            _queued.RemoveAt(i);
        }
        var worker = new Thread(() => TryExecuteTask(task)) { IsBackground = true };
        worker.Start();
        return worker;
    }

    protected override void QueueTask(Task task)
    {
        lock (_queued) _queued.Add(task);
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_queued) return _queued.ToArray();
    }
}
