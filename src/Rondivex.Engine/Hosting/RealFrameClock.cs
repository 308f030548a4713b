using System.Diagnostics;

namespace Rondivex.Engine;

/// <summary>
/// The real clock: waits sleep for most of the time left, then spin for the last moment, because sleeping
/// alone overshoots by a millisecond or more. Long waits (a paused app polling a few times a second) only sleep.
/// </summary>
public sealed class RealFrameClock : IFrameClock
{
    const double SpinMargin = 0.0015;
    const double LongWait = 0.02;

    readonly Stopwatch clock = Stopwatch.StartNew();

    public double Now => clock.Elapsed.TotalSeconds;

    public void WaitUntil(double moment)
    {
        double left = moment - Now;
        if (left <= 0) return;
        if (left > LongWait)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
            return;
        }
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - SpinMargin));
        while (Now < moment) Thread.SpinWait(50);
    }
}
