using System.Diagnostics;

namespace Qelvar.GameCore;

/// <summary>
/// Grants access at most once per interval of real time. It runs on a monotonic clock, not on the
/// frame clock (it keeps counting while the game is paused or time-scaled) and not on the wall clock
/// (moving the system clock neither blocks it nor opens it early).
/// </summary>
public sealed class DelayedAccess
{
    /// <summary>Time since the process started, from the high-resolution monotonic counter.</summary>
    public static TimeSpan MonotonicNow() => Stopwatch.GetElapsedTime(startStamp);

    static readonly long startStamp = Stopwatch.GetTimestamp();

    readonly Func<TimeSpan> clock;

    /// <summary>When the next access is granted, on the clock of this instance.</summary>
    public TimeSpan nextTime = TimeSpan.MinValue;
    public TimeSpan timeSpan;

    /// <param name="delay">The interval in seconds, kept to whole milliseconds.</param>
    /// <param name="startNow">Start the first interval at once (else the first access is granted).</param>
    /// <param name="clock">A monotonic clock; the process's own when omitted (tests pass their own).</param>
    public DelayedAccess(float delay, bool startNow, Func<TimeSpan>? clock = null)
    {
        this.clock = clock ?? MonotonicNow;
        timeSpan = TimeSpan.FromMilliseconds(Math.Round(delay * 1000.0));
        if (startNow) ResetTimer();
    }

    public void ResetTimer() => nextTime = clock() + timeSpan;

    /// <summary>False within the interval; otherwise starts the next interval and answers true.</summary>
    public bool GetAccess()
    {
        if (clock() < nextTime) return false;
        ResetTimer();
        return true;
    }

    /// <summary>Ends the interval: the next <see cref="GetAccess"/> is granted.</summary>
    public void Break() => nextTime = TimeSpan.MinValue;
}
