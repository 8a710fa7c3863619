using System.Diagnostics;

namespace Tarnwick.Engine.Time;

/// <summary>
/// The device's clock, handed to the world (<see cref="Core.WorldOptions.WallClock"/>): the date,
/// which the player may set to anything, and a clock that only runs forward, which nobody can set.
/// </summary>
public interface IWallClock
{
    /// <summary>The device's date and time, in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds from some fixed start; never goes back, whatever is done to the date.</summary>
    double MonotonicSeconds { get; }
}

/// <summary>The real clocks of the machine: the system date and the monotonic timer.</summary>
public sealed class SystemWallClock : IWallClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public double MonotonicSeconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}

/// <summary>A clock a test sets: the date and the monotonic seconds move only when told.</summary>
public sealed class ManualWallClock(DateTime utcNow) : IWallClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public double MonotonicSeconds { get; set; }

    /// <summary>Both clocks move on by <paramref name="seconds"/>, as they do when time passes.</summary>
    public void Advance(double seconds)
    {
        UtcNow = UtcNow.AddSeconds(seconds);
        MonotonicSeconds += seconds;
    }
}

/// <summary>
/// The clock of a world given none: a fixed date plus the world's own real time, so a headless
/// game knows the date and the hour without reading the machine's, and they move as it is ticked.
/// </summary>
internal sealed class SteppedWallClock(GameClock clock) : IWallClock
{
    /// <summary>The date a world given no clock begins at.</summary>
    public static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow => Start.AddSeconds(clock.RealTime);

    public double MonotonicSeconds => clock.RealTime;
}
