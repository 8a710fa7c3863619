using System.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The loop's time: the clamped step of each tick, and the wait for the next one. Deadlines
/// step by whole ticks, so millisecond sleeps average out to the rate, and a slow frame (a drawn
/// one among cheap ones) is made up by the ticks after it; a loop that fell further behind (a
/// stall, frames slower than the rate) starts counting afresh instead of rushing to catch up.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>A stall (a debugger, a dragged window) must not fling the game a huge step.</summary>
    public const float MaxDelta = 1f / 3f;

    /// <summary>Ticks a loop may fall behind and still catch up.</summary>
    private const int MaxLag = 4;

    private readonly long start = Stopwatch.GetTimestamp();
    private long last;
    private long deadline;

    public FrameClock() => last = start;

    /// <summary>Seconds since the clock was made.</summary>
    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>The seconds since the last call (the first counts from the clock's making), at most <see cref="MaxDelta"/>.</summary>
    public float Step()
    {
        long now = Stopwatch.GetTimestamp();
        float delta = MathF.Min((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds, MaxDelta);
        last = now;
        return delta;
    }

    /// <summary>Sleeps until the next tick at <paramref name="rate"/> ticks a second is due.</summary>
    public void WaitForNext(int rate)
    {
        long tick = Stopwatch.Frequency / Math.Max(1, rate);
        long now = Stopwatch.GetTimestamp();
        deadline = deadline > now - MaxLag * tick ? deadline + tick : now + tick;
        long wait = deadline - now;
        if (wait > 0) Thread.Sleep((int)Math.Round(wait * 1000.0 / Stopwatch.Frequency));
    }
}
