using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// A hidden switch for the window tests (<see cref="Variable"/>=1): each SIGUSR1 takes the loop a
/// step on. Running, it holds the loop after the next drawn frame, neither ticking nor drawing, so
/// the window keeps what that frame presented; held, it presents the very same frame again drawn
/// whole (the reference that the frames drawn in part must match); then it lets the loop go on.
/// Each step is logged once its pixels have reached the X server.
/// </summary>
internal sealed partial class FrameHold : IDisposable
{
    /// <summary>The environment switch.</summary>
    public const string Variable = "TARNWICK_HOLD_ON_SIGNAL";

    // SIGUSR1 on Linux.
    private const int UserSignal = 10;

    private readonly PosixSignalRegistration registration;
    private int asked, taken;

    private FrameHold() => registration = PosixSignalRegistration.Create((PosixSignal)UserSignal, OnSignal);

    /// <summary>The hold when the switch is set on Linux, else null.</summary>
    public static FrameHold? FromEnvironment() =>
        OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Variable) is "1" ? new FrameHold() : null;

    /// <summary>The loop stands still: the window shows the held frame.</summary>
    public bool Held { get; private set; }

    /// <summary>A hold is asked for and waits for a frame to be drawn.</summary>
    public bool HoldAsked => !Held && Volatile.Read(ref asked) > taken;

    /// <summary>A step asked of a held loop: show the frame whole (true once), or go on (Held turns false).</summary>
    public bool NextWhileHeld(out bool showWhole)
    {
        showWhole = false;
        if (!Held || Volatile.Read(ref asked) <= taken) return false;
        taken++;
        // Steps alternate: hold, whole, release.
        if (taken % 3 == 2) showWhole = true;
        else Held = false;
        return true;
    }

    /// <summary>After a drawn frame: takes an asked hold.</summary>
    public bool TakeHold()
    {
        if (!HoldAsked) return false;
        taken++;
        Held = true;
        return true;
    }

    public void Dispose() => registration.Dispose();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.Increment(ref asked);
    }

    /// <summary>Waits until the X server has taken every request of the GL context's connection, so the window holds what was presented.</summary>
    public static void Settle()
    {
        Drawing.GlFinish.Wait();
        nint display = GetCurrentDisplay();
        if (display != 0) Platform.Xlib.XSync(display, 0);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();
}
