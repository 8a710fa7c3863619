using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Host;

/// <summary>How the host paces the frame being decided.</summary>
public enum FramePace
{
    /// <summary>Something the player caused moves: every tick is drawn.</summary>
    Busy,

    /// <summary>Only ambient motion plays (bob, sway, sea, fire, whirlpools): drawn at the ambient rate (<see cref="FramePacing.AmbientRate"/>).</summary>
    Ambient,

    /// <summary>Nothing happened for a while: ambient motion eases to still, still drawn at the ambient rate.</summary>
    Settling,

    /// <summary>Still: nothing is presented until something wakes the host.</summary>
    Rest,
}

/// <summary>What the loop knows at the end of a tick, for <see cref="FramePacing.Next"/>.</summary>
/// <param name="Now">Seconds on the host's clock (monotonic).</param>
/// <param name="Busy">The world's <see cref="FrameDemand.Busy"/>: a turn, a tween, a dialog, the pointer or a key in use.</param>
/// <param name="TargetFrameRate">The world's <see cref="FrameDemand.TargetFrameRate"/>; 0 leaves it to the host.</param>
/// <param name="SecondsToNextTimer">The world's <see cref="FrameDemand.SecondsToNextTimer"/>.</param>
/// <param name="WindowEvent">The window was resized, exposed, focused or unfocused, or restored this tick.</param>
public readonly record struct FrameSignals(double Now, bool Busy, int TargetFrameRate, double SecondsToNextTimer, bool WindowEvent)
{
    /// <summary>The signals of a tick the world has just run.</summary>
    public static FrameSignals Of(FrameDemand demand, double now, bool windowEvent) =>
        new(now, demand.Busy, demand.TargetFrameRate, demand.SecondsToNextTimer, windowEvent);
}

/// <summary>What the loop does with the tick it has just run.</summary>
/// <param name="Pace">The pace the host is at.</param>
/// <param name="Draw">Draw and present this tick.</param>
/// <param name="AmbientMotion">The level of ambient motion to draw with, 0 (still) to 1 (see <c>WorldRenderer.AmbientMotion</c>).</param>
/// <param name="TickRate">Ticks a second: the world runs at this rate whatever is drawn, so input, timers and the store's writes keep their time.</param>
public readonly record struct FramePlan(FramePace Pace, bool Draw, float AmbientMotion, int TickRate);

/// <summary>
/// The host's frame rate, decided from what the world says it needs. The world is ticked at
/// the busy rate always (so input is read every tick and waking costs no latency); what changes
/// is which ticks are drawn: every one while something the player caused moves, a few a second
/// while only ambient motion plays, none once the game has been left alone long enough: then
/// ambient motion eases to still over <see cref="SettleSeconds"/> and the picture stays as it is
/// until input, a timer of the game or a window event wakes the host, which draws that very tick.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Ticks (and, while busy, frames) a second when the game names no rate of its own.</summary>
    public const int DefaultRate = 60;

    /// <summary>
    /// Frames a second with only ambient motion, unless <see cref="AmbientRate"/> is set otherwise.
    /// Measured with the host bench (<c>--rates</c>) on llvmpipe, level 3 idling at the default
    /// window, CPU of a core, JIT build: 15 a second 25 %, 20 35 %, 24 37 %, 30 50 %; drawing every
    /// tick at 60 it was 103 %. At 20 the whirlpools turn 2 pixels a frame and the bob and sway read as motion,
    /// not steps, which they do at 15. The sea's next step is made ahead on drawn frames only (so
    /// it moves 5 steps a second here instead of 15): made on every tick, it cost 75 %.
    /// </summary>
    public const int DefaultAmbientRate = 20;

    /// <summary>Seconds without anything busy and without a wake after which the game is still.</summary>
    public const double StillAfter = 5;

    /// <summary>Seconds ambient motion takes to ease from full to still (and back when woken).</summary>
    public const double SettleSeconds = 1;

    /// <summary>Frames a second with only ambient motion (the bench tries others).</summary>
    public int AmbientRate { get; init; } = DefaultAmbientRate;

    private double lastActivity = double.NegativeInfinity;
    private double lastDraw = double.NegativeInfinity;
    private double lastNow = double.NaN;
    private double timerDue = double.PositiveInfinity;
    private float level = 1;
    private bool resting;

    /// <summary>The level of ambient motion as last planned.</summary>
    public float AmbientMotion => level;

    /// <summary>Decides what to do with the tick the signals describe; call once per tick, in order.</summary>
    public FramePlan Next(in FrameSignals s)
    {
        int tickRate = s.TargetFrameRate > 0 ? s.TargetFrameRate : DefaultRate;
        double dt = double.IsNaN(lastNow) ? 0 : Math.Max(0, s.Now - lastNow);
        lastNow = s.Now;
        // A timer that fell due in this tick ran in it: what it changed is shown at once.
        bool timerFell = s.Now >= timerDue;
        timerDue = s.Now + s.SecondsToNextTimer;
        bool woken = s.WindowEvent || timerFell;
        if (s.Busy || woken) lastActivity = s.Now;

        double idle = s.Now - lastActivity;
        bool settling = idle >= StillAfter - SettleSeconds;
        float step = (float)(dt / SettleSeconds);
        level = settling ? Math.Max(0, level - step) : Math.Min(1, level + step);

        FramePace pace;
        bool draw;
        if (s.Busy)
        {
            (pace, draw) = (FramePace.Busy, true);
        }
        else if (woken)
        {
            // Waking is immediate: this tick is drawn, whatever the cadence.
            (pace, draw) = (FramePace.Ambient, true);
        }
        else if (!settling)
        {
            (pace, draw) = (FramePace.Ambient, AmbientDue(s.Now, tickRate));
        }
        else if (!resting)
        {
            // The frame that reaches still is drawn, so the picture left standing is the still one.
            bool still = level == 0;
            (pace, draw) = (still ? FramePace.Rest : FramePace.Settling, still || AmbientDue(s.Now, tickRate));
        }
        else
        {
            (pace, draw) = (FramePace.Rest, false);
        }
        resting = pace == FramePace.Rest;
        if (draw) lastDraw = s.Now;
        return new FramePlan(pace, draw, level, tickRate);
    }

    /// <summary>An ambient frame is due: a frame's time at the ambient rate has passed, give or take half a tick.</summary>
    private bool AmbientDue(double now, int tickRate) => now - lastDraw >= 1.0 / Math.Max(1, AmbientRate) - 0.5 / tickRate;
}
