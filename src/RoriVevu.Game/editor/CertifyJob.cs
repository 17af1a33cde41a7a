using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// Certification beside the editor. The drivers run the full level scene headless, and the game's shared script
/// state belongs to the thread that runs a scene, so they run on a worker of their own; but they move only when the
/// editor's frame says so, a fixed number of physics steps a frame, so the progress bar and the verdict come at the
/// same frame on every machine.
/// </summary>
public sealed class CertifyJob : IDisposable
{
    /// <summary>Physics steps the drivers take each editor frame.</summary>
    public const int StepsPerFrame = 60;

    private readonly SemaphoreSlim _go = new(0), _done = new(0);
    private readonly TrackCertifier _certifier;
    private readonly Task _worker;
    private volatile bool _cancelled;
    private Exception? _failure;

    /// <summary>Starts certifying <paramref name="track"/> on a worker of the scene manager's build scheduler.</summary>
    public CertifyJob(TrackDefinition track, string contentRoot, TaskScheduler scheduler)
    {
        Track = track;
        _certifier = TrackCertifier.For(track, contentRoot);
        // The scene manager's own way off the main thread (the pool, or the scheduler a test hands it).
        _worker = new TaskFactory(CancellationToken.None, TaskCreationOptions.LongRunning, TaskContinuationOptions.None, scheduler).StartNew(Work);
    }

    /// <summary>The track as it stood when certification began.</summary>
    public TrackDefinition Track { get; }

    /// <summary>How far certification has got, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The driver under way.</summary>
    public string Doing { get; private set; } = "";

    /// <summary>The verdict once done.</summary>
    public Certification? Result { get; private set; }

    /// <summary>Why certification stopped without a verdict, if it did.</summary>
    public string? Failed => _failure?.Message;

    /// <summary>Lets the drivers take this frame's steps and waits for them; true once certification is over.</summary>
    public bool Frame()
    {
        if (Result != null || _failure != null) return true;
        _go.Release();
        _done.Wait();
        return Result != null || _failure != null;
    }

    private void Work()
    {
        try
        {
            while (true)
            {
                _go.Wait();
                if (_cancelled) return;
                bool over;
                try
                {
                    over = _certifier.Step(StepsPerFrame);
                    Progress = _certifier.Progress;
                    Doing = _certifier.Doing;
                    if (over) Result = _certifier.Result;
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
                {
                    _failure = e;
                    over = true;
                }
                _done.Release();
                if (over) return;
            }
        }
        finally
        {
            _certifier.Dispose();
        }
    }

    /// <summary>Stops the drivers (the editor closed).</summary>
    public void Dispose()
    {
        if (!_worker.IsCompleted)
        {
            _cancelled = true;
            _go.Release();
            _worker.Wait();
        }
        _go.Dispose();
        _done.Dispose();
    }
}
