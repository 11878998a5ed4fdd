using System.Diagnostics;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// Holds frames to a target rate and measures them with a monotonic clock. Deadlines advance by
/// whole periods so that oversleeping does not lower the average rate; after a stall longer than
/// a period the schedule restarts from now instead of rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private const double DefaultFirstFrame = 1.0 / 60;
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _lastStart = double.NaN;
    private double _deadline;
    private int _targetFps;

    public FramePacer() : this(StopwatchSeconds, PreciseSleep) { }

    internal FramePacer(Func<double> now, Action<double> sleep) { _now = now; _sleep = sleep; }

    /// <summary>Frames per second to hold to; 0 (or less) runs uncapped.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set { _targetFps = Math.Max(0, value); _deadline = _lastStart; }
    }

    /// <summary>Seconds between the starts of the last two frames.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Waits until the next frame is due, starts it and returns its delta in seconds.</summary>
    public float StartFrame()
    {
        double now = _now();
        if (double.IsNaN(_lastStart))
        {
            _lastStart = _deadline = now;
            return FrameTime = (float)(_targetFps > 0 ? 1.0 / _targetFps : DefaultFirstFrame);
        }
        if (_targetFps > 0)
        {
            double period = 1.0 / _targetFps;
            _deadline += period;
            if (now - _deadline > period) _deadline = now;
            else if (_deadline > now) { _sleep(_deadline - now); now = _now(); }
        }
        FrameTime = (float)(now - _lastStart);
        _lastStart = now;
        return FrameTime;
    }

    private static double StopwatchSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Sleeps the bulk (the OS oversleeps by up to about a millisecond), then yields to the deadline.</summary>
    private static void PreciseSleep(double seconds)
    {
        double end = StopwatchSeconds() + seconds;
        double left;
        while ((left = end - StopwatchSeconds()) > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (StopwatchSeconds() < end) Thread.Yield();
    }
}
