using System.Diagnostics;

namespace Rondivex.Desktop;

/// <summary>
/// Keeps frames to a target rate: sleeps for most of the time left in a frame, then spins for the
/// last moment, because sleeping alone overshoots by a millisecond or more.
/// </summary>
internal sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameStart;

    /// <summary>Seconds since the previous call: the real length of the frame that just ended.</summary>
    public double BeginFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        double delta = now - frameStart;
        frameStart = now;
        return delta;
    }

    /// <summary>Seconds the current frame has taken so far.</summary>
    public double Elapsed => clock.Elapsed.TotalSeconds - frameStart;

    /// <summary>Waits until the frame has lasted 1 / <paramref name="rate"/> seconds; no wait when the rate is 0 or less.</summary>
    public void WaitForFrameEnd(int rate)
    {
        if (rate <= 0) return;
        double target = frameStart + 1.0 / rate;
        double left = target - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < target) Thread.SpinWait(50);
    }
}
