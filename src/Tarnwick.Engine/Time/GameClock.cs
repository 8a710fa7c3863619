namespace Tarnwick.Engine.Time;

/// <summary>
/// Game time and real time of one world. Real time is the sum of the unscaled frame deltas the
/// host feeds in, so a test that ticks a world knows exactly how much of it has passed.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Seconds of game time since the world began (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the world began, not scaled.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game-time length of the current frame (unscaled delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>0 pauses game time; real time runs on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
