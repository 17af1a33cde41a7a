using System.Collections.Immutable;

namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The background thread that writes the saved keys. The main thread only hands over immutable
/// snapshots (<see cref="Publish"/>); the thread waits a short delay after the first change so that
/// a burst of writes becomes one file write, then writes the newest snapshot. The gate is held only
/// to exchange snapshots and counters, never during file I/O, so publishing never waits on a write.
/// </summary>
internal sealed class PrefsFlusher : IDisposable
{
    private readonly Func<ImmutableDictionary<string, PrefValue>, bool> _write;
    private readonly TimeSpan _delay;
    private readonly TimeProvider _clock;
    private readonly Thread _thread;
    private readonly object _gate = new();

    // All below are guarded by _gate.
    private ImmutableDictionary<string, PrefValue> _snapshot;
    private long _version;          // of _snapshot; raised by every publish
    private long _takenVersion;     // the newest version a write has started on
    private long _writtenVersion;   // the newest version that is on disk
    private long _writesStarted;
    private long _writesFinished;
    private long _firstChangeAt;    // clock timestamp of the first change not yet taken
    private bool _writeNow;
    private bool _stopping;
    private bool _failing;          // the last write failed; it is tried again after _backoff
    private TimeSpan _backoff;
    private long _failedAt;         // clock timestamp of the last failed write

    /// <summary>Wait before the first retry of a failed save; it doubles with every further failure.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(500);

    /// <summary>The longest wait between two retries of a failed save.</summary>
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    /// <summary>Starts the writer: <paramref name="delay"/> gathers a burst of changes into one write, waited by <paramref name="clock"/>
    /// (real time in the game, so a paused game still saves).</summary>
    public PrefsFlusher(ImmutableDictionary<string, PrefValue> loaded, Func<ImmutableDictionary<string, PrefValue>, bool> write, TimeSpan delay, TimeProvider clock)
    {
        _snapshot = loaded;
        _write = write;
        _delay = delay;
        _clock = clock;
        // Saves are written off the main thread so a slow disk never stalls a frame.
#pragma warning disable RS0030
        _thread = new Thread(Run) { IsBackground = true, Name = "PrefsStore writer" };
#pragma warning restore RS0030
        _thread.Start();
    }

    /// <summary>Number of file writes finished so far, successful or not.</summary>
    public long WritesFinished
    {
        get
        {
            lock (_gate) return _writesFinished;
        }
    }

    /// <summary>True while the last write failed and the values in memory are not all on disk.</summary>
    public bool Failing
    {
        get
        {
            lock (_gate) return _failing && _writtenVersion < _version;
        }
    }

    /// <summary>Hands the newest values to the writer. Cheap: no I/O, no waiting on a write in progress.</summary>
    public void Publish(ImmutableDictionary<string, PrefValue> snapshot)
    {
        lock (_gate)
        {
            if (_version == _takenVersion)
            {
                _firstChangeAt = _clock.GetTimestamp();
                Monitor.PulseAll(_gate);
            }
            _snapshot = snapshot;
            _version++;
        }
    }

    /// <summary>
    /// Writes everything published so far without the delay and returns once it is on disk, or once
    /// a write started after this call has failed (the failure is logged by the writer).
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _version;
            if (_writtenVersion >= target) return;
            long ticket = _writesStarted;
            _writeNow = true;
            Monitor.PulseAll(_gate);
            while (_writtenVersion < target && _writesFinished <= ticket) Monitor.Wait(_gate);
        }
    }

    /// <summary>Starts writing what is pending now, without waiting for it (scene switches).</summary>
    public void Nudge()
    {
        lock (_gate)
        {
            if (_writtenVersion >= _version) return;
            _writeNow = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Writes what is still pending and stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            // One more try if the last write failed.
            if (_writtenVersion < _version) _writeNow = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    // A failed save is work too: it is tried again on its own, not only on the next change.
    private bool HasWork => _version > _takenVersion || _writeNow || (_failing && _writtenVersion < _version);

    private void Run()
    {
        while (true)
        {
            ImmutableDictionary<string, PrefValue> snapshot;
            long version;
            lock (_gate)
            {
                while (!HasWork && !_stopping) Monitor.Wait(_gate);
                // Shutting down: the one last try that Dispose asked for, then stop even if saving still fails.
                if (!HasWork || (_stopping && !_writeNow && _version == _takenVersion)) return;

                // Let more changes gather, or after a failure wait out the backoff; a flush or shutdown cuts it short.
                while (!_writeNow && !_stopping)
                {
                    TimeSpan left = _failing
                        ? _backoff - _clock.GetElapsedTime(_failedAt)
                        : _delay - _clock.GetElapsedTime(_firstChangeAt);
                    if (left <= TimeSpan.Zero) break;
                    ClockWait.Wait(_gate, _clock, left);
                }

                snapshot = _snapshot;
                version = _version;
                _takenVersion = version;
                _writeNow = false;
                _writesStarted++;
            }

            bool ok;
            try
            {
                ok = _write(snapshot);
            }
            catch (Exception)
            {
                // The writer logs its own failures; never let one end this thread.
                ok = false;
            }

            lock (_gate)
            {
                if (ok)
                {
                    _writtenVersion = Math.Max(_writtenVersion, version);
                    _failing = false;
                    _backoff = TimeSpan.Zero;
                }
                else
                {
                    _failing = true;
                    _failedAt = _clock.GetTimestamp();
                    _backoff = _backoff == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, LongestRetry.Ticks));
                }
                _writesFinished++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
