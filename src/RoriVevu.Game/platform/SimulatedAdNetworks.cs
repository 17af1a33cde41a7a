using System.Collections.Concurrent;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.platform.admob;
using RoriVevu.Game.platform.chartboost;
using RoriVevu.Game.platform.lumen;

namespace RoriVevu.Game.platform;

/// <summary>
/// Runs the three simulated ad networks on the desktop. Loads and start-ups end after their latency in real time,
/// counted by the frames' real clock, so the manual clock of headless runs drives them exactly. AdMob raises its
/// events on a worker thread, as the real client does, and runs the actions handed to its main-thread executor
/// during a later frame update; Lumen Ads and Chartboost call back on the main thread.
/// </summary>
public sealed class SimulatedAdNetworks : Script
{
    private readonly List<(double Due, long Seq, Action Act)> _timeline = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private long _seq;
    private int _mainThread;
    private int _offThreadCalls;
    private int _workerRaises;
    private int _workersBusy;
    private bool _focused = true;

    /// <summary>Creates the networks with their behaviour.</summary>
    public SimulatedAdNetworks(AdSimulationSettings settings)
    {
        this.settings = settings;
        Admob = new SimulatedAdmobClient(this);
        Lumen = new SimulatedLumenAdsClient(this);
        Chartboost = new SimulatedChartboostClient(this);
    }

    /// <summary>How the networks behave.</summary>
    public AdSimulationSettings settings;

    /// <summary>
    /// When true the frame waits for each AdMob worker callback to be raised before it goes on, so runs repeat exactly;
    /// when false the worker callbacks race the frames, as on a phone.
    /// </summary>
    public bool awaitWorkerCallbacks = true;

    /// <summary>The thread AdMob's events are raised on; tests put a stepped one in its place.</summary>
    public IAdWorker worker = new ThreadPoolAdWorker();

    /// <summary>The simulated AdMob client.</summary>
    public SimulatedAdmobClient Admob { get; }

    /// <summary>The simulated Lumen Ads client.</summary>
    public SimulatedLumenAdsClient Lumen { get; }

    /// <summary>The simulated Chartboost client.</summary>
    public SimulatedChartboostClient Chartboost { get; }

    /// <summary>The overlay the networks draw their ads on; exists once the node is running.</summary>
    public SimulatedAdScreen Screen { get; private set; } = null!;

    /// <summary>Calls into a network client made off the main thread (each is a fault of the caller).</summary>
    public int OffThreadCalls => Volatile.Read(ref _offThreadCalls);

    /// <summary>AdMob events raised on the worker thread so far.</summary>
    public int WorkerRaises => Volatile.Read(ref _workerRaises);

    /// <summary>True when no load, start-up or callback is under way.</summary>
    /// <remarks>
    /// A worker hands its action to the main-thread queue before it counts itself done, so the worker count is read
    /// first: once it is zero, every hand-over it made is already in the queue. Read the other way round, a worker could
    /// enqueue and finish between the two reads and the networks would look idle with a callback still queued.
    /// </remarks>
    public bool IsIdle => Volatile.Read(ref _workersBusy) == 0 && _mainThreadQueue.IsEmpty && _timeline.Count == 0;

    /// <summary>
    /// The networks' random numbers: a stream of the run's seed, or the settings' own seed when they fix one. Fill
    /// and latency draws depend on how often the game asks, so they stay apart from the game's own draws.
    /// </summary>
    internal Random Random => _random ??= settings.Seed is int seed ? new Random(seed) : Runtime?.Services.Stream("ads") ?? new Random(0);

    private Random? _random;

    /// <summary>Real seconds since start, the clock every simulated delay counts in.</summary>
    internal double Now => Time.RealTime;

    /// <summary>Local date and time in UTC, for ad expiry.</summary>
    internal DateTime UtcNow => App.Now.ToUniversalTime();

    internal void Log(string line) => Runtime?.Services.Log(line);

    /// <inheritdoc />
    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Screen = new SimulatedAdScreen(this, Node);
        Chartboost.StartSession();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Actions handed over before this frame run now, so a callback always lands in a later frame than its event.
        int pending = _mainThreadQueue.Count;
        for (int i = 0; i < pending && _mainThreadQueue.TryDequeue(out Action? a); i++) Guard("main-thread action", a);
        RunDue();
        Screen.BackKeys(Input);
        Screen.Tick(Now);
        // The game is not heard under a full-screen ad.
        Rt.Audio.AdShowing = Screen.Current != null;
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Admob.RaiseAppState(focused ? AppState.Foreground : AppState.Background);
    }

    /// <summary>Runs an action after a delay in real seconds, on the main thread, during a frame update.</summary>
    internal void After(double seconds, Action action) => _timeline.Add((Now + Math.Max(0, seconds), _seq++, action));

    /// <summary>A load time drawn from a format's range.</summary>
    internal double Latency(FormatSimulation f) => f.LatencyMin + (f.LatencyMax - f.LatencyMin) * Random.NextDouble();

    /// <summary>Decides whether a load fills.</summary>
    internal bool Fills(double rate) => rate >= 1 || (rate > 0 && Random.NextDouble() < rate);

    /// <summary>The failure a load that did not fill reports.</summary>
    internal SimulatedFailure Failure(FormatSimulation f, SimulatedFailure noFill) =>
        f.Failures.Count == 0 ? noFill : f.Failures[Random.Next(f.Failures.Count)];

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    internal void EnqueueMainThread(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>Raises an AdMob event on the worker thread.</summary>
    internal void RaiseOnWorker(Action raise)
    {
        // Not disposed: a late worker may still set it after the wait gave up.
        var done = awaitWorkerCallbacks ? new ManualResetEventSlim(false) : null;
        // The racing pause is drawn here, on the main thread, from the networks' own stream.
        int pause = awaitWorkerCallbacks ? 0 : Random.Next(3);
        Interlocked.Increment(ref _workersBusy);
        // A simulated network answers from another thread, as a real one does; the answer is handed to the main thread.
        worker.Queue(() =>
        {
            try
            {
                Interlocked.Increment(ref _workerRaises);
                raise();
            }
            catch (Exception e)
            {
                Log($"Simulated AdMob: an event handler failed on the worker thread: {e}");
            }
            finally
            {
                Interlocked.Decrement(ref _workersBusy);
                done?.Set();
            }
        }, pause);
        if (done != null && !done.Wait(TimeSpan.FromSeconds(5))) Log("Simulated AdMob: a worker callback is late.");
    }

    /// <summary>Notes a call into a client that only the main thread may make.</summary>
    internal void MainThreadOnly(string network, string operation)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) return;
        Interlocked.Increment(ref _offThreadCalls);
        Log($"Simulated {network}: {operation} was called off the main thread.");
    }

    internal void DestroyNode(SceneNode node)
    {
        if (Runtime != null) Destroy(node);
    }

    private void RunDue()
    {
        if (_timeline.Count == 0) return;
        double now = Now;
        var due = new List<(double Due, long Seq, Action Act)>();
        for (int i = 0; i < _timeline.Count; i++)
            if (_timeline[i].Due <= now) due.Add(_timeline[i]);
        if (due.Count == 0) return;
        _timeline.RemoveAll(e => e.Due <= now);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach ((_, _, Action act) in due) Guard("timed event", act);
    }

    private void Guard(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log($"Simulated ad networks: a {what} failed: {e}"); }
    }
}
