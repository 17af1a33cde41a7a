using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace RoriVevu.Desktop;

/// <summary>
/// Measures input-to-frame latency for the benchmark (RORIVEVU_LATENCY_PROBE=1): key presses arrive at random
/// moments from a thread of their own, as the system would deliver them; each is taken in at the next input poll and
/// counts until the frame that took it in is on screen. The window then paces itself at 60 frames a second the way
/// raylib does (present, wait, poll), so the points it measures between are its own.
/// </summary>
internal sealed class LatencyProbe : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private readonly ConcurrentQueue<long> _arrivals = new();
    private readonly List<long> _taken = new();
    private readonly List<double> _ms = new();
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _nextFrame;
    private int _frames;

    private LatencyProbe()
    {
        _thread = new Thread(Arrive) { IsBackground = true, Name = "latency probe" };
        _thread.Start();
    }

    /// <summary>A probe when the environment asks for one.</summary>
    public static LatencyProbe? FromEnvironment() =>
        Environment.GetEnvironmentVariable("RORIVEVU_LATENCY_PROBE") == "1" ? new LatencyProbe() : null;

    /// <summary>The frame is on screen: every press it took in has been answered.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        // The first second is start-up, not play.
        if (++_frames > 60)
            foreach (long t in _taken) _ms.Add(Stopwatch.GetElapsedTime(t, now).TotalMilliseconds);
        _taken.Clear();
    }

    /// <summary>Waits for the next 60 Hz slot, then takes in what arrived, as the poll after raylib's wait does.</summary>
    public void WaitAndPoll()
    {
        long step = (long)(FrameSeconds * Stopwatch.Frequency);
        long now = Stopwatch.GetTimestamp();
        _nextFrame = _nextFrame == 0 || now - _nextFrame > step ? now + step : _nextFrame + step;
        while (Stopwatch.GetTimestamp() < _nextFrame)
        {
            double left = (_nextFrame - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            if (left > 0.002) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }
        while (_arrivals.TryDequeue(out long t)) _taken.Add(t);
    }

    /// <summary>Prints the figures the benchmark reads.</summary>
    public void Print()
    {
        if (_ms.Count == 0) return;
        _ms.Sort();
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"input_latency_ms_mean {F(_ms.Average())} ms");
        Console.WriteLine($"input_latency_ms_p99 {F(_ms[Math.Min(_ms.Count - 1, (int)(_ms.Count * 0.99))])} ms");
        Console.WriteLine($"input_latency_presses {_ms.Count}");
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(200);
    }

    private void Arrive()
    {
        var random = new Random(1);
        while (!_stop)
        {
            Thread.Sleep(5 + random.Next(30));
            _arrivals.Enqueue(Stopwatch.GetTimestamp());
        }
    }
}
